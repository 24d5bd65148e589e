using System.Collections;
using System.Numerics;
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Ar;

/// <summary>Loader of an image card: downloads the picture through the shared image loader, sizes the card by its
/// width and height factors and the picture's aspect, and keeps the edit frame unscaled.</summary>
public sealed class ButtonImageLoader : Loader
{
    public string url = "";
    public string timestamp = "";
    public string stickerId = "";
    public string source = "";
    /// <summary>Scale factors as decimal texts ("." separator); empty means 1.</summary>
    public string height = "";
    public string width = "";
    public SceneObject? stickerFrame;
    /// <summary>Shows the picture.</summary>
    public Renderer? ButtonImage;
    /// <summary>The card whose scale is adjusted.</summary>
    public SceneObject? button;
    public float aspectRatioTolerance = 0.01f;
    public TextureLoader? textureLoader;

    /// <summary>The memory cache of pictures while the token context, which owns the shared one, is not there.</summary>
    public static ITextureCache FallbackCache { get; } = new TextureCache();
    /// <summary>The token context's picture folder, for the time it is not there.</summary>
    static string FallbackFolder => Path.Combine(AppPaths.DataFolder, "images") + "/";

    // The template's scales: every load sizes from these, so reloading never compounds.
    Vector3? cardScale;
    Vector3? frameScale;
    Routine? running;

    public override void Awake()
    {
        button ??= SceneObject;
        ButtonImage ??= GetComponentInChildren<MeshRenderer>(includeInactive: true);
        cardScale ??= Card.LocalScale;
        if (stickerFrame is not null) frameScale ??= stickerFrame.Transform.LocalScale;
    }

    public override void Load(string? assetPath, string? imageTimestamp) => SetRawImage(assetPath, imageTimestamp);

    public void SetRawImage(string? imageUrl, string? imageTimestamp)
    {
        url = imageUrl ?? "";
        timestamp = imageTimestamp ?? "";
        AssetPath = url;
        ButtonImage?.SceneObject.SetActive(true);
        // The image folder may only be known once the token context exists, so the loader is made on first use.
        // Until the context has its memory cache, the cards share the fallback one, so that they share downloads too.
        textureLoader ??= NftAppParameters.Instance?.TextureCache is null ? new TextureLoader(NftAppParameters.CachePath ?? FallbackFolder, FallbackCache) : new TextureLoader();
        if (running is not null) StopRoutine(running);
        running = StartRoutine(Download(url, imageTimestamp));
    }

    IEnumerator Download(string imageUrl, string? imageTimestamp)
    {
        bool loaded = false;
        yield return textureLoader!.DownloadImage(imageUrl, Show, imageTimestamp, () => loaded = true);
        running = null;
        if (!loaded)
        {
            ReportFailure("No image from " + imageUrl);
            yield break;
        }
        SetScale();
        ApplyTextureAspectRatio();
        SetFrameScale();
        if (Component.IsAlive(preloader)) preloader!.Loaded();
        OnLoadingCompleted();
    }

    // The picture may be shown on many cards; each holds it, so replacing it on one never blanks another.
    Texture2D? shown;

    void Show(Texture2D texture)
    {
        if (ButtonImage is null) return;
        ButtonImage.Texture = texture;
        if (ReferenceEquals(shown, texture)) return;
        shown?.Release();
        shown = texture.Retain();
    }

    // A copy of a card shows the same picture, so it holds it too.
    public override void OnCloned(Component template) => shown?.Retain();

    public override void OnDestroy()
    {
        shown?.Release();
        shown = null;
        base.OnDestroy();
    }

    Transform Card => (button ?? SceneObject).Transform;

    /// <summary>The card's scale from the template's: (width × x, height × y, 1).</summary>
    public void SetScale()
    {
        cardScale ??= Card.LocalScale;
        float w = ObjectKinds.ParseFactor(width, "image width");
        float h = ObjectKinds.ParseFactor(height, "image height");
        Card.LocalScale = new Vector3(w * cardScale.Value.X, h * cardScale.Value.Y, 1f);
    }

    /// <summary>Fits the card to the picture's aspect: a wide picture keeps the card's width, a tall one its height.</summary>
    public void ApplyTextureAspectRatio()
    {
        if (ButtonImage?.Texture is not { Width: > 0, Height: > 0 } texture) return;
        var s = Card.LocalScale;
        if (s.Y == 0 || s.X == 0) return;
        float ratio = (float)texture.Width / texture.Height;
        if (MathF.Abs(ratio - s.X / s.Y) < aspectRatioTolerance) return;
        Card.LocalScale = ratio >= 1f ? s with { Y = s.X / ratio } : s with { X = s.Y * ratio };
    }

    /// <summary>Undoes the card's scale on the edit frame, so the frame keeps its own size.</summary>
    public void SetFrameScale()
    {
        if (stickerFrame is null) return;
        frameScale ??= stickerFrame.Transform.LocalScale;
        var card = Card.LocalScale;
        if (card.X == 0 || card.Y == 0) return;
        stickerFrame.Transform.LocalScale = new Vector3(frameScale.Value.X / card.X, frameScale.Value.Y / card.Y, frameScale.Value.Z);
    }
}
