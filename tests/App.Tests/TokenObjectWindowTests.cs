using NftSdkApi.Scripts;
using Ovarek.Ar;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Engine;

namespace Ovarek.App.Tests;

/// <summary>The program against its stand-ins with a signed-in user: the token-bound objects show their tokens'
/// media and labels, a tap opens the token screens over the AR view and the close hands back.</summary>
public class TokenObjectWindowTests
{
    // Where the demo street puts token object 9002's picture once localized, in a 540x960 window (the camera starts
    // 10 cm east of the street's axis, so the picture 20 m ahead sits 4 px left of it), and the close control of
    // the properties sheet over it.
    const string PictureTap = "280,494";
    const string CloseTap = "490,283";

    static string DataHome()
    {
        var home = Path.Combine(Path.GetTempPath(), "ovarek-token-window-" + Guid.NewGuid().ToString("N"));
        // A known version keeps the first start from wiping the store; the welcome was seen; the owner is signed in.
        var store = new PreferenceStore(Path.Combine(home, AppPaths.AppFolderName, PreferenceStore.FileName));
        store.SetString(Ovarek.Ar.UIManager.VersionKey, new DesktopAppInfo(typeof(Program).Assembly, "/nonexistent").AppVersion);
        store.SetInt(Ovarek.Ar.UIManager.IntroMessageKey, 1);
        store.SetString(Constants.UserAddress, DemoSeed.Collector);
        Assert.True(store.Save());
        return home;
    }

    static int Count(StbImageSharp.ImageResult img, int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
                if (match(WindowTests.Pixel(img, x, y))) n++;
        }

        return n;
    }

    static bool White((byte r, byte g, byte b) p) => p.r > 240 && p.g > 240 && p.b > 240;
    static bool Green((byte r, byte g, byte b) p) => p.g > 150 && p.r < 140 && p.b < 140;

    [Fact]
    public void A_tap_on_a_token_object_opens_its_screens_over_the_ar_view_and_closing_returns_to_it()
    {
        var home = DataHome();
        var opened = Path.Combine(home, "opened.png");
        var closed = Path.Combine(home, "closed.png");
        try
        {
            var (code, output) = WindowTests.RunProgramIn(home, "--scene", "main", "--verbose", "--set", "Devstack.StartChain=false",
                "--tap", PictureTap + "@180", "--screenshot", opened, "--frames", "230");
            Assert.True(code == 0, output);
            foreach (var id in new[] { 9001, 9002, 9003 }) Assert.Contains($"Token object {id}: label", output);
            // Each object shows its token's own media: the picture and the video from the token records, the model by its id.
            Assert.Contains("Image cached: http://127.0.0.1:", output);
            Assert.Contains("/media/simple-2.png", output);
            Assert.Contains("ab.name = cube", output);
            Assert.Contains("[NftSceneValidator] Getting AR object", output);

            var img = WindowTests.Load(opened);
            // The properties sheet covers the lower part of the view, with the token's picture at its top left.
            Assert.True(Count(img, 0, 560, 540, 700, White) > 540 * 140 * 0.8, "no token screens over the view");
            Assert.True(Count(img, 30, 265, 220, 455, Green) > 5000, "no token picture on the sheet");

            (code, output) = WindowTests.RunProgramIn(home, "--scene", "main", "--verbose", "--set", "Devstack.StartChain=false",
                "--tap", PictureTap + "@180", "--tap", CloseTap + "@230", "--screenshot", closed, "--frames", "290");
            Assert.True(code == 0, output);
            Assert.Contains("[NftSceneOpener] Hand-back of 9002: None", output);
            img = WindowTests.Load(closed);
            Assert.True(Count(img, 0, 560, 540, 700, White) < 540 * 140 * 0.3, "the token screens are still over the view");
            Assert.True(Count(img, 241, 455, 291, 505, Green) > 200, "the token object is gone from the view");
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }
}
