using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>Fades, moves and scales its object's subtree as one, and can make it ignore the pointer. Animators
/// drive <see cref="Alpha"/>, <see cref="Offset"/> and <see cref="Scale"/> for panel fades and slides.</summary>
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
    /// <summary>Graphics below can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
