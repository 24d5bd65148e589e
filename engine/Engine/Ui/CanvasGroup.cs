using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>Fades, moves and scales its object's subtree as one, and can make it ignore the pointer. Animators
/// drive <see cref="Alpha"/>, <see cref="Offset"/> and <see cref="Scale"/> for panel fades and slides. A subtree
/// faded out to nothing is neither drawn nor hit: a panel closed by its animator lets taps through to what lies
/// under it. (An invisible tap catcher is a graphic with a clear colour, which is still hit.)</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1;
    Vector2 offset;
    Vector2 scale = Vector2.One;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>Canvas units added to the object's place.</summary>
    public Vector2 Offset { get => offset; set { if (offset == value) return; offset = value; UiLayout.Invalidate(); } }
    /// <summary>Scale about the object's pivot on top of its Transform's.</summary>
    public Vector2 Scale { get => scale; set { if (scale == value) return; scale = value; UiLayout.Invalidate(); } }
    /// <summary>Controls below can be used.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Graphics below can be hit by the pointer while they show.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Below this the groups' alpha hides a subtree, for the eye and the pointer alike.</summary>
    internal const float ShownAlpha = 0.001f;

    /// <summary>The alpha of the object's subtree: the parent's times the object's own enabled group's.</summary>
    internal static float SubtreeAlpha(SceneObject o, float parentAlpha) =>
        o.GetComponent<CanvasGroup>() is { Enabled: true } g ? parentAlpha * g.alpha : parentAlpha;

    /// <summary>Whether the groups on the object and above it have faded it out.</summary>
    internal static bool FadedOut(SceneObject o)
    {
        float alpha = 1;
        for (var t = o.Transform; t is not null; t = t.Parent) alpha = SubtreeAlpha(t.SceneObject, alpha);
        return alpha <= ShownAlpha;
    }
}
