/*
 * Routes each finger's touches for a frame to a pointer layer or to a scene object, and keeps that
 * choice for the rest of the press. Dispatch offers a Began touch to the layers; if none takes it,
 * SceneDown casts a ray from the main camera and picks a target. Later phases follow the recorded
 * owner: back through the layers, or to SceneMove and SceneUp, which call the handler interfaces
 * on the target. Two dictionaries keyed by finger id carry this state between frames, so a press
 * has to start with a Began touch.
 */
using System.Numerics;

namespace Ovarek.Engine;

/// <summary>
/// One instance serves a whole scene press: SceneDown creates it and the move and up steps update
/// it in place, so a handler that keeps a reference sees later values.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; init; }
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 Delta { get; set; }
    public float PressTime { get; set; }
    public int ClickCount { get; set; }
    public bool Dragging { get; set; }
    /// <summary>The 3D hit that started the press, when the press went to the scene.</summary>
    public RaycastHit? PressHit { get; set; }
    /// <summary>The object that received the press.</summary>
    public SceneObject? PressTarget { get; set; }
    /// <summary>
    /// Stays true for the rest of the press once set, because the callbacks share this object.
    /// </summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }

/// <summary>A layer that sees the pointer before the 3D scene (the UI). Returning true keeps the touch from the scene.</summary>
public interface IPointerLayer
{
    /// <summary>
    /// Higher values see a touch first. It is read when a layer is added, so a later change does
    /// not move the layer until another one is added.
    /// </summary>
    int Order { get; }
    bool HandleTouch(in Touch touch);
    bool IsPointerOver(Vector2 screenPosition);
}

/// <summary>Sends the first finger's presses to the pointer layers (topmost first) and then to the object of the
/// nearest collider under it.</summary>
public sealed class PointerDispatcher
{
    readonly FrameLoop loop;
    readonly List<IPointerLayer> layers = [];
    /// <summary>
    /// Holds presses that went to the scene, including those that hit nothing.
    /// </summary>
    readonly Dictionary<int, PointerEventData> presses = [];
    readonly Dictionary<int, bool> pressOwnedByLayer = [];
    public const float DragThresholdPixels = 10f;

    internal PointerDispatcher(FrameLoop loop) => this.loop = loop;

    /// <summary>The layer mask of the scene ray cast; the UI layer is not in it.</summary>
    public int SceneRaycastMask { get; set; } = Physics.DefaultRaycastLayers;

    public void AddLayer(IPointerLayer layer)
    {
        if (layers.Contains(layer)) return;
        layers.Add(layer);
        layers.Sort((a, b) => b.Order.CompareTo(a.Order));
    }

    public void RemoveLayer(IPointerLayer layer) => layers.Remove(layer);

    /// <summary>Whether a pointer layer (the UI) lies under the screen point.</summary>
    public bool IsPointerOverLayer(Vector2 screenPosition)
    {
        foreach (var l in layers)
            if (l.IsPointerOver(screenPosition)) return true;
        return false;
    }

    /// <summary>Whether the finger's press went to a pointer layer (the UI) and not to the scene, until it ends.</summary>
    public bool IsPressOnLayer(int fingerId) => pressOwnedByLayer.TryGetValue(fingerId, out var owned) && owned;

    internal void Dispatch()
    {
        var touches = loop.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                bool taken = false;
                foreach (var l in layers)
                {
                    bool handled;
                    // A layer that throws counts as having taken the press, so a broken UI does
                    // not let it fall through to the scene.
                    try { handled = l.HandleTouch(t); }
                    catch (Exception e) { Log.Error($"Error in a pointer layer: {e.Message}", e); handled = true; }
                    if (handled) { taken = true; break; }
                }
                pressOwnedByLayer[t.FingerId] = taken;
                if (!taken) SceneDown(t);
            }
            else
            {
                if (pressOwnedByLayer.TryGetValue(t.FingerId, out var owned) && owned)
                {
                    // Which layer took the press is not remembered: the layers are asked again
                    // from the top until one returns true, so a layer should return false for a
                    // finger it does not own.
                    foreach (var l in layers)
                    {
                        try { if (l.HandleTouch(t)) break; }
                        catch (Exception e) { Log.Error($"Error in a pointer layer: {e.Message}", e); break; }
                    }
                    // Removed only after the layers have seen the end, so IsPressOnLayer still
                    // answers true while they handle it.
                    if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) pressOwnedByLayer.Remove(t.FingerId);
                    continue;
                }
                if (t.Phase is TouchPhase.Moved or TouchPhase.Stationary) SceneMove(t);
                else SceneUp(t);
            }
        }
    }

    /// <summary>
    /// Gives null when there is no main camera or the ray meets nothing within the camera's far
    /// clip distance.
    /// </summary>
    SceneObject? HitObject(Vector2 position, out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.Main;
        if (cam is null) return null;
        var ray = cam.ScreenPointToRay(position);
        if (!Physics.Raycast(ray, out hit, cam.FarClip, SceneRaycastMask)) return null;
        return hit.SceneObject;
    }

    void SceneDown(in Touch t)
    {
        var obj = HitObject(t.Position, out var hit);
        var data = new PointerEventData
        {
            PointerId = t.FingerId,
            Position = t.Position,
            PressPosition = t.Position,
            PressTime = Time.TimeSinceStart,
            PressHit = obj is null ? null : hit,
            ClickCount = t.TapCount,
        };
        // Stored even on a miss; the null PressTarget then makes SceneMove ignore the finger until
        // SceneUp removes the entry.
        presses[t.FingerId] = data;
        if (obj is null) return;
        var downOwner = PointerHandlers.OwnerUpwards<IPointerDownHandler>(obj);
        // The object that owns a down, click or drag handler takes the press.
        var target = downOwner ?? FirstOwner(obj);
        data.PressTarget = target;
        if (target is not null && downOwner is not null) PointerHandlers.Each<IPointerDownHandler>(target, h => h.OnPointerDown(data));
    }

    /// <summary>
    /// Click owners win over drag owners, and those over up owners, even if the lower-ranked
    /// handler sits nearer to the hit object.
    /// </summary>
    static SceneObject? FirstOwner(SceneObject obj) =>
        PointerHandlers.OwnerUpwards<IPointerClickHandler>(obj)
        ?? PointerHandlers.OwnerUpwards<IDragHandler>(obj)
        ?? PointerHandlers.OwnerUpwards<IPointerUpHandler>(obj);

    void SceneMove(in Touch t)
    {
        if (!presses.TryGetValue(t.FingerId, out var data) || data.PressTarget is null || data.PressTarget.IsDestroyed) return;
        data.Delta = t.Position - data.Position;
        data.Position = t.Position;
        // Measured from the press point, not from the last position. Pressed at x 100, a move to
        // 106 starts nothing; a move on to 111 is 11 pixels away and begins the drag, and OnDrag
        // follows at once with a delta of 5.
        if (!data.Dragging && Vector2.Distance(t.Position, data.PressPosition) >= DragThresholdPixels)
        {
            data.Dragging = true;
            PointerHandlers.Each<IBeginDragHandler>(data.PressTarget, h => h.OnBeginDrag(data));
        }
        if (data.Dragging && data.Delta != Vector2.Zero) PointerHandlers.Each<IDragHandler>(data.PressTarget, h => h.OnDrag(data));
    }

    void SceneUp(in Touch t)
    {
        // Removed before the target is checked, so the press ends even when its target is gone.
        if (!presses.Remove(t.FingerId, out var data)) return;
        data.Delta = t.Position - data.Position;
        data.Position = t.Position;
        var target = data.PressTarget;
        if (target is null || target.IsDestroyed) return;
        PointerHandlers.Each<IPointerUpHandler>(target, h => h.OnPointerUp(data));
        if (data.Dragging) PointerHandlers.Each<IEndDragHandler>(target, h => h.OnEndDrag(data));
        // A press that became a drag or was canceled gives no click.
        if (t.Phase == TouchPhase.Canceled || data.Dragging) return;
        var released = HitObject(t.Position, out _);
        // The click needs the release to land on the target's own hierarchy, so sliding off before
        // letting go cancels it.
        if (released is not null && released.Transform.IsChildOf(target.Transform))
            PointerHandlers.Each<IPointerClickHandler>(target, h => h.OnPointerClick(data));
    }
}
