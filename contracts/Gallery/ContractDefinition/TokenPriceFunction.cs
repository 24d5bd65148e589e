/*
 * Describes the contract's `tokenPrice(uint256)` read for Nethereum: one message that encodes the
 * token id and one result object that holds the price.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class TokenPriceFunction : TokenPriceFunctionBase { }

[Function("tokenPrice", "uint256")]
public class TokenPriceFunctionBase : FunctionMessage
{
    /// <summary>
    /// An input in spite of its name: the ABI leaves this argument unnamed, and GalleryService puts
    /// the token id here.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}

public partial class TokenPriceOutputDTO : TokenPriceOutputDTOBase { }

[FunctionOutput]
public class TokenPriceOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
