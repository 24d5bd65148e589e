using NftSdkApi.Scripts.Models;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>Shows a token's thumbnail in a UI image and fits its frame to the picture's aspect. Only http and
/// https addresses are fetched: a record could otherwise point the loader at local files.</summary>
public static class TokenThumbnail
{
    public static bool IsWebUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Starts the download on <paramref name="host"/>; gives false when nothing was started.</summary>
    public static bool Load(Component host, TextureLoader loader, string? url, string? timestamp, Image? image, RectTransform? frame, float maxWidth)
    {
        if (image is null) return false;
        if (!IsWebUrl(url))
        {
            Log.Warning("Token thumbnail skipped: not an http or https URL: " + url);
            return false;
        }
        if (!host.SceneObject.ActiveInHierarchy) return false;
        host.StartRoutine(loader.DownloadImage(url, image, timestamp, () =>
        {
            if (frame is not null) TextureLoader.ApplyTextureAspectRatioToRect(image, frame, maxWidth);
        }));
        return true;
    }

    public static bool Load(Component host, TextureLoader loader, NftObject? token, Image? image, RectTransform? frame, float maxWidth) =>
        Load(host, loader, token?.ThumbnailImageUrl, token?.ImageTimestampUnix, image, frame, maxWidth);
}
