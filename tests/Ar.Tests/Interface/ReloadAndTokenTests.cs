/*
 * Covers what survives a reload of the main scene and which token objects survive a refresh. The
 * reload tests load the scene through LoadMainScene, trigger a reload by restart, account event or
 * pause, and compare the order of scene events and the UIManager instance before and after. The
 * refresh tests call UpdateNftObjectsAsync, first with the scripted Labels and then with a real
 * MarkerManager and a cache server that is either up or absent. They then check which ids the
 * client still holds.
 */
using Ovarek.Devstack;
using Ovarek.Devstack.NftCache;
using Ovarek.Engine;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar.Tests.Interface;

public class ReloadAndTokenTests : InterfaceTest
{
    readonly List<string> events = [];

    /// <summary>
    /// Extends the inherited parameterless LoadMainScene. The handlers are attached last, after the
    /// additive scene has had two steps to load, so `events` holds only what the test itself sets
    /// off.
    /// </summary>
    void LoadMainScene(bool withAdditiveScene)
    {
        LoadMainScene();
        Loop.Scenes.Register("NftScreensScene", 2, _ => new SceneObject("Token Screens"));
        if (withAdditiveScene)
        {
            Loop.Scenes.LoadSceneAdditive("NftScreensScene");
            Steps(2);
        }
        Loop.Scenes.SceneLoaded += s => events.Add("loaded " + s.Name);
        Loop.Scenes.SceneUnloaded += s => events.Add("unloaded " + s.Name);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Restart_reloads_the_main_scene_alone_or_additively_and_makes_it_active_again(bool additive, int scenes)
    {
        LoadMainScene(additive);
        // Kept for the later comparison: a reload must put a new UIManager in Instance, not reuse
        // this one.
        var before = UIManager.Instance;
        Assert.NotNull(before);

        before!.Restart();
        Steps(5);

        Assert.True(Logs.Contains("Reload active scene started"));
        // The token screens stay open over a reload: only the main scene goes and comes back.
        Assert.Equal(["unloaded Main", "loaded Main"], events);
        Assert.Equal(scenes, Loop.Scenes.LoadedCount);
        // The pattern is false both for a scene that is not found and for one that is not loaded,
        // which covers the run without the additive scene.
        Assert.Equal(additive, Loop.Scenes.GetSceneByName("NftScreensScene") is { IsLoaded: true });
        // With the token scene still open, another scene is left while Main is away, so the reload
        // has to make Main the active one again.
        Assert.Equal(Main, Loop.Scenes.ActiveScene.Name);
        Assert.NotNull(UIManager.Instance);
        Assert.NotSame(before, UIManager.Instance);
        // A fresh interface counts from zero.
        Assert.Equal((0, 0), (UIManager.Instance!.gloc, UIManager.Instance.bloc));
    }

    /// <summary>
    /// The test never calls Restart: raising AccountEvent alone must lead to the same unload and
    /// load pair.
    /// </summary>
    [Fact]
    public void A_changed_account_reloads_the_street_with_its_token_objects()
    {
        LoadMainScene(false);
        var before = UIManager.Instance!;

        // What the account scene's close raises after a sign-in or a sign-out.
        NftSdkApi.Scripts.NftAppParameters.Instance!.AccountEvent.Invoke();
        Steps(5);

        Assert.Equal(["unloaded Main", "loaded Main"], events);
        Assert.NotSame(before, UIManager.Instance);
    }

    [Fact]
    public void Pausing_reloads_and_quitting_forgets_the_camera_configuration()
    {
        LoadMainScene(false);
        Preferences.SetInt(OvarekAPIDev.ConfigKey, 2);
        UIManager.Instance!.OnApplicationQuit();
        Assert.False(Preferences.HasKey(OvarekAPIDev.ConfigKey));
        // The default of -1 tells a stored 0 from a missing key, so this proves that quitting
        // wrote the value.
        Assert.Equal(0, Preferences.GetInt(UIManager.IntroKey, -1));

        UIManager.Instance.OnApplicationPause(true);
        Steps(3);
        Assert.Equal(["unloaded Main", "loaded Main"], events);
    }

    /// <summary>
    /// Answers from a fixed table with completed tasks, so the update needs no loop stepping. An id
    /// missing from the table throws. `Calls` keeps the removals and the visibility update in
    /// order, but not the lookups.
    /// </summary>
    sealed class Labels(Dictionary<int, MarkerUpdateResult> results) : ITokenLabels
    {
        public List<string> Calls { get; } = [];
        public Task<MarkerUpdateResult> UpdateMarkerValues(int arId) => Task.FromResult(results[arId]);
        public void RemoveMarker(int arId) => Calls.Add("marker " + arId);
        public void RemoveMarkerRoot(int arId) => Calls.Add("root " + arId);
        public void UpdateVisibility() => Calls.Add("visibility");
    }

    [Fact]
    public async Task Token_objects_go_only_when_their_record_is_gone_and_stay_through_an_outage()
    {
        Start();
        foreach (var id in new[] { "1", "2", "3" }) Client.AddToLoadedNftIds(id);
        var labels = new Labels(new() { [1] = MarkerUpdateResult.Updated, [2] = MarkerUpdateResult.Gone, [3] = MarkerUpdateResult.Failed });
        Ui.tokenLabels = labels;

        await Ui.UpdateNftObjectsAsync();

        Assert.Equal([1, 3], Client.GetLoadedNFTStickersIds().Order());
        // Only the Gone id loses its marker and then its root, and visibility is refreshed once,
        // after the removals. The Failed id 3 is kept and only logged as a warning.
        Assert.Equal(["marker 2", "root 2", "visibility"], labels.Calls);
        Assert.True(Logs.Contains(LogLevel.Warning, "Token object 3 could not be refreshed"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Through_the_label_manager_an_outage_keeps_every_object_and_a_missing_record_removes_it(bool cacheUp)
    {
        // Disposing a null resource with `await using` does nothing, so the same code serves the
        // run without a cache.
        await using var cache = cacheUp
            ? await StandInHost.StartAsync(0, app => NftCacheServer.Map(app, new NftCacheOptions { Port = 0, DatabasePath = Path.Combine(Folder, "cache.db") }))
            : null;
        if (cache is not null) BuildSettings.Override(NftSdkApi.Scripts.NftAppParameters.CachedUrlSetting, cache.BaseUrl);
        Start();
        var markers = new SceneObject("Markers").AddComponent<MarkerManager>();
        Loop.Step(0);
        Client.AddToLoadedNftIds("4242");
        Client.AddToLoadedNftIds("4343");

        // The update captures the loop's context, so its continuations run inside Loop.Step. The
        // context is cleared straight after the call; otherwise disposing the cache at the end
        // could queue its continuation on a loop that nobody steps any more.
        SynchronizationContext.SetSynchronizationContext(Loop.SyncContext);
        var update = Ui.UpdateNftObjectsAsync();
        SynchronizationContext.SetSynchronizationContext(null);
        Assert.True(SpinWait.SpinUntil(() => { Loop.Step(0); return update.IsCompleted; }, TimeSpan.FromSeconds(20)));
        await update;

        // The cache answers that neither record exists; a cache that cannot be reached says nothing.
        Assert.Equal(cacheUp ? [] : [4242, 4343], Client.GetLoadedNFTStickersIds().Order());
        SceneObject.DestroyImmediate(markers.SceneObject);
    }
}
