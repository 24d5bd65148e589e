using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>What a localization hands back: the reconstruction's id, the pose of its origin in the scene and its
/// objects; all three null when the localization failed.</summary>
public delegate void LocalizationCallback(string? id, Transform? zero, StickerInfo[]? stickers);
