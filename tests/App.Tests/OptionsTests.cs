namespace Ovarek.App.Tests;

public class OptionsTests
{
    [Fact]
    public void Options_parse_screenshots_scenes_sizes_and_settings()
    {
        var o = Options.Parse(["--screenshot", "a.png", "--frames", "12", "--scene", "main", "--size", "600x800", "--set", "Localization.Presets=x=y"]);
        Assert.Empty(o.Errors);
        Assert.Equal(("a.png", 12, "main", 600, 800), (o.ScreenshotPath, o.Frames, o.StartScene, o.Width, o.Height));
        Assert.Equal("x=y", o.Settings["Localization.Presets"]);
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--size", "100")]
    [InlineData("--set", "novalue")]
    [InlineData("--what")]
    [InlineData("--screenshot")]
    public void Bad_options_are_errors(params string[] args)
    {
        Assert.NotEmpty(Options.Parse(args).Errors);
    }
}
