using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class GalleryDeployment : GalleryDeploymentBase
{
    public GalleryDeployment() : base(BYTECODE) { }

    public GalleryDeployment(string byteCode) : base(byteCode) { }
}

public class GalleryDeploymentBase : ContractDeploymentMessage
{
    // The client never deploys this contract; the creation code of the deployed one is not shipped with it.
    public static string BYTECODE = string.Empty;

    public GalleryDeploymentBase() : base(BYTECODE) { }

    public GalleryDeploymentBase(string byteCode) : base(byteCode) { }
}
