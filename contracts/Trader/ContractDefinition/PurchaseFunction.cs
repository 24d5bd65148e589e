/*
 * Encodes a purchase call that names the token by contract address and id.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class PurchaseFunction : PurchaseFunctionBase { }

[Function("purchase")]
public class PurchaseFunctionBase : FunctionMessage
{
    [Parameter("address", "_contractAddr", 1)]
    public virtual string ContractAddr { get; set; } = string.Empty;

    /// <summary>
    /// An id has meaning only within its contract, so the address must accompany it.
    /// </summary>
    [Parameter("uint256", "_tokenId", 2)]
    public virtual BigInteger TokenId { get; set; }
}
