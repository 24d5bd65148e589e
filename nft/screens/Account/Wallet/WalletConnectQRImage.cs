using System.Collections;
using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;
using QRCoder;

namespace Ovarek.Nft.Screens;

/// <summary>Shows the wallet client's connection request as a QR code for a wallet on another device, after a
/// second of loader each time a connection starts or the session ends. The request carries the session's
/// secret: it is never logged, and reaches the clipboard only through <see cref="CopyConnectionUri"/>.</summary>
public class WalletConnectQRImage : Component
{
    public const int PixelsPerModule = 10;
    public const float LoaderSeconds = 1f;
    public const string NotConnectedText = "Not connected: no connection request yet.";
    public const string DeclinedText = "The wallet declined this request. Open wallet starts a new one.";
    public const string NoClientMessage = "WalletConnectQRImage: No WalletConnect object given, QRImage will be disabled";

    Image? _image;
    Texture2D? _texture;
    IWalletConnection? _subscribed;
    bool registeredOnConnectionStartEvent;
    bool shallRedraw;

    public SceneObject? loader { get; set; }
    /// <summary>The client; none takes the process's client at the first frame.</summary>
    public IWalletConnection? walletConnect { get; set; }
    /// <summary>Says "not connected" while there is no request to show.</summary>
    public UiText? _statusText { get; set; }

    /// <summary>How many codes have been drawn.</summary>
    public int DrawCount { get; private set; }
    public Texture2D? Texture => _texture;

    public override void Start()
    {
        Log.Info("called!!!!");
        _image = GetComponent<Image>();
        if (_image is not null) _image.Enabled = false;
        loader?.SetActive(true);
        walletConnect ??= WalletConnection.Instance;
        if (walletConnect is null)
        {
            Log.Error(NoClientMessage);
            loader?.SetActive(false);
            ShowStatus(NotConnectedText);
            Enabled = false;
            return;
        }
        if (registeredOnConnectionStartEvent) return;
        registeredOnConnectionStartEvent = true;
        _subscribed = walletConnect;
        walletConnect.ConnectionStarted += WalletConnectOnConnectionStarted;
        walletConnect.Disconnected += OnDisconnected;
        shallRedraw = true;
    }

    public override void Update()
    {
        if (!shallRedraw) return;
        shallRedraw = false;
        StartRoutine(ShowLoader());
    }

    /// <summary>May come from any thread: only marks the code for drawing in the next frame.</summary>
    public void WalletConnectOnConnectionStarted(string data)
    {
        Log.Info("A wallet connection has started.");
        shallRedraw = true;
    }

    void OnDisconnected() => shallRedraw = true;

    public IEnumerator ShowLoader()
    {
        if (_image is not null) _image.Enabled = false;
        ShowStatus(null);
        loader?.SetActive(true);
        yield return new WaitForSeconds(LoaderSeconds);
        var drawn = GenerateQrCode();
        if (_image is not null) _image.Enabled = drawn;
        loader?.SetActive(false);
        ShowStatus(drawn ? null : EndedHere ? _endedText : NotConnectedText);
    }

    /// <summary>Draws the current request; false, with nothing drawn, when there is none.</summary>
    public bool GenerateQrCode()
    {
        var uri = walletConnect?.ConnectionUri;
        if (string.IsNullOrEmpty(uri) || EndedHere)
        {
            Log.Info("No wallet connection request to show.");
            return false;
        }
        Log.Info("Showing the code of a new wallet connection request.");
        var texture = Draw(uri);
        var previous = _texture;
        _texture = texture;
        if (_image is not null) _image.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100);
        previous?.Dispose();
        DrawCount++;
        Log.Info("createrd QR code !!");
        return true;
    }

    /// <summary>The code's modules, quiet zone included, at <see cref="PixelsPerModule"/> pixels each: black on white.</summary>
    public static Texture2D Draw(string text)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.Q);
        var matrix = data.ModuleMatrix;
        int modules = matrix.Count, size = modules * PixelsPerModule;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            var row = matrix[y / PixelsPerModule];
            for (int x = 0; x < size; x++)
            {
                byte v = row[x / PixelsPerModule] ? (byte)0 : (byte)255;
                int i = (y * size + x) * 4;
                pixels[i] = v; pixels[i + 1] = v; pixels[i + 2] = v; pixels[i + 3] = 255;
            }
        }
        return new Texture2D(size, size, pixels) { Filter = TextureFilter.Point, Name = "Wallet connection code" };
    }

    /// <summary>The copy control: puts the current request on the clipboard; false when there is none.</summary>
    public bool CopyConnectionUri()
    {
        var uri = walletConnect?.ConnectionUri;
        if (string.IsNullOrEmpty(uri) || EndedHere) return false;
        Platform.Clipboard.Text = uri;
        return true;
    }

    /// <summary>The request on show has ended (declined, say): its code goes, the reason takes its place until the
    /// next request starts.</summary>
    public void ShowEnded(string text)
    {
        (_endedUri, _endedText) = (walletConnect?.ConnectionUri ?? WalletConnection.Instance?.ConnectionUri, text);
        StopAllRoutines();
        shallRedraw = false;
        if (_image is not null) _image.Enabled = false;
        loader?.SetActive(false);
        ShowStatus(text);
    }

    string? _endedUri, _endedText;

    /// <summary>The client's request is the one that ended.</summary>
    bool EndedHere => _endedUri is not null && _endedUri == walletConnect?.ConnectionUri;

    void ShowStatus(string? text)
    {
        if (_statusText is null) return;
        _statusText.Text = text ?? "";
        _statusText.SceneObject.SetActive(text is not null);
    }

    public override void OnDestroy()
    {
        // The client outlives the account scene.
        if (_subscribed is { } client)
        {
            client.ConnectionStarted -= WalletConnectOnConnectionStarted;
            client.Disconnected -= OnDisconnected;
            _subscribed = null;
        }
        _texture?.Dispose();
        _texture = null;
    }
}
