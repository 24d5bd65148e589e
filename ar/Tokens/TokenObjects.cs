using System.Globalization;
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar;

/// <summary>Fills the building's hooks for token-bound objects from the token labels: the token records of a new
/// reconstruction, each object's media from its token, and once its content is in place its label, tap link and
/// exit handler.</summary>
/// <param name="clock">The clock of the bound on the wait for the records; the system's when null.</param>
public sealed class TokenObjects(TimeProvider? clock = null) : ITokenObjects
{
    public const string VideoExtension = ".mp4";
    public const string RecordWaitSetting = "Tokens.RecordWaitSeconds";
    public const double DefaultRecordWaitSeconds = 3;

    readonly TimeProvider clock = clock ?? TimeProvider.System;
    // Objects built before their record came: they get their label and tap link when a refresh finds it.
    readonly Dictionary<int, List<(SceneObject Model, StickerInfo Sticker)>> awaitingRecord = [];
    MarkerManager? watched;

    /// <summary>How long the frame waits for the records of a new reconstruction; the objects whose record is
    /// not in by then are built with their own media.</summary>
    public static TimeSpan RecordWait =>
        TimeSpan.FromSeconds(Math.Clamp(BuildSettings.GetNumber(RecordWaitSetting, DefaultRecordWaitSeconds), 0, 60));

    public void PrepareTokens()
    {
        // The account scene's location removal takes the objects of the newest reconstruction out of the view.
        RemoveLocationUIManager.ARRemover = new ArRemover();
        if (MarkerManager.Instance is not { } markers) return;
        Watch(markers);
        var ids = OvarekAPIDev.Instance?.GetLoadedNFTStickersIds().ToList() ?? [];
        if (ids.Count == 0) return;
        var bound = RecordWait;
        try
        {
            // The objects are built with their records, so the frame waits for them, but only so long.
            var inTime = AsyncHelper.Sync(async () =>
            {
                var deadline = Task.Delay(bound, clock);
                var load = markers.LoadNfts(ids);
                if (await Task.WhenAny(load, deadline).ConfigureAwait(false) == load)
                {
                    await load.ConfigureAwait(false);
                    return true;
                }
                // It goes on in the background; what it brings is used from the next refresh on.
                _ = load.ContinueWith(t => Log.Warning("The late token records failed: " + t.Exception?.GetBaseException().Message),
                    CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
                return false;
            });
            if (!inTime)
                Log.Warning($"The token records did not come within {bound.TotalSeconds:0.#} s; the objects keep their own media until a refresh finds them");
        }
        catch (Exception e)
        {
            // Without records the objects keep their own media and get no label.
            Log.Error("Could not load the token records: " + e.Message, e);
        }
    }

    void Watch(MarkerManager markers)
    {
        if (ReferenceEquals(watched, markers)) return;
        if (watched is not null) watched.RecordRefreshed -= OnRecordRefreshed;
        awaitingRecord.Clear();
        watched = markers;
        markers.RecordRefreshed += OnRecordRefreshed;
    }

    void OnRecordRefreshed(int arId)
    {
        if (!awaitingRecord.Remove(arId, out var objects)) return;
        foreach (var (model, sticker) in objects)
            if (!model.IsDestroyed) Complete(model, sticker, built: false);
    }

    public TokenMedia? GetMedia(int arId)
    {
        var token = MarkerManager.Instance?.GetMarkerById(arId)?.Nft;
        return token is null ? null : new TokenMedia(token.AnimationPath, token.ResizedImageUrl, token.ImageTimestampUnix, token.Ar3DModelId);
    }

    public void AddMarker(SceneObject model, StickerInfo sticker) => Complete(model, sticker, built: true);

    /// <param name="built">The object has just been built; otherwise its record came later and only the label
    /// and its tap link are added to what it already has.</param>
    void Complete(SceneObject model, StickerInfo sticker, bool built)
    {
        if (sticker.source != ObjectKinds.TokenSource ||
            !int.TryParse(sticker.objectId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
        {
            return;
        }

        var markers = MarkerManager.Instance;
        var enabler = model.GetComponent<NftEnabler>() ?? model.AddComponent<NftEnabler>();
        enabler.arId = id;
        var record = markers?.GetMarkerById(id);
        var token = record?.Nft;
        if (record is null && markers is not null && built)
        {
            if (!awaitingRecord.TryGetValue(id, out var waiting)) awaitingRecord[id] = waiting = [];
            waiting.Add((model, sticker));
        }
        var modelManager = SceneObject.FindFirstOfType<ModelManager>();
        var loader = model.GetComponentInChildren<Loader>(includeInactive: true);
        if (loader is null) return;

        SceneObject? label = null;
        IExitHandler handler;
        switch (sticker.type.ToUpperInvariant())
        {
            case "VIDEO":
                handler = new VideoExitHandler(loader, enabler);
                if (token?.AnimationPath is not { Length: > 0 } path || !path.Contains(VideoExtension, StringComparison.Ordinal))
                {
                    if (built && model.Transform.ChildCount > 0) enabler.MakeClickable(model.Transform.GetChild(0).SceneObject, loader, handler, modelManager);
                }
                else
                {
                    label = markers?.AddMarkerToVideo(id, model);
                }

                break;
            case "3D":
                if (LoadedModel(model) is { } loaded && !string.IsNullOrEmpty(token?.Ar3DModelId))
                    label = markers?.AddMarkerToObject3D(id, model, loaded.GetComponentsInChildren<Renderer>(includeInactive: true));
                handler = new ThreeDExitHandler(loader, enabler);
                if (built) enabler.MakeClickable(model, loader, handler, modelManager);
                break;
            case "IMAGE":
                if (!string.IsNullOrEmpty(token?.ResizedImageUrl)) label = markers?.AddMarkerToObject(id, model);
                handler = new ImageExitHandler(loader, enabler);
                if (built) enabler.MakeClickable(model, loader, handler, modelManager);
                break;
            default:
                return;
        }
        if (label is not null) enabler.MakeClickable(label, loader, handler, modelManager);
        Log.Info($"Token object {id}: {(token is null ? "no token record" : label is null ? "no label" : "label")}");
    }

    /// <summary>The first object named as a loaded model in the hierarchy, parents first.</summary>
    public static SceneObject? LoadedModel(SceneObject root)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(root.Transform);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.SceneObject.Name == AssetLoader.DefaultInstantiatedObjectName) return t.SceneObject;
            for (int i = 0; i < t.ChildCount; i++) queue.Enqueue(t.GetChild(i));
        }
        return null;
    }
}
