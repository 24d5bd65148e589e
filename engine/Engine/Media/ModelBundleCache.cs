using System.Security.Cryptography;
using System.Text;

namespace Ovarek.Engine;

/// <summary>Downloads model bundles by URL into a disk cache keyed by bundle id, and keeps the loaded ones.
/// A cache file is named by the SHA-256 of the id, never by the id's text, so an id cannot name a path. A file
/// is stored only once it has been read as a valid bundle, under a temporary name first and then renamed, so the
/// cache never holds a half-written file. A bundle larger than <see cref="MaxBytes"/> is an error.</summary>
public sealed class ModelBundleCache
{
    static readonly Lazy<ModelBundleCache> Shared = new(() => new ModelBundleCache());

    readonly object gate = new();
    readonly Dictionary<string, ModelBundleRequest> inFlight = new(StringComparer.Ordinal);
    readonly Dictionary<string, ModelBundle> loaded = new(StringComparer.Ordinal);
    readonly HttpClient http;

    /// <param name="folder">Where bundles are stored; the setting "ModelBundles.CacheFolder", else "bundles"
    /// in the data folder.</param>
    /// <param name="maxBytes">The largest bundle accepted; the setting "ModelBundles.MaxBytes", else 64 MiB.</param>
    /// <param name="http">The client to download with; the media downloads' shared client when null.</param>
    public ModelBundleCache(string? folder = null, long? maxBytes = null, HttpClient? http = null)
    {
        this.folder = folder;
        MaxBytes = maxBytes ?? (long)BuildSettings.GetNumber("ModelBundles.MaxBytes", GlbReader.DefaultMaxBytes);
        this.http = http ?? MediaHttp.Client;
    }

    /// <summary>The process's cache, made from the settings on first use.</summary>
    public static ModelBundleCache Default => Shared.Value;

    readonly string? folder;

    /// <summary>Read on use, so the shared cache follows the data folder (one folder for all the user's data).</summary>
    public string Folder => folder ?? BuildSettings.GetString("ModelBundles.CacheFolder", Path.Combine(AppPaths.DataFolder, "bundles"));
    public long MaxBytes { get; }
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(BuildSettings.GetNumber("ModelBundles.TimeoutSeconds", 120));

    /// <summary>Raised by <see cref="UnloadAll"/> after the bundles are forgotten, with its argument, so the
    /// scene can destroy the objects made from them.</summary>
    public event Action<bool>? BundlesUnloaded;

    /// <summary>Network downloads started (a test hook: in-flight sharing keeps it at one per id).</summary>
    public int DownloadCount => Volatile.Read(ref downloads);
    int downloads;

    public static string CacheFileName(string id) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(id))) + ".glb";

    public string CachePath(string id) => Path.Combine(Folder, CacheFileName(id));

    public bool IsCached(string id) => File.Exists(CachePath(id));

    public IReadOnlyList<ModelBundle> LoadedBundles
    {
        get { lock (gate) return loaded.Values.ToList(); }
    }

    /// <summary>The bundle of <paramref name="id"/>: from memory when loaded, else from the disk cache, else
    /// downloaded from <paramref name="url"/> and cached. A second call for an id in flight gets the same request.</summary>
    public ModelBundleRequest Load(string id, string url)
    {
        ArgumentNullException.ThrowIfNull(id);
        lock (gate)
        {
            if (loaded.TryGetValue(id, out var bundle)) return ModelBundleRequest.Completed(id, url, bundle);
            if (inFlight.TryGetValue(id, out var running)) return running;
            var request = new ModelBundleRequest(id, url);
            inFlight[id] = request;
            _ = Task.Run(() => Fetch(request, cache: true));
            return request;
        }
    }

    /// <summary>Downloads a bundle without the disk cache and without keeping it loaded.</summary>
    public ModelBundleRequest LoadUncached(string url)
    {
        var request = new ModelBundleRequest(url, url);
        _ = Task.Run(() => Fetch(request, cache: false));
        return request;
    }

    /// <summary>Forgets every loaded bundle (see <see cref="ModelBundle.Unload"/>) and raises <see cref="BundlesUnloaded"/>.</summary>
    public void UnloadAll(bool unloadAllLoadedObjects)
    {
        List<ModelBundle> bundles;
        lock (gate) bundles = loaded.Values.ToList();
        foreach (var b in bundles) b.Unload(unloadAllLoadedObjects);
        BundlesUnloaded?.Invoke(unloadAllLoadedObjects);
    }

    /// <summary>Deletes the cached files; loaded bundles stay loaded. False when a file could not be deleted.</summary>
    public bool ClearCache()
    {
        if (!Directory.Exists(Folder)) return true;
        bool all = true;
        foreach (var file in Directory.EnumerateFiles(Folder, "*.glb*"))
        {
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { all = false; }
        }
        return all;
    }

    internal void Forget(ModelBundle bundle)
    {
        lock (gate)
            if (loaded.TryGetValue(bundle.Id, out var b) && b == bundle) loaded.Remove(bundle.Id);
    }

    async Task Fetch(ModelBundleRequest request, bool cache)
    {
        ModelBundle? bundle = null;
        string? error = null;
        try
        {
            ModelData? data = cache ? ReadCached(request.Id) : null;
            if (data is not null) request.FromCache = true;
            else data = await Download(request, cache).ConfigureAwait(false);
            bundle = new ModelBundle(request.Id, data, cache ? this : null);
        }
        catch (Exception e)
        {
            // Nothing may escape a background download; the request carries the reason instead.
            error = e is InvalidDataException or HttpRequestException or OperationCanceledException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        }
        if (cache)
        {
            lock (gate)
            {
                if (bundle is not null) loaded[request.Id] = bundle;
                inFlight.Remove(request.Id);
            }
        }
        if (bundle is not null) request.Succeed(bundle);
        else request.Fail(error ?? "The bundle could not be loaded.");
    }

    ModelData? ReadCached(string id)
    {
        var path = CachePath(id);
        if (!File.Exists(path)) return null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxBytes) throw new InvalidDataException($"The cached bundle is larger than {MaxBytes} bytes.");
            return GlbReader.Read(File.ReadAllBytes(path), MaxBytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cached bundle {id} is unreadable and is downloaded again: {e.Message}");
            TryDelete(path);
            return null;
        }
    }

    /// <summary>Downloads, checks and (when caching) stores the bundle; every failure is an exception whose
    /// message is the request's error text.</summary>
    async Task<ModelData> Download(ModelBundleRequest request, bool cache)
    {
        if (!MediaHttp.TryParseWebUrl(request.Url, out var uri, out var urlError)) throw new InvalidDataException(urlError);
        Interlocked.Increment(ref downloads);
        using var timeout = new CancellationTokenSource(Timeout);
        byte[] bytes;
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new InvalidDataException($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            // The last step (reading the file) is counted as the final bit of progress.
            bytes = await Ovarek.Net.BoundedBody.ReadAsync(response.Content, MaxBytes, timeout.Token,
                (received, announced) => { if (announced is > 0) request.Report(0.99f * received / announced.Value); }).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            throw new InvalidDataException("Request timeout");
        }
        catch (HttpRequestException e)
        {
            throw new InvalidDataException($"Cannot connect to destination host: {e.Message}");
        }

        if (!GlbReader.TryRead(bytes, out var data, out var error, MaxBytes)) throw new InvalidDataException($"The bundle is damaged: {error}");
        if (cache) Store(request.Id, bytes);
        return data!;
    }

    void Store(string id, byte[] bytes)
    {
        var path = CachePath(id);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The bundle is loaded all the same; only the next start has to download it again.
            Log.Warning($"Bundle {id} could not be cached: {e.Message}");
            TryDelete(temporary);
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
