/*
 * Holds literals shared by name, so that a key, scene name or animator parameter is spelled in one
 * place. Texts containing {0} are composite formats to be filled by string.Format, as DecimalUtils
 * does for the currency. Currencies is the one lookup table, keyed by network.
 */
namespace NftSdkApi.Scripts;

/// <summary>The token half's fixed texts: preference keys, scene names, animator parameters, money and popup texts.</summary>
public static class Constants
{
    // Preference keys
    public const string UserPrivateKey = "UserPrivateKey";
    public const string UserAddress = "UserAddress";
    public const string UserName = "UserName";
    /// <summary>
    /// Inside this class the name hides the enumeration Network, which is why Currencies has to
    /// write Enums.Network.
    /// </summary>
    public const string Network = "Network";
    public const string AuthorizationType = "AuthorizationType";
    public const string DemoMode = "DemoMode";
    public const string UserHash = "UserHash";
    public const string WalletApp = "WalletApp";

    // Scenes
    public const string NftScreensSceneName = "NftScreensScene";
    public const string AccountSceneName = "AccountScene";
    public const string TokenSelectSceneName = "TokenSelectScene";

    // Money texts
    public const string Unknown = "Unknown";
    public const string NotForSale = "Not for sale";
    /// <summary>
    /// The size here is repeated in CurrencySmallerFontTemplate; change both together.
    /// </summary>
    public const string fontOpenTag = "<size=16>";
    public const string fontCloseTag = "</size>";
    /// <summary>
    /// Filled with "Eth" it equals fontOpenTag, "Eth" and fontCloseTag joined.
    /// </summary>
    public const string CurrencySmallerFontTemplate = "<size=16>{0}</size>";

    // Popups of the contract services
    public const string SellerMustOwnTheTokenMessageTemplate =
        "According to the blockchain, the token \"{0}\" belongs to another address. Please contact administrator.";
    /// <summary>
    /// The placeholder takes the address, whereas the other two popup templates take the token.
    /// </summary>
    public const string NotEnoughFundsMessageTemplate =
        "Your blockchain address ({0}) does not have enough funds to pay for a transaction.";
    public const string TokenIsNotOnSaleMessageTemplate =
        "The token \"{0}\" is not on sale. Please contact administrator.";

    public const string TokenIdKey = "tokenId";
    public const string IsChangedKey = "isChanged";

    // Animator parameters
    public const string ToggleAnimatorToggleParameter = "Toggle";
    /// <summary>
    /// Several constants share one text but name different animators, so a parameter renamed in one
    /// animator needs only its own constant changed.
    /// </summary>
    public const string UniqueToggleAnimatorToggleParameter = "Toggle";
    public const string DemoModeToggleAnimatorToggleParameter = "Toggle";
    public const string OnlyLocatedToggleAnimatorToggleParameter = "Toggle";
    /// <summary>
    /// The text does not follow from the kind of element: the properties panel uses "Open" and its
    /// background "IsOn", while the buy panel uses "IsOn" and its background "Open". Use the
    /// constant named after the animator rather than one with a similar name.
    /// </summary>
    public const string PropertiesAnimatorOpenParameter = "Open";
    public const string ShortPropertiesAnimatorOpenParameter = "Open";
    public const string BuyBackgroundAnimatorOpenParameter = "Open";
    public const string NoLinkPanelAnimatorParameter = "Open";
    public const string RemoveLinkConfirmAnimatorParameter = "Open";
    public const string TokenSelectAnimatorParameter = "Open";
    public const string TokenSelectBackgroundAnimatorParameter = "Open";
    public const string TokenLinkConfirmAnimatorParameter = "Open";
    public const string TokenLinkConfirmBackgroundAnimatorParameter = "Open";
    public const string TransactionHistoryAnimatorParameter = "Open";
    public const string TransactionHistoryBackgroundAnimatorParameter = "Open";
    public const string PanelAnimatorParameter = "Open";
    public const string BackgroundAnimatorParameter = "Open";
    public const string PropertiesBackgroundAnimatorIsOnParameter = "IsOn";
    public const string ShortPropertiesBackgroundAnimatorIsOnParameter = "IsOn";
    public const string BuyAnimatorIsOnParameter = "IsOn";
    public const string LoadingPanelAnimatorIsOnParameter = "IsOn";
    public const string LoginWarningAnimatorIsOnParameter = "IsOn";
    public const string LoginWarningBackgroundAnimatorIsOnParameter = "IsOn";
    public const string NoLinkBackgroundAnimatorParameter = "IsOn";
    public const string RemoveLinkConfirmBackgroundAnimatorParameter = "IsOn";
    public const string WalletSelectAnimatorParameter = "IsOn";
    public const string AccountTabsAnimatorParameter = "Tab";

    /// <summary>
    /// Roughly 84 times the float spacing between 1 and 2 (about 1.2e-7), so it is wider than the
    /// rounding error of a single division for ratios in that range.
    /// </summary>
    public const float AspectRatioTolerance = 1e-5f;

    /// <summary>
    /// Has an entry for each Network value. DecimalUtils reads it by indexer, which throws
    /// KeyNotFoundException for a missing key, so a new network needs an entry here. The two
    /// polygon networks share a unit; the two ethereum ones do not.
    /// </summary>
    public static readonly IReadOnlyDictionary<Enums.Network, string> Currencies = new Dictionary<Enums.Network, string>
    {
        [Enums.Network.ethereum_main] = "Eth",
        [Enums.Network.ethereum_test] = "Gold",
        [Enums.Network.polygon_main] = "Matic",
        [Enums.Network.polygon_test] = "Matic",
    };
}
