using System.Diagnostics;
using StbImageSharp;

namespace Ovarek.App.Tests;

/// <summary>Runs the real program in a virtual X screen and reads back its screenshot.</summary>
public class WindowTests
{
    static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Ovarek.dll");

    internal static (int exitCode, string output) RunProgram(params string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", ProgramPath }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "ovarek-window-test-" + Guid.NewGuid().ToString("N"));
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    internal static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    internal static (byte r, byte g, byte b) Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    [Fact]
    public void The_main_scene_localizes_against_the_stand_ins_and_draws_the_anchored_content()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"ovarek-main-{Guid.NewGuid():N}.png");
        var (code, output) = RunProgram("--scene", "main", "--set", "Devstack.StartChain=false", "--screenshot", shot, "--frames", "240");
        Assert.True(code == 0, output);
        var img = Load(shot);
        Assert.Equal((540, 960), (img.Width, img.Height));

        // The image cards of the sample street are magenta to violet, a colour the street itself never has.
        int card = 0;
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                var (r, g, b) = Pixel(img, x, y);
                if (r > 120 && b > 170 && g < 90) card++;
            }
        Assert.True(card > 500, $"only {card} card pixels; log:\n{output[^Math.Min(output.Length, 3000)..]}");
        Assert.Contains("ARcam x = ", output);
        Assert.DoesNotContain("Can't localize client or no stickers", output);
        // Sky above the street, between the status line and the intro card.
        var sky = Pixel(img, img.Width / 2, img.Height * 17 / 100);
        Assert.True(sky.b > sky.r, $"sky pixel {sky}");
        File.Delete(shot);
    }

    [Fact]
    public void Bad_options_are_refused_with_the_usage_text()
    {
        var (code, output) = RunProgram("--frames", "zero");
        Assert.Equal(2, code);
        Assert.Contains("Usage: Ovarek", output);
    }
}

public class UiWindowTests
{
    [Fact]
    public void The_ui_sample_draws_its_widgets_with_text()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"ovarek-ui-{Guid.NewGuid():N}.png");
        var (code, output) = WindowTests.RunProgram("--scene", "ui-sample", "--no-devstack", "--screenshot", shot, "--frames", "5");
        Assert.True(code == 0, output);
        var img = WindowTests.Load(shot);
        // Dark title text on the light page, and the teal accent of the buttons.
        int dark = 0, teal = 0;
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                var (r, g, b) = WindowTests.Pixel(img, x, y);
                if (r < 70 && g < 70 && b < 80) dark++;
                if (g > 150 && b > 150 && r < 90) teal++;
            }
        Assert.True(dark > 200, $"{dark} text pixels");
        Assert.True(teal > 200, $"{teal} accent pixels");
        File.Delete(shot);
    }
}
