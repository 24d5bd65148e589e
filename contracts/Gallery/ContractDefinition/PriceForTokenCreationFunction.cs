/*
 * Pairs the argument-free priceForTokenCreation call with a DTO for its uint256 result.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class PriceForTokenCreationFunction : PriceForTokenCreationFunctionBase { }

[Function("priceForTokenCreation", "uint256")]
public class PriceForTokenCreationFunctionBase : FunctionMessage
{
}

public partial class PriceForTokenCreationOutputDTO : PriceForTokenCreationOutputDTOBase { }

[FunctionOutput]
public class PriceForTokenCreationOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// BigInteger is needed because a uint256 can exceed the range of C#'s built-in integer types.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
