namespace Ovarek.Engine;

/// <summary>Flips applied while converting a camera image.</summary>
[Flags]
public enum ArImageTransformation
{
    None = 0,
    /// <summary>Mirror across the horizontal (x) axis: the rows swap.</summary>
    MirrorX = 1,
    /// <summary>Mirror across the vertical (y) axis: the columns swap.</summary>
    MirrorY = 2,
}
