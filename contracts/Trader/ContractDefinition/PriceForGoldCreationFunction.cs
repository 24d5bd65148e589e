/*
 * Queries priceForGoldCreation without arguments and holds the uint256 answer.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class PriceForGoldCreationFunction : PriceForGoldCreationFunctionBase { }

[Function("priceForGoldCreation", "uint256")]
public class PriceForGoldCreationFunctionBase : FunctionMessage
{
}

public partial class PriceForGoldCreationOutputDTO : PriceForGoldCreationOutputDTOBase { }

[FunctionOutput]
public class PriceForGoldCreationOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// BigInteger covers the full 256-bit range; long or decimal would overflow on large values.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
