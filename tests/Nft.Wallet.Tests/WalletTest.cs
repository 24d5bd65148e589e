using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Wallet.Tests;

/// <summary>The token half's test base, and the wallet panels a test made are removed at its end.</summary>
public abstract class WalletTest : NftTest
{
    // Account 1 of the local chain's deterministic test accounts.
    protected const string Key = "0x6cbed15c793ce57650b9877cf6fa156fbef513c4e6134f022a85b1ffdd59b2a1";
    protected const string KeyAddress = "0xFFcf8FDEE72ac11b5c542428B35EEF5769C409f0";

    public override void Dispose()
    {
        foreach (var o in SceneObject.FindAllOfType<DesktopWalletPanel>(includeInactive: true)) SceneObject.DestroyImmediate(o.SceneObject);
        base.Dispose();
    }
}
