/*
 * Runs TextureLoader against a local HTTP server and checks when a picture comes from memory, from
 * disk or from the network. ImageServer is a class fixture, so one server and one request log
 * serve the whole class; the tests that count requests use picture names of their own to keep the
 * counts apart. Load drives DownloadImage to its end as a routine and returns what its callbacks
 * reported. What survives between two loads depends on what they share: the same TextureCache
 * keeps the memory copy, the same CacheFolder keeps the file.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Ovarek.Devstack;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Devstack.NftCache;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Images;

/// <summary>Serves a generated PNG for "/img/{name}.png" and bytes that are no picture for "/junk".</summary>
public sealed class ImageServer : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before it runs the tests of the class.
    /// </summary>
    public RunningStandIn Server { get; private set; } = null!;
    public RequestLog Requests { get; } = new();
    public string Url(string path) => Server.BaseUrl + path;

    public async Task InitializeAsync() => Server = await StandInHost.StartAsync(0, app =>
    {
        Requests.Install(app);
        // The whole last segment is the name, so "/img/a.png" passes "a.png". The picture is 8
        // wide and 4 high, so a test that expects (8, 4) also notices swapped sides.
        app.MapGet("/img/{name}", (string name) => Results.Bytes(DemoImage.Png(name, 8, 4), "image/png"));
        // The status and content type are those of a good picture, so the download itself succeeds
        // and only decoding can fail.
        app.MapGet("/junk", () => Results.Bytes([1, 2, 3, 4], "image/png"));
    });

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

public class TextureLoaderTests(ImageServer images) : NftTest, IClassFixture<ImageServer>
{
    /// <summary>
    /// Ends with a slash because the expected paths and log texts put the file name directly behind
    /// it.
    /// </summary>
    string CacheFolder => Path.Combine(Folder, "images") + "/";

    (Texture2D? texture, bool succeeded) Load(TextureLoader loader, string url, string? timestamp)
    {
        // Both keep these values when the callbacks do not run, so (null, false) means that
        // nothing was shown and no success was reported.
        Texture2D? shown = null;
        var succeeded = false;
        RunRoutine(loader.DownloadImage(url, t => shown = t, timestamp, () => succeeded = true));
        return (shown, succeeded);
    }

    int RequestsFor(string url) => images.Requests.All.Count(r => images.Url(r.Target) == url);

    [Fact]
    public void A_memory_hit_shows_the_picture_without_a_request()
    {
        var url = images.Url("/img/memory.png");
        var cache = new TextureCache();
        var (first, ok) = Load(new TextureLoader(CacheFolder, cache), url, "1");
        Assert.True(ok);
        Assert.Equal((8, 4), (first!.Width, first.Height));
        Assert.True(Logs.Contains(LogLevel.Info, "Storing " + TextureLoader.CacheFileName(url, "1") + " into a memory cache."));
        Assert.True(Logs.Contains(LogLevel.Info, "Image cached: " + url + "."));

        // A second loader over the same cache: the hit has to come from the TextureCache, not from
        // state inside the first loader. The log line checked below tells a memory hit from a disk
        // hit.
        var (second, ok2) = Load(new TextureLoader(CacheFolder, cache), url, "1");
        Assert.True(ok2);
        Assert.Same(first, second);
        Assert.Equal(1, RequestsFor(url));
        Assert.True(Logs.Contains(LogLevel.Info, "Setting image texture from memory cache."));
    }

    [Fact]
    public void A_new_time_stamp_downloads_again_replaces_the_file_and_releases_the_old_texture()
    {
        var url = images.Url("/img/stamped.png");
        var hash = TextureLoader.CreateMD5(url);
        var cache = new TextureCache();
        var loader = new TextureLoader(CacheFolder, cache);

        var (five, _) = Load(loader, url, "5");
        Assert.True(File.Exists(CacheFolder + hash + "_5"));

        var (six, ok) = Load(loader, url, "6");
        Assert.True(ok);
        // Files and memory entries are named by the URL's hash, "_" and the time stamp, so stamp 6
        // misses what was kept for 5. The loader must then drop the old file, the old memory entry
        // and the old texture.
        Assert.False(File.Exists(CacheFolder + hash + "_5"));
        Assert.True(File.Exists(CacheFolder + hash + "_6"));
        Assert.Equal(2, RequestsFor(url));
        Assert.True(five!.IsDisposed);
        Assert.False(six!.IsDisposed);
        Assert.False(cache.TryGet(hash + "_5", out _));
        Assert.True(Logs.Contains(LogLevel.Info, "Cached file has been cleared from: " + CacheFolder + hash + "_5"));
    }

    [Theory]
    [InlineData("stamped", "9")]
    [InlineData("empty", "")]
    [InlineData("absent", null)]
    public void After_a_restart_the_picture_comes_from_disk(string label, string? timestamp)
    {
        var url = images.Url($"/img/disk-{label}.png");
        // Each loader gets an empty TextureCache, so only the files in the folder carry over, as
        // after a restart.
        Load(new TextureLoader(CacheFolder, new TextureCache()), url, timestamp);
        // A null and an empty time stamp both give the bare hash, without a trailing underscore.
        var expectedFile = CacheFolder + TextureLoader.CreateMD5(url) + (string.IsNullOrEmpty(timestamp) ? "" : "_" + timestamp);
        Assert.True(File.Exists(expectedFile));
        Logs.Clear();

        var (texture, ok) = Load(new TextureLoader(CacheFolder, new TextureCache()), url, timestamp);
        Assert.True(ok);
        Assert.Equal((8, 4), (texture!.Width, texture.Height));
        Assert.Equal(1, RequestsFor(url));
        Assert.True(Logs.Contains(LogLevel.Info, "Get image from cache."));
    }

    [Fact]
    public void One_loader_serves_two_downloads_at_once_each_under_its_own_name()
    {
        var loader = new TextureLoader(CacheFolder, new TextureCache());
        var a = images.Url("/img/a.png");
        var b = images.Url("/img/b.png");
        var done = 0;
        var host = NewObject("host").AddComponent<Host>();
        // Both routines are under way on one loader, so a URL or stamp kept in a field of the
        // loader would file one picture under the other's name. The exact count of two also rules
        // out leftover temporary files.
        host.StartRoutine(loader.DownloadImage(a, _ => { }, "1", () => done++));
        host.StartRoutine(loader.DownloadImage(b, _ => { }, "2", () => done++));
        Assert.True(Loop.StepUntil(() => done == 2, 10, realTime: true));
        Assert.True(File.Exists(CacheFolder + TextureLoader.CreateMD5(a) + "_1"));
        Assert.True(File.Exists(CacheFolder + TextureLoader.CreateMD5(b) + "_2"));
        Assert.Equal(2, Directory.GetFiles(CacheFolder).Length);
    }

    [Fact]
    public void Loads_of_one_picture_at_once_share_one_download_and_one_texture_even_when_the_first_goes_away()
    {
        var url = images.Url("/img/shared.png");
        var cache = new TextureCache();
        var shown = new List<Texture2D>();
        var done = 0;
        var first = NewObject("first card").AddComponent<Host>();
        var others = NewObject("other cards").AddComponent<Host>();
        var abandoned = first.StartRoutine(new TextureLoader(CacheFolder, cache).DownloadImage(url, shown.Add, "3", () => done++));
        // Six routines, each with its own loader, share one cache. The stopped one must neither
        // call back nor take the download with it, hence five successes, five pictures, one
        // request and one texture instance.
        for (int i = 0; i < 5; i++) others.StartRoutine(new TextureLoader(CacheFolder, cache).DownloadImage(url, shown.Add, "3", () => done++));
        // The card that started the download is gone before it ends; the others still get the picture.
        first.StopRoutine(abandoned);

        Assert.True(Loop.StepUntil(() => done == 5, 10, realTime: true));
        Assert.Equal(1, RequestsFor(url));
        Assert.Equal(5, shown.Count);
        Assert.Single(shown.Distinct());

        // Once it is in, the next card finds it in memory.
        var (later, ok) = Load(new TextureLoader(CacheFolder, cache), url, "3");
        Assert.True(ok);
        Assert.Equal(1, RequestsFor(url));
        Assert.Equal((8, 4), (later!.Width, later.Height));
    }

    [Fact]
    public void Failures_are_logged_and_end_without_success()
    {
        var loader = new TextureLoader(CacheFolder, new TextureCache());
        Assert.Equal((null, false), Load(loader, images.Url("/missing.png"), "1"));
        Assert.True(Logs.Contains(LogLevel.Error, "Failed to download the image: HTTP/1.1 404 Not Found"));

        Assert.Equal((null, false), Load(loader, images.Url("/junk"), "1"));
        Assert.True(Logs.Contains(LogLevel.Warning, "Texture wasn't found for: " + images.Url("/junk")));

        Assert.Equal((null, false), Load(loader, "", "1"));
        Assert.True(Logs.Contains(LogLevel.Error, "Failed to download the image"));
    }

    [Fact]
    public void A_cached_file_that_is_no_picture_is_dropped_so_the_next_load_downloads()
    {
        var url = images.Url("/img/damaged.png");
        Directory.CreateDirectory(CacheFolder);
        var file = CacheFolder + TextureLoader.CreateMD5(url) + "_3";
        File.WriteAllBytes(file, [0, 1, 2]);

        // The damaged file is found first, so this load fails instead of downloading, but it
        // deletes the file. The next load finds no copy in memory or on disk and fetches the
        // picture.
        Assert.Equal((null, false), Load(new TextureLoader(CacheFolder, new TextureCache()), url, "3"));
        Assert.False(File.Exists(file));
        Assert.True(Load(new TextureLoader(CacheFolder, new TextureCache()), url, "3").succeeded);
    }

    [Fact]
    public void Without_a_cache_folder_the_picture_is_still_shown_and_the_store_logs_an_error()
    {
        // With a null folder only the disk store fails, and that must not undo the success already
        // earned by showing the picture.
        var (texture, ok) = Load(new TextureLoader(null, new TextureCache()), images.Url("/img/nofolder.png"), "1");
        Assert.True(ok);
        Assert.NotNull(texture);
        Assert.True(Logs.Contains(LogLevel.Error, "Error while caching the image from " + images.Url("/img/nofolder.png")));
    }

    [Fact]
    public void The_cache_name_is_the_upper_case_md5_of_the_urls_utf8_bytes()
    {
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", TextureLoader.CreateMD5("abc"));
        // In UTF-8 "/" is the byte 2F and "é" the two bytes C3 A9; a one-byte encoding would hash
        // different input and change the file name.
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.MD5.HashData([0x2F, 0xC3, 0xA9])), TextureLoader.CreateMD5("/é"));
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72_5", TextureLoader.CacheFileName("abc", "5"));
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", TextureLoader.CacheFileName("abc", ""));
    }

    /// <summary>
    /// An empty component, needed only as the owner on which routines are started and stopped.
    /// </summary>
    sealed class Host : Component;
}
