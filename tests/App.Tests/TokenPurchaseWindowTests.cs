using System.Text.Json.Nodes;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;

namespace Ovarek.App.Tests;

/// <summary>The whole purchase in the program's window: a user signed in with a key taps the token-bound object
/// of the stand-ins' token 2 (the green picture of the simulated street), buys it on the local chain, and the
/// token's record, the label and the chain all name the buyer.</summary>
public class TokenPurchaseWindowTests
{
    // The local chain's deterministic account 2 (a test key of the local node, funded with gold there).
    const string BuyerKey = "0x6370fd033278c143179d81c5526140625662b8daa446c22ee2d73db3707e620c";
    const string Buyer = "0x22d491bde2303f2f43325b2108d26f1eaba1e32b";
    const int Width = 540, Height = 960;

    readonly string data = Path.Combine(Path.GetTempPath(), "ovarek-purchase-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>The program's own data folder with the buyer's key and address stored as after a sign-in, and the
    /// running version, so that the main scene keeps them.</summary>
    void StoreSignIn()
    {
        var folder = Path.Combine(data, AppPaths.AppFolderName);
        Directory.CreateDirectory(folder);
        AppPaths.OverrideDataFolder(folder);
        var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName));
        Preferences.Use(store);
        try
        {
            Assert.True(PreferenceUtils.TrySetPrivateKey(BuyerKey));
            PreferenceUtils.PublicKey = Buyer;
            // Seen once already: the welcome card stays closed.
            Preferences.SetInt(Ovarek.Ar.UIManager.IntroMessageKey, 1);
            Preferences.SetString(Ovarek.Ar.UIManager.VersionKey, new DesktopAppInfo(typeof(Options).Assembly, "/none").AppVersion);
            Preferences.Save();
        }
        finally
        {
            Preferences.Use(null);
            AppPaths.OverrideDataFolder(null);
        }
    }

    ProgramWindow Start() => new(data, Width, Height, "purchase", new[] { "--scene", "main" }.Concat(WindowTests.FreePorts()));

    string Url(ProgramWindow program, string name) =>
        program.Lines.First(l => l.Contains("Stand-ins running: ")).Split(", ").Select(p => p[(p.IndexOf(name + " http", StringComparison.Ordinal) is var i and >= 0 ? i + name.Length + 1 : 0)..])
            .First(u => u.StartsWith("http", StringComparison.Ordinal)).Trim();

    static int LoadingShown(ProgramWindow program) => program.Lines.Count(l => l.Contains("Is loading panel active: True", StringComparison.Ordinal));

    [Fact]
    public async Task A_signed_in_user_taps_a_token_object_buys_it_and_becomes_its_owner()
    {
        StoreSignIn();
        try
        {
            using var program = Start();
            program.Until(() => program.Logged("Stand-ins running: "), 60, "the stand-ins did not start");
            // The configuration names the chain once it runs on the port it got; the token screens open after.
            program.Until(() => program.Logged("OK: " + Url(program, "ChainConfig") + "/config"), 60, "the blockchain configuration did not load");
            (int X, int Y)? picture = null;
            program.Until(() => program.Logged("ARcam x = ") && (picture = ProgramWindow.GreenPicture(program.Grab("street"))) is not null, 90, "the token's picture did not show");

            // Each tap is repeated until its effect shows: a press and release within one slow frame is never seen,
            // and a second tap on a screen already opening, or on Pay while its purchase runs, does nothing more.
            // The properties sheet: the buy control in the accent colour, bottom right.
            program.TapUntil(picture!.Value.X, picture.Value.Y, () => ProgramWindow.IsAccent(ProgramWindow.Pixel(program.Grab("properties"), 470, 890)), 30,
                "the properties screen did not open with buy offered");
            program.TapUntil(400, 890, () => ProgramWindow.IsAccent(ProgramWindow.Pixel(program.Grab("purchase"), 470, 830)), 30, "the purchase screen did not open");
            int loadingBefore = LoadingShown(program);
            program.TapUntil(397, 830, () => LoadingShown(program) > loadingBefore || program.Logged("Purchased successfully"), 60, "the purchase did not start");
            program.Until(() => program.Logged("Purchased successfully"), 120, "the purchase did not complete");
            // The records are written before the loading panel goes; then the label reads them again.
            program.Until(() => program.Logged("Is loading panel active: False"), 30, "the purchase screen did not finish");
            program.Until(() => program.Lines.SkipWhile(l => !l.Contains("Is loading panel active: False", StringComparison.Ordinal))
                .Any(l => l.Contains("/ars/9002", StringComparison.Ordinal)), 30, "the label was not refreshed");
            program.Grab("after");

            const string simple = "0xe78a0f7e598cc8b0bb87894b0f60dd2a88d6a8ab";
            using var http = new HttpClient();
            var token = JsonNode.Parse(await http.GetStringAsync(Url(program, "NftCache") + $"/contracts/{simple}/nfts/2"))!;
            Assert.Equal(Buyer, token["owner"]!["id"]!.ToString(), StringComparer.OrdinalIgnoreCase);
            Assert.Equal("0", token["price"]!.ToString());
            Assert.Equal(Buyer, await ProgramWindow.ChainOwner(Url(program, "ChainConfig"), simple, 2), StringComparer.OrdinalIgnoreCase);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
