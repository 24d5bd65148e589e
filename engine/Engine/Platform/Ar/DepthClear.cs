using System.Numerics;

namespace Ovarek.Engine;

/// <summary>Drawn first in its camera's pass, it empties the depth buffer and leaves the colours: what a camera
/// before it drew (the street, the camera image) then stays behind everything this camera draws, as the camera
/// image stays behind the AR content on a device.</summary>
public sealed class DepthClear : Renderer
{
    public DepthClear() => SortingOrder = int.MinValue;

    public override Bounds LocalBounds => new(Vector3.Zero, Vector3.Zero);
}
