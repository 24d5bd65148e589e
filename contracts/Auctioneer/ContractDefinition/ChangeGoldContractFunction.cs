/*
 * Encodes a changeGoldContract call; its selector comes from the attribute's function name and
 * argument type, so renaming the C# property leaves it unchanged.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

public partial class ChangeGoldContractFunction : ChangeGoldContractFunctionBase { }

[Function("changeGoldContract")]
public class ChangeGoldContractFunctionBase : FunctionMessage
{
    [Parameter("address", "_newAddr", 1)]
    public virtual string NewAddr { get; set; } = string.Empty;
}
