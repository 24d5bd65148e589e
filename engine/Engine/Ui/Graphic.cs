using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>Something a UI object shows. Graphics are what the pointer hits.</summary>
public abstract class Graphic : Component
{
    Color color = Color.White;
    RectTransform? rectTransform;

    // A control that tints this graphic by its state, and a visibility a toggle or an input field switches.
    internal Selectable? tintSource;
    internal float shownAlpha = 1f;

    public Color Color { get => color; set => color = value; }
    /// <summary>Whether the pointer can hit this graphic (and so reach the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rectTransform ??= UiObject.RequireRect(SceneObject);

    public override void Awake() => _ = RectTransform;
    public override void OnEnable() => UiLayout.Invalidate();
    public override void OnDisable() => UiLayout.Invalidate();

    /// <summary>The colour to draw with: own colour, the control's tint, the groups' alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = color;
        if (tintSource is { } s && Component.IsAlive(s))
        {
            var t = s.CurrentTint;
            c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
        return c with { A = c.A * groupAlpha * shownAlpha };
    }

    /// <summary>Adds the draw commands of this graphic in its object's frame.</summary>
    internal abstract void Emit(UiDrawList list, Matrix3x2 toCanvas, float groupAlpha);
}
