namespace Ovarek.Ar;

/// <summary>One parsed answer: the reconstruction id, the world pose of the reconstruction's origin and the
/// objects (null when the answer held none), or a failure with all three unset.</summary>
public sealed class LocalizationResult
{
    public static readonly LocalizationResult Failed = new(null, RigidPose.Identity, null);

    public LocalizationResult(string? recoId, RigidPose origin, StickerInfo[]? stickers)
    {
        RecoId = recoId;
        Origin = origin;
        Stickers = stickers;
    }

    public string? RecoId { get; }
    /// <summary>Pose of the reconstruction's origin in the AR world frame.</summary>
    public RigidPose Origin { get; }
    public StickerInfo[]? Stickers { get; }
    public bool Success => RecoId is not null;
}
