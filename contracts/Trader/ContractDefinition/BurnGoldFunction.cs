/*
 * Models a burnGold call whose two integers are encoded by their Parameter order.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class BurnGoldFunction : BurnGoldFunctionBase { }

[Function("burnGold")]
public class BurnGoldFunctionBase : FunctionMessage
{
    /// <summary>
    /// Swapping the orders would keep the selector but exchange id and amount.
    /// </summary>
    [Parameter("uint256", "_tokenID", 1)]
    public virtual BigInteger TokenID { get; set; }

    [Parameter("uint256", "_amount", 2)]
    public virtual BigInteger Amount { get; set; }
}
