/*
 * Encodes setApprovalForAll, which under ERC-1155 grants or withdraws an operator's right to move
 * the caller's tokens.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class SetApprovalForAllFunction : SetApprovalForAllFunctionBase { }

[Function("setApprovalForAll")]
public class SetApprovalForAllFunctionBase : FunctionMessage
{
    [Parameter("address", "operator", 1)]
    public virtual string Operator { get; set; } = string.Empty;

    /// <summary>
    /// False, which is also the default, withdraws the approval.
    /// </summary>
    [Parameter("bool", "approved", 2)]
    public virtual bool Approved { get; set; }
}
