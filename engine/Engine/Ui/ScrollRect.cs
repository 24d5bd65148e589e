using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>Moves its content inside a viewport by dragging and the mouse wheel, never past the content's ends.
/// A list is a content object with a vertical layout group and a content-size fitter, its rows cloned from a
/// template (<see cref="UiList"/>).</summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    Vector2 velocity;
    bool dragging;
    Vector2 lastPointer;

    public RectTransform? Content { get; set; }
    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 90f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => velocity;

    RectTransform View => Viewport ?? UiObject.RequireRect(SceneObject);

    /// <summary>0..1 along each axis: x 0 at the left end, y 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Extents(out var view, out var content)) return new Vector2(0, 1);
            float x = content.Width <= view.Width ? 0 : (view.XMin - content.XMin) / (content.Width - view.Width);
            float y = content.Height <= view.Height ? 1 : (view.YMin - content.YMin) / (content.Height - view.Height);
            return new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1));
        }
        set
        {
            if (Content is null || !Extents(out var view, out var content)) return;
            var delta = Vector2.Zero;
            if (content.Width > view.Width) delta.X = view.XMin - content.XMin - Math.Clamp(value.X, 0, 1) * (content.Width - view.Width);
            if (content.Height > view.Height) delta.Y = view.YMin - content.YMin - Math.Clamp(value.Y, 0, 1) * (content.Height - view.Height);
            Move(delta);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>The viewport's rectangle and the content's box, both in the viewport's frame.</summary>
    bool Extents(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        if (Content is null) return false;
        var v = View;
        view = v.Rect;
        var m = Matrix3x2.Identity;
        for (var t = Content; t is not null && !ReferenceEquals(t, v); t = t.Parent) m *= UiLayout.LocalMatrix(t);
        content = Content.rect.Transformed(m);
        return true;
    }

    void Move(Vector2 delta)
    {
        if (Content is null || delta == Vector2.Zero) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>How far the content must move to lie within its allowed range.</summary>
    Vector2 Overshoot()
    {
        if (!Extents(out var view, out var content)) return Vector2.Zero;
        var fix = Vector2.Zero;
        if (content.Height <= view.Height) fix.Y = view.YMax - content.YMax;
        else if (content.YMax < view.YMax) fix.Y = view.YMax - content.YMax;
        else if (content.YMin > view.YMin) fix.Y = view.YMin - content.YMin;
        if (content.Width <= view.Width) fix.X = view.XMin - content.XMin;
        else if (content.XMin > view.XMin) fix.X = view.XMin - content.XMin;
        else if (content.XMax < view.XMax) fix.X = view.XMax - content.XMax;
        return fix;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        dragging = true;
        velocity = Vector2.Zero;
        View.ScreenPointToLocal(data.Position - data.Delta, out lastPointer);
    }

    public void OnDrag(PointerEventData data)
    {
        if (!View.ScreenPointToLocal(data.Position, out var now)) return;
        var delta = now - lastPointer;
        lastPointer = now;
        Move(delta);
        Move(Overshoot());
        float dt = Math.Max(Time.DeltaTime, 1e-3f);
        velocity = Vector2.Lerp(velocity, delta / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData data) => dragging = false;

    public override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    public override void LateUpdate()
    {
        var wheel = Input.ScrollDelta;
        if (wheel != Vector2.Zero && EventSystem.Current.IsPointerOverObject(Input.MousePosition, SceneObject))
        {
            velocity = Vector2.Zero;
            // The wheel turned away from the user (positive) brings the content's start back into view.
            Move(new Vector2(wheel.X, -wheel.Y) * ScrollSensitivity);
        }
        else if (!dragging && Inertia && velocity.LengthSquared() > 1f)
        {
            float dt = Time.DeltaTime;
            Move(velocity * dt);
            velocity *= MathF.Pow(DecelerationRate, dt);
        }
        else if (!dragging)
        {
            velocity = Vector2.Zero;
        }

        var fix = Overshoot();
        if (fix != Vector2.Zero)
        {
            Move(fix);
            if (fix.X != 0) velocity.X = 0;
            if (fix.Y != 0) velocity.Y = 0;
        }
    }
}
