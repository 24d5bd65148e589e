using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Raylib.Ui;

/// <summary>Connects the UI toolkit to an open window: the overlay pass, the world-space canvas drawer and the
/// real font's text widths.</summary>
public static class RaylibUi
{
    static readonly UiDrawPass Pass = new();
    static readonly WorldCanvasDrawer Drawer = new();

    /// <summary>Call once after <see cref="RaylibHost.Open"/>.</summary>
    public static void Install(RaylibHost host)
    {
        Pass.Kept = host.KeepsInterface;
        DrawPasses.Add(Pass);
        SceneRenderer.AddDrawer(Drawer);
        TextMeasurer.Current = new RaylibTextMeasurer(host.Context.Fonts);
    }
}
