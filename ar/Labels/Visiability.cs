using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Whether the renderer on its object is in the main camera's view, from the renderer's notifications.</summary>
public sealed class Visiability : Component, IVisibilityHandler
{
    public bool visible;

    public bool VisibleA() => visible;

    public void OnBecameVisible() => visible = true;

    public void OnBecameInvisible() => visible = false;
}
