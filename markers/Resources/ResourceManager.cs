/*
 * Joins four server lists by id into tracking entries that carry their picture and, for videos,
 * the URL and preview; 3D models become templates in a dictionary keyed by model id. Initialise
 * starts one routine on a separate runner object, which fetches the lists in turn, stops at the
 * first failed download, then works through the tracking entries one at a time. The state is
 * static and so shared between instances, while the routine logs and parses through the instance
 * that started it. Wait until Initialising is false and check Initialised before relying on the
 * entries or templates.
 */
using System.Collections;
using System.Text.Json;

namespace Ovarek.Markers;

/// <summary>Downloads the content server's marker, model, video and tracking lists once per process (a run whose
/// list download failed counts as none, so a later run tries again), then each
/// marker's picture, each 3D model's bundle and each video's preview, and keeps them in lists that outlive the
/// scene. The downloads run on an object of their own that survives scene loads, so a reload (a pause, say)
/// neither stops them nor starts them twice.</summary>
public sealed class ResourceManager : Component
{
    public const string RunnerName = "ResourceManager downloads";

    static readonly List<ImageTrackingInfo> _imageTrackingInfos = [];
    static readonly List<ResourceInfo> _imageResources = [];
    static readonly List<ResourceInfo> _modelResources = [];
    static readonly Dictionary<string, ResourceInfo> _videoResources = new(StringComparer.Ordinal);
    /// <summary>
    /// Not emptied by ClearLists: a template from an earlier run stays usable until
    /// PutModelTemplate replaces it under the same id.
    /// </summary>
    static readonly Dictionary<string, SceneObject> _modelTemplates = new(StringComparer.Ordinal);
    /// <summary>
    /// Set only at the very end of a run. A run that stopped on a list download leaves it false,
    /// which is what lets Initialise start again.
    /// </summary>
    static bool _initialised;
    static Routine? _initialisation;
    /// <summary>
    /// The first list download error since the last start. The routine tests it after each list,
    /// because an iterator cannot hand back a result of its own.
    /// </summary>
    static string? _failure;

    /// <summary>
    /// Maps property names to snake case, so ImageId is read from "image_id" and ContentParams from
    /// "content_params"; differences in letter case are accepted.
    /// </summary>
    readonly JsonSerializerOptions _jsonSettings = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        PropertyNameCaseInsensitive = true,
    };

    public static bool Initialised => _initialised;

    /// <summary>Why the last run ended without the lists (a list could not be downloaded); null otherwise.</summary>
    public static string? InitialisationError => Initialising ? null : _failure;

    /// <summary>True while the downloads run.</summary>
    public static bool Initialising => _initialisation is { IsDone: false };

    /// <summary>The tracking entries whose picture has arrived.</summary>
    public List<ImageTrackingInfo> ImageTrackingInfos => _imageTrackingInfos.Where(i => i.Texture is not null).ToList();

    /// <summary>
    /// Includes entries whose picture has not arrived or failed to download, unlike
    /// ImageTrackingInfos.
    /// </summary>
    internal static IReadOnlyList<ImageTrackingInfo> AllTrackingInfos => _imageTrackingInfos;
    internal static IReadOnlyList<ResourceInfo> ImageResources => _imageResources;
    internal static IReadOnlyList<ResourceInfo> ModelResources => _modelResources;
    internal static IReadOnlyDictionary<string, ResourceInfo> VideoResources => _videoResources;
    internal static IReadOnlyDictionary<string, SceneObject> ModelTemplates => _modelTemplates;

    public void Initialise()
    {
        this.LogInfo("Initialise");
        if (_initialised)
        {
            this.LogInfo("Already initialised");
            return;
        }
        if (Initialising)
        {
            this.LogInfo("Initialisation already running");
            return;
        }
        this.LogInfo("Start initialisation routine");
        // Cleared before the routine starts, since the routine would otherwise stop after its
        // first list on the error of the previous run.
        _failure = null;
        _initialisation = Runner().StartRoutine(InitialisationRoutine());
    }

    IEnumerator InitialisationRoutine()
    {
        // What an earlier, interrupted run left behind goes, so nothing is listed twice.
        ClearLists();
        var urls = ResourcesServerManager.Instance;

        // All four lists have to be in place before the loop below, which looks up pictures,
        // models and videos by id. Only a failed download ends the run here; a list that is empty
        // or does not parse is logged and the run goes on without it.
        yield return LoadJsonFromUrl(urls.GetProjectImagesUrl(), json =>
            Append(_imageResources, WithIds(ParseJson<List<ResourceInfo>>(json), r => r.Id, "image"), "Couldn't load image resource info list"));
        if (_failure is not null) yield break;
        yield return LoadJsonFromUrl(urls.GetProjectModelsUrl(), json =>
            Append(_modelResources, WithIds(ParseJson<List<ResourceInfo>>(json), r => r.Id, "model"), "Couldn't load model resource info list"));
        if (_failure is not null) yield break;
        yield return LoadJsonFromUrl(urls.GetProjectVideosUrl(), json => FillVideos(WithIds(ParseJson<List<ResourceInfo>>(json), r => r.Id, "video")));
        if (_failure is not null) yield break;
        yield return LoadJsonFromUrl(urls.GetImageTrackingProjectResources(), json =>
            Append(_imageTrackingInfos, WithIds(ParseJson<List<ImageTrackingInfo>>(json), i => i.ImageId, "image tracking"), "Couldn't load image tracking info list"));
        if (_failure is not null) yield break;

        // The list is enumerated across many frames, so nothing may add or remove entries while
        // the routine runs; that would make the enumerator throw. Changing the fields of an entry,
        // as SetManualMarkerWidth does, is harmless to the enumeration.
        foreach (var info in _imageTrackingInfos)
        {
            if (info.ContentParams is null)
            {
                this.LogWarning("No content parameters for the image id " + info.ImageId + "; the entry is skipped");
                continue;
            }
            if (string.IsNullOrEmpty(info.ContentParams.Id))
            {
                this.LogWarning("The content of the image id " + info.ImageId + " has no id; the entry is skipped");
                continue;
            }
            yield return LoadPicture(info);
            // Any other type gets its picture but no content download.
            switch (info.ContentParams.Type)
            {
                case Constants.ContentType3d:
                    yield return LoadModel(info.ContentParams);
                    break;
                case Constants.ContentTypeVideo:
                    yield return LoadVideoPreview(info.ContentParams);
                    break;
            }
        }

        // Reached even when single pictures, models or previews failed: those are only logged, and
        // the entry stays without the missing piece.
        _initialised = true;
        this.LogInfo("Initialisation finished");
    }

    IEnumerator LoadPicture(ImageTrackingInfo info)
    {
        // The picture is taken from the first ref whatever its platform, whereas LoadModel picks
        // the ref by platform. On every early exit Texture stays null, which keeps the entry out
        // of ImageTrackingInfos.
        var resource = _imageResources.Find(r => r.Id == info.ImageId);
        string? link = resource?.Refs is { Count: > 0 } refs ? refs[0]?.Url : null;
        if (string.IsNullOrEmpty(link))
        {
            this.LogError("No image file link found for the image id " + info.ImageId);
            yield break;
        }
        var download = TextureDownload.TryGetAsync(link);
        yield return new WaitForTask(download);
        if (Failed(download, out var texture)) yield break;
        info.Texture = texture;
        this.LogInfo("Successfully loaded texture for the image with id " + info.ImageId + " from " + link);
    }

    IEnumerator LoadModel(ContentParams content)
    {
        var model = _modelResources.Find(r => r.Id == content.Id);
        if (model is null)
        {
            this.LogWarning("No model resource for the model id " + content.Id);
            yield break;
        }
        // A bundle is built for one platform, so only a ref whose Platform equals the current one
        // will do; the first such ref wins.
        var reference = model.Refs?.Find(r => r?.Platform == Constants.CurrentPlatform);
        if (reference?.Url is not { } url)
        {
            this.LogWarning("No " + Constants.CurrentPlatform + " bundle for the model id " + content.Id);
            yield break;
        }
        var request = ModelBundleCache.Default.LoadUncached(url);
        yield return request;
        if (request.Error is { } error)
        {
            this.LogError(error);
            yield break;
        }
        this.LogInfo("Model bundle loaded from " + url);
        if (request.Bundle is not { } bundle)
        {
            this.LogError("Couldn't get the bundle from " + url);
            yield break;
        }
        var asset = bundle.LoadFirstAsset();
        if (asset is not null)
        {
            // The id is not null here, because the routine skips entries whose content id is null
            // or empty. Two markers with the same model load it twice, and the second template
            // takes the place of the first.
            PutModelTemplate(content.Id!, asset);
            this.LogInfo("Model template " + asset.Name + " loaded for the model id " + content.Id);
        }
        else
        {
            this.LogError("The bundle from " + url + " has no asset");
        }
        // The template keeps what it took from the bundle.
        bundle.Unload(false);
    }

    IEnumerator LoadVideoPreview(ContentParams content)
    {
        if (content.Id is null || !_videoResources.TryGetValue(content.Id, out var video)) yield break;
        if (video.Refs is not { Count: > 0 } refs || refs[0] is null) yield break;
        // Set before the preview is fetched, so a failed preview still leaves the video with its
        // URL.
        content.VideoUrl = refs[0].Url;
        var download = TextureDownload.TryGetAsync(video.PreviewUrl ?? "");
        yield return new WaitForTask(download);
        if (Failed(download, out var preview)) yield break;
        content.VideoPreview = preview;
        this.LogInfo("Successfully loaded texture for the video preview for video id " + content.Id + " from preview URL " + video.PreviewUrl);
    }

    /// <summary>
    /// Turns the three ways a download can fail (fault, cancellation, a result marked unsuccessful)
    /// into one logged error and true. Call it only after the task has ended; texture is null
    /// whenever it returns true.
    /// </summary>
    bool Failed(Task<TextureDownloadResult> download, out Texture2D? texture)
    {
        texture = null;
        if (download.IsFaulted || download.IsCanceled)
        {
            // GetBaseException unwraps the AggregateException of a faulted task. A cancelled task
            // has no exception, hence the fallback text.
            this.LogError(download.Exception?.GetBaseException().Message ?? "The download was cancelled");
            return true;
        }
        var result = CompletedTask.ResultOf(download);
        if (!result.Succeeded)
        {
            this.LogError(result.Error ?? "The download failed");
            return true;
        }
        texture = result.Texture;
        return false;
    }

    /// <summary>HTTP GET of a list; on success the body goes to <paramref name="callback"/>, on failure the error is logged.</summary>
    public IEnumerator LoadJsonFromUrl(string url, Action<string> callback)
    {
        var request = Ovarek.Engine.WebRequest.Get(url);
        var operation = request.Send();
        yield return operation;
        var response = operation.Response;
        if (response is null || !response.IsSuccess)
        {
            var error = response?.Error ?? "No answer from " + url;
            this.LogError(error);
            // Keeps the first error. The callback is not called on this path, so the target list
            // is left as it was.
            _failure ??= error;
            yield break;
        }
        this.LogInfo("JSON text downloaded for url " + url);
        callback(response.Text);
    }

    /// <summary>The parsed value, or the type's default when the text does not parse (the error is logged).</summary>
    public T? ParseJson<T>(string text)
    {
        try
        {
            // The text "null" parses without an exception and gives null, so callers have to
            // handle null either way.
            return JsonSerializer.Deserialize<T>(text, _jsonSettings);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            this.LogError(e);
            return default;
        }
    }

    /// <summary>The entries that have an id; the others are left out with a log line, since every later step
    /// finds entries by id.</summary>
    List<T>? WithIds<T>(List<T>? parsed, Func<T, string?> id, string list) where T : class
    {
        if (parsed is null) return null;
        var kept = new List<T>(parsed.Count);
        foreach (var entry in parsed)
        {
            // Null entries pass through here and are dropped later by Append or FillVideos. For
            // example, null, an entry with an empty id and an entry "a" come out as null and "a",
            // with one warning.
            if (entry is not null && string.IsNullOrEmpty(id(entry)))
            {
                this.LogWarning("An entry of the " + list + " list has no id; it is skipped");
                continue;
            }
            kept.Add(entry!);
        }
        return kept;
    }

    void Append<T>(List<T> target, List<T>? parsed, string failure) where T : class
    {
        // A null entry in the document carries nothing.
        var entries = parsed?.Where(e => e is not null).ToList();
        // A null list (did not parse) and one without usable entries are treated alike: the error
        // is logged and the target is left unchanged.
        if (entries is { Count: > 0 }) target.AddRange(entries);
        else this.LogError(failure);
    }

    void FillVideos(List<ResourceInfo>? parsed)
    {
        const string failure = "Couldn't load video resource info list";
        var entries = parsed?.Where(e => e is not null).ToList();
        if (entries is not { Count: > 0 })
        {
            this.LogError(failure);
            return;
        }
        // Collected in a local dictionary first, so a repeated id rejects the whole list: with the
        // ids a, b, a nothing reaches _videoResources, not even b.
        var byId = new Dictionary<string, ResourceInfo>(StringComparer.Ordinal);
        foreach (var video in entries)
        {
            if (!byId.TryAdd(video.Id!, video))
            {
                this.LogError(failure + ": the id " + video.Id + " is repeated");
                return;
            }
        }
        foreach (var (id, video) in byId) _videoResources[id] = video;
    }

    /// <summary>The loaded 3D model template of a model id, or null.</summary>
    public SceneObject? GetModelTemplate(string? modelId)
    {
        // The dictionary outlives scenes and can still hold an object that has been destroyed, so
        // being listed is not enough.
        if (modelId is not null && _modelTemplates.TryGetValue(modelId, out var template) && SceneObject.IsAlive(template))
        {
            this.LogInfo("Model template found for the model id " + modelId);
            return template;
        }
        this.LogError("No model template for the model id " + modelId);
        return null;
    }

    /// <summary>Keeps a model's template under its id, in place of an earlier one.</summary>
    internal static void PutModelTemplate(string modelId, SceneObject template)
    {
        // The comparison keeps a template that is stored again under its own id from being
        // destroyed just before it is kept.
        if (_modelTemplates.TryGetValue(modelId, out var earlier) && earlier != template) SceneObject.Destroy(earlier);
        _modelTemplates[modelId] = template;
    }

    /// <summary>
    /// Overwrites the loaded entries in place, so call it after a run has finished; a later run
    /// replaces the entries and the widths with them. With 0.2, the marker and its content become
    /// 0.2 wide, a 3D model gets scale 0.2, and the content height of 0 lets the preview's aspect
    /// ratio decide.
    /// </summary>
    public void SetManualMarkerWidth(float width)
    {
        this.LogInfo(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Using manual marker width = {0}", width));
        foreach (var info in _imageTrackingInfos)
        {
            info.Width = width;
            if (info.ContentParams is not { } content) continue;
            content.Width = width;
            content.Height = 0;
            content.Scale = width;
        }
    }

    static Component Runner()
    {
        // Reuses the runner found by name, so repeated runs after failures or scene loads share
        // one host object.
        if (SceneObject.Find(RunnerName) is { } existing && existing.GetComponent<DownloadRunner>() is { } runner) return runner;
        var host = new SceneObject(RunnerName);
        SceneObject.DontDestroyOnLoad(host);
        return host.AddComponent<DownloadRunner>();
    }

    static void ClearLists()
    {
        _imageTrackingInfos.Clear();
        _imageResources.Clear();
        _modelResources.Clear();
        _videoResources.Clear();
    }

    /// <summary>Forgets everything, as a new process would; for tests.</summary>
    internal static void ResetForTests()
    {
        // Stopped first, so that the routine cannot write into the lists after they have been
        // emptied.
        _initialisation?.Stop();
        _initialisation = null;
        _initialised = false;
        _failure = null;
        ClearLists();
        foreach (var template in _modelTemplates.Values) SceneObject.DestroyImmediate(template);
        _modelTemplates.Clear();
    }

    /// <summary>Owns the download routine on an object that outlives scene loads.</summary>
    sealed class DownloadRunner : Component;
}
