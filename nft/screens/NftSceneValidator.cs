using NftSdkApi.Configurations;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Mappers;
using NftSdkApi.Scripts.Mappers.Interfaces;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>Decides what the token screens show first once they have loaded: the properties of the tapped object,
/// the sign-in warning when nobody is signed in, or the no-token link when the object has no token. On the way it
/// loads the AR record, puts the stored key and address into the context, resumes the wallet connection of a
/// wallet user and refreshes the user's name.</summary>
public sealed class NftSceneValidator : Component
{
    public const string Prefix = "[NftSceneValidator] ";

    public bool _bypassUserInfoValidation;
    public bool _bypassNftTokenValidation;
    /// <summary>The screen shown when every check passes: the token properties.</summary>
    public UIManager? _UIManager;

    LoginWarningUIManager? _loginWarningUIManager;
    NoTokenLinkUIManager? _noTokenLinkUIManager;
    CacheUsersService? _cachedUserService;
    CacheArService? _cachedArService;
    IArMapper _arMapper = new ArMapper();
    IUserMapper _userMapper = new UserMapper();
    ArObject? _arObject;
    IWalletConnection? _wallet;

    /// <summary>The entry sequence, once started.</summary>
    public Task? Sequence { get; private set; }

    public override void Awake()
    {
        _cachedUserService = new CacheUsersService();
        _cachedArService = new CacheArService();
        _arMapper = new ArMapper();
        _userMapper = new UserMapper();
        _loginWarningUIManager = GetComponent<LoginWarningUIManager>();
        _noTokenLinkUIManager = GetComponent<NoTokenLinkUIManager>();
    }

    // After the scene has set its values on the validator.
    public override void Start() => Sequence = Run();

    async Task Run()
    {
        try
        {
            await Validate();
        }
        catch (Exception e)
        {
            ScreenOpenFailure.Close(e);
        }
    }

    async Task Validate()
    {
        var context = NftAppParameters.Instance ?? throw new InvalidOperationException("The token context is missing.");
        Log.Info(Prefix + "Getting AR object");
        _arObject = await GetArNft();

        Log.Info(Prefix + "Instantiating settings");
        var gallery = new SettingsFactory().CreateGallerySettings(_arObject?.Nft);

        Log.Info(Prefix + "Setting preferences");
        context.RestoreStoredUser();

        Log.Info(Prefix + "Validating user address");
        if (!_bypassUserInfoValidation && !ValidateUserAddress() && !gallery.IsTokenAvailableWithoutAuthorization)
        {
            await Show(_loginWarningUIManager);
            return;
        }

        Log.Info(Prefix + "Restoring WalletConnect Session");
        _wallet = WalletConnection.Instance;
        if (context.AuthorizationType != AuthorizationType.WalletConnect || _wallet is null || _wallet.Session is { Active: true })
        {
            await GetUserInfo();
            return;
        }
        _wallet.ConnectedEvent += OnWalletConnected;
        // A session stored by an earlier run answers by itself; otherwise the wallet is asked for a new one.
        if (await _wallet.ResumeSession()) return;
        var connecting = _wallet.Connect(ChainId(context));
        // A wallet hears of a request only when it is opened on it, as a phone wallet follows a link: without this
        // the request would wait unseen and the tap would seem to do nothing.
        _wallet.OpenSelectedWallet();
        await connecting;
    }

    static int ChainId(NftAppParameters context) =>
        context.BlockchainConfiguration is { } document ? new NetworkConfiguration(document, context.NetworkName).ChainId : 0;

    public async Task<ArObject?> GetArNft()
    {
        var arId = NftAppParameters.Instance?.CurrentArObject?.ArId ?? 0;
        if (arId == 0)
        {
            Log.Error("Unable to get token id from preferences");
            return null;
        }
        return _arMapper.Map(await Service.GetArAsync(arId));
    }

    CacheArService Service => _cachedArService ??= new CacheArService();

    public bool ValidateUserAddress() => !string.IsNullOrEmpty(NftAppParameters.Instance?.User.Address);

    public bool ValidateNftToken(ArObject? ar) => ar?.Nft is not null;

    public async void OnWalletConnected()
    {
        if (_wallet is not null) _wallet.ConnectedEvent -= OnWalletConnected;
        try
        {
            await GetUserInfo();
        }
        catch (Exception e)
        {
            ScreenOpenFailure.Close(e);
        }
    }

    public async Task GetUserInfo()
    {
        await UpdateUserName();
        await OpenTokenPropertiesWithValidation();
    }

    public async Task UpdateUserName()
    {
        var context = NftAppParameters.Instance!;
        var record = await (_cachedUserService ??= new CacheUsersService()).GetUserAsync(context.User.Address);
        context.User.Name = _userMapper.Map(record)?.Name ?? "";
    }

    public async Task OpenTokenPropertiesWithValidation()
    {
        var context = NftAppParameters.Instance!;
        if (_bypassNftTokenValidation)
        {
            context.CurrentArObject = _arObject ?? new ArObject();
        }
        else if (ValidateNftToken(_arObject))
        {
            context.CurrentArObject = _arObject;
        }
        else
        {
            await Show(_noTokenLinkUIManager);
            return;
        }
        await Show(_UIManager);
    }

    static Task Show(UIManager? screen) => screen?.Show() ?? Task.CompletedTask;

    public override void OnDestroy()
    {
        if (_wallet is not null) _wallet.ConnectedEvent -= OnWalletConnected;
    }
}
