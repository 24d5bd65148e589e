/*
 * Fills one history row from a status, a time and a link. FillTransactionInfo is the entry point:
 * it sets the panel, the status colour and the texts, then wires the button so that a tap goes
 * through OpenUrl and its link check. A row can be filled repeatedly, because the background it
 * had before any pending tint is kept and put back. A UI reference that is null skips just its own
 * part.
 */
using System.Globalization;
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>One row of the transaction history: status in its colour, date and time in UTC, and a control that
/// opens the transaction's page.</summary>
public class TransactionInfoLoader : Component
{
    public const string DateFormat = "dd-MM-yyyy";
    public const string TimeFormat = "HH:mm";

    public static readonly Color FailColor = Color.FromBytes(255, 72, 72);
    public static readonly Color SuccessColor = Color.FromBytes(47, 186, 185);
    public static readonly Color DroppedColor = Color.FromBytes(242, 160, 0);
    public static readonly Color PendingColor = Color.FromBytes(169, 131, 236);
    public static readonly Color PendingBackground = Color.FromBytes(247, 249, 249);

    /// <summary>
    /// Captured once through ??=, so a row that goes from pending to success gets its own colour
    /// back instead of PendingBackground.
    /// </summary>
    Color? _templateBackground;

    public UiText? _statusText { get; set; }
    public UiText? _dateText { get; set; }
    public UiText? _timeText { get; set; }
    public Button? _moreButton { get; set; }
    public Image? _panelBackgroundImage { get; set; }
    public SceneObject? _dateTimeGroup { get; set; }
    public SceneObject? _nowText { get; set; }

    /// <summary>The status shown now.</summary>
    public TransactionStatus Status { get; private set; }

    public override void Awake() => _templateBackground ??= _panelBackgroundImage?.Color;

    public void FillTransactionInfo(TransactionStatus status, DateTime dateTime, string? link)
    {
        Status = status;
        UpdateActivePanel(status);
        UpdateColorOfStatusText(status);
        if (_statusText is not null) _statusText.Text = EnumUtility.GetDescriptionFromEnumValue(status);
        // The time is formatted as given, without zone conversion, so the caller must pass UTC.
        // The invariant culture keeps digits and calendar independent of the device's settings.
        if (_dateText is not null) _dateText.Text = dateTime.ToString(DateFormat, CultureInfo.InvariantCulture);
        if (_timeText is not null) _timeText.Text = dateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);
        if (_moreButton is not null)
        {
            // A row filled again keeps one action, so a tap opens the page once.
            _moreButton.OnClick.RemoveAllListeners();
            // The link is checked at the tap, not here, so a row with a null link still fills and
            // its tap only logs a warning.
            _moreButton.OnClick.AddListener(() => OpenUrl(link));
        }
    }

    public void UpdateActivePanel(TransactionStatus status)
    {
        var pending = status == TransactionStatus.Pending;
        // Covers an image assigned after Awake ran. It must precede the assignment below, or the
        // pending tint would be captured as the template's colour.
        _templateBackground ??= _panelBackgroundImage?.Color;
        if (_panelBackgroundImage is not null && _templateBackground is { } background)
            _panelBackgroundImage.Color = pending ? PendingBackground : background;
        _dateTimeGroup?.SetActive(!pending);
        _nowText?.SetActive(pending);
    }

    public void UpdateColorOfStatusText(TransactionStatus status)
    {
        if (_statusText is not null) _statusText.Color = ColorOf(status);
    }

    /// <summary>
    /// Pending shares the default arm with any status not listed, so an unlisted value gets
    /// PendingColor instead of an exception.
    /// </summary>
    public static Color ColorOf(TransactionStatus status) => status switch
    {
        TransactionStatus.Fail => FailColor,
        TransactionStatus.Success => SuccessColor,
        TransactionStatus.DroppedAndReplaced => DroppedColor,
        _ => PendingColor,
    };

    /// <summary>Opens the page when it is an https address, or http on this machine (the local stand-in).</summary>
    public void OpenUrl(string? url)
    {
        if (!IsAllowedLink(url))
        {
            Log.Warning("The transaction link was not opened: only https addresses are opened.");
            return;
        }
        // The url cannot be null here, since IsAllowedLink returns false for null.
        UnopenedLinkNotice.OpenOrOffer(url!);
    }

    /// <summary>
    /// Null or empty text fails to parse. User info before the host is refused even under https,
    /// and plain http passes only for a loopback host such as localhost.
    /// </summary>
    public static bool IsAllowedLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && string.IsNullOrEmpty(uri.UserInfo) &&
        (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));
}
