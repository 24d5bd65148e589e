/*
 * Pairs the argument-free galleryAddr call with a DTO for its address result.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class GalleryAddrFunction : GalleryAddrFunctionBase { }

[Function("galleryAddr", "address")]
public class GalleryAddrFunctionBase : FunctionMessage
{
}

public partial class GalleryAddrOutputDTO : GalleryAddrOutputDTOBase { }

[FunctionOutput]
public class GalleryAddrOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// The address occupies the low 20 bytes of a 32-byte word.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
