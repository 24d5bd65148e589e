using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Nft.Wallet;

namespace Ovarek.App.Tests;

/// <summary>A wallet user's purchase across a restart, in the program's window: the first run signs in with the
/// desktop wallet from the account screen and quits; the second, over the same data folder and the same running
/// stand-ins and chain, buys the stand-ins' token 2 with the approval given in the wallet's panel. The chain and
/// the NFT cache's record then name the wallet's account as the owner.</summary>
public class WalletPurchaseWindowTests
{
    // The desktop wallet's own key: the local chain's account 4, funded with gold there.
    const string WalletAccount = "0xd03ea8624C8C5987235048901fB614fDcA89b117";
    const string Simple = "0xe78a0f7e598cc8b0bb87894b0f60dd2a88d6a8ab";
    const int Token = 2;
    const int Width = 540, Height = 960;

    // Where the controls are at 540x960.
    static readonly (int X, int Y) AccountButton = (259, 57), GotIt = (480, 407), OpenWallet = (270, 724),
        WalletApprove = (382, 779), SignOut = (370, 115), Buy = (400, 890), Pay = (397, 830);

    readonly string data = Path.Combine(Path.GetTempPath(), "ovarek-wallet-restart-" + Guid.NewGuid().ToString("N"));

    /// <summary>The wallet's panel is up with its Approve on: the dark band at the top of its card, the accent button.</summary>
    static bool ApproveOffered(StbImageSharp.ImageResult shot)
    {
        var band = ProgramWindow.Pixel(shot, 100, 167);
        return band is { R: < 60, G: < 70, B: > 60 and < 100 } && ProgramWindow.IsAccent(ProgramWindow.Pixel(shot, 440, WalletApprove.Y));
    }

    ProgramWindow Run(StandInsProcess standIns, int run) =>
        new(data, Width, Height, $"wallet-restart-{run}", new[] { "--scene", "main" }.Concat(standIns.ProgramOptions()));

    static void AwaitStreet(ProgramWindow program, StandInsProcess standIns)
    {
        program.Until(() => program.Logged("OK: " + standIns.Url("ChainConfig") + "/config"), 90, "the blockchain configuration did not load");
        program.Until(() => program.Logged("ARcam x = "), 90, "the street did not localize");
    }

    [Fact]
    public async Task A_wallet_user_signs_in_restarts_the_program_and_buys_a_token_with_the_wallets_approval()
    {
        Directory.CreateDirectory(data);
        try
        {
            using var standIns = new StandInsProcess(data);
            standIns.AwaitChain();
            Assert.NotEqual(WalletAccount, await ProgramWindow.ChainOwner(standIns.Url("ChainConfig"), Simple, Token), StringComparer.OrdinalIgnoreCase);

            using (var first = Run(standIns, 1))
            {
                AwaitStreet(first, standIns);
                // A new user: the welcome card first.
                first.Until(() => ProgramWindow.IsAccent(ProgramWindow.Pixel(first.Grab("welcome"), GotIt.X, GotIt.Y)), 30, "the welcome card did not show");
                first.TapUntil(GotIt.X, GotIt.Y, () => !ProgramWindow.IsAccent(ProgramWindow.Pixel(first.Grab("welcome"), GotIt.X, GotIt.Y)), 30, "the welcome card did not close");
                first.TapUntil(AccountButton.X, AccountButton.Y, () => ProgramWindow.IsAccent(ProgramWindow.Pixel(first.Grab("account"), 120, OpenWallet.Y)), 30,
                    "the account screen did not offer the wallet");
                first.TapUntil(OpenWallet.X, OpenWallet.Y, () => ApproveOffered(first.Grab("connection")), 30, "the wallet did not show the connection request");
                // Signed in: the card's Sign out control, white, where the signed-out card is all accent.
                first.TapUntil(WalletApprove.X, WalletApprove.Y, () => !ApproveOffered(first.Grab("approved")), 30, "the wallet kept its request");
                first.Until(() => ProgramWindow.Pixel(first.Grab("signed-in"), SignOut.X, SignOut.Y) is { R: > 240, G: > 240, B: > 240 }, 30,
                    "the account screen did not end signed in");
                // Closed on the account screen, as soon as the sign-in shows.
                first.Quit();
            }
            var prefs = new PreferenceStore(Path.Combine(data, AppPaths.AppFolderName, PreferenceStore.FileName));
            Assert.Equal(WalletAccount, prefs.GetString(Constants.UserAddress), StringComparer.OrdinalIgnoreCase);
            Assert.Equal(nameof(NftSdkApi.Scripts.Enums.AuthorizationType.WalletConnect), prefs.GetString(Constants.AuthorizationType));
            var wallet = new DesktopWalletStore(Path.Combine(data, AppPaths.AppFolderName, DesktopWalletStore.FileName));
            Assert.Contains(wallet.Sessions, s => string.Equals(s.Account, WalletAccount, StringComparison.OrdinalIgnoreCase));

            using (var second = Run(standIns, 2))
            {
                AwaitStreet(second, standIns);
                (int X, int Y)? picture = null;
                second.Until(() => (picture = ProgramWindow.GreenPicture(second.Grab("street"))) is not null, 90, "the token's picture did not show");
                second.TapUntil(picture!.Value.X, picture.Value.Y, () => ProgramWindow.IsAccent(ProgramWindow.Pixel(second.Grab("properties"), 470, Buy.Y)), 30,
                    "the properties screen did not offer buy");
                second.TapUntil(Buy.X, Buy.Y, () => ProgramWindow.IsAccent(ProgramWindow.Pixel(second.Grab("purchase"), 470, Pay.Y)), 30, "the purchase screen did not open");
                // A second Pay while the first runs does nothing; the wallet reads the chain's price before Approve goes on.
                second.TapUntil(Pay.X, Pay.Y, () => ApproveOffered(second.Grab("transaction")), 90, "the wallet did not show the transaction", retryAfter: 15);
                second.TapUntil(WalletApprove.X, WalletApprove.Y, () => !ApproveOffered(second.Grab("approved")), 30, "the wallet kept the transaction");
                second.Until(() => second.Logged("Purchased successfully"), 120, "the purchase did not complete");
                second.Until(() => second.Logged("Is loading panel active: False"), 60, "the purchase screen did not finish");
                second.GrabFile("outcome");

                Assert.Equal(WalletAccount, await ProgramWindow.ChainOwner(standIns.Url("ChainConfig"), Simple, Token), StringComparer.OrdinalIgnoreCase);
                Assert.Equal(WalletAccount, await ProgramWindow.RecordOwner(standIns.Url("NftCache"), Simple, Token), StringComparer.OrdinalIgnoreCase);
                second.Quit();
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
