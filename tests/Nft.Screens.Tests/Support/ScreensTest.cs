using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Support;

/// <summary>The token-half test base with the context started against a configuration service, and the cache
/// service's address pointed at a test server.</summary>
public abstract class ScreensTest : NftTest
{
    /// <summary>Starts the context; waits until its start-up has finished.</summary>
    protected NftAppParameters StartContext(string configUrl, string cacheUrl)
    {
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, configUrl);
        BuildSettings.Override(NftAppParameters.CachedUrlSetting, cacheUrl);
        var context = NewObject(NftAppParameters.ObjectName).AddComponent<NftAppParameters>();
        Assert.True(Loop.StepUntil(() => context.IsReady, 10, realTime: true), "Start-up did not finish:\n" + string.Join("\n", Logs.Entries));
        return context;
    }

    /// <summary>Steps frames until the condition holds, at most ten seconds of real time.</summary>
    protected void StepUntil(Func<bool> condition, string what) =>
        Assert.True(Loop.StepUntil(condition, 10, realTime: true), what + "\n" + string.Join("\n", Logs.Entries));
}
