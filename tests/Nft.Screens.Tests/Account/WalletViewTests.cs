using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Wallet;
using QRCoder;

namespace Ovarek.Nft.Screens.Tests.Account;

/// <summary>The QR view and the wallet choice over the wallet client with a scripted wallet that never answers,
/// so that a connection request stays open.</summary>
public sealed class WalletViewTests : NftTest
{
    const string WalletKey = "0x4f3edf983ac636a65a842ce7c78d9aa706d3b113bce9c46f30d7d21715b23b1d";

    readonly WalletClient client = new(new ScriptedWallet(WalletKey) { SessionAnswer = ScriptedAnswer.NeverAnswer });
    readonly RecordingClipboard clipboard = new();

    public WalletViewTests()
    {
        WalletConnection.Instance = client;
        Platform.Clipboard = clipboard;
    }

    public override void Dispose()
    {
        WalletConnection.Instance = null;
        Platform.Reset();
        base.Dispose();
    }

    sealed class RecordingClipboard : IClipboard
    {
        public int Writes { get; private set; }
        string text = "";
        public string Text { get => text; set { text = value; Writes++; } }
    }

    (WalletConnectQRImage Qr, SceneObject Loader, UiText Status) View()
    {
        var canvas = UiBuilder.Canvas("Canvas");
        Created.Add(canvas.SceneObject);
        var image = UiBuilder.Image(canvas.Transform, "Code", Color.White);
        var loader = UiBuilder.LoadingIndicator(canvas.Transform, "Loader").SceneObject;
        var status = UiBuilder.Text(canvas.Transform, "Status", "");
        var qr = image.SceneObject.AddComponent<WalletConnectQRImage>();
        qr.loader = loader;
        qr._statusText = status;
        Loop.Step(1.0 / 60);
        return (qr, loader, status);
    }

    void Connect() => _ = client.Connect(1337);

    [Fact]
    public void The_code_is_the_qr_matrix_at_ten_pixels_a_module_with_level_q()
    {
        Connect();
        var (qr, loader, _) = View();
        Assert.True(loader.ActiveSelf);
        Loop.StepSeconds(0.9);
        Assert.Equal(0, qr.DrawCount);
        Loop.StepSeconds(0.2);
        Assert.Equal(1, qr.DrawCount);
        Assert.False(loader.ActiveSelf);

        using var data = new QRCodeGenerator().CreateQrCode(client.ConnectionUri!, QRCodeGenerator.ECCLevel.Q);
        var matrix = data.ModuleMatrix;
        var texture = qr.Texture!;
        Assert.Equal(matrix.Count * 10, texture.Width);
        Assert.Equal(texture.Width, texture.Height);
        Assert.Equal(TextureFilter.Point, texture.Filter);
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                var dark = matrix[y / 10][x / 10];
                Assert.Equal(dark ? Color.Black : Color.White, texture.GetPixel(x, y));
            }
        }

        var image = qr.GetComponent<Image>()!;
        Assert.True(image.Enabled);
        Assert.Same(texture, image.Sprite!.Texture);
        Assert.Equal((0.5f, 0.5f, 100f), (image.Sprite.Pivot.X, image.Sprite.Pivot.Y, image.Sprite.PixelsPerUnit));
        // The request carries the session's secret: not in the log, not on the clipboard unless asked.
        Assert.DoesNotContain(Logs.Entries, e => e.ToString()!.Contains(client.ConnectionUri!, StringComparison.Ordinal));
        Assert.Equal(0, clipboard.Writes);
        Assert.True(qr.CopyConnectionUri());
        Assert.Equal(client.ConnectionUri, clipboard.Text);
    }

    [Fact]
    public void Two_connection_starts_in_one_frame_draw_once()
    {
        Connect();
        var (qr, _, _) = View();
        Loop.StepSeconds(1.1);
        Assert.Equal(1, qr.DrawCount);

        Connect();
        Connect();
        Loop.StepSeconds(1.1);
        Assert.Equal(2, qr.DrawCount);
        Loop.StepSeconds(3);
        Assert.Equal(2, qr.DrawCount);
    }

    [Fact]
    public void Without_a_request_the_view_says_not_connected_and_a_disconnect_redraws()
    {
        var approving = new WalletClient(new ScriptedWallet(WalletKey));
        WalletConnection.Instance = approving;
        var (qr, loader, status) = View();
        Loop.StepSeconds(1.1);
        Assert.Equal(0, qr.DrawCount);
        Assert.False(qr.GetComponent<Image>()!.Enabled);
        Assert.Equal(WalletConnectQRImage.NotConnectedText, status.Text);
        Assert.True(status.SceneObject.ActiveSelf);

        Run(() => approving.Connect(1337));
        Loop.StepSeconds(1.1);
        var first = qr.Texture!;
        Assert.Equal(1, qr.DrawCount);
        Assert.False(status.SceneObject.ActiveSelf);

        // The session ends: a second of loader, then whatever request there is now.
        Run(approving.Disconnect);
        Loop.Step(1.0 / 60);
        Assert.True(loader.ActiveSelf);
        Assert.False(qr.GetComponent<Image>()!.Enabled);
        Loop.StepSeconds(1.1);
        Assert.Equal(WalletConnectQRImage.NotConnectedText, status.Text);

        Run(() => approving.Connect(1337));
        Loop.StepSeconds(1.1);
        Assert.Equal(2, qr.DrawCount);
        Assert.True(qr.GetComponent<Image>()!.Enabled);
        Assert.NotSame(first, qr.Texture);
        Assert.True(first.IsDisposed);
    }

    [Fact]
    public void Without_a_client_the_view_is_disabled_with_the_error()
    {
        WalletConnection.Instance = null;
        var (qr, loader, status) = View();
        Assert.False(qr.Enabled);
        Assert.False(loader.ActiveSelf);
        Assert.Equal(WalletConnectQRImage.NotConnectedText, status.Text);
        Assert.Contains(Logs.Entries, e => e.ToString()!.Contains(WalletConnectQRImage.NoClientMessage, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("MetaMask", "metamask", true)]
    [InlineData("MetaMask", "METAMASK", true)]
    [InlineData("Trust Wallet", "trust wallet", true)]
    [InlineData("MetaMask", "Meta Mask", false)]
    public void The_wallet_buttons_find_their_wallet_ignoring_case(string button, string listed, bool found)
    {
        var wallets = new ListedWallets(listed);
        WalletConnection.Instance = wallets;
        var host = NewObject("Select");
        var select = host.AddComponent<WalletSelectUIManager>();
        select._walletSelectCanvas = UiBuilder.Canvas("SelectCanvas", 0, host.Transform);
        Run(select.Show);

        if (button == WalletSelectUIManager.Metamask) select.OnMetamaskClick();
        else select.OnTrustWalletClick();

        Assert.Equal([found ? listed : null], wallets.Opened.Select(e => e?.Name));
        Assert.False(select._walletSelectCanvas.SceneObject.ActiveSelf);
    }

    /// <summary>A client whose wallet list is given, recording what it was asked to open.</summary>
    sealed class ListedWallets(params string[] names) : IWalletConnection
    {
        public List<WalletEntry?> Opened { get; } = [];
        public IReadOnlyDictionary<string, WalletEntry>? SupportedWallets { get; } = names.ToDictionary(n => n, n => new WalletEntry(n));
        public WalletEntry? SelectedWallet { get; set; }
        public void OpenDeepLink(WalletEntry? entry) => Opened.Add(entry);
        public WalletSession? Session => null;
        public bool Connected => false;
        public IReadOnlyList<string> Accounts => [];
        public int ChainId => 0;
        public string? ConnectionUri => null;
        public event Action<WalletSession>? SessionConnected { add { } remove { } }
        public event Action? ConnectedEvent { add { } remove { } }
        public event Action? Disconnected { add { } remove { } }
        public event Action<string>? ConnectionStarted { add { } remove { } }
        public Task<WalletSession> Connect(int chainId) => throw new NotSupportedException();
        public Task<WalletSession> ConnectWithUri(string connectionUri) => throw new NotSupportedException();
        public Task Disconnect() => Task.CompletedTask;
        public Task<bool> ResumeSession() => Task.FromResult(false);
        public void OpenSelectedWallet() { }
        public Nethereum.Web3.Web3? CreateWeb3(string nodeUrl, int chainId) => null;
        public void Destroy() { }
    }
}
