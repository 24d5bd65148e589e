/*
 * Encodes a changeGalleryWallet transaction with one address argument; the attribute's name and
 * type, not the C# names, determine the selector.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class ChangeGalleryWalletFunction : ChangeGalleryWalletFunctionBase { }

[Function("changeGalleryWallet")]
public class ChangeGalleryWalletFunctionBase : FunctionMessage
{
    [Parameter("address", "_newWallet", 1)]
    public virtual string NewWallet { get; set; } = string.Empty;
}
