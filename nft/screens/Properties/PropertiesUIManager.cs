/*
 * Shows one token and lets its owner sell, reprice, publish or unbind it, and everybody else check
 * the balance and buy. Show reads the remaining amount, reconciles the records with the chain,
 * fills the texts, applies the settings and only then lets Buy become available. The click
 * handlers pass their asynchronous work to Handlers.Forget. Selling and publishing share one
 * operation guard, change the token or AR object in memory, write the records and restore the old
 * values when a write gives no answer. Success is noted as OperationStatus in the shared token
 * context, from which closing the scene hands it to the opener.
 */
using System.Numerics;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Mappers;
using NftSdkApi.Scripts.Mappers.Interfaces;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>The token's properties over the AR view: the owner's view (price, listing, publishing, unbinding)
/// or everybody else's (price, balance, buy).</summary>
public class PropertiesUIManager : UIManager
{
    public const string publishingName = "Publishing in progress.";
    public const string createAListingName = "Creating a listing.";
    public const string OwnerOnlyLog = "[PropertiesUIManager] Only the token's owner can do this.";
    public const string BusyLog = "[PropertiesUIManager] An operation is already on its way; the tap is ignored.";
    public const string UnavailableLog = "[PropertiesUIManager] No Buy: ";
    /// <summary>
    /// The reasons repeat the constants of PurchaseAvailability, so a text changed there changes
    /// here too.
    /// </summary>
    public const string NotOnSaleReason = PurchaseAvailability.NotOnSaleReason;
    public const string NotBuyableReason = PurchaseAvailability.NotBuyableReason;
    public const string BalanceUnknownReason = PurchaseAvailability.BalanceUnknownReason;
    public const string BalanceTooLowReason = PurchaseAvailability.BalanceTooLowReason;

    CacheArService? _cacheArService;
    CacheNftService? _cacheNftService;
    IArMapper? _arMapper;
    INftMapper? _nftMapper;
    TextureLoader? _textureLoader;
    /// <summary>
    /// Holds default settings until ApplyUISettings replaces them for the current token; the Buy
    /// state reads it on every refresh, including the first one in Show.
    /// </summary>
    TransactionSettings _transactionSettings = new();
    /// <summary>
    /// Null means that the amount is not known, which the screen shows as "?" rather than as 0.
    /// </summary>
    BigInteger? _remaining;
    // Buy stays off until the owner, price and balance on screen have been read.
    bool _reading;

    /// <summary>
    /// Parts of the screen are assigned from outside and may be missing. A missing canvas, text or
    /// group is skipped, but selling and publishing throw without a loading panel.
    /// </summary>
    public Canvas? _propertiesCanvas { get; set; }
    public Animator? _propertiesAnimator { get; set; }
    public Animator? _backgroundAnimator { get; set; }
    public Animator? _toggleAnimator { get; set; }
    public SceneObject? _showButton { get; set; }
    public Button? _buyButton { get; set; }
    /// <summary>Says under Buy why it is unavailable.</summary>
    public UiText? _buyUnavailableText { get; set; }
    public Button? _sellButton { get; set; }
    public SceneObject? _balancePanel { get; set; }
    public UiText? _balanceText { get; set; }
    public UiText? _nameText { get; set; }
    public UiText? _descriptionText { get; set; }
    public UiText? _ownerText { get; set; }
    public UiText? _authorText { get; set; }
    public UiText? _priceText { get; set; }
    public SceneObject? _isOwnerFooter { get; set; }
    public SceneObject? _isOwnerBody { get; set; }
    public SceneObject? _isNotOwnerFooter { get; set; }
    public SceneObject? _isNotOwnerBody { get; set; }
    public BuyUIManager? _buyUIManager { get; set; }
    public InputField? _priceInputField { get; set; }
    public UiText? _pricePlaceholder { get; set; }
    /// <summary>Says next to the price input why a price was refused.</summary>
    public UiText? _priceMessageText { get; set; }
    public Toggle? _publishedToggle { get; set; }
    public SceneObject? _publishedGroup { get; set; }
    public UiText? _remainingAmountText { get; set; }
    public SceneObject? _remainingGroup { get; set; }
    public LoadingPanelManager? _loadingPanelManager { get; set; }
    public RemoveTokenLinkConfirmUIManager? _removeTokenConfirmUIManager { get; set; }
    public Image? _image { get; set; }
    public RectTransform? _imageParent { get; set; }
    public float _maxImageWidth { get; set; }

    /// <summary>The record writes that bring the records in line with the chain, from the last Show.</summary>
    public Task<bool> RecordSync { get; private set; } = Task.FromResult(true);

    /// <summary>
    /// One guard serves both selling and publishing, because both change and roll back the same AR
    /// object.
    /// </summary>
    readonly OneOperation _operation = new();

    /// <summary>A listing, price change or publication is on its way.</summary>
    public bool IsBusy => _operation.IsRunning;

    /// <summary>Why Buy is unavailable now, or none when it is available or not shown.</summary>
    public string? BuyUnavailableReason { get; private set; }

    /// <summary>The last text read from the price input.</summary>
    public string priceText { get; private set; } = "";

    /// <summary>
    /// The services and mappers are created on first use, so a method called before Awake still
    /// finds them.
    /// </summary>
    CacheArService Ars => _cacheArService ??= new CacheArService();
    CacheNftService Nfts => _cacheNftService ??= new CacheNftService();
    IArMapper ArMapper => _arMapper ??= new ArMapper();
    INftMapper NftMapper => _nftMapper ??= new NftMapper();

    /// <summary>
    /// Throws without a context, for steps that cannot go on without one; Ar and Token below give
    /// null instead, so that the screen can also be filled when there is no object or token.
    /// </summary>
    static NftAppParameters Context => NftAppParameters.Instance ?? throw new InvalidOperationException("There is no NFT context.");
    static ArObject? Ar => NftAppParameters.Instance?.CurrentArObject;
    static NftObject? Token => Ar?.Nft;

    /// <summary>
    /// Keeps an instance that an earlier call has already created through the lazy properties.
    /// </summary>
    public override void Awake()
    {
        _cacheArService ??= new CacheArService();
        _cacheNftService ??= new CacheNftService();
        _arMapper ??= new ArMapper();
        _nftMapper ??= new NftMapper();
    }

    /// <summary>
    /// If reading the values throws, the reading flag stays set and the opening animations do not
    /// start, so Buy is not offered on half-read values.
    /// </summary>
    public override async Task Show()
    {
        // Must come before the first refresh, so that values left from an earlier visit cannot
        // enable Buy while new ones are being read.
        _reading = true;
        UpdateBuyButtonState();
        _propertiesCanvas?.SceneObject.SetActive(true);
        await SetPanelValues();
        // The animations wait for the values, so the panel slides in with its texts and groups
        // already set.
        _propertiesAnimator?.SetBool(Constants.PropertiesAnimatorOpenParameter, true);
        _backgroundAnimator?.SetBool(Constants.PropertiesBackgroundAnimatorIsOnParameter, true);
        // The toggle was set silently while filling, so its animator has to be told the state
        // separately.
        _toggleAnimator?.SetBool(Constants.ToggleAnimatorToggleParameter, _publishedToggle?.IsOn ?? false);
    }

    /// <summary>
    /// Only hides the panel; the scene stays loaded and no outcome is handed back, unlike
    /// AnimateAndUnloadScene.
    /// </summary>
    public override void Hide()
    {
        _propertiesCanvas?.SceneObject.SetActive(false);
        _propertiesAnimator?.SetBool(Constants.PropertiesAnimatorOpenParameter, false);
        _backgroundAnimator?.SetBool(Constants.PropertiesBackgroundAnimatorIsOnParameter, false);
    }

    async Task SetPanelValues()
    {
        await GetRemainingTokens();
        // The chain's owner and price win over stale records; the records follow behind the screen.
        RecordSync = Ar is { } ar ? await TokenChainState.Reconcile(ar, Nfts, Ars, NftMapper, ArMapper) : Task.FromResult(true);
        // Comes after the reconciliation, since the owner, price and published state may have
        // changed there.
        FillProperties();
        await ApplyUISettings();
        // Cleared only after the settings, which also wait for a buyer's balance. The refreshes
        // made during that wait still saw the flag set, so one more is needed to show the final
        // Buy state.
        _reading = false;
        UpdateBuyButtonState();
    }

    async Task GetRemainingTokens() => _remaining = await TokenOperations.ReadRemaining(Token);

    /// <summary>
    /// Copes with a missing AR object or token: texts become empty, the price shows the
    /// not-for-sale text and the toggle is off.
    /// </summary>
    void FillProperties()
    {
        var ar = Ar;
        var token = ar?.Nft;
        if (_authorText is not null) _authorText.Text = token?.AuthorDisplayValue ?? "";
        if (_nameText is not null) _nameText.Text = token?.Name ?? "";
        if (_descriptionText is not null)
            _descriptionText.Text = string.IsNullOrEmpty(token?.Description) ? (token is null ? "" : "No description.") : token.Description;
        PriceText.Set(_priceText, ar?.PriceWithCurrencySmallerFont ?? Constants.NotForSale);
        // Set without notification, so that filling the screen is not taken for the owner's tap
        // and does not start a publication.
        _publishedToggle?.SetIsOnWithoutNotify(ar?.Published ?? false);
        if (_remainingAmountText is not null)
            _remainingAmountText.Text = (_remaining?.ToString() ?? "?") + "/" + (token?.TotalAmount ?? 0);
        if (_priceMessageText is not null) _priceMessageText.Text = "";
        // Cleared before loading, so that the picture of an earlier token does not stay up while
        // the new one arrives.
        if (_image is not null) _image.Sprite = null;
        TokenThumbnail.Load(this, _textureLoader ??= new TextureLoader(), token, _image, _imageParent, _maxImageWidth);
    }

    async Task ApplyUISettings()
    {
        var token = Token;
        var factory = new SettingsFactory();
        // Set before the owner settings, because reading the balance there refreshes the Buy state
        // from this field.
        _transactionSettings = factory.CreateTransactionSettings(token);
        await ApplyOwnerSettings();
        ApplyGallerySettings(factory.CreateGallerySettings(token));
        ApplyTokenSettings(token is null ? null : factory.CreateTokenSettings(token));
        ApplyTransactionSettings();
    }

    /// <summary>
    /// Shows either the owner's or the visitor's pair of groups; without a token all four are
    /// hidden. The balance is read here only for a visitor, as the owner has nothing to buy.
    /// </summary>
    async Task ApplyOwnerSettings()
    {
        var token = Token;
        bool isOwner = TokenOperations.IsOwner(token);
        _isOwnerFooter?.SetActive(token is not null && isOwner);
        _isOwnerBody?.SetActive(token is not null && isOwner);
        _isNotOwnerFooter?.SetActive(token is not null && !isOwner);
        _isNotOwnerBody?.SetActive(token is not null && !isOwner);
        if (isOwner)
        {
            PriceText.Set(_pricePlaceholder, Ar!.PriceWithCurrencySmallerFont);
            if (_ownerText is not null) _ownerText.Text = "You";
        }
        else
        {
            if (_ownerText is not null) _ownerText.Text = token?.Owner is null ? "" : token.OwnerDisplayValue;
            if (token is not null) await UpdateBalance();
        }
    }

    void ApplyGallerySettings(GallerySettings settings)
    {
        if (_sellButton?.Label is { } label) label.Text = settings.PropertiesOwnerUpdateButtonText;
        _publishedGroup?.SetActive(settings.IsPublishedGroupVisible);
        // The field takes every character: a filtering field would turn "1,5" into 15 or "1e3" into 13 without
        // a word. The price check refuses what is not a price, with a message, and leaves the text as typed.
        if (_priceInputField is not null) _priceInputField.CharacterValidation = CharacterValidation.None;
    }

    /// <summary>
    /// Without a token the settings are null and the remaining amount is hidden.
    /// </summary>
    void ApplyTokenSettings(TokenSettings? settings) => _remainingGroup?.SetActive(settings?.IsPropertiesRemainingVisible ?? false);

    void ApplyTransactionSettings()
    {
        UpdateBuyButtonState();
        if (_sellButton is not null) _sellButton.Interactable = _transactionSettings.IsSellButtonAvailable;
    }

    /// <summary>Buying needs the values read, the token on sale and a balance above its price (an unknown
    /// balance never is).</summary>
    bool CanBuy => PurchaseAvailability.CanBuy(Ar, _reading, 1, _transactionSettings.IsBuyButtonAvailable);

    void UpdateBuyButtonState()
    {
        if (_buyButton is not null) _buyButton.Interactable = CanBuy;
        var reason = PurchaseAvailability.Reason(Ar, _reading, 1, _transactionSettings.IsBuyButtonAvailable);
        // Compared with the stored reason before that is overwritten, so repeated refreshes with
        // the same reason log it once; nothing is logged while values are still being read.
        if (reason != BuyUnavailableReason && reason is not null && !_reading) Log.Info(UnavailableLog + reason);
        BuyUnavailableReason = reason;
        PurchaseAvailability.Show(_buyUnavailableText, reason);
    }

    async Task UpdateBalance()
    {
        var context = Context;
        // Stored in the shared context first, because the text on the next line is formed from it.
        context.Balance = await TokenOperations.ReadBalance(Token, null);
        if (_balanceText is not null) _balanceText.Text = context.BalanceWithCurrency;
        UpdateBuyButtonState();
    }

    /// <summary>
    /// The balance is read before the panel appears. If the read fails, the error is logged and
    /// both the panel and its show button stay as they were. Hiding needs no read.
    /// </summary>
    async Task UpdateBalanceVisibility(bool isBalanceVisible)
    {
        try
        {
            if (isBalanceVisible) await UpdateBalance();
            _showButton?.SetActive(!isBalanceVisible);
            _balancePanel?.SetActive(isBalanceVisible);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            Log.Info("Unable to update balance");
        }
    }

    public void OnShowBalanceClick() => Handlers.Forget(UpdateBalanceVisibility(true));
    public void OnHideBalanceClick() => Handlers.Forget(UpdateBalanceVisibility(false));

    public void OnBuyClick() => Handlers.Forget(OnBuyClickAsync());

    public async Task OnBuyClickAsync()
    {
        // Checked again at the click, because the method can also be called without going through
        // the button's state.
        if (!CanBuy || _buyUIManager is null)
        {
            Log.Info("[PropertiesUIManager] The token cannot be bought now.");
            return;
        }
        // The properties are hidden only once the buy screen has opened, so a failed opening does
        // not go on to hide them.
        if (!await ScreenOpenFailure.Guard(_buyUIManager.Show)) return;
        Hide();
    }

    public void OnUnbindClick() => Handlers.Forget(OnUnbindClickAsync());

    public async Task OnUnbindClickAsync()
    {
        // Ownership is checked again at the tap; the unbinding itself is left to the confirmation
        // screen.
        if (!TokenOperations.IsOwner(Token))
        {
            Log.Warning(OwnerOnlyLog);
            return;
        }
        if (_removeTokenConfirmUIManager is not null) await _removeTokenConfirmUIManager.Show();
    }

    public void OnExitClick() => AnimateAndUnloadScene();

    /// <summary>
    /// The unload is passed on as the closing step. It raises the outcome from the context's
    /// OperationStatus, so a status has to be set before this is called.
    /// </summary>
    void AnimateAndUnloadScene() =>
        ScreenClose.Start(this, _propertiesCanvas, _propertiesAnimator, Constants.PropertiesAnimatorOpenParameter,
            _backgroundAnimator, Constants.PropertiesBackgroundAnimatorIsOnParameter, NftSceneOpener.UnloadNftScene);

    public void OnSellClick() => Handlers.Forget(OnSellClickAsync());

    /// <summary>Lists the token for sale, or changes a gallery token's price. The price is checked before
    /// anything opens or is sent; the records change only after the chain has completed the transaction.</summary>
    public Task OnSellClickAsync() => Exclusive(Sell);

    /// <summary>
    /// Runs inside the guard. It checks ownership, then the price, and only then opens the loading
    /// panel and sends anything to the chain.
    /// </summary>
    async Task Sell()
    {
        var token = Token;
        if (token is null || !TokenOperations.IsOwner(token))
        {
            Log.Warning(OwnerOnlyLog);
            return;
        }
        bool isGallery = SettingsFactory.IsGallery(token);
        priceText = _priceInputField?.Text ?? "";
        // Only a gallery token may have a fractional price: "12.5" is accepted for it, but refused
        // for a trader token with the whole-units message.
        var outcome = PriceInput.Read(priceText, wholeUnits: !isGallery);
        if (!outcome.IsValid)
        {
            // An empty text or "1,5" is not a number and logs the parse line, "-5" logs the
            // negative line, and "0" logs nothing. All of them show their message, and the screen
            // stays open for another try.
            if (!outcome.IsNumber) Log.Info(PriceInput.UnparsableLog);
            else if (outcome.Message == PriceInput.NegativeMessage) Log.Info(PriceInput.NegativeLog);
            if (_priceMessageText is not null) _priceMessageText.Text = outcome.Message!;
            return;
        }
        if (_priceMessageText is not null) _priceMessageText.Text = "";

        // Throws when there is no loading panel, which happens before any transaction is sent.
        await RequireLoadingPanel().ChangeLoadingPanelState(true, createAListingName);
        if (isGallery) await UpdatePrice(token, outcome.Price);
        else await AddOffer(token, outcome.Price);
        // Also reached when the transaction or the record write did not succeed, since both
        // methods then simply return; the status is then left as it was.
        await RequireLoadingPanel().ChangeLoadingPanelState(false, null);
        AnimateAndUnloadScene();
    }

    async Task AddOffer(NftObject token, decimal price)
    {
        var ar = Ar!;
        var trader = Context.TraderContractService;
        // A missing service becomes a failed task, so it takes the same path through Completed as
        // a failed transaction. The cast to int loses nothing, because PriceInput has refused
        // fractions and values above int.MaxValue for trader tokens.
        var transaction = trader is null
            ? Task.FromException(new InvalidOperationException("The trader contract service is not available."))
            : trader.AddOfferAsync(token.NftId, (int)price, token.Author?.Address ?? "", token.Contract?.Address);
        // Without a completed transaction neither the objects nor the records are touched.
        if (!await TokenOperations.Completed(_loadingPanelManager, transaction, 0.0004f, 70)) return;

        // The old values are kept for the rollback. The new ones must be set before mapping,
        // because the updates are built from these objects.
        var (oldPrice, oldPublished) = (token.Price, ar.Published);
        token.Price = price;
        ar.Published = true;
        var arUpdate = Ars.UpdateArAsync(ar.ArId, ArMapper.MapToUpdate(ar)!);
        var nftUpdate = Nfts.UpdateNftAsync(token.Contract?.Address, token.NftId, NftMapper.MapToUpdate(token)!);
        await TokenOperations.Progress(_loadingPanelManager, 0.01f, 98, arUpdate, nftUpdate);
        // The single "|" evaluates both sides, so both writes are awaited even when the first gave
        // null. One missing answer is enough to restore both values.
        if (await arUpdate is null | await nftUpdate is null)
        {
            (token.Price, ar.Published) = (oldPrice, oldPublished);
            RecordNotSaved();
            return;
        }
        // Set only after both records were written; the opener receives it when the scene has been
        // unloaded.
        Context.OperationStatus = OperationStatus.Updated;
    }

    /// <summary>
    /// Changes the price alone: unlike AddOffer it leaves Published as it is, writes only the token
    /// record and passes the decimal price on uncut.
    /// </summary>
    async Task UpdatePrice(NftObject token, decimal price)
    {
        var gallery = Context.GalleryTraderContractService;
        var transaction = gallery is null
            ? Task.FromException(new InvalidOperationException("The gallery contract service is not available."))
            : gallery.ChangePricePerTokenAsync(token.NftId, price);
        if (!await TokenOperations.Completed(_loadingPanelManager, transaction, 0.0004f, 70)) return;

        var oldPrice = token.Price;
        token.Price = price;
        var nftUpdate = Nfts.UpdateNftAsync(token.Contract?.Address, token.NftId, NftMapper.MapToUpdate(token)!);
        await TokenOperations.Progress(_loadingPanelManager, 0.01f, 98, nftUpdate);
        if (await nftUpdate is null)
        {
            token.Price = oldPrice;
            RecordNotSaved();
            return;
        }
        Context.OperationStatus = OperationStatus.Updated;
    }

    /// <summary>
    /// Tells the user by popup; the callers restore the values in memory themselves.
    /// </summary>
    static void RecordNotSaved()
    {
        Log.Warning("[PropertiesUIManager] The NFT cache service did not take the change.");
        TokenOperations.ShowPopup(TokenOperations.RecordNotSavedMessage);
    }

    /// <summary>
    /// The argument is not used: Publish reads the toggle itself.
    /// </summary>
    public void OnPublishToggleChanged(bool isOn) => Handlers.Forget(OnPublishToggleChangedAsync());

    public Task OnPublishToggleChangedAsync()
    {
        // The guard ignores a tap while busy, so Publish would not run to correct the toggle. It
        // is put back here first: with Published false, a tap to on during a price change returns
        // to off.
        if (IsBusy && _publishedToggle is { } toggle && Ar is { } ar) toggle.SetIsOnWithoutNotify(ar.Published);
        return Exclusive(Publish);
    }

    Task Exclusive(Func<Task> operation) => _operation.Run(operation, BusyLog);

    async Task Publish()
    {
        var toggle = _publishedToggle;
        var ar = Ar;
        // A toggle that already matches the record needs no write, and one that is not visible
        // cannot have been tapped.
        if (toggle is null || !toggle.SceneObject.ActiveInHierarchy || ar is null || toggle.IsOn == ar.Published) return;
        if (!TokenOperations.IsOwner(ar.Nft))
        {
            Log.Warning(OwnerOnlyLog);
            toggle.SetIsOnWithoutNotify(ar.Published);
            return;
        }
        await RequireLoadingPanel().ChangeLoadingPanelState(true, publishingName);
        // Kept for the rollback, as the update is mapped from the AR object and needs the new
        // value in it.
        var previous = ar.Published;
        ar.Published = toggle.IsOn;
        var update = Ars.UpdateArAsync(ar.ArId, ArMapper.MapToUpdate(ar)!);
        await TokenOperations.Progress(_loadingPanelManager, 0.01f, 98, update);
        var answer = await update;
        // The panel closes before the answer is judged, so the popup about a failed write does not
        // appear under it.
        await RequireLoadingPanel().ChangeLoadingPanelState(false, null);
        if (answer is null)
        {
            ar.Published = previous;
            toggle.SetIsOnWithoutNotify(previous);
            RecordNotSaved();
        }
        else
        {
            Context.OperationStatus = OperationStatus.Updated;
        }

        // Comes after the rollback, so the animation follows the state the toggle ended in, not
        // the one that was tapped.
        if (_toggleAnimator is { } animator && animator.SceneObject.ActiveInHierarchy)
            animator.SetBool(Constants.ToggleAnimatorToggleParameter, toggle.IsOn);
        PriceText.Set(_priceText, ar.PriceWithCurrencySmallerFont);
    }

    LoadingPanelManager RequireLoadingPanel() =>
        _loadingPanelManager ?? throw new InvalidOperationException("The properties screen has no loading panel.");
}
