using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Nft.Core;
using Ovarek.Nft.Core.Tests.Support;
using BlockchainDocument = NftSdkApi.Configurations.BlockchainConfiguration.BlockchainConfiguration;

namespace Ovarek.Nft.Screens.Tests.Support;

/// <summary>The token-half test base with the three token scenes registered, the context started against a
/// configuration service, and the cache service's address pointed at a test server. The context, which outlives
/// scenes, goes with the test.</summary>
public abstract class ScreensTest : NftTest
{
    protected ScreensTest()
    {
        NftScenes.Register(Loop);
    }

    /// <summary>Starts the context; waits until its start-up has finished.</summary>
    protected NftAppParameters StartContext(string configUrl, string cacheUrl)
    {
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, configUrl);
        BuildSettings.Override(NftAppParameters.CachedUrlSetting, cacheUrl);
        var context = NewObject(NftAppParameters.ObjectName).AddComponent<NftAppParameters>();
        Assert.True(Loop.StepUntil(() => context.IsReady, 10, realTime: true), "Start-up did not finish:\n" + string.Join("\n", Logs.Entries));
        return context;
    }

    /// <summary>The context made the way the opener makes it, after its start-up; <paramref name="configUrl"/> null
    /// points it at a dead port, so it starts without a configuration unless <paramref name="withConfiguration"/>.</summary>
    protected NftAppParameters Context(string? configUrl = null, bool withConfiguration = false)
    {
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, configUrl ?? DeadPort.Url);
        NftSceneOpener.SetParameterInstance();
        var context = NftAppParameters.Instance!;
        StepUntil(() => context.IsReady, "The context did not start.");
        if (withConfiguration) context.BlockchainConfiguration ??= new BlockchainDocument();
        return context;
    }

    /// <summary>Steps frames until the condition holds, at most ten seconds of real time.</summary>
    protected void StepUntil(Func<bool> condition, string what) =>
        Assert.True(Loop.StepUntil(condition, 10, realTime: true), what + "\n" + string.Join("\n", Logs.Entries));

    protected int LoadedCopies(string scene) => Loop.Scenes.Loaded.Count(s => s.Name == scene);

    /// <summary>The messages of the popups on show.</summary>
    protected static IReadOnlyList<string> Popups =>
        PopupFactory.Instance is { } f ? NftWidgets.ShownMessages(f) : [];

    public override void Dispose()
    {
        // Popups outlive scenes; each test starts without them.
        foreach (var popup in SceneObject.FindAllOfType<Popup>(includeInactive: true)) SceneObject.DestroyImmediate(popup.SceneObject);
        if (PopupFactory.Instance is { } factory) SceneObject.DestroyImmediate(factory.SceneObject);
        if (NftAppParameters.Instance is { } context && !context.SceneObject.IsDestroyed) SceneObject.DestroyImmediate(context.SceneObject);
        NftSceneOpener.ResetState();
        base.Dispose();
    }
}

/// <summary>Records which operation the hand-back called, in order.</summary>
public sealed class RecordingHandler : IExitHandler
{
    public List<string> Calls { get; } = [];
    public Task Linked() { Calls.Add(nameof(Linked)); return Task.CompletedTask; }
    public void Updated() => Calls.Add(nameof(Updated));
    public void Unlinked() => Calls.Add(nameof(Unlinked));
    public void None() => Calls.Add(nameof(None));
    public void Deleted() => Calls.Add(nameof(Deleted));
}
