using System.Numerics;

namespace Ovarek.Ar;

/// <summary>The client's cache entry for one reconstruction.</summary>
public sealed class RecoInfo
{
    public string id = "";
    public float scale3dcloud = 1f;
    /// <summary>Camera position of the latest answer, in the reconstruction's frame before the scene conversion.</summary>
    public Vector3 lastCamCoordinate;
    /// <summary>The objects as first received, corners in the reconstruction's scene frame.</summary>
    public StickerInfo[]? stickerArray;
    public EcefPose zeroCamEcefPose = new();
    public GeoPose zeroCamGeoPose = new();
}
