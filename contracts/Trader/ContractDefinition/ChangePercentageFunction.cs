/*
 * Carries both percentages of a changePercentage call in one message.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class ChangePercentageFunction : ChangePercentageFunctionBase { }

[Function("changePercentage")]
public class ChangePercentageFunctionBase : FunctionMessage
{
    /// <summary>
    /// Both arguments are uint256, so exchanging the order numbers would swap the percentages
    /// without any encoding error.
    /// </summary>
    [Parameter("uint256", "_servicePercentage", 1)]
    public virtual BigInteger ServicePercentage { get; set; }

    [Parameter("uint256", "_creatorPercentage", 2)]
    public virtual BigInteger CreatorPercentage { get; set; }
}
