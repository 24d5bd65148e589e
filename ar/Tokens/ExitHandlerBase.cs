/*
 * Reacts to the outcome of the token screens for one AR object, identified by its NftEnabler. The
 * base class handles label refresh and removal, while the subclasses choose which media a newly
 * bound object loads and which label it gets. After a binding, Reload fetches the record and
 * starts the loader, and SetupMarker finishes the work when the loader reports completion.
 */
using Ovarek.Engine;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar;

/// <summary>Makes a token-bound object follow what the token screens did: reload after a binding, refresh the label
/// after a change, go after an unbinding or a deletion. Each content kind reloads its own way.</summary>
public class ExitHandlerBase : IExitHandler
{
    protected readonly Loader _loader;
    protected readonly NftEnabler _nftEnabler;
    protected readonly ModelManager? _modelManager;
    protected readonly MarkerManager? _markerManager;

    /// <summary>
    /// Both managers are looked up once, here. If one is missing at this moment, the steps that
    /// need it are skipped for the handler's whole life.
    /// </summary>
    public ExitHandlerBase(Loader loader, NftEnabler nftEnabler)
    {
        _loader = loader;
        _nftEnabler = nftEnabler;
        _modelManager = SceneObject.FindFirstOfType<ModelManager>();
        _markerManager = MarkerManager.Instance;
    }

    protected int ArId => _nftEnabler.arId;

    public virtual Task Linked() => Task.CompletedTask;

    /// <summary>
    /// Nothing awaits this task, so RefreshLabel catches and logs its own exceptions; otherwise
    /// they would go unnoticed.
    /// </summary>
    public virtual void Updated() => _ = RefreshLabel();

    async Task RefreshLabel()
    {
        try
        {
            if (_markerManager is not null) await _markerManager.UpdateMarkerValues(ArId);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public virtual void Unlinked()
    {
        RemoveMarker();
        RemoveModel();
    }

    public virtual void None() { }

    public virtual void Deleted() => RemoveModel();

    protected void RemoveMarker()
    {
        _markerManager?.RemoveMarker(ArId);
        OvarekAPIDev.Instance?.RemoveFromLoadedNftIds(ArId);
    }

    protected void RemoveModel() => _modelManager?.DeleteModel(_loader.SceneObject, _nftEnabler.ObjectId);

    /// <summary>Fetches the fresh record, then reloads the content; the label follows once the content is in place.</summary>
    protected async Task Reload(Func<NftSdkApi.Scripts.Models.NftObject?, (string? Path, string? Timestamp)> media)
    {
        // Without a marker manager or a record, media receives null and the loader is called with
        // a null path.
        var ar = _markerManager is null ? null : await _markerManager.AddMarkerDataToCache(ArId);
        // Subscribed before Load so that a quick completion is not missed. The returned task ends
        // once loading has been started, not when the content is in place.
        _loader.LoadingCompleted += SetupMarker;
        var (path, timestamp) = media(ar?.Nft);
        _loader.Load(path, timestamp);
    }

    void SetupMarker()
    {
        // Unsubscribes first, so a later load of the same loader does not add a second label and
        // tap link.
        _loader.LoadingCompleted -= SetupMarker;
        var label = BuildLabel();
        if (label is not null) _nftEnabler.MakeClickable(label, _loader, this, _modelManager);
        // Runs even when no label was built, so the object still counts among the loaded token
        // ids.
        OvarekAPIDev.Instance?.AddToLoadedNftIds(_nftEnabler.ObjectId);
    }

    /// <summary>The kind's label over the loaded content, or none.</summary>
    protected virtual SceneObject? BuildLabel() => null;
}

public sealed class ImageExitHandler(Loader loader, NftEnabler nftEnabler) : ExitHandlerBase(loader, nftEnabler)
{
    public override Task Linked() => Reload(token => (token?.ResizedImageUrl, token?.ImageTimestampUnix));

    protected override SceneObject? BuildLabel() => _markerManager?.AddMarkerToObject(ArId, _loader.SceneObject);
}

public sealed class VideoExitHandler(Loader loader, NftEnabler nftEnabler) : ExitHandlerBase(loader, nftEnabler)
{
    public override Task Linked() => Reload(token => (token?.ResizedImageUrl, token?.ImageTimestampUnix));

    protected override SceneObject? BuildLabel() => _markerManager?.AddMarkerToVideo(ArId, _loader.SceneObject);
}

public sealed class ThreeDExitHandler(Loader loader, NftEnabler nftEnabler) : ExitHandlerBase(loader, nftEnabler)
{
    /// <summary>
    /// The model is loaded by its id, and no timestamp goes with it.
    /// </summary>
    public override Task Linked() => Reload(token => (token?.Ar3DModelId, null));

    protected override SceneObject? BuildLabel()
    {
        var model = TokenObjects.LoadedModel(_loader.SceneObject);
        // When no loaded model is found in the hierarchy, the renderers of the whole object are
        // used; inactive ones are included in both cases.
        var renderers = (model ?? _loader.SceneObject).GetComponentsInChildren<Renderer>(includeInactive: true);
        return _markerManager?.AddMarkerToObject3D(ArId, _loader.SceneObject, renderers);
    }
}
