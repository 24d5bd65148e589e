using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;
using BlockchainDocument = NftSdkApi.Configurations.BlockchainConfiguration.BlockchainConfiguration;

namespace Ovarek.Nft.Screens.Tests.Support;

/// <summary>A loop with the three token scenes registered and the token context made the way the opener makes it;
/// the context, which outlives scenes, goes with the test.</summary>
public abstract class ScreensTest : NftTest
{
    protected ScreensTest()
    {
        NftScenes.Register(Loop);
    }

    /// <summary>The context after its start-up; <paramref name="configUrl"/> null points it at a dead port, so it
    /// starts without a configuration.</summary>
    protected NftAppParameters Context(string? configUrl = null, bool withConfiguration = false)
    {
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, configUrl ?? DeadPort.Url);
        NftSceneOpener.SetParameterInstance();
        var context = NftAppParameters.Instance!;
        Assert.True(Loop.StepUntil(() => context.IsReady, 10, realTime: true), "The context did not start.");
        if (withConfiguration) context.BlockchainConfiguration ??= new BlockchainDocument();
        return context;
    }

    protected int LoadedCopies(string scene) => Loop.Scenes.Loaded.Count(s => s.Name == scene);

    public override void Dispose()
    {
        if (NftAppParameters.Instance is { } context) SceneObject.DestroyImmediate(context.SceneObject);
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
