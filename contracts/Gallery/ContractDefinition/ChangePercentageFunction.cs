/*
 * Encodes a changePercentage transaction with two uint8 arguments, gallery first.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class ChangePercentageFunction : ChangePercentageFunctionBase { }

[Function("changePercentage")]
public class ChangePercentageFunctionBase : FunctionMessage
{
    /// <summary>
    /// Byte matches uint8 exactly, limiting values to 0 through 255.
    /// </summary>
    [Parameter("uint8", "_gallery", 1)]
    public virtual byte Gallery { get; set; }

    [Parameter("uint8", "_partner", 2)]
    public virtual byte Partner { get; set; }
}
