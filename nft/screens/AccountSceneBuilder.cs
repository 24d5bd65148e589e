/*
 * Builds the object tree of the account screen in code and gives its parts to the components that
 * work with them. BuildScreen makes one inactive host object for the screen components, while the
 * visible parts hang under canvases of their own. The card, tabs, settings and token list go into
 * the account canvas; the history, the wallet choice and the token card follow. The builders store
 * references in the AccountUIManager or in the component they create, and the host is activated
 * last, when those references are set. Bands in the column are placed by fixed distances, so
 * changing one height affects its neighbours.
 */
using System.Numerics;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>Builds "AccountScene": the account screen in the look of a phone wallet (a coloured card with the
/// address, balance and network, two tabs, sections of settings), the history sheet and the wallet choice.</summary>
public static class AccountSceneBuilder
{
    /// <summary>
    /// Sorting orders of the three canvases: a higher one is drawn over a lower one, so the history
    /// (120) and the wallet choice (130) cover the account (100).
    /// </summary>
    public const int AccountOrder = 100, HistoryOrder = 120, WalletSelectOrder = 130;
    public const string ScreenObjectName = "AccountUIManager";

    /// <summary>The entries of the network choice, in the order of the network values.</summary>
    public static readonly string[] NetworkTexts = ["Ethereum", "Ethereum test (Gold)", "Polygon", "Polygon test"];

    /// <summary>
    /// White in three strengths for what lies on the accent-coloured card: full for main text, 0.8
    /// for secondary text and 0.2 as the fill of the copy button.
    /// </summary>
    static readonly Color OnAccent = Color.White;
    static readonly Color OnAccentMuted = new(1, 1, 1, 0.8f);
    static readonly Color OnAccentField = new(1, 1, 1, 0.2f);

    /// <summary>
    /// Drops the screen that BuildScreen returns; a caller that needs the screen component calls
    /// BuildScreen itself.
    /// </summary>
    public static void Build(Scene scene) => BuildScreen();

    /// <summary>
    /// Keep the order: the host is switched off before components are added, the parts are built
    /// and assigned, and the host is switched on at the end. A component added after that would
    /// wake before its references are set.
    /// </summary>
    public static AccountUIManager BuildScreen()
    {
        var host = new SceneObject(ScreenObjectName);
        // The screens wake once their parts are set.
        host.SetActive(false);
        host.AddComponent<TokenListLoader>();
        var screen = host.AddComponent<AccountUIManager>();

        var canvas = UiBuilder.Canvas("AccountCanvas", AccountOrder);
        // Takes every touch, so the AR view behind does not react while the account is open.
        UiBuilder.Panel(canvas.Transform, "Background", UiTheme.Field);
        // The column is anchored to the middle horizontally and to both edges vertically, so it
        // keeps the width ScreenParts.Width on wider canvases and takes the full height; the 0 in
        // SizeDelta adds nothing to that height.
        var column = UiBuilder.Rect(canvas.Transform, "Column");
        column.AnchorMin = new Vector2(0.5f, 0);
        column.AnchorMax = new Vector2(0.5f, 1);
        column.SizeDelta = new Vector2(ScreenParts.Width, 0);
        var panel = host.AddComponent<PanelAnimator>();
        panel._canvas = canvas;
        // The animator sits on the column, not on the canvas, so the fade applies to the content
        // while the background panel, a sibling, is not part of it.
        panel._panelAnimator = UiBuilder.PanelAnimator(column.SceneObject, PanelAnimator.OpenParameter, PanelMotion.Fade, 0.2f);
        screen.panelAnimator = panel;
        var c = column.Transform;

        // Header: back to the AR view and the title.
        var back = UiBuilder.Button(c, NftScenePanel.CloseButtonName, "\u2039", Handlers.Bind(screen.OnReturnClick), UiTheme.Surface, UiTheme.Text);
        back.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(110, 110));
        // Half of the 110 side, which turns the square button into a circle; change both together.
        back.GetComponent<Image>()!.CornerRadius = 55;
        back.Label!.FontSize = 72;
        // The inset of 8 at the bottom lifts the glyph a little, to centre it by eye in the
        // circle.
        back.Label.RectTransform.Stretch(0, 8, 0, 0);
        // The back button ends at 40 + 110 = 150, so the left inset of 180 keeps the title 30
        // clear of it. The equal right inset keeps the centred text in the middle of the column.
        var title = ScreenParts.Line(c, "Title", "Account", 50, 56, bold: true, height: 100, left: 180, right: 180);
        title.Alignment = TextAnchor.MiddleCenter;

        BuildAccountCard(c, screen);

        // Fits the gap between the card, which ends at 180 + 450 = 630, and the tabs, which start
        // at 750: the message takes 640 to 740. It ignores touches and starts empty, so it takes
        // no notice while there is nothing to report.
        var message = UiBuilder.Text(c, "Message", "", 36, TextAnchor.MiddleCenter, ScreenParts.Danger);
        message.Wrap = true;
        message.Overflow = TextOverflow.Ellipsis;
        message.RaycastTarget = false;
        message.RectTransform.TopBand(640, 100, 60, 60);
        screen._messageText = message;

        BuildTabs(c, screen);
        screen._settingsTab = BuildSettings(c, screen);
        screen._yourNftsTab = BuildTokens(c, screen);
        // The account starts closed. The canvas is a separate object from the host, so activating
        // the host below wakes the components without showing the screen.
        canvas.SceneObject.SetActive(false);

        // The panels over the screen come after it, so that its return control is the scene's first close control.
        screen._transactionHistoryUIManager = BuildHistory(host);
        screen._walletSelectUIManager = BuildWalletSelect(host);
        screen._shortPropertiesUIManager = TokenCardLayout.Build(host);
        host.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Builds the coloured card with two groups laid over the same area, one for the signed-in and
    /// one for the signed-out state, and below them the balance and the network, which belong to
    /// neither group and so stay in both states.
    /// </summary>
    static void BuildAccountCard(Transform parent, AccountUIManager screen)
    {
        var card = UiBuilder.Image(parent, "AccountCard", UiTheme.Accent, 44);
        card.RaycastTarget = false;
        card.RectTransform.TopBand(180, 450, 40, 40);
        var t = card.Transform;

        var signedIn = UiBuilder.Rect(t, "IsAuthorized").Stretch();
        var address = UiBuilder.Text(signedIn.Transform, "Address", "", 46, TextAnchor.MiddleLeft, OnAccent);
        address.Bold = true;
        address.Wrap = false;
        address.Overflow = TextOverflow.Ellipsis;
        address.RaycastTarget = false;
        // The right inset of 560 keeps a long address off the two buttons: sign out covers 40 to
        // 330 from the right edge and copy 350 to 520, which leaves 40 free. Longer text is cut
        // with an ellipsis.
        address.RectTransform.TopBand(36, 70, 50, 560);
        var copy = UiBuilder.Button(signedIn.Transform, "CopyAddress", "Copy", screen.OnCopyAddressClick, OnAccentField, OnAccent);
        copy.RectTransform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-350, -36), new Vector2(170, 70));
        copy.Label!.FontSize = 32;
        var signOut = UiBuilder.Button(signedIn.Transform, "SignOut", "Sign out", Handlers.Bind(screen.OnAccountQuit), Color.White, ScreenParts.Danger);
        signOut.RectTransform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -36), new Vector2(290, 70));
        signOut.Label!.FontSize = 32;
        var kind = UiBuilder.Text(signedIn.Transform, "AuthorizationType", "", 32, TextAnchor.MiddleLeft, OnAccentMuted);
        kind.RaycastTarget = false;
        kind.RectTransform.TopBand(110, 50, 50, 50);
        // The card starts signed out: this group is off and the other stays on. Both use the same
        // bands, 36 to 106 and 110 to 160, so they would overlap if both were active.
        signedIn.SceneObject.SetActive(false);
        screen._isAuthorizedGroup = signedIn.SceneObject;
        screen._addressText = address;
        screen._authorizationTypeText = kind;

        var signedOut = UiBuilder.Rect(t, "IsNotAuthorized").Stretch();
        var heading = UiBuilder.Text(signedOut.Transform, "Heading", "Not signed in", 48, TextAnchor.MiddleLeft, OnAccent);
        heading.Bold = true;
        heading.RaycastTarget = false;
        heading.RectTransform.TopBand(36, 70, 50, 50);
        var hint = UiBuilder.Text(signedOut.Transform, "Hint", "Sign in below with a private key or a wallet.", 32, TextAnchor.MiddleLeft, OnAccentMuted);
        hint.RaycastTarget = false;
        hint.Wrap = false;
        hint.Overflow = TextOverflow.Ellipsis;
        hint.RectTransform.TopBand(110, 50, 50, 50);
        screen._isNotAuthorizedGroup = signedOut.SceneObject;

        var label = UiBuilder.Text(t, "BalanceLabel", "Balance", 34, TextAnchor.MiddleLeft, OnAccentMuted);
        label.RaycastTarget = false;
        label.RectTransform.TopBand(170, 50, 50, 50);
        // Shows the placeholder from Constants until the screen writes a balance. Rich text is on
        // here, so markup in the string is interpreted and not shown as typed.
        var balance = UiBuilder.Text(t, "Balance", Constants.Unknown, 84, TextAnchor.MiddleLeft, OnAccent);
        balance.Bold = true;
        balance.RichText = true;
        balance.Wrap = false;
        balance.Overflow = TextOverflow.Ellipsis;
        balance.RaycastTarget = false;
        balance.RectTransform.TopBand(220, 110, 50, 50);
        screen._balanceText = balance;

        var network = UiBuilder.Dropdown(t, "Network", NetworkTexts);
        network.RectTransform.TopBand(340, 90, 40, 40);
        network.GetComponent<Image>()!.Color = Color.White;
        network.CaptionText!.FontSize = 38;
        // Passes the index of the chosen entry, so the order of NetworkTexts has meaning: choosing
        // "Polygon" sends 2. Inserting or moving an entry changes what the screen receives.
        network.OnValueChanged.AddListener(Handlers.Bind<int>(screen.OnNetworkChange));
        screen._networkDropdownMenu = network;
    }

    /// <summary>
    /// Builds the tab bar as a sliding pill under two transparent buttons. The pill is made first,
    /// so it is drawn behind the labels, and it ignores touches so that they reach the buttons.
    /// </summary>
    static void BuildTabs(Transform parent, AccountUIManager screen)
    {
        var bar = UiBuilder.Image(parent, "Tabs", UiTheme.Outline, 36);
        bar.RectTransform.TopBand(750, 100, 40, 40);
        // Half of the bar: the column width less the 40 margin on each side. The buttons, the pill
        // and its travel are all derived from it.
        const float half = (ScreenParts.Width - 80) / 2;
        var pill = UiBuilder.Image(bar.Transform, "Selected", UiTheme.Surface, 30);
        pill.RaycastTarget = false;
        // The pill is 16 narrower than a half and starts 8 from the left, so it has a gap of 8 on
        // both sides of its half.
        pill.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(half - 16, 84));
        screen._accountTabsAnimator = pill.SceneObject.AddComponent<Animator>();
        // The two offsets are the pill's resting places: zero is under the settings tab, and a
        // shift by exactly one half puts it under the token tab.
        screen._accountTabsAnimator.Controller = AnimatorController.Tabs(Constants.AccountTabsAnimatorParameter, 0.15f, Vector2.Zero, new Vector2(half, 0));
        var settings = UiBuilder.Button(bar.Transform, "SettingsTab", "Settings", screen.OnSettingsTab, Color.Clear, UiTheme.Text);
        settings.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(half, 100));
        settings.Label!.FontSize = 40;
        var tokens = UiBuilder.Button(bar.Transform, "YourNftTab", "Your NFTs", Handlers.Bind(screen.OnYourNftTab), Color.Clear, UiTheme.Text);
        tokens.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(half, 100));
        tokens.Label!.FontSize = 40;
    }

    /// <summary>
    /// Makes the scrolling list that both tabs use. The caller gives the distance from the top,
    /// since the token tab has a filter above its list, and gets the content object, whose children
    /// are stacked as rows.
    /// </summary>
    static ScrollRect TabList(Transform parent, string name, float fromTop, out RectTransform content)
    {
        var scroll = UiBuilder.ScrollList(parent, name, out content, spacing: 24);
        scroll.GetComponent<RectTransform>()!.Stretch(40, 30, 40, fromTop);
        content.SceneObject.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(0, 0, 0, 40);
        return scroll;
    }

    /// <summary>
    /// Builds the settings tab as a stack of cards. The key and name cards each hold an entry group
    /// and a shown group in the same place; only the entry group is active at first, and the screen
    /// gets references to both to switch between them.
    /// </summary>
    static SceneObject BuildSettings(Transform parent, AccountUIManager screen)
    {
        var tab = UiBuilder.Rect(parent, "SettingsTab").Stretch();
        // The tabs end at 750 + 100 = 850, so the list starts 30 below them.
        TabList(tab.Transform, "Sections", 880, out var content);
        var list = content.Transform;

        // Key: the entry while nobody is signed in with a key, the masked key with a change control after.
        var key = Section(list, "PrivateKey", "Private key", 370);
        // Inside the 370 high card the field takes 110 to 220 from the top, and the button, 110
        // high and 30 above the bottom, starts at 230, so the two are 10 apart.
        var entry = UiBuilder.Rect(key, "Entry").Stretch();
        var keyInput = Field(entry.Transform, "PrivateKeyInput", "Paste your private key", masked: true);
        var signIn = ScreenParts.AtBottom(ScreenParts.Primary(entry.Transform, "SignIn", "Sign in with key", Handlers.Bind(screen.OnSavePrivateKey)), 30, height: 110);
        // Submitting from the keyboard fires the button's own click event, so both ways run the
        // same handler and a listener added to the button later covers both.
        keyInput.OnSubmit.AddListener(_ => signIn.OnClick.Invoke());
        var shown = UiBuilder.Rect(key, "Shown").Stretch();
        // Read-only and masked, so the stored key can be neither edited nor read in plain text in
        // this field; changing it goes through the button below.
        var keyShown = Field(shown.Transform, "PrivateKeyShown", "", masked: true, readOnly: true);
        ScreenParts.AtBottom(ScreenParts.Secondary(shown.Transform, "Change", "Use another key", screen.OnEditPrivateKey), 30, height: 110);
        shown.SceneObject.SetActive(false);
        screen._privateKeySection = key.SceneObject;
        screen._isEmptyPrivateKeyPanel = entry.SceneObject;
        screen._isNotEmptyPrivateKeyPanel = shown.SceneObject;
        screen._savePrivateKeyInputField = keyInput;
        screen._editPrivateKeyInputField = keyShown;

        // Wallet: the wallet applications here first, so that the way to them is in view without scrolling,
        // then the code for a wallet elsewhere.
        var wallet = Section(list, "Wallet", "Sign in with a wallet", 900);
        var qrBack = UiBuilder.Image(wallet, "Code", Color.White, 20);
        // Starts 390 from the top and is 480 high, so it ends at 870 and leaves 30 of the 900 high
        // card. The buttons above it are measured from the bottom instead: 540 to 650 and 670 to
        // 780. Changing the card height therefore moves them apart or together.
        qrBack.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -390), new Vector2(480, 480));
        // Inset by 10 on each side, so the white backing shows as a border around the code;
        // keeping the aspect prevents a stretched image, which would be harder to scan.
        var qrImage = UiBuilder.Image(qrBack.Transform, "Image", Color.White);
        qrImage.RectTransform.Stretch(10, 10, 10, 10);
        qrImage.PreserveAspect = true;
        qrImage.RaycastTarget = false;
        // The loader and the status text are siblings that come after the image, so they are drawn
        // over it. The WalletConnectQRImage component on the image gets both.
        var loader = UiBuilder.LoadingIndicator(qrBack.Transform, "Loader", 110);
        var status = UiBuilder.Text(qrBack.Transform, "Status", "", 34, TextAnchor.MiddleCenter, UiTheme.Muted);
        status.Wrap = true;
        status.RaycastTarget = false;
        status.RectTransform.Stretch(40, 40, 40, 40);
        status.SceneObject.SetActive(false);
        var qr = qrImage.SceneObject.AddComponent<WalletConnectQRImage>();
        qr.loader = loader.SceneObject;
        qr._statusText = status;
        screen._walletQrImage = qr;
        ScreenParts.AtBottom(ScreenParts.Primary(wallet, "OpenWallet", "Open wallet", Handlers.Bind(screen.OnSelectWalletClick)), 670, height: 110);
        // Shares its row with the next button: half 0 is the left side and half 1 the right, at
        // the same distance of 540 from the bottom.
        var copyLink = ScreenParts.AtBottom(ScreenParts.Secondary(wallet, "CopyLink", "Copy link", screen.OnCopyLinkClick), 540, half: 0, height: 110);
        copyLink.Label!.FontSize = 40;
        // The wallet choice is built only after the settings, so its field is still null here. The
        // lambda reads the field at the tap, by which time it is set; reading it now would capture
        // null.
        var choose = ScreenParts.AtBottom(ScreenParts.Secondary(wallet, "ChooseWallet", "Choose wallet", () => Handlers.Forget(screen._walletSelectUIManager?.Show() ?? Task.CompletedTask)), 540, half: 1, height: 110);
        choose.Label!.FontSize = 40;
        screen._walletSignInPanel = wallet.SceneObject;

        // Name: an entry while there is none, the name with an edit control after.
        var name = Section(list, "UserName", "Your name", 370);
        var nameEntry = UiBuilder.Rect(name, "Entry").Stretch();
        var nameInput = Field(nameEntry.Transform, "UserNameInput", "Choose a name");
        nameInput.CharacterLimit = 40;
        var save = ScreenParts.AtBottom(ScreenParts.Primary(nameEntry.Transform, "Save", "Save name", screen.OnSaveUserName), 30, height: 110);
        // As with the key, submitting from the keyboard takes the path of the save button.
        nameInput.OnSubmit.AddListener(_ => save.OnClick.Invoke());
        // Runs at each change of the text, so the button's colour follows what is typed; the
        // method is static and therefore gets the button as an argument.
        nameInput.OnValueChanged.AddListener(_ => AccountUIManager.OnEditInputFieldChangeSaveButtonColor(save));
        var nameShown = UiBuilder.Rect(name, "Shown").Stretch();
        var nameText = Field(nameShown.Transform, "UserNameShown", "", readOnly: true);
        ScreenParts.AtBottom(ScreenParts.Secondary(nameShown.Transform, "Edit", "Edit name", screen.OnEditUserName), 30, height: 110);
        nameShown.SceneObject.SetActive(false);
        screen._isEmptyUserNamePanel = nameEntry.SceneObject;
        screen._isNotEmptyUserNamePanel = nameShown.SceneObject;
        screen._saveUserNameInputField = nameInput;
        screen._editUserNameInputField = nameText;

        // Demo mode: a drawn switch.
        var demo = Section(list, "DemoMode", "Demo mode", 200);
        var demoHint = UiBuilder.Text(demo, "Hint", "Faster confirmations on the test networks", 34, TextAnchor.MiddleLeft, UiTheme.Muted);
        demoHint.Wrap = false;
        demoHint.Overflow = TextOverflow.Ellipsis;
        demoHint.RaycastTarget = false;
        // The right inset of 230 keeps the hint 40 clear of the switch, which covers 40 to 190
        // from the right edge of the card.
        demoHint.RectTransform.TopBand(105, 60, 40, 230);
        var demoSwitch = UiBuilder.Switch(demo, "DemoSwitch", out var demoKnob);
        demoSwitch.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(150, 80));
        // The new value is dropped because the handler takes none; the screen has the switch
        // itself through _demoModeToggle.
        demoSwitch.OnValueChanged.AddListener(_ => screen.OnDemoModeToggleValueChanged());
        screen._demoModeToggle = demoSwitch;
        screen._demoModeToggleAnimator = demoKnob;

        // Goes straight into the list without a card around it, so it takes the surface colour of
        // the cards and needs its own preferred height for the layout.
        var historyButton = ScreenParts.Secondary(list, "TransactionHistory", "Transaction history", Handlers.Bind(screen.OnTransactionHistoryButton));
        historyButton.GetComponent<Image>()!.Color = UiTheme.Surface;
        Height(historyButton.SceneObject, 130);
        return tab.SceneObject;
    }

    /// <summary>
    /// Builds the token tab: a filter bar, the scrolling list, the text for an empty list and the
    /// row template. The tab starts inactive, which matches the pill starting under the settings
    /// tab.
    /// </summary>
    static SceneObject BuildTokens(Transform parent, AccountUIManager screen)
    {
        var tab = UiBuilder.Rect(parent, "YourNftsTab").Stretch();
        var filter = UiBuilder.Image(tab.Transform, "OnlyLocated", UiTheme.Surface, 28);
        filter.RaycastTarget = false;
        filter.RectTransform.TopBand(880, 130, 40, 40);
        var label = UiBuilder.Text(filter.Transform, "Label", "Only tokens placed here", 40, TextAnchor.MiddleLeft);
        label.RaycastTarget = false;
        label.RectTransform.Stretch(40, 0, 220, 0);
        var toggle = UiBuilder.Switch(filter.Transform, "Switch", out var knob);
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(150, 80));
        toggle.OnValueChanged.AddListener(_ => Handlers.Forget(screen.OnShowTokensOnlyChanged()));
        screen._onlyLocatedTokensToggle = toggle;
        screen._showOnlyLocatedToggleAnimator = knob;

        // The filter bar ends at 880 + 130 = 1010, so the list starts 30 below it. The next line
        // replaces the shared row spacing of 24 with 18 for this list alone.
        var scroll = TabList(tab.Transform, "Tokens", 1040, out var content);
        content.SceneObject.GetComponent<VerticalLayoutGroup>()!.Spacing = 18;
        // A child of the scroll view and not of its content, so it is not stacked as a row and
        // stays apart from the rows placed under _tokensParent.
        var empty = UiBuilder.Text(scroll.Transform, "Empty", "No tokens on this network", 40, TextAnchor.UpperCenter, UiTheme.Muted);
        empty.RaycastTarget = false;
        empty.RectTransform.TopBand(60, 80, 40, 40);
        empty.SceneObject.SetActive(false);
        screen._emptyTokensText = empty;
        screen._tokensParent = content.Transform;
        // The template hangs under the tab and not under the list content, so it is not laid out
        // among the rows.
        screen._tokenTemplate = TokenRow(tab.Transform);
        tab.SceneObject.SetActive(false);
        return tab.SceneObject;
    }

    /// <summary>The token list's row with the mark of a token placed here.</summary>
    public static SceneObject TokenRow(Transform parent)
    {
        var row = TokenRowTemplate.Build(parent, "TokenRow");
        var mark = UiBuilder.Image(row.Transform, "ThisLocation", UiTheme.Accent, 24);
        mark.RaycastTarget = false;
        mark.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), new Vector2(190, 48));
        var text = UiBuilder.Text(mark.Transform, "Text", "Placed here", 28, TextAnchor.MiddleCenter, Color.White);
        text.RaycastTarget = false;
        text.RectTransform.Stretch();
        // Hidden from the start, with the reference given to CurrentLocationUI, so a row carries
        // no mark until it is switched on.
        mark.SceneObject.SetActive(false);
        row.AddComponent<CurrentLocationUI>()._thisLocationIcon = mark.SceneObject;
        return row;
    }

    /// <summary>
    /// Adds the history components to the still inactive host and builds their sheet on its own
    /// canvas. It has to run before BuildScreen activates the host, or the manager would wake
    /// without the references set here.
    /// </summary>
    static TransactionHistoryUIManager BuildHistory(SceneObject host)
    {
        var screen = ScreenParts.Sheet(null, "TransactionHistoryCanvas", HistoryOrder, 1560,
            Constants.TransactionHistoryBackgroundAnimatorParameter, Constants.TransactionHistoryAnimatorParameter);
        host.AddComponent<TransactionHistoryLoader>();
        var history = host.AddComponent<TransactionHistoryUIManager>();
        history._transactionHistoryCanvas = screen.Canvas;
        history._transactionHistoryAnimator = screen.PanelAnimator;
        history._backgroundAnimator = screen.Background;
        var c = screen.Content;
        ScreenParts.Title(c, "Transactions");
        ScreenParts.CloseButton(c, history.OnReturnClick);
        var scroll = UiBuilder.ScrollList(c, "Rows", out var content, spacing: 16);
        scroll.GetComponent<RectTransform>()!.Stretch(40, 40, 40, 180);
        var empty = UiBuilder.Text(scroll.Transform, "Empty", "", 40, TextAnchor.UpperCenter, UiTheme.Muted);
        empty.RaycastTarget = false;
        empty.RectTransform.TopBand(60, 80, 40, 40);
        empty.SceneObject.SetActive(false);
        history._emptyText = empty;
        history._historyParent = content.Transform;
        // The template belongs to the sheet's content and not to the scroll content, which keeps
        // it out of the stacked rows.
        history._rowTemplate = HistoryRow(c);
        return history;
    }

    /// <summary>The history row template, inactive under <paramref name="parent"/>.</summary>
    public static SceneObject HistoryRow(Transform parent)
    {
        // The card is both the row's root and its background image, so the component added below
        // gets the same object as _panelBackgroundImage.
        var card = UiBuilder.Image(parent, "TransactionRow", UiTheme.Field, 26);
        Height(card.SceneObject, 150);
        var status = UiBuilder.Text(card.Transform, "Status", "", 44, TextAnchor.MiddleLeft);
        status.Bold = true;
        status.Wrap = false;
        status.Overflow = TextOverflow.Ellipsis;
        status.RaycastTarget = false;
        // The right inset of 500 keeps the status text off the date side of the row; longer text
        // ends in an ellipsis.
        status.RectTransform.Stretch(36, 0, 500, 0);
        var when = UiBuilder.Rect(card.Transform, "DateTime");
        when.Stretch(480, 0, 150, 0);
        var date = UiBuilder.Text(when.Transform, "Date", "", 38, TextAnchor.MiddleRight);
        date.RaycastTarget = false;
        // The date takes 22 to 78 and the time starts at 78, so the two lines touch without
        // overlapping inside the 150 high row.
        date.RectTransform.TopBand(22, 56);
        var time = UiBuilder.Text(when.Transform, "Time", "", 34, TextAnchor.MiddleRight, UiTheme.Muted);
        time.RaycastTarget = false;
        time.RectTransform.TopBand(78, 50);
        // Covers the same area as the date and time group, so only one of them should be visible
        // at a time. The row starts with the group on and this text off, and TransactionInfoLoader
        // gets both.
        var now = UiBuilder.Text(card.Transform, "Now", "Now", 38, TextAnchor.MiddleRight, TransactionInfoLoader.PendingColor);
        now.RaycastTarget = false;
        now.RectTransform.Stretch(480, 0, 150, 0);
        now.SceneObject.SetActive(false);
        // Has no action yet, because the template stands for no transaction; TransactionInfoLoader
        // gets the button as _moreButton.
        var more = UiBuilder.Button(card.Transform, "More", "\u203A", null, UiTheme.Surface, UiTheme.Text);
        more.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(100, 100));
        more.GetComponent<Image>()!.CornerRadius = 50;
        more.Label!.FontSize = 60;
        more.Label.RectTransform.Stretch(0, 6, 0, 0);
        var row = card.SceneObject.AddComponent<TransactionInfoLoader>();
        row._statusText = status;
        row._dateText = date;
        row._timeText = time;
        row._moreButton = more;
        row._panelBackgroundImage = card;
        row._dateTimeGroup = when.SceneObject;
        row._nowText = now.SceneObject;
        // Switched off after the fields are set, so the template itself is not displayed; a copy
        // starts inactive too and must be activated to be seen.
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    /// <summary>
    /// Builds the wallet dialog on its own canvas and its manager on the host, again before the
    /// host is activated. The account screen opens it through the field that BuildScreen fills with
    /// the returned manager.
    /// </summary>
    static WalletSelectUIManager BuildWalletSelect(SceneObject host)
    {
        // The background and the panel get the same parameter name, which is also
        // WalletSelectUIManager.IsOnParameter, so Show can drive both animators with that one
        // constant. A different name here would leave an animator without the bool that Show sets.
        var screen = ScreenParts.Dialog(null, "WalletSelectCanvas", WalletSelectOrder, new Vector2(900, 720),
            Constants.WalletSelectAnimatorParameter, Constants.WalletSelectAnimatorParameter);
        var select = host.AddComponent<WalletSelectUIManager>();
        select._walletSelectCanvas = screen.Canvas;
        select._walletSelectAnimator = screen.PanelAnimator;
        select._backgroundAnimator = screen.Background;
        var c = screen.Content;
        ScreenParts.Title(c, "Choose a wallet");
        ScreenParts.CloseButton(c, select.Hide);
        // The caption is the same constant that the click handler searches for among the client's
        // wallets, so changing it alters both the button text and the lookup. The three buttons
        // stand 160 apart, at 380, 220 and 60 from the bottom.
        ScreenParts.AtBottom(ScreenParts.Primary(c, "MetaMask", WalletSelectUIManager.Metamask, select.OnMetamaskClick), 380);
        ScreenParts.AtBottom(ScreenParts.Primary(c, "TrustWallet", WalletSelectUIManager.TrustWallet, select.OnTrustWalletClick), 220);
        ScreenParts.AtBottom(ScreenParts.Secondary(c, "Cancel", "Cancel", select.Hide), 60);
        return select;
    }

    /// <summary>A white card in a settings list with its title at the top.</summary>
    static Transform Section(Transform list, string name, string title, float height)
    {
        var card = UiBuilder.Image(list, name, UiTheme.Surface, 32);
        card.RaycastTarget = false;
        // The list stacks its children by their preferred height, so each card states its own;
        // what goes inside must fit into it, as the card does not grow with its content.
        Height(card.SceneObject, height);
        var heading = UiBuilder.Text(card.Transform, "Title", title, 42, TextAnchor.MiddleLeft);
        heading.Bold = true;
        heading.RaycastTarget = false;
        heading.RectTransform.TopBand(30, 64, 40, 40);
        return card.Transform;
    }

    /// <summary>
    /// Places the field at 110 to 220 from the top of its parent, below the section title, which
    /// ends at 94. The parent must therefore span the whole section, as the stretched Entry and
    /// Shown groups do.
    /// </summary>
    static InputField Field(Transform parent, string name, string placeholder, bool masked = false, bool readOnly = false)
    {
        var field = UiBuilder.InputField(parent, name, placeholder, masked: masked);
        field.RectTransform.TopBand(110, 110, 40, 40);
        field.ReadOnly = readOnly;
        return field;
    }

    /// <summary>
    /// Reuses a LayoutElement that is already on the object and adds one only if there is none, so
    /// a second call changes the height and does not add a second element.
    /// </summary>
    static void Height(SceneObject o, float height) => (o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>()).PreferredHeight = height;
}
