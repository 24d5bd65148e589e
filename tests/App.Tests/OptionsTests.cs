/*
 * Pins down the command line that Options.Parse accepts: good arguments fill typed values and
 * leave Errors empty, bad ones are reported in Errors instead of thrown.
 */
using Ovarek.Engine;

namespace Ovarek.App.Tests;

public class OptionsTests
{
    [Fact]
    public void Options_parse_screenshots_scenes_sizes_and_settings()
    {
        // Only the first equals sign after --set splits name from value, so the value here is
        // "x=y".
        var o = Options.Parse(["--screenshot", "a.png", "--frames", "12", "--scene", "main", "--size", "600x800", "--set", "Localization.Presets=x=y"]);
        Assert.Empty(o.Errors);
        Assert.Equal(("a.png", 12, "main", 600, 800), (o.ScreenshotPath, o.Frames, o.StartScene, o.Width, o.Height));
        Assert.Equal("x=y", o.Settings["Localization.Presets"]);
    }

    [Fact]
    public void Scripted_taps_and_key_holds_parse_with_their_frames()
    {
        // A tap reads x,y@frame, with fractions and frame 0 allowed; a hold reads key@first-last,
        // and a lower-case d still gives Key.D.
        var o = Options.Parse(["--tap", "270,897.5@200", "--tap", "1,2@0", "--hold", "d@5-35"]);
        Assert.Empty(o.Errors);
        Assert.Equal([new ScriptedTap(new(270, 897.5f), 200), new ScriptedTap(new(1, 2), 0)], o.Taps);
        Assert.Equal([new ScriptedKeyHold(Key.D, 5, 35)], o.Holds);
    }

    /// <summary>
    /// The params array takes one or two strings, so an option with its value missing is a case
    /// too; "D@9-3" fails because it ends before it starts.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--size", "100")]
    [InlineData("--set", "novalue")]
    [InlineData("--what")]
    [InlineData("--screenshot")]
    [InlineData("--tap", "270,897")]
    [InlineData("--tap", "270@3")]
    [InlineData("--tap", "1,2@-1")]
    [InlineData("--hold", "D@9-3")]
    [InlineData("--hold", "Nope@1-2")]
    [InlineData("--hold", "D@4")]
    public void Bad_options_are_errors(params string[] args)
    {
        Assert.NotEmpty(Options.Parse(args).Errors);
    }
}
