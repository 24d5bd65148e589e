using System.Globalization;
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar;

/// <summary>Fills the building's hooks for token-bound objects from the token labels: the token records of a new
/// reconstruction, each object's media from its token, and once its content is in place its label, tap link and
/// exit handler.</summary>
public sealed class TokenObjects : ITokenObjects
{
    public const string VideoExtension = ".mp4";

    public void PrepareTokens()
    {
        // The account scene's location removal takes the objects of the newest reconstruction out of the view.
        RemoveLocationUIManager.ARRemover = new ArRemover();
        if (MarkerManager.Instance is not { } markers) return;
        var ids = OvarekAPIDev.Instance?.GetLoadedNFTStickersIds().ToList() ?? [];
        if (ids.Count == 0) return;
        try
        {
            AsyncHelper.Sync(() => markers.LoadNfts(ids));
        }
        catch (Exception e)
        {
            // Without records the objects keep their own media and get no label.
            Log.Error("Could not load the token records: " + e.Message, e);
        }
    }

    public TokenMedia? GetMedia(int arId)
    {
        var token = MarkerManager.Instance?.GetMarkerById(arId)?.Nft;
        return token is null ? null : new TokenMedia(token.AnimationPath, token.ResizedImageUrl, token.ImageTimestampUnix, token.Ar3DModelId);
    }

    public void AddMarker(SceneObject model, StickerInfo sticker)
    {
        if (sticker.source != ObjectKinds.TokenSource ||
            !int.TryParse(sticker.objectId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            return;
        var markers = MarkerManager.Instance;
        var enabler = model.GetComponent<NftEnabler>() ?? model.AddComponent<NftEnabler>();
        enabler.arId = id;
        var token = markers?.GetMarkerById(id)?.Nft;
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
                    if (model.Transform.ChildCount > 0) enabler.MakeClickable(model.Transform.GetChild(0).SceneObject, loader, handler, modelManager);
                }
                else label = markers?.AddMarkerToVideo(id, model);
                break;
            case "3D":
                if (LoadedModel(model) is { } loaded && !string.IsNullOrEmpty(token?.Ar3DModelId))
                    label = markers?.AddMarkerToObject3D(id, model, loaded.GetComponentsInChildren<Renderer>(includeInactive: true));
                handler = new ThreeDExitHandler(loader, enabler);
                enabler.MakeClickable(model, loader, handler, modelManager);
                break;
            case "IMAGE":
                if (!string.IsNullOrEmpty(token?.ResizedImageUrl)) label = markers?.AddMarkerToObject(id, model);
                handler = new ImageExitHandler(loader, enabler);
                enabler.MakeClickable(model, loader, handler, modelManager);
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
