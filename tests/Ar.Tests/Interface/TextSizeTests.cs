using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Ar.Tests.Interface;

/// <summary>The main interface's texts as the window draws them, with every panel shown: in a landscape window the
/// portrait canvas is scaled to the window's height, which took the status line and the debug lines under 10 px.</summary>
public sealed class TextSizeTests : InterfaceTest
{
    // DejaVu Sans, the window's font: capitals are 0.73 of the size.
    const float CapitalHeight = 0.729f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void No_text_of_the_main_interface_has_capitals_under_12_pixels(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        Start();
        Ui.statusDebug("Localized");
        Ui.gpsDebug(55.7512f, 37.6184f, 5);
        Ui.DebugSet(true);
        foreach (var canvas in SceneObject.FindAllOfType<Canvas>(includeInactive: true).Where(c => c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay))
            ShowAll(canvas.SceneObject);
        Steps(2);

        var drawn = new List<(string Text, float Capitals)>();
        foreach (var canvas in Canvas.RootCanvases(Loop).Where(c => c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay))
        {
            foreach (var c in UiDrawListBuilder.Build(canvas).Commands.Where(c => c.Kind == UiDrawKind.Text))
                drawn.Add((c.Text!, c.FontSize * canvas.ScaleFactor * MathF.Sqrt(MathF.Abs(c.Transform.GetDeterminant())) * CapitalHeight));
        }

        // The status line, a debug line and the settings panel are among them.
        Assert.Contains(drawn, d => d.Text == "Localized");
        Assert.Contains(drawn, d => d.Text.StartsWith("lat = ", StringComparison.Ordinal));
        Assert.Contains(drawn, d => d.Text == "Debug panel");
        var smallest = drawn.MinBy(d => d.Capitals);
        Assert.True(smallest.Capitals >= 12, $"\"{smallest.Text}\" has capitals {smallest.Capitals:0.0} px high");
    }

    static void ShowAll(SceneObject o)
    {
        o.SetActive(true);
        foreach (var child in o.Transform.Children) ShowAll(child.SceneObject);
    }

    public override void Dispose()
    {
        base.Dispose();
        Screen.Width = 540;
        Screen.Height = 960;
    }
}
