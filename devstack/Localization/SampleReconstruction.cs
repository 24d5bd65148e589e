using System.Numerics;

namespace Ovarek.Devstack.Localization;

/// <summary>A reconstruction the stand-in localizes against. Its frame is the simulated street's world frame;
/// <see cref="AnchorScene"/> is the scene point at <see cref="Latitude"/>, <see cref="Longitude"/>, <see cref="Height"/>.</summary>
public sealed record SampleReconstruction(
    string Id,
    double Latitude,
    double Longitude,
    double Height,
    Vector3 AnchorScene,
    IReadOnlyList<SampleObject> Objects);

/// <summary>An anchored object: a quad of <see cref="Width"/> by <see cref="Height"/> metres centred at
/// <see cref="Position"/>, turned by <see cref="Rotation"/>, with the sticker members the server sends for it.</summary>
public sealed record SampleObject(
    string Id,
    Vector3 Position,
    Quaternion Rotation,
    float Width,
    float Height,
    IReadOnlyDictionary<string, string> Sticker)
{
    /// <summary>Corners in the scene frame: top left, top right, bottom right, bottom left.</summary>
    public Vector3[] Corners()
    {
        float w = Width / 2, h = Height / 2;
        Vector3[] local = [new(-w, h, 0), new(w, h, 0), new(w, -h, 0), new(-w, -h, 0)];
        return local.Select(c => Position + Vector3.Transform(c, Rotation)).ToArray();
    }
}
