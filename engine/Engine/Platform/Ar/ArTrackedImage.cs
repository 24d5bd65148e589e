using System.Numerics;

namespace Ovarek.Engine;

/// <summary>A reference picture found in the world. Its object carries the picture's name and follows the picture:
/// y out of the picture towards the viewer, z towards the picture's top, x to its right.</summary>
public sealed class ArTrackedImage : ArTrackable
{
    public string ReferenceImageName { get; internal set; } = "";
    /// <summary>The library entry it was found from, when the session knows it.</summary>
    public ArReferenceImage? ReferenceImage { get; internal set; }
    /// <summary>Width and height of the picture in metres.</summary>
    public Vector2 Size { get; internal set; }
}
