using Raylib_cs;

namespace Ovarek.Engine.Raylib;

/// <summary>Draws <see cref="DepthClear"/>: a clear of the depth buffer alone, with the colour writes masked.</summary>
public sealed class DepthClearDrawer : IRendererDrawer
{
    public static readonly DepthClearDrawer Instance = new();

    /// <summary>Lets the scene renderer draw the desktop AR session's layering; call once before drawing.</summary>
    public static void Install() => SceneRenderer.AddDrawer(Instance);

    public bool CanDraw(Renderer renderer) => renderer is DepthClear;

    public void Draw(Renderer renderer, SceneRenderer scene)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }
}
