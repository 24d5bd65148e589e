using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>The media that a token record gives its token-bound object; any of them may be missing.</summary>
public sealed record TokenMedia(string? AnimationPath, string? ResizedImageUrl, string? ImageTimestamp, string? Ar3DModelId);

/// <summary>What the building asks of the token half for objects whose source is "nft-api". Without one, such
/// objects are built with their own or the default media and get no label or link.</summary>
public interface ITokenObjects
{
    /// <summary>Before the objects of a new reconstruction are built: load the records of the token-bound objects.</summary>
    void PrepareTokens();
    /// <summary>The media of the token bound to the object id, or null when there is no record or no token.</summary>
    TokenMedia? GetMedia(int arId);
    /// <summary>Once the object's content is in place: label, link and exit handler.</summary>
    void AddMarker(SceneObject model, StickerInfo sticker);
}
