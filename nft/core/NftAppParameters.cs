using NftSdkApi.Configurations;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Blockchain;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Core;
using BlockchainDocument = NftSdkApi.Configurations.BlockchainConfiguration.BlockchainConfiguration;

namespace NftSdkApi.Scripts;

/// <summary>The token half's process-wide context: the blockchain configuration, the selected network, the
/// sign-in state, the per-visit state the token screens share, the picture cache and the events through which
/// the token half reports to the host. One lives on the object "NftAppParameters" and survives scene changes
/// once its start-up has finished.</summary>
public class NftAppParameters : Component
{
    public const string ObjectName = "NftAppParameters";
    public const string CachedUrlSetting = "NftCache.BaseUrl";
    public const string BlockchainServiceUrlSetting = "BlockchainConfig.BaseUrl";
    public const string DefaultCachedUrl = "http://127.0.0.1:14347";
    public const string DefaultBlockchainServiceUrl = "http://127.0.0.1:14345";

    public static NftAppParameters? Instance { get; private set; }

    /// <summary>The folder of cached token pictures (data folder + "/images/"); none until start-up has finished.</summary>
    public static string? CachePath { get; private set; }

    /// <summary>Base URL of the NFT cache service, a setting of the build.</summary>
    public static string CachedUrl => BuildSettings.GetString(CachedUrlSetting, DefaultCachedUrl).TrimEnd('/');

    /// <summary>Base URL of the blockchain configuration service, a setting of the build.</summary>
    public static string BlockchainServiceUrl => BuildSettings.GetString(BlockchainServiceUrlSetting, DefaultBlockchainServiceUrl).TrimEnd('/');

    Network _network = Network.ethereum_main;
    BlockchainConfigurationService? _blockchainConfigurationService;

    /// <summary>The signed-in user's private key in clear, in memory only; empty when none is known.</summary>
    public string UserPrivateKey { get; set; } = "";
    public User User { get; set; } = new();
    public bool ShowOnlyLocatedTokens { get; set; }
    public OperationStatus OperationStatus { get; set; } = OperationStatus.None;
    public bool IsAccountUpdated { get; set; }
    /// <summary>In the selected network's currency; −1 is unknown.</summary>
    public decimal Balance { get; set; } = -1;
    public AuthorizationType AuthorizationType { get; set; } = AuthorizationType.PrivateKey;
    public string? WalletApp { get; set; }
    public bool IsDemoMode { get; set; } = true;
    public List<int>? LoadedArObjectIds { get; set; }
    public ArObject? CurrentArObject { get; set; }
    public AppEvent AccountEvent { get; } = new();
    public AppEvent<int, OperationStatus> NftEvent { get; } = new();
    public AppEvent<TokenPrePlacement> TokenPrePlacementEvent { get; } = new();
    public BlockchainDocument? BlockchainConfiguration { get; set; }
    public BlockchainService? BlockchainService { get; set; }
    public SimpleContractService? SimpleContractService { get; set; }
    public TraderContractService? TraderContractService { get; set; }
    public GalleryTraderContractService? GalleryTraderContractService { get; set; }
    public ITextureCache? TextureCache { get; set; }

    /// <summary>True once start-up has run to its end.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The selected network; setting it builds the contract services for it again.</summary>
    public Network NetworkName
    {
        get => _network;
        set
        {
            _network = value;
            ApplyNetworkConfiguration();
        }
    }

    public NftObject? CurrentNftObject
    {
        get => CurrentArObject?.Nft;
        set => (CurrentArObject ?? throw new InvalidOperationException("There is no current AR object.")).Nft = value;
    }

    public string BalanceWithCurrency => DecimalUtils.GetValueWithOriginalFont(Balance, CurrentArObject?.Nft?.Contract?.Currency);

    bool IsRegistered => ReferenceEquals(Instance, this);

    public override void Awake()
    {
        if (Instance is { } first && IsAlive(first))
        {
            Log.Info($" {Name}: Pseudo-singletone is already assigned at {first.Name} ");
            return;
        }
        Instance = this;
        _blockchainConfigurationService = new BlockchainConfigurationService();
        BlockchainService = new BlockchainService();
        _ = StartUpAsync();
    }

    async Task StartUpAsync()
    {
        try
        {
            var configuration = await TryLoadConfiguration();
            // The scene went while the download ran: nothing is left to set up.
            if (!IsAlive(this) || !IsRegistered) return;

            var storedNetwork = PreferenceUtils.Network;
            BlockchainConfiguration = Usable(configuration, storedNetwork);
            ResetInstance();
            _network = storedNetwork;
            ApplyNetworkConfiguration();
            AuthorizationType = PreferenceUtils.AuthorizationType;
            WalletApp = PreferenceUtils.WalletApp;
            CachePath = Path.Combine(AppPaths.DataFolder, "images") + "/";
            TextureCache = new TextureCache();
            SceneObject.DontDestroyOnLoad(SceneObject);
            RestoreWalletConnectSelectedWallet();
            IsReady = true;
            // A service that is still starting (or answered badly) is asked again for a while.
            if (BlockchainConfiguration is null) StartRoutine(RetryConfiguration());
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>How long the context keeps asking by itself for a configuration that did not come.</summary>
    public const float ConfigurationRetrySeconds = 300;
    const float FirstRetryDelay = 2, LongestRetryDelay = 10;

    Task<bool>? _reload;

    /// <summary>Asks the service for the configuration again, unless a request is already under way; true once
    /// the context holds one. Each open of a token scene that lacks it asks through here.</summary>
    public Task<bool> ReloadBlockchainConfiguration()
    {
        if (BlockchainConfiguration is not null) return Task.FromResult(true);
        if (_reload is { IsCompleted: false } running) return running;
        return _reload = Reload();
    }

    async Task<bool> Reload()
    {
        var configuration = Usable(await TryLoadConfiguration(), _network);
        if (!IsAlive(this) || !IsRegistered) return false;
        if (configuration is null || BlockchainConfiguration is not null) return BlockchainConfiguration is not null;
        BlockchainConfiguration = configuration;
        ApplyNetworkConfiguration();
        Log.Info("[NftAppParameters] The blockchain configuration has arrived.");
        return true;
    }

    System.Collections.IEnumerator RetryConfiguration()
    {
        float delay = FirstRetryDelay, waited = 0;
        while (BlockchainConfiguration is null && waited < ConfigurationRetrySeconds)
        {
            yield return new WaitForSeconds(delay);
            waited += delay;
            delay = Math.Min(delay * 2, LongestRetryDelay);
            yield return ReloadBlockchainConfiguration();
        }
    }

    /// <summary>The download, with an unreadable answer (a cut-off document, say) counted as none.</summary>
    async Task<BlockchainDocument?> TryLoadConfiguration()
    {
        try
        {
            return await LoadBlockchainConfiguration();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning("[NftAppParameters] The blockchain configuration could not be read: " + e.Message);
            return null;
        }
    }

    static BlockchainDocument? Usable(BlockchainDocument? configuration, Network network)
    {
        if (configuration is null || NetworkConfiguration.HasEntriesFor(configuration, network)) return configuration;
        Log.Warning($"[NftAppParameters] The blockchain configuration has no entries for {network}.");
        return null;
    }

    public Task<BlockchainDocument?> LoadBlockchainConfiguration() =>
        (_blockchainConfigurationService ?? throw new InvalidOperationException("The context has not been created."))
        .GetBlockchainConfiguration();

    /// <summary>Builds the contract services for the selected network from the configuration.</summary>
    public void ApplyNetworkConfiguration()
    {
        if (!NetworkConfiguration.HasEntriesFor(BlockchainConfiguration, _network))
        {
            Log.Error("Failed to download blockchain configuration.");
            return;
        }
        var view = new NetworkConfiguration(BlockchainConfiguration!, _network);
        SimpleContractService = new SimpleContractService(view);
        TraderContractService = new TraderContractService(view);
        GalleryTraderContractService = new GalleryTraderContractService(view);
    }

    /// <summary>Takes the signed-in user's key and address from the preferences, where the last session left them.</summary>
    public void RestoreStoredUser()
    {
        UserPrivateKey = PreferenceUtils.PrivateKey ?? "";
        User.Address = PreferenceUtils.PublicKey;
    }

    /// <summary>Clears what one visit of the token screens leaves behind.</summary>
    public void ResetInstance()
    {
        OperationStatus = OperationStatus.None;
        LoadedArObjectIds = [];
        IsAccountUpdated = false;
        Balance = -1;
        CurrentArObject = new ArObject();
        IsDemoMode = true;
    }

    /// <summary>Selects the stored wallet application among the wallet client's, ignoring case.</summary>
    public void RestoreWalletConnectSelectedWallet()
    {
        WalletApp = PreferenceUtils.WalletApp;
        Log.Info("[NftAppParameters] WalletApp is " + WalletApp);
        if (string.IsNullOrEmpty(WalletApp)) return;
        var client = WalletConnection.Instance;
        var entry = client?.SupportedWallets?.Values.FirstOrDefault(e =>
            string.Equals(e.Name, WalletApp, StringComparison.InvariantCultureIgnoreCase));
        Log.Info("[NftAppParameters] App entry is " + entry);
        if (client is not null) client.SelectedWallet = entry;
    }

    public override void OnDestroy()
    {
        if (!IsRegistered) return;
        TraderContractService = null;
        GalleryTraderContractService = null;
        TextureCache?.Clear();
        TextureCache = null;
        Instance = null;
        WalletConnection.Instance?.Destroy();
    }
}
