namespace Ovarek.Markers;

/// <summary>A look a renderer can be switched to while debugging.</summary>
public sealed record DebugMaterial(Color Color, Texture2D? Texture = null, bool Unlit = false);

/// <summary>Swaps a renderer's look from a control bound in the scene.</summary>
public sealed class DebugMatSwitcher : Component
{
    public Renderer? _renderer;

    public void SwitchMaterial(DebugMaterial material)
    {
        if (_renderer is null) return;
        _renderer.Color = material.Color;
        _renderer.Texture = material.Texture;
        _renderer.Unlit = material.Unlit;
    }
}
