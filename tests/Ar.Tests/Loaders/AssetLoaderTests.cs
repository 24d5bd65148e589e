/*
 * Checks how model loaders share downloads of one content id and recover when a load fails, stops
 * or is hidden. The loaders share two tables in Models: the ids being downloaded and the finished
 * bundles. The first loader for an id lists it and sends the request, while others wait until the
 * id is free and then take the bundle from the cache or download it themselves. The tests hold
 * each request open and end it by hand with a bundle or an error, then step the loop so that the
 * waiting loaders notice.
 */
using System.Numerics;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Loaders;

public sealed class AssetLoaderTests : PlacementTest
{
    readonly List<string> completed = [];

    /// <summary>
    /// Each model is a copy of the real loader template. Its name goes into the shared list on
    /// completion, so the list shows both who finished and in what order.
    /// </summary>
    AssetLoader NewModel(string name)
    {
        var model = SceneObject.Instantiate(Models.ABloader!);
        model.Name = name;
        var loader = model.GetComponent<AssetLoader>()!;
        loader.LoadingCompleted += () => completed.Add(name);
        return loader;
    }

    [Fact]
    public void Two_objects_of_one_content_id_share_one_download_and_the_second_takes_the_model_from_the_cache()
    {
        var first = NewModel("first");
        var second = NewModel("second");
        first.Load("tree", null);
        second.Load("tree", null);
        var download = Assert.Single(Bundles.Requests);
        Assert.Equal(["tree"], Models.loadingBunles);

        Loop.StepSeconds(0.5);
        // Half a second with the request still open must complete neither loader, so the second is
        // really waiting and not reporting early.
        Assert.Empty(completed);
        download.End(new FakeBundle("tree", "obj"));
        // The waiting loader does not react at once to the end of the download, so it is given
        // time to look again and find the bundle in the cache.
        Loop.StepSeconds(0.3);

        Assert.Single(Bundles.Requests);
        Assert.Equal(["first", "second"], completed);
        Assert.Empty(Models.loadingBunles);
        Assert.True(Models.bundles.ContainsKey("tree"));
        Assert.NotNull(first.Transform.Find(AssetLoader.DefaultInstantiatedObjectName));
        Assert.NotNull(second.Transform.Find(AssetLoader.DefaultInstantiatedObjectName));
        Assert.Contains("Loaded twice or MORE", Logs.Messages);
        Assert.Equal("tree", first.mover!.modelName);
        Assert.True(download.Disposed);
    }

    [Fact]
    public void A_failed_download_frees_the_id_for_a_waiting_loader_and_leaves_the_object_in_place_with_its_error()
    {
        var first = NewModel("first");
        first.Transform.Position = new Vector3(1, 0, 3);
        var second = NewModel("second");
        first.Load("tree", null);
        second.Load("tree", null);
        Bundles.Requests[0].End(null, "HTTP/1.1 404 Not Found");
        Loop.StepSeconds(0.3);

        Assert.Empty(completed);
        // The failure took the id off the list, and the waiting loader then put it back with a
        // request of its own. That is why the id is still listed here although the first download
        // is over.
        Assert.Equal(2, Bundles.Requests.Count);
        Assert.Equal(["tree"], Models.loadingBunles);
        // The failed object can no longer be touched or moved, and it keeps its position and its
        // label, which now carries the error.
        Assert.False(first.GetComponent<Collider>()!.Enabled);
        Assert.False(first.mover!.Enabled);
        Assert.Equal(new Vector3(1, 0, 3), first.Transform.Position);
        Assert.Equal("HTTP/1.1 404 Not Found", first.LastError);
        var label = first.preloader!;
        Assert.True(SceneObject.IsAlive(label.SceneObject));
        Assert.Equal("ERROR\nHTTP/1.1 404 Not Found", label.loading!.Text);

        Bundles.Requests[1].End(new FakeBundle("tree", "obj"));
        Loop.StepSeconds(0.1);
        Assert.Equal(["second"], completed);
        // On success the loading label is destroyed. Only a failed loader keeps it, to show the
        // error.
        Assert.False(SceneObject.IsAlive(second.preloader!.SceneObject));
    }

    [Fact]
    public void A_bundle_without_the_model_asset_takes_the_failure_path()
    {
        var loader = NewModel("m");
        loader.Load("tree", null);
        // The download itself succeeds, but the bundle holds "other" where the loader wants "obj".
        // It must not stay in the cache, or later loads of this id would find it there and fail
        // too.
        Bundles.Requests[0].End(new FakeBundle("tree", "other"));
        Loop.Step(0.02);
        Assert.Contains("Check !loaded Asset name: obj", Logs.Messages);
        Assert.Empty(completed);
        Assert.Empty(Models.loadingBunles);
        Assert.False(Models.bundles.ContainsKey("tree"));
    }

    /// <summary>
    /// Destroying the object and stopping the load must both drop the request and free the id.
    /// Otherwise the second loader would wait for a download that never ends.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loader_stopped_mid_download_lets_the_waiting_ones_download_for_themselves(bool destroyed)
    {
        var first = NewModel("first");
        var second = NewModel("second");
        first.Load("tree", null);
        second.Load("tree", null);
        if (destroyed) SceneObject.Destroy(first.SceneObject);
        else first.StopLoad();
        Loop.StepSeconds(0.3);

        Assert.True(Bundles.Requests[0].Disposed);
        Assert.Equal(2, Bundles.Requests.Count);
        Bundles.Requests[1].End(new FakeBundle("tree", "obj"));
        Loop.StepSeconds(0.1);
        Assert.Equal(["second"], completed);
    }

    [Fact]
    public void A_load_cut_short_by_hiding_the_object_goes_on_when_it_is_shown_again()
    {
        var loader = NewModel("m");
        loader.Load("tree", null);
        loader.SceneObject.SetActive(false);
        // Hiding frees the id at once, with no frame stepped. Showing the object then sends a
        // second request just as directly, and the first one is not taken up again.
        Assert.Empty(Models.loadingBunles);
        loader.SceneObject.SetActive(true);
        Assert.Equal(2, Bundles.Requests.Count);
        Bundles.Requests[1].End(new FakeBundle("tree", "obj"));
        Loop.Step(0.02);
        Assert.Equal(["m"], completed);
    }

    [Fact]
    public void Loading_an_empty_path_reloads_the_previous_model_in_place_of_the_old_one()
    {
        // Requests are answered as soon as they are made, so one frame is enough for each load.
        Bundles.Immediate = key => (new FakeBundle(key, "obj"), null);
        var loader = NewModel("m");
        loader.Load("tree", null);
        Loop.Step(0.02);
        loader.Load("", null);
        Loop.Step(0.02);
        Assert.Equal("tree", loader.AssetPath);
        Assert.Equal(["m", "m"], completed);
        // Exactly one child may carry the model's name: the reload has to remove the old model and
        // not put the new one beside it.
        Assert.Single(loader.Transform.Children, c => c.SceneObject.Name == AssetLoader.DefaultInstantiatedObjectName);
    }

    /// <summary>
    /// The id becomes part of a path, so dots and slashes that could lead out of the media folder
    /// are refused, as are "?" and "#", which would end the path. The last row shows that only
    /// ASCII letters count.
    /// </summary>
    [Theory]
    [InlineData("02d689bc-b2ea-4170-a0fd-e37fe786d92a", "http://h:1/media/3d/02d689bc-b2ea-4170-a0fd-e37fe786d92a/android/bundle")]
    [InlineData("tower_2", "http://h:1/media/3d/tower_2/android/bundle")]
    [InlineData(".", null)]
    [InlineData("..", null)]
    [InlineData("../../etc/passwd", null)]
    [InlineData("a b?c#d", null)]
    [InlineData("caf\u00e9", null)]
    public void A_bundle_id_of_letters_digits_dashes_and_underscores_is_one_url_segment_and_any_other_is_refused(string id, string? url)
    {
        Client.ApiUrl = "http://h:1";
        var loader = NewModel("m");
        loader.Load(id, null);
        Loop.Step(0.02);
        if (url is null)
        {
            // A refused id must not reach the network or the list of running downloads, where it
            // would make other loaders wait.
            Assert.Empty(Bundles.Requests);
            Assert.Empty(Models.loadingBunles);
            Assert.StartsWith("Refused bundle id", loader.LastError);
            Assert.True(Logs.Contains(LogLevel.Warning, "Refused bundle id"));
            return;
        }
        var request = Assert.Single(Bundles.Requests);
        Assert.Equal(url, request.Url);
        Assert.Equal(id, request.Key);
        Assert.Contains("Load bundle by: " + url, Logs.Messages);
    }

    /// <summary>
    /// The two middle rows are exact halves: 12.5 goes down to 12 and 37.5 up to 38, each to the
    /// even neighbour. Rounding halves up would give 13 for the first.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(0.125f, "12 %")]
    [InlineData(0.375f, "38 %")]
    [InlineData(1f, "100 %")]
    public void The_progress_label_shows_per_cent_rounded_half_to_even(float progress, string text)
    {
        Assert.Equal(text, Preloader.PercentText(progress));
        var loader = NewModel("m");
        loader.Load("tree", null);
        Bundles.Requests[0].Progress = progress;
        Loop.Step(0.02);
        Assert.Equal(text, loader.preloader!.loading!.Text);
    }
}
