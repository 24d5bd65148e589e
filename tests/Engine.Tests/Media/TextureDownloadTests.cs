/*
 * Downloads pictures over HTTP with TextureDownload and checks both the decoded size and the way
 * failures are reported. TryGetAsync hands back the reason beside a null texture, while GetAsync
 * gives just null and writes the reason to the log. xUnit builds a new instance for each test
 * case, so each has its own server and Dispose ends it.
 */
using Ovarek.Engine;

namespace Ovarek.Engine.Tests.Media;

public sealed class TextureDownloadTests : IDisposable
{
    readonly MediaServer server = new();

    public void Dispose() => server.Dispose();

    [Theory]
    [InlineData("poster1.png", 480, 640)]
    [InlineData("card.jpg", 512, 512)]
    public async Task DownloadsAndDecodesASamplePicture(string file, int width, int height)
    {
        server.MapBytes("/content/" + file, SampleContent.Bytes(file), file.EndsWith(".png") ? "image/png" : "image/jpeg");
        var texture = await TextureDownload.GetAsync(server.Url("/content/" + file));
        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture.Width, texture.Height));
    }

    /// <summary>
    /// The first path is not mapped and gives a 404; the second answers successfully with HTML, so
    /// the refusal has to come from looking at the data.
    /// </summary>
    [Theory]
    [InlineData("/missing", "404")]
    [InlineData("/html", "neither PNG nor JPEG")]
    public async Task AFailedDownloadGivesNullAndTheReason(string path, string reason)
    {
        server.MapBytes("/html", "<html>oops</html>"u8.ToArray(), "text/html");
        var result = await TextureDownload.TryGetAsync(server.Url(path));
        Assert.Null(result.Texture);
        Assert.Contains(reason, result.Error);

        // The capture starts after TryGetAsync has returned, so the warning found below comes from
        // GetAsync.
        using var log = Log.Capture();
        Assert.Null(await TextureDownload.GetAsync(server.Url(path)));
        Assert.True(log.Contains(LogLevel.Warning, reason));
    }

    /// <summary>
    /// On Unix, .NET reads a rooted path such as the second case as an absolute file URI, so a
    /// check for an absolute URL would not be enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    public async Task OnlyHttpUrlsAreFetched(string url)
    {
        var result = await TextureDownload.TryGetAsync(url);
        Assert.Null(result.Texture);
        Assert.NotNull(result.Error);
    }
}
