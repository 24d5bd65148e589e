/*
 * Describes the splitter contract's `transferOwnership(address)` transaction, with the new owner
 * as its only argument, given as a hex string.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class TransferOwnershipFunction : TransferOwnershipFunctionBase { }

[Function("transferOwnership")]
public class TransferOwnershipFunctionBase : FunctionMessage
{
    [Parameter("address", "newOwner", 1)]
    public virtual string NewOwner { get; set; } = string.Empty;
}
