/*
 * Follows model bundles through ModelBundleCache: downloaded from a local server, stored on disk,
 * kept in memory, instantiated into scene objects and unloaded. xUnit makes a new instance of the
 * class for each test, so the server, the frame loop and the cache folder are not shared between
 * tests. Request counts on the server show whether a load used the network. Handlers that wait on
 * a TaskCompletionSource freeze a download midway, so its state can be checked without relying on
 * timing.
 */
using Ovarek.Engine;

namespace Ovarek.Engine.Tests.Media;

public sealed class ModelBundleCacheTests : IDisposable
{
    readonly MediaServer server = new();
    /// <summary>
    /// Only a unique path; nothing creates the directory here, so helpers must cope with its
    /// absence.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "ovarek-bundles-" + Guid.NewGuid().ToString("N"));
    readonly byte[] duck = SampleContent.Bytes("duck.glb");
    readonly FrameLoop loop = new();

    public void Dispose()
    {
        server.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each call gives a cache with empty memory over the same folder, which is how a test plays a
    /// restart of the program.
    /// </summary>
    ModelBundleCache Cache(long maxBytes = GlbReader.DefaultMaxBytes) => new(folder, maxBytes);

    /// <summary>
    /// Returns null for a failed load, as failures are reported through the request's Error and not
    /// thrown by its task. The timeout turns a request that never completes into a test failure.
    /// </summary>
    static async Task<ModelBundle?> Wait(ModelBundleRequest request)
    {
        await request.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(request.IsDone);
        Assert.False(request.KeepWaiting);
        return request.Bundle;
    }

    string[] CacheFiles() => Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).ToArray() : [];

    [Fact]
    public async Task TwoLoadersOfOneIdDownloadItOnceAndShareTheBundle()
    {
        // Holds the response back until both loads have been made, so the second surely meets the
        // first still in flight.
        var release = new TaskCompletionSource();
        server.Map("/media/3d/duck/android/bundle", async c =>
        {
            await release.Task;
            c.Response.ContentLength64 = duck.Length;
            await c.Response.OutputStream.WriteAsync(duck);
        });
        var cache = Cache();
        var url = server.Url("/media/3d/duck/android/bundle");

        var first = cache.Load("duck", url);
        var second = cache.Load("duck", url);
        // Callers share the request object itself, so completion, progress and bundle reach both
        // at once.
        Assert.Same(first, second);
        Assert.False(first.IsDone);
        release.SetResult();

        var bundle = await Wait(first);
        Assert.NotNull(bundle);
        Assert.Same(bundle, second.Bundle);
        Assert.Equal(1, server.Hits("/media/3d/duck/android/bundle"));
        Assert.Equal(1, cache.DownloadCount);
        Assert.Equal(1f, first.Progress);
        Assert.True(bundle!.Contains("obj"));
        Assert.NotNull(bundle.LoadAsset("obj"));
        Assert.Null(bundle.LoadAsset("missing"));

        // Loaded: from memory, no request.
        var again = cache.Load("duck", url);
        // Already done on return from Load, with no await between.
        Assert.True(again.IsDone);
        Assert.Same(bundle, again.Bundle);
        Assert.Equal(1, server.Hits("/media/3d/duck/android/bundle"));
    }

    [Fact]
    public async Task TheCacheFileIsNamedByAHashOfTheIdAndServesTheNextLoad()
    {
        server.MapBytes("/b", duck);
        // Path separators, parent steps and a space would be unsafe or awkward in a file name. The
        // stored name must be 64 lowercase hex digits plus the extension, with nothing of the id
        // in it.
        const string id = "../../etc/02d689bc b2ea";
        var cache = Cache();
        Assert.NotNull(await Wait(cache.Load(id, server.Url("/b"))));

        var name = Assert.Single(CacheFiles());
        Assert.Equal(ModelBundleCache.CacheFileName(id), name);
        Assert.Matches("^[0-9a-f]{64}\\.glb$", name);
        Assert.Equal(duck, File.ReadAllBytes(cache.CachePath(id)));

        // A new cache over the same folder (the next start) reads the file instead of the network.
        var later = Cache();
        var request = later.Load(id, server.Url("/b"));
        Assert.NotNull(await Wait(request));
        Assert.True(request.FromCache);
        // Still the single hit from the first cache. DownloadCount is kept per cache, so the new
        // one reports 0.
        Assert.Equal(1, server.Hits("/b"));
        Assert.Equal(0, later.DownloadCount);
    }

    [Fact]
    public async Task ProgressRisesWhileTheBundleArrives()
    {
        var halfSent = new TaskCompletionSource();
        var release = new TaskCompletionSource();
        server.Map("/slow", async c =>
        {
            c.Response.ContentLength64 = duck.Length;
            await c.Response.OutputStream.WriteAsync(duck.AsMemory(0, duck.Length / 2));
            // Without the flush the first half might stay in a buffer, and the client would see no
            // progress while the handler waits.
            await c.Response.OutputStream.FlushAsync();
            halfSent.SetResult();
            await release.Task;
            await c.Response.OutputStream.WriteAsync(duck.AsMemory(duck.Length / 2));
        });
        var request = Cache().Load("slow", server.Url("/slow"));
        await halfSent.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // The bytes arrive some time after the server has sent them, so progress is polled. A
        // timeout here is not checked itself; the range check that follows fails on the 0 left
        // behind.
        SpinWait.SpinUntil(() => request.Progress > 0, TimeSpan.FromSeconds(10));
        Assert.InRange(request.Progress, 0.01f, 0.99f);
        Assert.False(request.IsDone);
        release.SetResult();
        Assert.NotNull(await Wait(request));
        Assert.Equal(1f, request.Progress);
    }

    /// <summary>
    /// Pairs a path with a word that the error text must contain. No handler is mapped for the
    /// first path, so the server answers 404.
    /// </summary>
    public static TheoryData<string, string> FailingDownloads() => new()
    {
        { "/missing", "404" },
        { "/garbage", "damaged" },
        { "/big", "limit" },
        { "/big-chunked", "limit" },
    };

    /// <summary>
    /// With a limit of 4096 bytes, the two large bodies test different moments. One declares its
    /// 5000 bytes in Content-Length; the chunked one declares nothing and passes the limit only in
    /// its fifth block of 1000.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingDownloads))]
    public async Task AFailedDownloadIsAnErrorThatStoresNothingAndIsTriedAgain(string path, string reason)
    {
        server.MapBytes("/garbage", "<html>gateway error</html>"u8.ToArray());
        server.MapBytes("/big", new byte[5000]);
        server.Map("/big-chunked", async c =>
        {
            c.Response.SendChunked = true;
            for (int i = 0; i < 5; i++) await c.Response.OutputStream.WriteAsync(new byte[1000]);
        });
        var cache = Cache(maxBytes: 4096);

        var request = cache.Load("id", server.Url(path));
        Assert.Null(await Wait(request));
        Assert.Contains(reason, request.Error);
        // Neither disk nor memory may keep anything of the failed body, or the next load would be
        // served from it.
        Assert.Empty(CacheFiles());
        Assert.Empty(cache.LoadedBundles);

        // Not in flight any more: the next loader tries its own download.
        Assert.Null(await Wait(cache.Load("id", server.Url(path))));
        // Two loads, two hits: the failure is not remembered, and a single load does not retry by
        // itself.
        Assert.Equal(2, server.Hits(path));
    }

    /// <summary>
    /// A refused address still yields a request that completes with an error, so callers handle it
    /// like a failed download.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/bundle")]
    [InlineData("not a url")]
    public async Task OnlyHttpUrlsAreFetched(string url)
    {
        var request = Cache().Load("x", url);
        Assert.Null(await Wait(request));
        Assert.Contains("http", request.Error);
    }

    [Fact]
    public async Task ADamagedCacheFileIsReplacedByADownload()
    {
        server.MapBytes("/b", duck);
        var cache = Cache();
        // The folder does not exist yet, and writing the damaged file would fail without it.
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(cache.CachePath("duck"), [1, 2, 3]);
        // Capture starts before the load, since the warning is logged while the cached file is
        // being tried.
        using var log = Log.Capture();

        var request = cache.Load("duck", server.Url("/b"));
        Assert.NotNull(await Wait(request));
        Assert.False(request.FromCache);
        Assert.True(log.Contains(LogLevel.Warning, "Cached bundle duck is unreadable"));
        // The download must also overwrite the damaged file, or the next start would stumble over
        // it again.
        Assert.Equal(duck, File.ReadAllBytes(cache.CachePath("duck")));
    }

    [Fact]
    public async Task AnAssetIsATemplateThatInstantiatesIntoObjectsWithModelRenderers()
    {
        server.MapBytes("/duck", duck);
        var bundle = (await Wait(Cache().Load("duck", server.Url("/duck"))))!;
        var template = bundle.LoadAsset("obj")!;
        // Repeated calls give the same template, so a change to it would show in later copies;
        // scenes should work on instances.
        Assert.Same(template, bundle.LoadAsset("obj"));
        Assert.Same(template, bundle.LoadFirstAsset());
        Assert.Null(bundle.LoadAsset("missing"));
        Assert.Equal("obj", template.Name);
        Assert.False(template.ActiveInHierarchy); // never drawn itself

        var holder = new SceneObject("placeholder");
        // The copy goes under an active parent and must be active itself, although its template is
        // not.
        var copy = SceneObject.Instantiate(template, holder.Transform);
        loop.Step(0.02);
        Assert.Equal("obj(Clone)", copy.Name);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(["body", "head", "beak"], Enumerable.Range(0, copy.Transform.ChildCount).Select(i => copy.Transform.GetChild(i).SceneObject.Name));
        var renderers = copy.GetComponentsInChildren<ModelRenderer>();
        Assert.Equal(3, renderers.Length);
        Assert.All(renderers, r => Assert.NotEmpty(r.Meshes));
        var head = copy.Transform.Find("head")!;
        // The node data and the instantiated object must agree on the local pose, so no conversion
        // may be applied twice.
        Assert.Equal(bundle.FindNode("obj")!.FindChild("head")!.LocalPosition, head.LocalPosition);
        var bounds = head.SceneObject.GetComponent<ModelRenderer>()!.LocalBounds;
        Assert.InRange(bounds.Size.X, 0.2f, 0.25f);
    }

    [Fact]
    public async Task UnloadAllForgetsTheBundlesAndTellsTheScene()
    {
        server.MapBytes("/cube", SampleContent.Bytes("cube.glb"));
        server.MapBytes("/duck", duck);
        var cache = Cache();
        var cube = (await Wait(cache.Load("cube", server.Url("/cube"))))!;
        var duckBundle = (await Wait(cache.Load("duck", server.Url("/duck"))))!;
        // The template and texture are fetched before unloading, because afterwards the bundle
        // returns null for its assets.
        var template = cube.LoadAsset("obj")!;
        var texture = cube.FindNode("obj")!.Meshes[0].Texture!;
        var events = new List<bool>();
        cache.BundlesUnloaded += events.Add;

        cache.UnloadAll(unloadAllLoadedObjects: false);
        // Results are checked after one step of the loop, so the test accepts a notice raised
        // during the call or in that frame. The event carries the flag that was passed to
        // UnloadAll.
        loop.Step(0.02);
        Assert.Equal([false], events);
        Assert.True(cube.IsUnloaded && duckBundle.IsUnloaded);
        Assert.Null(cube.LoadAsset("obj"));
        Assert.Empty(cache.LoadedBundles);
        // Templates taken before stay usable.
        Assert.False(texture.IsDisposed);
        Assert.True(SceneObject.IsAlive(template));

        var reloaded = (await Wait(cache.Load("cube", server.Url("/cube"))))!;
        Assert.NotSame(cube, reloaded);
        // Unloading clears memory but leaves the disk file, so the reload makes a new bundle
        // without a second request.
        Assert.Equal(1, server.Hits("/cube"));
        var second = reloaded.LoadAsset("obj")!;
        // With true the objects go as well: textures are disposed and templates taken earlier are
        // no longer alive.
        cache.UnloadAll(unloadAllLoadedObjects: true);
        loop.Step(0.02);
        Assert.Equal([false, true], events);
        Assert.True(reloaded.Data.Textures.All(t => t.IsDisposed));
        Assert.False(SceneObject.IsAlive(second));

        // Removing the files is a separate step from unloading.
        Assert.True(cache.ClearCache());
        Assert.Empty(CacheFiles());
    }
}
