/*
 * Pairs the argument-free comToGallery call with a DTO for its uint256 result.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class ComToGalleryFunction : ComToGalleryFunctionBase { }

[Function("comToGallery", "uint256")]
public class ComToGalleryFunctionBase : FunctionMessage
{
}

public partial class ComToGalleryOutputDTO : ComToGalleryOutputDTOBase { }

[FunctionOutput]
public class ComToGalleryOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Decoded by position, because the output is unnamed in the attribute.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
