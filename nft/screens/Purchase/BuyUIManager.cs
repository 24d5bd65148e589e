/*
 * Drives one purchase from opening the screen to closing it. Show keeps Pay off while
 * SetPanelValues reads the copies left and the balance, then fills the texts and sets the buttons.
 * The amount buttons change _amount, and each change recomputes the total and Pay's state. A tap
 * on Pay runs through _operation into Pay, which compares the chain's price with the one shown and
 * then either stops in PriceDiffers or buys through BuySingle or BuyMultiple. The token, the AR
 * object and the balance come from the shared NftAppParameters.Instance, so it has to be set
 * before Show runs.
 */
using System.Globalization;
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

/// <summary>The purchase: the token, its unit price and the balance, and for a token with several copies the
/// amount with the total. One copy is bought through the trader, several through the gallery. Every way out
/// closes the token screens.</summary>
public class BuyUIManager : UIManager
{
    public const string purchasingName = "Purchasing in progress.";
    public const string OwnerUnconfirmedMessage = "The purchase went through, but the new owner could not be read from the chain yet.";
    public const string OwnedMessage = "You own \"{0}\" now.";
    /// <summary>
    /// {0} is the number of copies and {1} the name, the reverse of what OwnedMessage would
    /// suggest, where the name is {0}.
    /// </summary>
    public const string OwnedCopiesMessage = "You own {0} more copies of \"{1}\" now.";
    public const string RecordsBehindMessage = "The records could not be updated yet; they follow the chain the next time the token is shown.";
    /// <summary>
    /// {0} is the chain's price and is used twice; {1} is the price that was on screen.
    /// </summary>
    public const string PriceChangedMessage = "The price on the chain is {0}, not {1}. Nothing was sent: tap Pay again to buy at {0}.";
    public const string NoLongerOnSaleMessage = "The token \"{0}\" is no longer on sale. Nothing was sent.";
    public const string PriceUnknownMessage = "The price could not be read from the chain, so nothing was sent. Please try again.";
    public const string AlreadyPayingLog = "[BuyUIManager] A purchase is already on its way; the tap is ignored.";

    CacheNftService? _cacheNftService;
    CacheArService? _cacheArService;
    TextureLoader? _textureLoader;
    IArMapper? _arMapper;
    INftMapper? _nftMapper;
    /// <summary>
    /// Lives as long as the screen object, so a chosen amount carries over to the next Show and is
    /// only clamped there by Bound.
    /// </summary>
    readonly PurchaseAmount _amount = new();
    // Pay stays off until the balance and the copies left on screen have been read.
    bool _reading;

    public Canvas? _buyCanvas { get; set; }
    public Animator? _buyPanelAnimator { get; set; }
    public Animator? _backgroundAnimator { get; set; }
    public UiText? _nameText { get; set; }
    public UiText? _authorText { get; set; }
    public UiText? _balanceText { get; set; }
    public UiText? _priceText { get; set; }
    public Image? _image { get; set; }
    public RectTransform? _imageParent { get; set; }
    public float _maxImageWidth { get; set; }
    public Button? _decreaseAmountButton { get; set; }
    public Button? _increaseAmountButton { get; set; }
    public UiText? _amountText { get; set; }
    public UiText? _totalPriceText { get; set; }
    public SceneObject? _amountGroup { get; set; }
    public SceneObject? _totalGroup { get; set; }
    public Button? _payButton { get; set; }
    /// <summary>Says under Pay why it is unavailable.</summary>
    public UiText? _payUnavailableText { get; set; }
    public LoadingPanelManager? _loadingPanelManager { get; set; }

    /// <summary>Why Pay is unavailable now, or none when it is available.</summary>
    public string? PayUnavailableReason { get; private set; }

    public int Amount => _amount.Value;
    public int MaximumAmount => _amount.Maximum;

    CacheArService Ars => _cacheArService ??= new CacheArService();
    CacheNftService Nfts => _cacheNftService ??= new CacheNftService();
    IArMapper ArMapper => _arMapper ??= new ArMapper();
    INftMapper NftMapper => _nftMapper ??= new NftMapper();
    /// <summary>
    /// Throws without a context, while Token just gives null; code that has to work without a token
    /// uses the null-tolerant one.
    /// </summary>
    static NftAppParameters Context => NftAppParameters.Instance ?? throw new InvalidOperationException("There is no NFT context.");
    static NftObject? Token => NftAppParameters.Instance?.CurrentNftObject;

    /// <summary>
    /// Fills only what is still missing, because the lazy properties above may have created a
    /// service before Start ran.
    /// </summary>
    public override void Start()
    {
        _cacheNftService ??= new CacheNftService();
        _cacheArService ??= new CacheArService();
        _arMapper ??= new ArMapper();
        _nftMapper ??= new NftMapper();
    }

    public override async Task Show()
    {
        // Set before the button update, so that Pay is already off when the canvas appears and the
        // awaited reads begin.
        _reading = true;
        UpdatePayButtonState();
        _buyCanvas?.SceneObject.SetActive(true);
        await SetPanelValues();
        // The opening animations start only after the values are in place.
        _buyPanelAnimator?.SetBool(Constants.BuyAnimatorIsOnParameter, true);
        _backgroundAnimator?.SetBool(Constants.BuyBackgroundAnimatorOpenParameter, true);
    }

    public override void Hide()
    {
        _buyCanvas?.SceneObject.SetActive(false);
        _buyPanelAnimator?.SetBool(Constants.BuyAnimatorIsOnParameter, false);
        _backgroundAnimator?.SetBool(Constants.BuyBackgroundAnimatorOpenParameter, false);
    }

    async Task SetPanelValues()
    {
        // Both reads are started before either is awaited, so the wait is as long as the slower
        // one, not the sum of the two.
        var remaining = TokenOperations.ReadRemaining(Token);
        var balance = UpdateBalance();
        await Task.WhenAll(remaining, balance);
        // A multi-copy token with an unknown count can be bought one copy at a time.
        _amount.Bound(Token is { TotalAmount: > 1 } ? await remaining : 1);
        // Must come before UpdateIncreaseDecreaseButtonState below, which ends in
        // UpdatePayButtonState; with the flag still set, Pay would be evaluated as if the reads
        // were running.
        _reading = false;
        FillBuyScreen();
        ApplyUISettings();
        UpdateIncreaseDecreaseButtonState();
    }

    async Task UpdateBalance()
    {
        var context = Context;
        // A balance of -1 means not read yet. Any other value, 0 included, is kept from an earlier
        // read and shown later by FillBuyScreen.
        if (context.Balance != -1) return;
        context.Balance = await TokenOperations.ReadBalance(Token, Token?.Contract?.Address);
        if (_balanceText is not null) _balanceText.Text = context.BalanceWithCurrency;
    }

    void FillBuyScreen()
    {
        var token = Token;
        if (_nameText is not null) _nameText.Text = token?.Name ?? "";
        if (_authorText is not null) _authorText.Text = token?.AuthorDisplayValue ?? "";
        if (_balanceText is not null) _balanceText.Text = Context.BalanceWithCurrency;
        // Cleared first, so that the previous token's picture is not left showing while the new
        // thumbnail loads.
        if (_image is not null) _image.Sprite = null;
        TokenThumbnail.Load(this, _textureLoader ??= new TextureLoader(), token, _image, _imageParent, _maxImageWidth);
        FillPrice();
    }

    void FillPrice()
    {
        // The unit price comes from the AR object, whereas the total is worked out from the
        // token's own Price.
        if (_priceText is not null) _priceText.Text = Context.CurrentArObject?.PriceWithCurrencyOriginalFont ?? Constants.NotForSale;
        UpdateAmountAndTotal();
    }

    void ApplyUISettings()
    {
        // Without a current token both groups are hidden; otherwise the token's settings decide,
        // and the amount and the total appear or disappear together.
        var visible = Token is { } token && new SettingsFactory().CreateTokenSettings(token).IsBuyAmountVisible;
        _amountGroup?.SetActive(visible);
        _totalGroup?.SetActive(visible);
    }

    /// <summary>
    /// The total is the token's price times the chosen copies: 2.5 each and 3 copies give 7.5.
    /// Without a token it is 0.
    /// </summary>
    void UpdateAmountAndTotal()
    {
        var token = Token;
        if (_amountText is not null) _amountText.Text = _amount.Value.ToString(CultureInfo.InvariantCulture);
        if (_totalPriceText is not null)
            _totalPriceText.Text = DecimalUtils.GetValueWithOriginalFont((token?.Price ?? 0) * _amount.Value, token?.Contract?.Currency);
    }

    /// <summary>
    /// Call this after any change to the amount, its bound or the price, since it also refreshes
    /// Pay and the reason shown under it.
    /// </summary>
    void UpdateIncreaseDecreaseButtonState()
    {
        if (_decreaseAmountButton is not null) _decreaseAmountButton.Interactable = _amount.CanDecrease;
        if (_increaseAmountButton is not null) _increaseAmountButton.Interactable = _amount.CanIncrease;
        UpdatePayButtonState();
    }

    void UpdatePayButtonState()
    {
        // The button and the reason text are worked out from the same four inputs; change them in
        // both calls, or the text may contradict the button.
        if (_payButton is not null) _payButton.Interactable = CanPay;
        PayUnavailableReason = PurchaseAvailability.Reason(Context.CurrentArObject, _reading, _amount.Value, buyable: true);
        PurchaseAvailability.Show(_payUnavailableText, PayUnavailableReason);
    }

    /// <summary>The values read, the chosen copies on sale and a balance above their total.</summary>
    bool CanPay => PurchaseAvailability.CanBuy(Context.CurrentArObject, _reading, _amount.Value, buyable: true);

    /// <summary>
    /// At one copy Decrease changes nothing, and the refresh then shows the same values. Pay is
    /// evaluated again because a smaller total may now be covered by the balance.
    /// </summary>
    public void OnDecreasedButtonClick()
    {
        _amount.Decrease();
        UpdateAmountAndTotal();
        UpdateIncreaseDecreaseButtonState();
    }

    public void OnIncreasedButtonClick()
    {
        _amount.Increase();
        UpdateAmountAndTotal();
        UpdateIncreaseDecreaseButtonState();
    }

    public void OnCancelClick()
    {
        Hide();
        NftSceneOpener.UnloadNftScene();
    }

    /// <summary>
    /// Hands the task over without waiting for it; a caller that needs to know when the purchase
    /// has ended awaits OnPayClickAsync instead.
    /// </summary>
    public void OnPayClick() => Handlers.Forget(OnPayClickAsync());

    /// <summary>
    /// Shared by all taps on Pay: Run starts Pay only when no earlier run is still going.
    /// </summary>
    readonly OneOperation _operation = new();

    /// <summary>A purchase is on its way; taps on Pay do nothing meanwhile.</summary>
    public bool IsPaying => _operation.IsRunning;

    public Task OnPayClickAsync() => _operation.Run(Pay, AlreadyPayingLog);

    async Task Pay()
    {
        // Checked again at the tap, since the shared token, AR object or balance may have changed
        // after the button was last set.
        if (!CanPay)
        {
            Log.Info("[BuyUIManager] The token cannot be bought now.");
            return;
        }
        // Throws before anything is shown or sent when the panel is not wired up.
        var panel = _loadingPanelManager ?? throw new InvalidOperationException("The purchase screen has no loading panel.");
        await panel.ChangeLoadingPanelState(true, purchasingName);
        var token = Token!;
        // The chain takes its own price: nothing is sent unless it is the one on screen.
        var shown = token.Price;
        // Read on every tap, with these outcomes for a shown price of 5: a chain price of 5 goes
        // on to buy, 7 stops in PriceDiffers, and an unreadable price stops there too if the token
        // can be signed for.
        var onChain = await TokenChainState.Price(token);
        // Nobody to sign: the purchase below fails before anything is sent, and says so.
        if (onChain != shown && (onChain is not null || TokenChainState.CanSign(token)))
        {
            await PriceDiffers(token, shown, onChain);
            await panel.ChangeLoadingPanelState(false, null);
            return;
        }
        // The token's total decides the route, not the chosen amount: one copy of a token with 10
        // still goes through the gallery. Only that route passes the price on.
        var outcome = token.TotalAmount > 1 ? await BuyMultiple(shown) : await BuySingle();
        await panel.ChangeLoadingPanelState(false, null);
        if (outcome is not null) TokenOperations.ShowPopup(outcome);
        // Also after a failure: the host then refreshes the label from the records, which did not change.
        Context.OperationStatus = OperationStatus.Updated;
        Hide();
        NftSceneOpener.UnloadNftScene();
    }

    /// <summary>Shows the chain's price in place of the records' and says so; the next Pay buys at it. The
    /// token's record takes the chain's price too.</summary>
    async Task PriceDiffers(NftObject token, decimal shown, decimal? onChain)
    {
        // With no chain price to show, the token's record and the screen stay as they are.
        if (onChain is not { } price)
        {
            Log.Warning("[BuyUIManager] The token's price could not be read from the chain; nothing was sent.");
            TokenOperations.ShowPopup(PriceUnknownMessage);
            return;
        }
        var currency = token.Contract?.Currency;
        Log.Info($"[BuyUIManager] The chain's price of token {token.NftId} is {price}, not {shown}; nothing was sent.");
        // The shown price was handed in as a value, so the message below can still name it after
        // this overwrite. FillPrice and the button update must follow, as both depend on the new
        // price.
        token.Price = price;
        FillPrice();
        UpdateIncreaseDecreaseButtonState();
        // A chain price of 0 means not for sale. With 5 shown, 0 gives the no-longer-on-sale text
        // and 7 gives the text naming both prices.
        TokenOperations.ShowPopup(price == 0
            ? string.Format(CultureInfo.InvariantCulture, NoLongerOnSaleMessage, token.Name)
            : string.Format(CultureInfo.InvariantCulture, PriceChangedMessage,
                DecimalUtils.GetValueWithOriginalFont(price, currency), DecimalUtils.GetValueWithOriginalFont(shown, currency)));
        await TokenChainState.WriteWithRetry(() => Nfts.UpdateNftAsync(token.Contract?.Address, token.NftId, NftMapper.MapToUpdate(token)!));
    }

    /// <summary>Buys the token through the trader; the outcome's text, or none when the purchase failed (its
    /// popup is already up).</summary>
    async Task<string?> BuySingle()
    {
        var context = Context;
        var token = Token!;
        var ar = context.CurrentArObject!;
        // Kept until the records follow, so that a purchase that completes after the wait still reaches them.
        PurchaseJournal.Add(ar.ArId, token.Contract?.Address, token.NftId, context.User.Address ?? "");
        // A missing service becomes a failed task, so it takes the same path through Completed as
        // a purchase that fails.
        var purchase = context.TraderContractService is { } trader
            ? trader.PurchaseAsync(token.NftId, token.Contract?.Address)
            : Task.FromException(new InvalidOperationException("The trader contract service is not available."));
        if (!await TokenOperations.Completed(_loadingPanelManager, purchase, 0.0001f, 70))
        {
            // After a wait timeout the transaction may still go through, so the journal entry
            // stays. Any other failure removes it, as there is no purchase left to follow.
            if (purchase.Exception?.GetBaseException() is not TransactionWaitTimeoutException)
                PurchaseJournal.Remove(token.Contract?.Address, token.NftId);
            return null;
        }

        // The chain says who owns the token now; the records follow it, not the client.
        var owner = await TokenChainState.Owner(token);
        if (owner is null)
        {
            Log.Warning("[BuyUIManager] The token's owner could not be read after the purchase; records unchanged.");
            // The journal entry is left in place here, so PurchaseJournal.SettleAsync, called by
            // TokenListLoader, can still bring the records up to date.
            return OwnerUnconfirmedMessage;
        }
        TokenChainState.SetOwner(token, owner);
        // The new owner, the price of 0 and the unpublished state are set before the two writes
        // start, because the mappers build the updates from these objects.
        token.Price = 0;
        ar.Published = false;
        var nftUpdate = TokenChainState.WriteWithRetry(() => Nfts.UpdateNftAsync(token.Contract?.Address, token.NftId, NftMapper.MapToUpdate(token)!));
        var arUpdate = TokenChainState.WriteWithRetry(() => Ars.UpdateArAsync(ar.ArId, ArMapper.MapToUpdate(ar)!));
        await TokenOperations.Progress(_loadingPanelManager, 0.01f, 98, nftUpdate, arUpdate);
        var owned = string.Format(CultureInfo.InvariantCulture, OwnedMessage, token.Name);
        // The single | is deliberate: it awaits both writes even when the first fails, whereas ||
        // would skip the second.
        if (!await nftUpdate | !await arUpdate)
        {
            Log.Warning("[BuyUIManager] The NFT cache service did not take the new owner.");
            return owned + " " + RecordsBehindMessage;
        }
        // Reached only when both records were written; until then the entry stays in the journal.
        PurchaseJournal.Remove(token.Contract?.Address, token.NftId);
        return owned;
    }

    async Task<string?> BuyMultiple(decimal pricePerToken)
    {
        try
        {
            // Copied once, so that the message names the number of copies sent to the gallery even
            // if _amount changes during the wait.
            var amount = _amount.Value;
            var purchase = Context.GalleryTraderContractService is { } gallery
                ? gallery.PurchaseAsync(Token!.NftId, amount, pricePerToken)
                : Task.FromException(new InvalidOperationException("The gallery contract service is not available."));
            // Null tells Pay to show no outcome text; Pay still closes the panel and the screen.
            if (!await TokenOperations.Completed(_loadingPanelManager, purchase, 0.0001f, 70)) return null;
            return amount == 1
                ? string.Format(CultureInfo.InvariantCulture, OwnedMessage, Token!.Name)
                : string.Format(CultureInfo.InvariantCulture, OwnedCopiesMessage, amount, Token!.Name);
        }
        catch (Exception e)
        {
            Log.Error("BuyMultiple exception occured" + e.Message);
            return null;
        }
    }
}
