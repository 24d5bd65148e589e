using System.Collections;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Loads a 3D model from a model bundle of the current server. Bundles stay in the scene's cache; a second
/// loader of the same content id waits for a download in flight and then takes the model from the cache.</summary>
public sealed class AssetLoader : Loader
{
    public const string DefaultInstantiatedObjectName = "obj(Clone)";
    const float WaitForOtherDownloadSeconds = 0.1f;

    public string AssetName = "obj";
    public string BundleFullURL = "";
    public ModelManager? ModelManager;
    public Mover? mover;
    public Dictionary<string, IModelBundle>? allBundles;

    Routine? running;
    IModelBundleDownload? request;
    /// <summary>The content id this loader holds in the in-flight list, until its download ends.</summary>
    string? inFlightId;
    /// <summary>A load cut short by the object going inactive, to be taken up again when it comes back.</summary>
    bool interrupted;

    public override void Awake()
    {
        AssetName = "obj";
        mover = GetComponent<Mover>();
    }

    public override void Load(string? assetPath, string? imageTimestamp)
    {
        if (!string.IsNullOrEmpty(assetPath)) AssetPath = assetPath;
        ModelManager = SceneObject.FindFirstOfType<ModelManager>();
        StartLoadAB();
    }

    /// <summary>Stops the running download or wait, and lets other loaders of the id download it.</summary>
    public void StopLoad()
    {
        if (running is not null) StopRoutine(running);
        running = null;
        interrupted = false;
        EndRequest();
        ReleaseInFlight();
    }

    public override void OnDisable()
    {
        // Deactivation ends the object's routines; the download must not stay claimed by a routine that is gone.
        if (running is null || running.IsDone) return;
        running = null;
        EndRequest();
        ReleaseInFlight();
        interrupted = true;
    }

    public override void OnEnable()
    {
        if (!interrupted) return;
        interrupted = false;
        StartLoadAB();
    }

    public override void OnDestroy() => StopLoad();

    // A stopped routine never reaches its end, so the request is released here rather than there.
    void EndRequest()
    {
        var r = request;
        request = null;
        r?.Dispose();
    }

    void ReleaseInFlight()
    {
        if (inFlightId is null) return;
        ModelManager?.loadingBunles.Remove(inFlightId);
        inFlightId = null;
    }

    void StartLoadAB()
    {
        if (ModelManager is null)
        {
            Fail("No model manager in the scene");
            return;
        }
        if (ModelManager.loadingBunles.Contains(AssetPath))
        {
            running = StartRoutine(WaitForOtherDownload());
            return;
        }
        allBundles = ModelManager.bundles;
        bool found = false;
        foreach (var (key, bundle) in allBundles.ToArray())
        {
            Log.Info("ab.name = " + bundle.Name);
            if (!string.Equals(key, AssetPath, StringComparison.Ordinal) && !string.Equals(bundle.Name, AssetPath, StringComparison.Ordinal)) continue;
            found = true;
            if (!Place(bundle)) continue;
            Log.Info("Loaded twice or MORE");
            if (Component.IsAlive(preloader)) preloader!.Loaded();
            OnLoadingCompleted();
        }
        if (found) return;
        Log.Info(AssetPath + " loading");
        Cleanup();
        running = StartRoutine(Download());
    }

    IEnumerator WaitForOtherDownload()
    {
        yield return new WaitForSeconds(WaitForOtherDownloadSeconds);
        running = null;
        StartLoadAB();
    }

    IEnumerator Download()
    {
        var manager = ModelManager!;
        var source = manager.bundleSource;
        if (source is null)
        {
            running = null;
            Fail("No model bundle source");
            yield break;
        }
        string id = AssetPath;
        if (!IsBundleId(id))
        {
            running = null;
            var refused = "Refused bundle id \"" + id + "\": only letters, digits, '-' and '_' are allowed";
            Log.Warning(refused);
            Fail(refused);
            yield break;
        }
        manager.loadingBunles.Add(id);
        inFlightId = id;
        BundleFullURL = BundleUrl(ServerBaseUrl(), id);
        Log.Info("Load bundle by: " + BundleFullURL);

        IModelBundleDownload download;
        try { download = request = source.Download(BundleFullURL, id); }
        catch (Exception e)
        {
            running = null;
            Fail(e.Message);
            yield break;
        }
        if (Component.IsAlive(preloader)) preloader!.LoadPercent(() => download.Progress);
        yield return download;
        running = null;
        var error = download.Error;
        var bundle = download.Bundle;
        EndRequest();
        if (error is not null || bundle is null)
        {
            Log.Info(error ?? "No bundle");
            Fail(error ?? "No bundle");
            yield break;
        }
        if (!bundle.Contains(AssetName))
        {
            Log.Info("Check !loaded Asset name: " + AssetName);
            Fail("No asset " + AssetName);
            yield break;
        }
        manager.bundles[id] = bundle;
        ReleaseInFlight();
        if (!Place(bundle)) yield break;
        if (mover is not null) mover.modelName = id;
        Log.Info("is OBJ");
        if (Component.IsAlive(preloader)) preloader!.Loaded();
        OnLoadingCompleted();
    }

    /// <summary>Bundles come from the server of the server panel's list, or else of the localization client.</summary>
    static string ServerBaseUrl() =>
        URLSData.Instance?.URLs is { Count: > 0 } urls ? urls.CurAPIUrl : LocalizationClient.Current?.GetApiURL() ?? "";

    /// <summary>The ids the bundle server knows; anything else ("." and ".." among them) would act as a path
    /// step in the bundle URL.</summary>
    public static bool IsBundleId(string id) =>
        id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>URL of a model bundle: the id travels as one escaped path segment.</summary>
    public static string BundleUrl(string serverBaseUrl, string contentId) =>
        serverBaseUrl.TrimEnd('/') + "/media/3d/" + Uri.EscapeDataString(contentId) + "/android/bundle";

    /// <summary>Replaces the shown model with a new one made from the bundle.</summary>
    bool Place(IModelBundle bundle)
    {
        Cleanup();
        try
        {
            var model = bundle.Instantiate(AssetName, Transform);
            model.Name = DefaultInstantiatedObjectName;
            return true;
        }
        catch (Exception e)
        {
            Fail("Could not make the model: " + e.Message);
            return false;
        }
    }

    /// <summary>Removes the previously made model, so that a reload replaces it.</summary>
    public void Cleanup()
    {
        foreach (var t in Transform.Children.ToArray())
            RemoveModels(t);
    }

    static void RemoveModels(Transform t)
    {
        if (t.SceneObject.ActiveInHierarchy && t.SceneObject.Name == DefaultInstantiatedObjectName)
        {
            // Renamed at once so that a model made in the same frame is not taken for the old one.
            t.SceneObject.Name = DefaultInstantiatedObjectName + " (removed)";
            SceneObject.Destroy(t.SceneObject);
            return;
        }
        foreach (var c in t.Children.ToArray()) RemoveModels(c);
    }

    /// <summary>The failure path: waiting loaders may download the id themselves; the object stays in place
    /// without a model, neither tappable nor movable, and its label shows the error.</summary>
    void Fail(string error)
    {
        ReleaseInFlight();
        ReportFailure(error);
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
        if (mover is not null) mover.Enabled = false;
    }
}
