using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Core;

/// <summary>Loads token pictures by URL with two cache levels: the process-wide memory cache and files in the
/// context's image folder, named by the MD5 of the URL and the picture's time stamp, so a new time stamp
/// replaces the old file. Every download keeps its own names, so one loader may serve several at once.</summary>
public sealed class TextureLoader
{
    readonly string? _cachePath;
    readonly ITextureCache _textureCache;

    public TextureLoader()
    {
        _cachePath = NftAppParameters.CachePath;
        _textureCache = NftAppParameters.Instance?.TextureCache ?? new TextureCache();
    }

    public TextureLoader(string? cachePath, ITextureCache textureCache)
    {
        _cachePath = cachePath;
        _textureCache = textureCache;
    }

    /// <summary>The cache file name (and memory key) of a picture: the URL's hash, then "_" and the time stamp
    /// when there is one.</summary>
    public static string CacheFileName(string imageUrl, string? imageTimestamp) =>
        CreateMD5(imageUrl) + (string.IsNullOrEmpty(imageTimestamp) ? "" : "_" + imageTimestamp);

    /// <summary>A routine: shows the picture in the UI image and then calls <paramref name="onSuccessAction"/>.</summary>
    public IEnumerator DownloadImage(string? imageUrl, Image image, string? imageTimestamp, Action? onSuccessAction) =>
        DownloadImage(imageUrl, texture => SetImageTexture(image, texture), imageTimestamp, onSuccessAction);

    /// <summary>Shows the whole texture in the image.</summary>
    public static void SetImageTexture(Image image, Texture2D texture) =>
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);

    /// <summary>Fits the image's parent frame to the texture's aspect ratio; a wide picture is scaled down to fit
    /// the frame's former height. <paramref name="maxImageWidth"/> is kept for callers and has no effect.</summary>
    public static void ApplyTextureAspectRatioToRect(Image image, RectTransform imageParent, float maxImageWidth)
    {
        var texture = image.Sprite?.Texture ?? image.Texture;
        if (texture is null || texture.Height == 0) return;
        float ratio = (float)texture.Width / texture.Height;
        var size = new Vector2(imageParent.Width, imageParent.Height);
        if (size.Y != 0 && MathF.Abs(ratio - size.X / size.Y) < 0.00001f) return;
        imageParent.Transform.LocalScale = Vector3.One;
        imageParent.SizeDelta = new Vector2(size.Y * ratio, size.Y);
        if (ratio >= 1) imageParent.Transform.LocalScale = new Vector3(1 / ratio, 1 / ratio, 1);
    }

    /// <summary>A routine: shows the picture through <paramref name="setImage"/> and then calls
    /// <paramref name="onSuccessAction"/>; every failure is logged and ends it without the call.</summary>
    public IEnumerator DownloadImage(string? imageUrl, Action<Texture2D> setImage, string? imageTimestamp, Action? onSuccessAction)
    {
        if (string.IsNullOrEmpty(imageUrl))
        {
            Log.Error("Failed to download the image: the image URL is empty.");
            yield break;
        }
        var hashName = CreateMD5(imageUrl);
        var cachedFileName = CacheFileName(imageUrl, imageTimestamp);
        RemoveOlderVersions(hashName, cachedFileName);

        if (_textureCache.TryGet(cachedFileName, out var cached))
        {
            Log.Info("Setting image texture from memory cache.");
            setImage(cached);
            onSuccessAction?.Invoke();
            yield break;
        }

        // Every card that shows the same picture waits for one download and one decode.
        var inFlight = InFlight.GetValue(_textureCache, _ => new Dictionary<string, Task<Fetched>>(StringComparer.Ordinal));
        // A download that ended but whose first load has not taken it yet counts too, unless it failed.
        if (inFlight.TryGetValue(cachedFileName, out var shared) && shared.IsCompleted && !(shared.IsCompletedSuccessfully && CompletedTask.ResultOf(shared).Texture is not null))
        {
            inFlight.Remove(cachedFileName);
            shared = null;
        }
        if (shared is not null)
        {
            yield return new WaitForTask(shared);
            if (shared.IsCompletedSuccessfully && CompletedTask.ResultOf(shared).Texture is { IsDisposed: false } sharedTexture)
            {
                Log.Info("Setting image texture from memory cache.");
                // Kept in memory even when the load that started the download went away before it ended.
                if (!_textureCache.TryGet(cachedFileName, out _)) _textureCache.TryAdd(cachedFileName, sharedTexture);
                setImage(sharedTexture);
                onSuccessAction?.Invoke();
            }
            yield break;
        }

        var cachedFile = _cachePath is null ? null : Path.Combine(_cachePath, cachedFileName);
        var fromDisk = cachedFile is not null && File.Exists(cachedFile);
        var fetch = Fetch(fromDisk ? cachedFile! : null, imageUrl);
        inFlight[cachedFileName] = fetch;
        yield return new WaitForTask(fetch);
        if (inFlight.TryGetValue(cachedFileName, out var mine) && ReferenceEquals(mine, fetch)) inFlight.Remove(cachedFileName);
        var (texture, bytes, error) = fetch.IsCompletedSuccessfully ? CompletedTask.ResultOf(fetch) : new Fetched(null, null, fetch.Exception?.GetBaseException().Message);

        if (bytes is null)
        {
            Log.Error("Failed to download the image: " + error);
            yield break;
        }

        var source = fromDisk ? "file://" + cachedFile : imageUrl;
        if (texture is null)
        {
            Log.Warning("Texture wasn't found for: " + source);
            // A file that does not decode would be found again on every load; drop it so the next one downloads.
            if (fromDisk) RemoveLocalFile(cachedFile);
            yield break;
        }

        setImage(texture);
        if (_textureCache.TryAdd(cachedFileName, texture)) Log.Info("Storing " + cachedFileName + " into a memory cache.");
        else Log.Warning("Failed to store " + cachedFileName + " in memory cache.");
        if (fromDisk) Log.Info("Get image from cache.");
        else SaveImage(imageUrl, bytes, cachedFileName);
        onSuccessAction?.Invoke();
    }

    /// <summary>Downloads in flight by memory cache and cache file name; main thread only.</summary>
    static readonly ConditionalWeakTable<ITextureCache, Dictionary<string, Task<Fetched>>> InFlight = new();

    sealed record Fetched(Texture2D? Texture, byte[]? Bytes, string? Error);

    /// <summary>Reads the cached file or downloads the URL, then decodes on a worker, away from the frame loop.
    /// It belongs to no routine, so the cards waiting for it get it even when the first one went away.</summary>
    static async Task<Fetched> Fetch(string? cachedFile, string imageUrl)
    {
        byte[] bytes;
        if (cachedFile is not null)
        {
            try
            {
                bytes = await File.ReadAllBytesAsync(cachedFile).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Fetched(null, null, e.Message);
            }
        }
        else
        {
            using var request = WebRequest.Get(imageUrl);
            request.MaxBodyBytes = ImageCodec.MaxFileBytes;
            var response = await request.SendAsync().ConfigureAwait(false);
            if (!response.IsSuccess || response.Data is null) return new Fetched(null, null, response.Error ?? "The request did not finish.");
            bytes = response.Data;
        }
        var texture = await Task.Run(() => Decode(bytes)).ConfigureAwait(false);
        return new Fetched(texture, bytes, null);
    }

    /// <summary>The upper-case hexadecimal MD5 of the text's UTF-8 bytes (the ASCII bytes for an ASCII URL).</summary>
    public static string CreateMD5(string input) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(input)));

    /// <summary>PNG or JPEG bytes as a texture, or none when they are not a picture.</summary>
    public static Texture2D? Decode(byte[] bytes) => ImageCodec.TryDecode(bytes, out var texture) ? texture : null;

    /// <summary>Deletes the files of the same URL with another time stamp, and releases their textures.</summary>
    void RemoveOlderVersions(string hashName, string cachedFileName)
    {
        if (_cachePath is null || !Directory.Exists(_cachePath)) return;
        string[] files;
        try { files = Directory.GetFiles(_cachePath, hashName + "*"); }
        catch (IOException) { return; }
        var current = Path.Combine(_cachePath, cachedFileName);
        foreach (var file in files)
        {
            if (string.Equals(file, current, StringComparison.Ordinal)) continue;
            RemoveLocalFile(file);
            _textureCache.TryRemove(Path.GetFileName(file));
        }
    }

    void SaveImage(string imageUrl, byte[] bytes, string cachedFileName)
    {
        try
        {
            if (_cachePath is null) throw new DirectoryNotFoundException("The image folder is not set yet.");
            Directory.CreateDirectory(_cachePath);
            var target = Path.Combine(_cachePath, cachedFileName);
            // Written beside and renamed, so a crash never leaves a half picture that later loads would find.
            var temp = Path.Combine(_cachePath, "." + cachedFileName + "." + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture) + ".tmp");
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, target, overwrite: true);
            Log.Info("Image cached: " + imageUrl + ".");
        }
        catch (DirectoryNotFoundException e)
        {
            Log.Error("Error while caching the image from " + imageUrl + ". Path is not found: " + e.Message);
        }
        catch (NotSupportedException e)
        {
            Log.Error("Error while caching the image from " + imageUrl + ". Path is in an invalid format: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Error while caching the image from " + imageUrl + ": " + e.Message);
        }
    }

    public static void RemoveLocalFile(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("Path of cached file to be cleared is not specified.");
            return;
        }
        try
        {
            File.Delete(path);
            Log.Info("Cached file has been cleared from: " + path);
        }
        catch (DirectoryNotFoundException e)
        {
            Log.Error("Error while removing cached file. Path is not found: " + e.Message);
        }
        catch (NotSupportedException e)
        {
            Log.Error("Error while removing cached file. Path is in an invalid format: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Error while removing cached file: " + e.Message);
        }
    }
}
