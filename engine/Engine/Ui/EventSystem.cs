using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ovarek.Engine.Ui;

/// <summary>A graphic under the pointer, with its canvas and, for world-space canvases, the distance from the camera.</summary>
public readonly record struct UiRaycastHit(Graphic Graphic, Canvas Canvas, float Distance)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}

/// <summary>The UI's pointer layer, one per frame loop: it casts the pointer against the graphics of the enabled
/// canvases, topmost first (overlays by sorting order and hierarchy, then world-space canvases nearest first),
/// sends down, up, click and drag events to the handlers above the graphic hit, keeps the selected control and
/// the keyboard focus. A press that hits UI never reaches the 3D scene. It registers itself with the loop's
/// pointer dispatcher as soon as a canvas is enabled.</summary>
public sealed class EventSystem : IPointerLayer
{
    static readonly ConditionalWeakTable<FrameLoop, EventSystem> Systems = new();

    sealed class Press
    {
        public required PointerEventData Data;
        public SceneObject? DownTarget, ClickTarget, DragTarget;
    }

    readonly FrameLoop loop;
    readonly Dictionary<int, Press> presses = [];
    SceneObject? selected;
    bool registered;

    EventSystem(FrameLoop loop) => this.loop = loop;

    public static EventSystem Current => For(FrameLoop.Current);

    public static EventSystem For(FrameLoop loop) => Systems.GetValue(loop, static l => new EventSystem(l));

    /// <summary>Above every other pointer layer.</summary>
    public int Order => 1000;

    internal void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        loop.Pointer.AddLayer(this);
    }

    /// <summary>The control last pressed (or selected from code); a text input here has the keyboard.</summary>
    public SceneObject? SelectedObject
    {
        get => selected is { IsDestroyed: false } ? selected : null;
        set
        {
            if (ReferenceEquals(selected, value)) return;
            var old = selected;
            selected = value;
            if (old is { IsDestroyed: false })
                foreach (var s in old.GetComponents<Selectable>()) s.OnDeselect();
            if (value is not null)
                foreach (var s in value.GetComponents<Selectable>()) s.OnSelect();
        }
    }

    /// <summary>The text input that takes typed characters, if any.</summary>
    public InputField? FocusedInput => SelectedObject?.GetComponent<InputField>() is { IsFocused: true } f ? f : null;

    /// <summary>Whether the pointer (the first touch, else the mouse) is over a UI graphic.</summary>
    public bool IsPointerOverUi()
    {
        var input = loop.Input;
        var p = input.TouchCount > 0 ? input.Touches[0].Position : input.MousePosition;
        return IsPointerOver(p);
    }

    public bool IsPointerOver(Vector2 screenPosition) => RaycastAll(screenPosition).Count > 0;

    /// <summary>Whether the topmost graphic under the point belongs to the object or its children.</summary>
    public bool IsPointerOverObject(Vector2 screenPosition, SceneObject obj)
    {
        var hits = RaycastAll(screenPosition);
        return hits.Count > 0 && hits[0].SceneObject.Transform.IsChildOf(obj.Transform);
    }

    /// <summary>Every graphic under the screen point (pixels, origin bottom left), topmost first.</summary>
    public List<UiRaycastHit> RaycastAll(Vector2 screenPosition)
    {
        var hits = new List<UiRaycastHit>();
        var canvases = Canvas.RootCanvases(loop);
        var world = new List<UiRaycastHit>();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.ScreenToCanvas(screenPosition, out var p, out float distance)) continue;
            var found = new List<Graphic>();
            var root = canvas.RectTransform;
            _ = root.Rect;
            Collect(root, Matrix3x2.Identity, 1f, p, null, found, isRoot: true);
            var target = canvas.RenderMode == CanvasRenderMode.WorldSpace ? world : hits;
            for (int k = found.Count - 1; k >= 0; k--) target.Add(new UiRaycastHit(found[k], canvas, distance));
        }
        // A stable sort keeps each world canvas's own top-to-bottom order.
        hits.AddRange(world.OrderBy(h => h.Distance));
        return hits;
    }

    static void Collect(RectTransform rt, Matrix3x2 parentToCanvas, float alpha, Vector2 point, Rect? clip, List<Graphic> found, bool isRoot)
    {
        var o = rt.SceneObject;
        if (!o.ActiveInHierarchy || o.MarkedForDestroy) return;
        if (o.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return;
        // What the groups faded out is not drawn, so it takes no pointer either.
        alpha = CanvasGroup.SubtreeAlpha(o, alpha);
        if (alpha <= CanvasGroup.ShownAlpha) return;
        var m = isRoot ? Matrix3x2.Identity : UiLayout.LocalMatrix(rt) * parentToCanvas;
        bool inside = false;
        if (Matrix3x2.Invert(m, out var inv))
        {
            var local = Vector2.Transform(point, inv);
            inside = rt.rect.Contains(local) && (clip is null || clip.Value.Contains(point));
        }
        if (inside)
        {
            foreach (var c in o.Components)
                if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g) found.Add(g);
        }

        if (o.GetComponent<RectMask>() is { Enabled: true })
        {
            var r = rt.rect.Transformed(m);
            clip = clip is null ? r : clip.Value.Intersect(r);
        }
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var crt = kids[i].SceneObject.GetComponent<RectTransform>();
            if (crt is not null) Collect(crt, m, alpha, point, clip, found, isRoot: false);
        }
    }

    // ---- pointer events ----

    public bool HandleTouch(in Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                return Begin(touch);
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (!presses.TryGetValue(touch.FingerId, out var moving)) return false;
                Move(moving, touch);
                return true;
            default:
                if (!presses.Remove(touch.FingerId, out var ending)) return false;
                End(ending, touch);
                return true;
        }
    }

    bool Begin(in Touch touch)
    {
        var hits = RaycastAll(touch.Position);
        if (hits.Count == 0)
        {
            SelectedObject = null;
            return false;
        }
        var top = hits[0].SceneObject;
        var data = new PointerEventData
        {
            PointerId = touch.FingerId,
            Position = touch.Position,
            PressPosition = touch.Position,
            PressTime = (float)loop.TimeSinceStart,
            ClickCount = touch.TapCount,
        };
        var press = new Press
        {
            Data = data,
            DownTarget = PointerHandlers.OwnerUpwards<IPointerDownHandler>(top),
            ClickTarget = PointerHandlers.OwnerUpwards<IPointerClickHandler>(top),
            DragTarget = PointerHandlers.OwnerUpwards<IDragHandler>(top),
        };
        data.PressTarget = press.DownTarget ?? press.ClickTarget ?? top;
        presses[touch.FingerId] = press;

        var selectable = PointerHandlers.OwnerUpwards<Selectable>(top)?.GetComponent<Selectable>();
        SelectedObject = selectable is not null && selectable.IsInteractable() ? selectable.SceneObject : null;
        if (press.DownTarget is not null) PointerHandlers.Each<IPointerDownHandler>(press.DownTarget, h => h.OnPointerDown(data));
        return true;
    }

    void Move(Press press, in Touch touch)
    {
        var data = press.Data;
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        if (press.DragTarget is not { IsDestroyed: false } drag) return;
        if (!data.Dragging && Vector2.Distance(touch.Position, data.PressPosition) >= PointerDispatcher.DragThresholdPixels)
        {
            data.Dragging = true;
            PointerHandlers.Each<IBeginDragHandler>(drag, h => h.OnBeginDrag(data));
        }
        if (data.Dragging && data.Delta != Vector2.Zero) PointerHandlers.Each<IDragHandler>(drag, h => h.OnDrag(data));
    }

    void End(Press press, in Touch touch)
    {
        var data = press.Data;
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        if (press.DownTarget is { IsDestroyed: false } down) PointerHandlers.Each<IPointerUpHandler>(down, h => h.OnPointerUp(data));
        if (data.Dragging && press.DragTarget is { IsDestroyed: false } drag) PointerHandlers.Each<IEndDragHandler>(drag, h => h.OnEndDrag(data));
        if (touch.Phase == TouchPhase.Canceled || data.Dragging || press.ClickTarget is not { IsDestroyed: false } click) return;
        var hits = RaycastAll(touch.Position);
        if (hits.Count > 0 && hits[0].SceneObject.Transform.IsChildOf(click.Transform))
            PointerHandlers.Each<IPointerClickHandler>(click, h => h.OnPointerClick(data));
    }
}
