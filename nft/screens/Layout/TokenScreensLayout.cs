/*
 * Builds the token screens and wires them together: a canvas per screen, a component on one
 * manager object to run it, and buttons whose handlers are methods of that component. Build calls
 * the private builders in dependency order, because a screen that refers to another takes it as an
 * argument. A builder gets a switched-off canvas from ScreenParts, adds its component, then lays
 * out the content at fixed distances while filling the component's fields. The loading panel is
 * not created here; the one passed in is shared by the properties, checkout, binding and unbinding
 * screens. Texts that depend on a token start empty.
 */
using System.Numerics;
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>The screens of "NftScreensScene" built in code: the properties sheet, the purchase sheet, the
/// sign-in and no-token dialogs, the token list, the binding and unbinding confirmations and the loading panel.
/// Every screen component lives on one object that stays active; their canvases are switched on and off.</summary>
public static class TokenScreensLayout
{
    public const string ManagerObjectName = "NftScreensManager";
    /// <summary>
    /// A higher order lies in front. Checkout (110) covers the properties sheet (100) it belongs
    /// to, and the confirmations (130) cover both the token list (120) and the properties sheet.
    /// The dialogs and the list share 120, so these numbers do not rank them against each other.
    /// The token card of the account scene uses 140 and 150, above this whole range.
    /// </summary>
    public const int PropertiesOrder = 100, BuyOrder = 110, DialogOrder = 120, ListOrder = 120, ConfirmOrder = 130;

    /// <summary>
    /// Hands the caller the manager object and the components on it, so that a screen can be
    /// reached without a search. LoadingPanel is the same instance that was given to Build.
    /// </summary>
    public sealed record Screens(
        SceneObject Manager,
        PropertiesUIManager Properties,
        BuyUIManager Buy,
        LoginWarningUIManager LoginWarning,
        NoTokenLinkUIManager NoTokenLink,
        TokenSelectUIManager TokenSelect,
        TokenConfirmUIManager TokenConfirm,
        RemoveTokenLinkConfirmUIManager RemoveTokenLinkConfirm,
        LoadingPanelManager LoadingPanel);

    /// <summary>Builds the screens around the scene's loading panel.</summary>
    public static Screens Build(LoadingPanelManager loading)
    {
        // The components go on this object and not on the canvases, because a canvas is switched
        // off while its screen is closed and would take a component on it out of action too.
        var manager = new SceneObject(ManagerObjectName);
        // The order follows the references: the list needs the confirmation, the no-token dialog
        // needs the list, and the properties sheet needs both checkout and unbinding. A new screen
        // has to be built before the one that refers to it.
        var confirm = BuildTokenConfirm(manager, loading);
        var select = BuildTokenSelect(manager, confirm);
        var noLink = BuildNoTokenLink(manager, select);
        var login = BuildLoginWarning(manager);
        var unbind = BuildRemoveTokenLinkConfirm(manager, loading);
        var buy = BuildBuy(manager, loading);
        var properties = BuildProperties(manager, loading, buy, unbind);
        return new Screens(manager, properties, buy, login, noLink, select, confirm, unbind, loading);
    }

    // ---- properties

    static PropertiesUIManager BuildProperties(SceneObject host, LoadingPanelManager loading, BuyUIManager buy, RemoveTokenLinkConfirmUIManager unbind)
    {
        // The sheet's panel is 1504 units tall, 1460 visible and 44 below the screen's edge.
        // Distances from the top therefore run to 1460 before content disappears, while distances
        // from the bottom start 44 units out of sight.
        var screen = ScreenParts.Sheet(null, "PropertiesCanvas", PropertiesOrder, 1460, Constants.PropertiesBackgroundAnimatorIsOnParameter, Constants.PropertiesAnimatorOpenParameter);
        // The component has to exist before the controls are made, since their handlers are bound
        // to this instance.
        var p = host.AddComponent<PropertiesUIManager>();
        var c = screen.Content;
        p._propertiesCanvas = screen.Canvas;
        p._propertiesAnimator = screen.PanelAnimator;
        p._backgroundAnimator = screen.Background;
        p._buyUIManager = buy;
        p._removeTokenConfirmUIManager = unbind;
        p._loadingPanelManager = loading;
        ScreenParts.CloseButton(c, p.OnExitClick);

        // Header: the picture with the name, author and owner beside it.
        var (image, frame) = ScreenParts.Picture(c, "Picture", new Vector2(60, -70), 380, new Vector2(0, 1));
        // The frame covers 60 to 440 across, so the texts beside it start at 480. _maxImageWidth
        // below repeats the frame's size of 380 and has to follow it when it changes.
        p._image = image;
        p._imageParent = frame;
        p._maxImageWidth = 380;
        var name = UiBuilder.Text(c, "Name", "", 54, TextAnchor.UpperLeft);
        name.Bold = true;
        name.Wrap = true;
        name.Overflow = TextOverflow.Ellipsis;
        name.RaycastTarget = false;
        // Starts at 170 because the close button takes 55 to 155 from the top. With that clearance
        // the name can run to the usual 60-unit margin on the right. Its height of 140 ends it at
        // 310, before the author's caption at 330.
        name.RectTransform.TopBand(170, 140, 480, 60);
        p._nameText = name;
        ScreenParts.Line(c, "AuthorCaption", "Author", 330, 32, UiTheme.Muted, left: 480);
        p._authorText = ScreenParts.Line(c, "Author", "", 372, 40, left: 480);
        ScreenParts.Line(c, "OwnerCaption", "Owner", 440, 32, UiTheme.Muted, left: 480, right: 160);
        p._ownerText = ScreenParts.Line(c, "Owner", "", 482, 40, left: 480, right: 160);
        p._descriptionText = ScreenParts.Paragraph(c, "Description", 580, 190);

        // The caption and the number sit in one group, so that a single switch hides the whole
        // row. Inside it distances count from the group's edges: it is 1080 - 120 = 960 wide, the
        // caption runs from 0 to 660 and the number from 300 to 960. The boxes overlap, but the
        // texts are aligned to opposite sides.
        var remaining = UiBuilder.Rect(c, "RemainingGroup");
        remaining.TopBand(790, 70, 60, 60);
        ScreenParts.Line(remaining.Transform, "Caption", "Copies left", 0, 38, UiTheme.Muted, height: 70, left: 0, right: 300);
        var remainingText = ScreenParts.Line(remaining.Transform, "Remaining", "", 0, 40, bold: true, height: 70, left: 300, right: 0);
        remainingText.Alignment = TextAnchor.MiddleRight;
        p._remainingAmountText = remainingText;
        p._remainingGroup = remaining.SceneObject;

        // The owner's body: publishing and unbinding.
        var ownerBody = UiBuilder.Rect(c, "OwnerBody");
        // Ends at 1140, ahead of the divider near 1181. The other users' body below takes exactly
        // the same band, so the two must not be visible together.
        ownerBody.TopBand(880, 260, 0, 0);
        var published = UiBuilder.Rect(ownerBody.Transform, "PublishedGroup");
        published.TopBand(0, 100, 60, 60);
        ScreenParts.Line(published.Transform, "Label", "Shown to everyone here", 0, 40, height: 100, left: 0, right: 200);
        var toggle = UiBuilder.Switch(published.Transform, "PublishedToggle", out var knob);
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(150, 80));
        // The knob's animator sits under groups and a canvas that get switched off and on. Keeping
        // its state lets it come back in the position it had, instead of starting again from its
        // default.
        knob.KeepStateOnDisable = true;
        toggle.OnValueChanged.AddListener(p.OnPublishToggleChanged);
        p._publishedToggle = toggle;
        p._toggleAnimator = knob;
        p._publishedGroup = published.SceneObject;
        var unbindButton = ScreenParts.Secondary(ownerBody.Transform, "Unbind", "Unbind from this object", p.OnUnbindClick);
        unbindButton.RectTransform.TopBand(130, 120, 60, 60);
        p._isOwnerBody = ownerBody.SceneObject;

        // Everybody else's body: the balance on request.
        var otherBody = UiBuilder.Rect(c, "NotOwnerBody");
        // Same band as the owner's body. Neither is switched off in this builder, so one of them
        // has to be hidden through _isOwnerBody or _isNotOwnerBody before the sheet is shown.
        otherBody.TopBand(880, 260, 0, 0);
        var show = ScreenParts.Secondary(otherBody.Transform, "ShowBalance", "Show my balance", p.OnShowBalanceClick);
        show.RectTransform.TopBand(0, 120, 60, 60);
        p._showButton = show.SceneObject;
        // Lies in the same place as the show button, with the same 120 height, so that one can
        // replace the other without moving the layout. It is switched off further down, which
        // makes the button the starting state.
        var balancePanel = UiBuilder.Image(otherBody.Transform, "BalancePanel", UiTheme.Field, 28);
        balancePanel.RectTransform.TopBand(0, 120, 60, 60);
        ScreenParts.Line(balancePanel.Transform, "Caption", "Your balance", 0, 36, UiTheme.Muted, height: 120, left: 36, right: 500);
        // The box ends 170 from the right of the 960-wide panel, at 790, because the hide button
        // occupies 804 to 944. A longer label or a wider button needs a larger right distance
        // here.
        var balance = ScreenParts.Line(balancePanel.Transform, "Balance", "", 0, 44, bold: true, height: 120, left: 300, right: 170);
        balance.Alignment = TextAnchor.MiddleRight;
        p._balanceText = balance;
        var hide = ScreenParts.Secondary(balancePanel.Transform, "HideBalance", "Hide", p.OnHideBalanceClick);
        hide.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(140, 90));
        // A secondary button is filled with UiTheme.Field, the colour of this panel, and would
        // vanish into it; Surface sets it apart. The copy buttons at checkout are recoloured for
        // the same reason.
        hide.GetComponent<Image>()!.Color = UiTheme.Surface;
        hide.Label!.FontSize = 34;
        balancePanel.SceneObject.SetActive(false);
        p._balancePanel = balancePanel.SceneObject;
        p._isNotOwnerBody = otherBody.SceneObject;

        // Footers along the bottom: the price with buy, or the new price with sell.
        var divider = UiBuilder.Image(c, "Divider", UiTheme.Outline);
        divider.RaycastTarget = false;
        // Stands 320 above the panel's bottom, just over the footers, which reach from 44 to 314.
        // Its width of 1080 - 120 = 960 leaves the usual 60-unit margin on both sides.
        divider.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(ScreenParts.Width - 120, 3));

        var otherFooter = UiBuilder.Rect(c, "NotOwnerFooter");
        // The offset of 44 equals the part of the sheet below the screen's edge, so the footer
        // begins exactly at the visible bottom. The owner's footer has the same place and size;
        // only one of the two may be shown.
        otherFooter.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(ScreenParts.Width, 270));
        ScreenParts.Line(otherFooter.Transform, "PriceCaption", "Price", 40, 34, UiTheme.Muted, right: 560);
        // Ends at 1080 - 560 = 520, which keeps a long price clear of the buy button that starts
        // at 1080 - 60 - 440 = 580. A price that does not fit is cut with an ellipsis.
        var price = ScreenParts.Line(otherFooter.Transform, "Price", "", 90, 64, bold: true, height: 110, right: 560);
        p._priceText = price;
        var buyButton = ScreenParts.Primary(otherFooter.Transform, "Buy", "Buy", p.OnBuyClick);
        buyButton.RectTransform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60, -60), new Vector2(440, 140));
        p._buyButton = buyButton;
        // Fits under the button, which ends at 200: the line is 32 * 1.5 = 48 high and spans 212
        // to 260 of the footer's 270.
        p._buyUnavailableText = ScreenParts.Line(otherFooter.Transform, "BuyUnavailable", "", 212, 32, ScreenParts.Danger, right: 60);
        p._isNotOwnerFooter = otherFooter.SceneObject;

        var ownerFooter = UiBuilder.Rect(c, "OwnerFooter");
        ownerFooter.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(ScreenParts.Width, 270));
        ScreenParts.Line(ownerFooter.Transform, "PriceCaption", "New price", 20, 34, UiTheme.Muted, right: 560);
        var input = UiBuilder.InputField(ownerFooter.Transform, "PriceInput", "");
        // The field covers 60 to 560 and the sell button 620 to 1020. Both start 72 from the
        // footer's top and are 130 high, so they stay on one line; move them together. The message
        // for the price follows at 212, just below their end at 202.
        input.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -72), new Vector2(500, 130));
        p._priceInputField = input;
        // The cast gives null when the field's placeholder is not a UiText, and _pricePlaceholder
        // is then null as well.
        var placeholder = input.Placeholder as UiText;
        p._pricePlaceholder = placeholder;
        var message = ScreenParts.Line(ownerFooter.Transform, "PriceMessage", "", 212, 32, ScreenParts.Danger, right: 60);
        p._priceMessageText = message;
        var sell = ScreenParts.Primary(ownerFooter.Transform, "Sell", "Sell", p.OnSellClick);
        sell.RectTransform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60, -72), new Vector2(400, 130));
        p._sellButton = sell;
        p._isOwnerFooter = ownerFooter.SceneObject;
        return p;
    }

    // ---- purchase

    static BuyUIManager BuildBuy(SceneObject host, LoadingPanelManager loading)
    {
        // The panel is 1240 + 44 = 1284 tall. From the top come the title, the picture with its
        // texts, the balance, the copies, the total, the buttons and the reason why paying is not
        // possible.
        var screen = ScreenParts.Sheet(null, "BuyCanvas", BuyOrder, 1240, Constants.BuyBackgroundAnimatorOpenParameter, Constants.BuyAnimatorIsOnParameter);
        var b = host.AddComponent<BuyUIManager>();
        var c = screen.Content;
        b._buyCanvas = screen.Canvas;
        b._buyPanelAnimator = screen.PanelAnimator;
        b._backgroundAnimator = screen.Background;
        b._loadingPanelManager = loading;
        ScreenParts.Title(c, "Checkout");
        ScreenParts.CloseButton(c, b.OnCancelClick);

        // Covers 60 to 320 across and 190 to 450 down. The texts start at 360 to clear it, and the
        // balance row at 480 comes below it.
        var (image, frame) = ScreenParts.Picture(c, "Picture", new Vector2(60, -190), 260, new Vector2(0, 1));
        b._image = image;
        b._imageParent = frame;
        b._maxImageWidth = 260;
        b._nameText = ScreenParts.Line(c, "Name", "", 210, 50, bold: true, left: 360);
        b._authorText = ScreenParts.Line(c, "Author", "", 290, 38, UiTheme.Muted, left: 360);
        var unit = ScreenParts.Line(c, "Price", "", 360, 44, left: 360);
        b._priceText = unit;

        var amount = UiBuilder.Image(c, "AmountGroup", UiTheme.Field, 28);
        // The controls are placed from the right edge of a 960-wide band: minus at 550 to 660, the
        // count at 660 to 810, plus at 830 to 940. The caption ends at 460. Widening the count
        // means moving minus further left.
        amount.RectTransform.TopBand(600, 140, 60, 60);
        ScreenParts.Line(amount.Transform, "Caption", "Copies", 0, 40, height: 140, left: 36, right: 500);
        var minus = ScreenParts.Secondary(amount.Transform, "Decrease", "\u2212", b.OnDecreasedButtonClick);
        minus.GetComponent<Image>()!.Color = UiTheme.Surface;
        minus.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-300, 0), new Vector2(110, 100));
        // Shows one copy until the component writes another count.
        var count = UiBuilder.Text(amount.Transform, "Amount", "1", 48, TextAnchor.MiddleCenter);
        count.Bold = true;
        count.RaycastTarget = false;
        count.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(150, 100));
        var plus = ScreenParts.Secondary(amount.Transform, "Increase", "+", b.OnIncreasedButtonClick);
        plus.GetComponent<Image>()!.Color = UiTheme.Surface;
        plus.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(110, 100));
        b._decreaseAmountButton = minus;
        b._increaseAmountButton = plus;
        b._amountText = count;
        b._amountGroup = amount.SceneObject;

        // A group of its own, separate from the copies, so that the total can be hidden or shown
        // independently through _totalGroup.
        var total = UiBuilder.Rect(c, "TotalGroup");
        total.TopBand(770, 90, 60, 60);
        ScreenParts.Line(total.Transform, "Caption", "Total", 0, 40, UiTheme.Muted, height: 90, left: 0, right: 400);
        var totalText = ScreenParts.Line(total.Transform, "Total", "", 0, 48, bold: true, height: 90, left: 300, right: 0);
        totalText.Alignment = TextAnchor.MiddleRight;
        b._totalPriceText = totalText;
        b._totalGroup = total.SceneObject;

        var balanceRow = UiBuilder.Rect(c, "BalanceRow");
        // Appears above the copies and the total although it is created after them, because the
        // position comes from the distance of 480 and not from the order of creation. The row ends
        // at 570, before the copies at 600.
        balanceRow.TopBand(480, 90, 60, 60);
        ScreenParts.Line(balanceRow.Transform, "Caption", "Your balance", 0, 40, UiTheme.Muted, height: 90, left: 0, right: 400);
        var balance = ScreenParts.Line(balanceRow.Transform, "Balance", "", 0, 44, height: 90, left: 300, right: 0);
        balance.Alignment = TextAnchor.MiddleRight;
        b._balanceText = balance;

        // The buttons sit higher than on the dialogs to leave room for the message below. With 240
        // from the bottom and a height of 130 they span 914 to 1044 from the top, and the message
        // takes 1050 to 1130.
        b._payButton = ScreenParts.AtBottom(ScreenParts.Primary(c, "Pay", "Pay", b.OnPayClick), 240, half: 1);
        ScreenParts.AtBottom(ScreenParts.Secondary(c, "Cancel", "Cancel", b.OnCancelClick), 240, half: 0);
        // Under the buttons, above the sheet's hidden lip.
        b._payUnavailableText = ScreenParts.Line(c, "PayUnavailable", "", 1050, 32, ScreenParts.Danger, height: 80);
        b._payUnavailableText.Alignment = TextAnchor.MiddleCenter;
        return b;
    }

    // ---- dialogs

    static LoginWarningUIManager BuildLoginWarning(SceneObject host)
    {
        // On a 720-high card the text ends at 420 and the buttons begin at 720 - 60 - 130 = 530,
        // so the text can grow by about 100 before they meet.
        var screen = ScreenParts.Dialog(null, "LoginWarningCanvas", DialogOrder, new Vector2(920, 720),
            Constants.LoginWarningBackgroundAnimatorIsOnParameter, Constants.LoginWarningAnimatorIsOnParameter);
        var d = host.AddComponent<LoginWarningUIManager>();
        d._loginWarningCanvas = screen.Canvas;
        d._loginWarningAnimator = screen.PanelAnimator;
        d._loginWarningBackgroundAnimator = screen.Background;
        var c = screen.Content;
        ScreenParts.Title(c, "Sign in first");
        ScreenParts.CloseButton(c, d.OnExitClick);
        var text = ScreenParts.Paragraph(c, "Text", 180, 240, 40);
        text.Text = "This token's screens are for signed-in users. Sign in with your key or wallet in your account, then tap the object again.";
        ScreenParts.AtBottom(ScreenParts.Primary(c, "SignIn", "Sign in", d.OnEnterKeyClick), 60, half: 1);
        ScreenParts.AtBottom(ScreenParts.Secondary(c, "Cancel", "Cancel", d.OnCancelClick), 60, half: 0);
        return d;
    }

    static NoTokenLinkUIManager BuildNoTokenLink(SceneObject host, TokenSelectUIManager select)
    {
        var screen = ScreenParts.Dialog(null, "NoTokenLinkCanvas", DialogOrder, new Vector2(920, 900),
            Constants.NoLinkBackgroundAnimatorParameter, Constants.NoLinkPanelAnimatorParameter);
        var d = host.AddComponent<NoTokenLinkUIManager>();
        d._noTokenLinkCanvas = screen.Canvas;
        d._noTokenLinkAnimator = screen.PanelAnimator;
        d._noTokenLinkBackgroundAnimator = screen.Background;
        // The list is passed in already built, so this dialog can lead on to it when the user
        // chooses to bind a token.
        d._tokenSelectUIManager = select;
        var c = screen.Content;
        ScreenParts.Title(c, "No token yet");
        ScreenParts.CloseButton(c, d.OnExitClick);
        var text = ScreenParts.Paragraph(c, "Text", 180, 220, 40);
        text.Text = "This object is not bound to a token. Bind one of your tokens to it, or delete the object from this place.";
        // Three full-width buttons stacked from the bottom at 60, 220 and 380. The step of 160 is
        // the button's height of 130 plus a gap of 30, so a further button would go at 540 and
        // need a taller card.
        ScreenParts.AtBottom(ScreenParts.Primary(c, "SelectToken", "Bind a token", d.OnSelectTokenClick), 380);
        ScreenParts.AtBottom(ScreenParts.Destructive(c, "DeleteObject", "Delete object", d.OnDestroyARObjectClick), 220);
        ScreenParts.AtBottom(ScreenParts.Secondary(c, "Cancel", "Cancel", d.OnCancelClick), 60);
        return d;
    }

    static TokenSelectUIManager BuildTokenSelect(SceneObject host, TokenConfirmUIManager confirm)
    {
        // Passing null for the background parameter leaves the backdrop without an animator: it
        // appears and disappears with the canvas. For that reason no background animator is handed
        // to the component.
        var screen = ScreenParts.Sheet(null, "TokenSelectCanvas", ListOrder, 1500, null, Constants.TokenSelectAnimatorParameter);
        // Added ahead of the select component, so the loader is already on the host when that
        // component arrives. No reference is passed on here.
        host.AddComponent<TokenListLoader>();
        var s = host.AddComponent<TokenSelectUIManager>();
        s._tokenSelectCanvas = screen.Canvas;
        s._tokenSelectAnimator = screen.PanelAnimator;
        s._tokenConfirmUIManager = confirm;
        var c = screen.Content;
        ScreenParts.Title(c, "Choose a token");
        ScreenParts.CloseButton(c, s.OnExitClick);
        // The list stops 220 above the panel's bottom. The cancel button reaches 60 + 130 = 190,
        // which leaves a gap of 30. Without the mirrored second template the array holds a single
        // entry, hence the index 0 below.
        var (rows, template, empty) = TokenList(c, 170, 220, mirroredSecond: false);
        s._tokensParent = rows;
        s._tokenTemplate = template[0];
        s._emptyText = empty;
        ScreenParts.AtBottom(ScreenParts.Secondary(c, "Cancel", "Cancel", s.OnCancelClick), 60);
        return s;
    }

    /// <summary>A scrolling list between <paramref name="fromTop"/> and <paramref name="fromBottom"/>, its row
    /// templates kept inactive under the rows, and the text shown when there are no rows.</summary>
    public static (Transform Rows, SceneObject[] Templates, UiText Empty) TokenList(Transform parent, float fromTop, float fromBottom, bool mirroredSecond)
    {
        var scroll = UiBuilder.ScrollList(parent, "TokenList", out var content, spacing: 20);
        scroll.GetComponent<RectTransform>()!.Stretch(40, fromBottom, 40, fromTop);
        // Relies on ScrollList having put a VerticalLayoutGroup on the content; without one this
        // line throws.
        content.SceneObject.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(20, 20, 10, 10);
        var back = UiBuilder.Panel(scroll.Transform, "ListBack", UiTheme.Field, 32);
        // The background is created after the scrolling content and would be drawn over the rows,
        // so it is moved to the front of the sibling order, which is drawn first. It ignores
        // touches to leave them to the list.
        back.Transform.SetAsFirstSibling();
        back.RaycastTarget = false;
        // With mirroredSecond the result holds the left template at 0 and the mirrored right one
        // at 1; otherwise only index 0 exists, and callers must not read further.
        SceneObject[] templates = mirroredSecond
            ? [TokenRowTemplate.Build(content.Transform, "LeftToken"), TokenRowTemplate.Build(content.Transform, "RightToken", mirrored: true)]
            : [TokenRowTemplate.Build(content.Transform, "Token")];
        // Belongs to the scroll area and not to the content, so it neither takes a place among the
        // rows nor moves with them. It starts blank; the caller supplies the wording when the list
        // has no rows.
        var empty = UiBuilder.Text(scroll.Transform, "Empty", "", 40, TextAnchor.MiddleCenter, UiTheme.Muted);
        empty.RaycastTarget = false;
        empty.RectTransform.Stretch(60, 0, 60, 0);
        return (content.Transform, templates, empty);
    }

    static TokenConfirmUIManager BuildTokenConfirm(SceneObject host, LoadingPanelManager loading)
    {
        // The 1300-high card holds the summary down to 915, the switch from 930 to 1030 and the
        // buttons from 1110 to 1240.
        var screen = ScreenParts.Dialog(null, "TokenConfirmCanvas", ConfirmOrder, new Vector2(940, 1300),
            Constants.TokenLinkConfirmBackgroundAnimatorParameter, Constants.TokenLinkConfirmAnimatorParameter);
        var d = host.AddComponent<TokenConfirmUIManager>();
        d._tokenConfirmationCanvas = screen.Canvas;
        d._tokenConfirmAnimator = screen.PanelAnimator;
        d._tokenConfirmBackgroundAnimator = screen.Background;
        d._loadingPanelManager = loading;
        var c = screen.Content;
        ScreenParts.Title(c, "Bind this token?");
        ScreenParts.CloseButton(c, d.OnExitClick);
        // The summary's picture is 420 wide, and the 420 stored in _maxImageWidth on the next line
        // has to match it. The unbinding dialog repeats the same pair.
        FillTokenSummary(c, 170, out var image, out var frame, out var name, out var author, out var description);
        (d._image, d._imageParent, d._maxImageWidth, d._nameText, d._authorText, d._description) = (image, frame, 420, name, author, description);

        // Its top at 930 depends on the summary above: started at 170, the description ends at 170
        // + 595 + 150 = 915. Moving the summary down means moving this row as well.
        var unique = UiBuilder.Rect(c, "UniqueGroup");
        unique.TopBand(930, 100, 60, 60);
        ScreenParts.Line(unique.Transform, "Label", "Only at this object", 0, 40, height: 100, left: 0, right: 200);
        var toggle = UiBuilder.Switch(unique.Transform, "UniqueToggle", out var knob);
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(150, 80));
        toggle.OnValueChanged.AddListener(d.OnUniqueToggleValueChanged);
        d._uniqueToggle = toggle;
        d._uniqueToggleAnimator = knob;

        ScreenParts.AtBottom(ScreenParts.Primary(c, "Confirm", "Bind", d.OnConfirmClick), 60, half: 1);
        ScreenParts.AtBottom(ScreenParts.Secondary(c, "Return", "Back", d.OnReturnClick), 60, half: 0);
        return d;
    }

    static RemoveTokenLinkConfirmUIManager BuildRemoveTokenLinkConfirm(SceneObject host, LoadingPanelManager loading)
    {
        // Shorter than the binding dialog by 80 units, since a 100-high note stands where that one
        // has its switch and less space is left before the buttons.
        var screen = ScreenParts.Dialog(null, "RemoveLinkConfirmCanvas", ConfirmOrder, new Vector2(940, 1220),
            Constants.RemoveLinkConfirmBackgroundAnimatorParameter, Constants.RemoveLinkConfirmAnimatorParameter);
        var d = host.AddComponent<RemoveTokenLinkConfirmUIManager>();
        d._removeLinkConfirmCanvas = screen.Canvas;
        d._removeLinkConfirmAnimator = screen.PanelAnimator;
        d._removeLinkConfirmBackgroundAnimator = screen.Background;
        d._loadingPanelManager = loading;
        var c = screen.Content;
        ScreenParts.Title(c, "Unbind the token?");
        ScreenParts.CloseButton(c, d.OnExitClick);
        FillTokenSummary(c, 170, out var image, out var frame, out var name, out var author, out var description);
        (d._image, d._imageParent, d._maxImageWidth, d._nameText, d._authorText, d._description) = (image, frame, 420, name, author, description);
        // Fits between the description's end at 915 and the buttons, whose top is at 1220 - 60 -
        // 130 = 1030; the note itself ends at 1020.
        var note = ScreenParts.Paragraph(c, "Note", 920, 100, 34);
        note.Text = "The object leaves this place; the token stays yours.";
        ScreenParts.AtBottom(ScreenParts.Destructive(c, "Unbind", "Unbind", d.OnUnbindClick), 60, half: 1);
        ScreenParts.AtBottom(ScreenParts.Secondary(c, "Back", "Back", d.OnBackClick), 60, half: 0);
        return d;
    }

    /// <summary>The picture centred at the top, then the name, the author and the description.</summary>
    public static void FillTokenSummary(Transform c, float fromTop, out Image image, out RectTransform frame,
        out UiText name, out UiText author, out UiText description)
    {
        (image, frame) = ScreenParts.Picture(c, "Picture", new Vector2(0, -fromTop), 420);
        // Offsets count from the picture's top: 420 for the picture plus a gap of 30 gives 450.
        // The name is 75 high, so the author follows at 525 and, after 57 more and a small gap,
        // the description at 595. The whole summary takes 745 units, which callers need in order
        // to place what comes next.
        name = ScreenParts.Line(c, "Name", "", fromTop + 450, 50, bold: true);
        author = ScreenParts.Line(c, "Author", "", fromTop + 525, 38, UiTheme.Muted);
        description = ScreenParts.Paragraph(c, "Description", fromTop + 595, 150);
    }
}
