using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Wallet;

/// <summary>The desktop wallet's window, drawn over the program: a request with its details and the approve and
/// reject buttons; with nothing pending, the wallet's address and a field for a connection URI; or, when the
/// wallet's key cannot be read, why, with the choice to reset it.
/// <para>The request buttons take clicks only <see cref="ClickPause"/> seconds (on the loop's clock) after a request
/// or its details came up, so that a second click meant for the previous request never answers the next one
/// unseen; Approve waits as well until the details are complete.</para></summary>
public sealed class DesktopWalletPanel : Component
{
    public const int SortingOrder = 950;
    public const double ClickPause = 0.5;
    const int MaxRows = 8;
    // The card's layout at the reference size: one line per value. A value that does not fit on one line takes
    // more lines and pushes what follows down; nothing the user approves is cut.
    const float MinCardWidth = 960, MaxCardWidth = 1600, CardSideRoom = 120, Inset = 48, ButtonGap = 36;
    const float AddressTop = 170, AddressHeight = 60, HeadingGap = 15, HeadingHeight = 90, RowsGap = 25;
    const float LabelHeight = 40, ValueHeight = 56, RowGap = 8, ButtonsTop = 1240, ButtonHeight = 120, CardFoot = 40;
    static readonly Color WarningColor = new(0.75f, 0.2f, 0.18f);

    Canvas canvas = null!;
    RectTransform card = null!;
    UiText title = null!, heading = null!, address = null!, idleMessage = null!, lockedText = null!;
    readonly List<(UiText Label, UiText Value)> rows = [];
    Button approve = null!, reject = null!, connect = null!, close = null!, resetKey = null!, lockedClose = null!;
    InputField uriField = null!;
    SceneObject requestButtons = null!, idleControls = null!, lockedControls = null!;
    double armedAt;
    bool detailsComplete = true;
    (int Width, int Height) fittedScreen;

    public Action<bool>? Answered { get; set; }
    public Action<string>? UriEntered { get; set; }
    public Action? ResetKeyChosen { get; set; }

    public bool IsOpen => canvas.SceneObject.ActiveSelf;
    public string Heading => heading.Text;
    /// <summary>The idle panel's line about the last pasted URI, empty when there is none.</summary>
    public string Message => idleControls.ActiveSelf ? idleMessage.Text : lockedControls.ActiveSelf ? lockedText.Text : "";
    public bool ShowsRequest => IsOpen && requestButtons.ActiveSelf;
    public bool ShowsUnreadableKey => IsOpen && lockedControls.ActiveSelf;
    public IReadOnlyList<(string Label, string Value)> Rows =>
        rows.Where(r => r.Label.SceneObject.ActiveSelf).Select(r => (r.Label.Text, r.Value.Text)).ToList();

    /// <summary>Whether a click on Reject (and on the key reset) counts now.</summary>
    public bool TakesClicks => IsOpen && Now >= armedAt;
    /// <summary>Whether a click on Approve counts now: after the pause, with the details complete.</summary>
    public bool ApproveTakesClicks => ShowsRequest && TakesClicks && detailsComplete;

    static double Now => FrameLoop.Current.TimeSinceStart;

    public static DesktopWalletPanel Create(string walletName)
    {
        var root = new SceneObject("DesktopWallet");
        SceneObject.DontDestroyOnLoad(root);
        var panel = root.AddComponent<DesktopWalletPanel>();
        panel.Build(walletName);
        return panel;
    }

    void Build(string walletName)
    {
        canvas = UiBuilder.Canvas("DesktopWalletCanvas", SortingOrder, Transform);
        var dim = UiBuilder.Panel(canvas.Transform, "Dim", new Color(0, 0, 0, 0.6f));
        var cardImage = UiBuilder.Image(dim.Transform, "Card", UiTheme.Surface, 32);
        card = cardImage.RectTransform;
        card.SizeDelta = new Vector2(MinCardWidth, ButtonsTop + ButtonHeight + CardFoot);

        var band = UiBuilder.Image(card.Transform, "Band", new Color(0.16f, 0.2f, 0.3f), 32);
        band.RectTransform.TopBand(0, 150);
        // Square lower corners where the band meets the card.
        UiBuilder.Image(band.Transform, "BandEdge", new Color(0.16f, 0.2f, 0.3f)).RectTransform.Stretch(0, 0, 0, 110);
        title = UiBuilder.Text(band.Transform, "Title", walletName, 50, TextAnchor.MiddleLeft, Color.White);
        title.Bold = true;
        title.RectTransform.Stretch(48, 0, 48, 0);

        address = UiBuilder.Text(card.Transform, "Address", "", 34, TextAnchor.MiddleLeft, UiTheme.Muted);
        address.Wrap = true;
        heading = UiBuilder.Text(card.Transform, "Heading", "", 48, TextAnchor.MiddleLeft);
        heading.Bold = true;
        heading.Overflow = TextOverflow.Ellipsis;

        for (int i = 0; i < MaxRows; i++)
        {
            var label = UiBuilder.Text(card.Transform, "Label" + i, "", 30, TextAnchor.MiddleLeft, UiTheme.Muted);
            var value = UiBuilder.Text(card.Transform, "Value" + i, "", 36, TextAnchor.MiddleLeft);
            value.Wrap = true;
            rows.Add((label, value));
        }

        requestButtons = UiBuilder.Rect(card.Transform, "RequestButtons").SceneObject;
        reject = UiBuilder.Button(requestButtons.Transform, "Reject", "Reject", () => Click(false),
            color: UiTheme.Field, labelColor: UiTheme.Text);
        approve = UiBuilder.Button(requestButtons.Transform, "Approve", "Approve", () => Click(true));

        idleControls = UiBuilder.Rect(card.Transform, "IdleControls").TopBand(360, 1000, 48, 48).SceneObject;
        var hint = UiBuilder.Text(idleControls.Transform, "Hint", "Paste a connection URI to connect a program.", 36, TextAnchor.MiddleLeft, UiTheme.Muted);
        hint.Wrap = true;
        hint.RectTransform.TopBand(0, 120);
        uriField = UiBuilder.InputField(idleControls.Transform, "ConnectionUri", "wc:…");
        uriField.RectTransform.TopBand(140, 120);
        connect = UiBuilder.Button(idleControls.Transform, "Connect", "Connect", () =>
        {
            if (!string.IsNullOrWhiteSpace(uriField.Text)) UriEntered?.Invoke(uriField.Text.Trim());
        });
        connect.RectTransform.TopBand(300, 120);
        idleMessage = UiBuilder.Text(idleControls.Transform, "Message", "", 34, TextAnchor.UpperLeft, WarningColor);
        idleMessage.Wrap = true;
        idleMessage.RectTransform.TopBand(450, 300);
        close = UiBuilder.Button(idleControls.Transform, "Close", "Close", Hide, color: UiTheme.Field, labelColor: UiTheme.Text);
        close.RectTransform.TopBand(880, 120);

        lockedControls = UiBuilder.Rect(card.Transform, "UnreadableKey").TopBand(360, 1000, 48, 48).SceneObject;
        lockedText = UiBuilder.Text(lockedControls.Transform, "Reason", "", 36, TextAnchor.UpperLeft);
        lockedText.Wrap = true;
        lockedText.RectTransform.TopBand(0, 560);
        resetKey = UiBuilder.Button(lockedControls.Transform, "ResetKey", "Reset the key", () =>
        {
            if (TakesClicks) ResetKeyChosen?.Invoke();
        }, color: WarningColor);
        resetKey.RectTransform.TopBand(740, 120);
        lockedClose = UiBuilder.Button(lockedControls.Transform, "CloseUnreadable", "Close", Hide, color: UiTheme.Field, labelColor: UiTheme.Text);
        lockedClose.RectTransform.TopBand(880, 120);

        canvas.SceneObject.SetActive(false);
    }

    public override void Update()
    {
        if (!IsOpen) return;
        if (fittedScreen != (Screen.Width, Screen.Height)) Fit();
        approve.Interactable = ApproveTakesClicks;
        reject.Interactable = TakesClicks;
        resetKey.Interactable = TakesClicks;
    }

    void Click(bool approved)
    {
        if (approved ? ApproveTakesClicks : ShowsRequest && TakesClicks) Answered?.Invoke(approved);
    }

    /// <summary>Shows a request; <paramref name="complete"/> false keeps Approve off until <see cref="UpdateDetails"/>
    /// brings the rest. Every new request starts the click pause again.</summary>
    public void ShowRequest(string walletAddress, string headingText, IReadOnlyList<(string Label, string Value)> details, bool complete = true)
    {
        address.Text = walletAddress;
        heading.Text = headingText;
        FillRows(details);
        detailsComplete = complete;
        Show(requestButtons);
    }

    /// <summary>New details for the request on show (a price read from the chain, say); the click pause starts again,
    /// so that nothing is approved as it changes.</summary>
    public void UpdateDetails(IReadOnlyList<(string Label, string Value)> details, bool complete)
    {
        FillRows(details);
        detailsComplete = complete;
        Arm();
    }

    /// <summary>Changes the heading alone (the queue behind the request grew); the pause is not restarted.</summary>
    public void SetHeading(string headingText) => heading.Text = headingText;

    public void ShowIdle(string walletAddress, string? message = null)
    {
        address.Text = walletAddress;
        heading.Text = "No pending requests";
        FillRows([]);
        uriField.SetTextWithoutNotify("");
        idleMessage.Text = message ?? "";
        Show(idleControls);
    }

    /// <summary>The wallet's key cannot be read: says why and offers the reset.</summary>
    public void ShowUnreadableKey(string reason)
    {
        address.Text = "Key unreadable";
        heading.Text = "The wallet's key cannot be read";
        FillRows([]);
        lockedText.Text = reason;
        Show(lockedControls);
    }

    void Show(SceneObject controls)
    {
        requestButtons.SetActive(controls == requestButtons);
        idleControls.SetActive(controls == idleControls);
        lockedControls.SetActive(controls == lockedControls);
        canvas.SceneObject.SetActive(true);
        Fit();
        Arm();
        Update();
    }

    void Arm() => armedAt = Now + ClickPause;

    void FillRows(IReadOnlyList<(string Label, string Value)> details)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var on = i < details.Count;
            rows[i].Label.SceneObject.SetActive(on);
            rows[i].Value.SceneObject.SetActive(on);
            if (!on) continue;
            rows[i].Label.Text = details[i].Label;
            rows[i].Value.Text = details[i].Value;
        }
        if (IsOpen) Fit();
    }

    /// <summary>Widens the card with the window (a landscape window shows texts larger than their size, at the
    /// smallest readable size) and stacks the address and the rows at the height their wrapped values take.</summary>
    void Fit()
    {
        fittedScreen = (Screen.Width, Screen.Height);
        float width = Math.Clamp(canvas.CanvasSize.X - CardSideRoom, MinCardWidth, MaxCardWidth);
        float inner = width - 2 * Inset;
        float Tall(UiText text, float least) =>
            text.SceneObject.ActiveSelf ? MathF.Max(least, MathF.Ceiling(text.GetPreferredHeight(inner))) : 0;

        float top = AddressTop;
        float addressHeight = Tall(address, AddressHeight);
        address.RectTransform.TopBand(top, addressHeight, Inset, Inset);
        top += addressHeight + HeadingGap;
        heading.RectTransform.TopBand(top, HeadingHeight, Inset, Inset);
        top += HeadingHeight + RowsGap;
        foreach (var (label, value) in rows)
        {
            if (!value.SceneObject.ActiveSelf) continue;
            label.RectTransform.TopBand(top, LabelHeight, Inset, Inset);
            float valueHeight = Tall(value, ValueHeight);
            value.RectTransform.TopBand(top + LabelHeight, valueHeight, Inset, Inset);
            top += LabelHeight + valueHeight + RowGap;
        }

        // Eight one-line rows end just above the buttons' usual place.
        float buttonsTop = MathF.Max(ButtonsTop, top + Inset - RowGap);
        requestButtons.GetComponent<RectTransform>()!.TopBand(buttonsTop, ButtonHeight, Inset, Inset);
        var button = new Vector2((inner - ButtonGap) / 2, ButtonHeight);
        reject.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, button);
        approve.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, button);
        card.SizeDelta = new Vector2(width, buttonsTop + ButtonHeight + CardFoot);
    }

    public void Hide() => canvas.SceneObject.SetActive(false);

    /// <summary>For tests and scripted runs: presses a request button as a click would, pause included; false
    /// when the click did not count.</summary>
    public bool Press(bool approved)
    {
        var counts = approved ? ApproveTakesClicks : ShowsRequest && TakesClicks;
        Click(approved);
        return counts;
    }

    /// <summary>For tests and scripted runs: the key reset, as its button does.</summary>
    public bool PressResetKey()
    {
        var counts = ShowsUnreadableKey && TakesClicks;
        if (counts) ResetKeyChosen?.Invoke();
        return counts;
    }
}
