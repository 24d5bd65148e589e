using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Keeps the text markers of the five nearest visible place labels when many are in view, on the
/// manager object.</summary>
public sealed class StickerManager : Component
{
    public const int SortEveryFrames = 15;
    public const int MarkersWhenCrowded = 5;

    public GetPlaceHoldersDev? gph;
    public int timer;
    readonly List<StickerController> visibleBuffer = [];

    public override void Start() => gph ??= GetComponent<GetPlaceHoldersDev>();

    public override void Update()
    {
        timer += 1;
        if (timer % SortEveryFrames == 0) SetStickers(GetVisibleStickers());
    }

    /// <summary>The labels of the placement, in its order, whose pin is in view.</summary>
    public StickerController[] GetVisibleStickers()
    {
        visibleBuffer.Clear();
        if (gph is null) return [];
        foreach (var o in gph.stickerObjects)
        {
            if (!SceneObject.IsAlive(o)) continue;
            var label = o.GetComponent<StickerController>() ?? o.GetComponentInChildren<StickerController>(includeInactive: true);
            if (label is not null && label.PinVisiability()) visibleBuffer.Add(label);
        }
        return visibleBuffer.ToArray();
    }

    static void Allow(StickerController label, bool shown)
    {
        label.markerAllowed = shown;
        label.pinOutOfView = false;
        // Beyond its own distance rule a label keeps its marker hidden.
        label.SetMarker(shown && label.distanceToCamera <= StickerController.maxDistanceCamToVisibleMarker);
    }

    public void SetStickers(StickerController[] stickers)
    {
        if (stickers.Length > MarkersWhenCrowded - 1)
        {
            Array.Sort(stickers, SComparer.Instance);
            for (int i = 0; i < stickers.Length; i++) Allow(stickers[i], i < MarkersWhenCrowded);
        }
        else
        {
            foreach (var s in stickers) Allow(s, true);
        }
    }
}
