using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>The host's one way into the token half's three additive scenes. It creates the token context on demand,
/// ignores requests that come too fast or before the blockchain configuration has arrived, keeps at most one copy
/// of each scene and, when the token screens close, hands the outcome back to the object that opened them. Its state
/// is process-wide; each token-bound object holds an instance only to open its own screens.</summary>
public class NftSceneOpener
{
    public const string NftScreensScene = Constants.NftScreensSceneName;
    public const string AccountScene = Constants.AccountSceneName;
    public const string TokenSelectScene = Constants.TokenSelectSceneName;

    public const string NftConfigurationMissing = "Cannot open the nft scene: blockchain configuration isn't loaded.";
    public const string AccountConfigurationMissing = "Cannot open the account scene: blockchain configuration isn't loaded.";
    public const string NftStaleScene = "Only one NFT scene is allowed. Unloading stale scene.";
    public const string AccountStaleScene = "Only one account scene is allowed. Unloading stale account scene.";
    public const string TokenSelectStaleScene = "Only one token select scene is allowed. Unloading stale scene.";

    public const string ConfigurationMissingMessage =
        "The network's configuration has not arrived, so the token screens cannot open. It is being asked for again: try once more in a moment.";

    static SceneObject? _parametersInstance;
    static float _nextInvokeTimestamp;
    static readonly float _nextSceneInvokeCooldown = 1.0f;

    /// <summary>Open requests before this time of the engine clock are ignored.</summary>
    public static float NextInvokeTimestamp => _nextInvokeTimestamp;

    /// <summary>Forgets the context object and the guard, as at process start; for a new frame loop.</summary>
    public static void ResetState()
    {
        _parametersInstance = null;
        _nextInvokeTimestamp = 0;
    }

    /// <summary>Creates the object that carries the token context unless a live one exists.</summary>
    public static void SetParameterInstance()
    {
        if (_parametersInstance is not null && !_parametersInstance.IsDestroyed) return;
        _parametersInstance = new SceneObject(NftAppParameters.ObjectName);
        _parametersInstance.AddComponent<NftAppParameters>();
    }

    /// <summary>Opens the token screens for one AR object; when the open goes ahead, the next outcome of the
    /// screens goes to <paramref name="handler"/> and to no earlier one.</summary>
    public void OpenSceneWithEventHandling(int arId, IExitHandler? handler, List<int> loadedArIds)
    {
        if (!LoadNftSceneWithCheck(arId, loadedArIds)) return;
        var events = NftAppParameters.Instance!.NftEvent;
        // Only the opener listens to this event, so a hand-back left from an earlier open can simply go.
        events.RemoveAllListeners();
        events.AddListener((id, status) => Handle(id, status, handler));
    }

    /// <summary>Opens "NftScreensScene" for the AR object; false when the request was ignored or refused.</summary>
    public static bool LoadNftSceneWithCheck(int arId, List<int> loadedArIds) =>
        OpenWithCheck(NftScreensScene, NftConfigurationMissing, NftStaleScene, context =>
        {
            context.CurrentArObject!.ArId = arId;
            context.LoadedArObjectIds = loadedArIds;
        });

    public static bool LoadAccountSceneWithCheck(List<int> loadedArIds) =>
        OpenWithCheck(AccountScene, AccountConfigurationMissing, AccountStaleScene,
            context => context.LoadedArObjectIds = loadedArIds);

    /// <summary>The token choice opens without the configuration: it lists the user's tokens only.</summary>
    public static bool LoadTokenSelectSceneWithCheck(List<int> loadedArIds) =>
        OpenWithCheck(TokenSelectScene, null, TokenSelectStaleScene, context =>
        {
            context.LoadedArObjectIds = loadedArIds;
            // The choice runs no entry checks: a user signed in before a restart is known only to the preferences.
            if (string.IsNullOrEmpty(context.User.Address)) context.RestoreStoredUser();
        });

    static bool OpenWithCheck(string sceneName, string? configurationMissing, string staleScene, Action<NftAppParameters> prepare)
    {
        if (Time.TimeSinceStart < _nextInvokeTimestamp) return false;
        var loaded = SceneManager.GetSceneByName(sceneName);
        SetParameterInstance();
        var context = NftAppParameters.Instance;
        if (context is null)
        {
            Log.Error("Cannot open " + sceneName + ": the token context is missing.");
            return false;
        }
        if (configurationMissing is not null && context.BlockchainConfiguration is null)
        {
            Log.Warning(configurationMissing);
            // Without a word the tap would seem to do nothing; the next one finds the configuration if it came.
            Say(ConfigurationMissingMessage);
            Handlers.Forget(context.ReloadBlockchainConfiguration());
            return false;
        }
        context.ResetInstance();
        prepare(context);
        _nextInvokeTimestamp = Time.TimeSinceStart + _nextSceneInvokeCooldown;
        if (loaded is { IsLoaded: true })
        {
            Log.Info(staleScene);
            var unload = SceneManager.UnloadScene(loaded, () => SceneManager.LoadSceneAdditive(sceneName));
            // Already on its way out: the fresh copy need not wait for it.
            if (unload is null) SceneManager.LoadSceneAdditive(sceneName);
        }
        else
        {
            SceneManager.LoadSceneAdditive(sceneName);
        }

        return true;
    }

    /// <summary>A message over whatever is on screen; the popups outlive the token scenes.</summary>
    public static void Say(string message) => (PopupFactory.Instance ?? NftWidgets.PopupFactory()).ShowMessage(message);

    /// <summary>Closes the token screens; once they are gone, the outcome is raised with the current AR id.
    /// A second request while they unload is ignored, so the outcome is handed back once.</summary>
    public static void UnloadNftScene() =>
        SceneManager.UnloadScene(NftScreensScene, () =>
        {
            if (NftAppParameters.Instance is { } context)
                context.NftEvent.Invoke(context.CurrentArObject?.ArId ?? 0, context.OperationStatus);
            _nextInvokeTimestamp = 0;
        });

    /// <summary>Closes the account scene; a changed account is announced once it is gone.</summary>
    public static void UnloadAccountScene()
    {
        _nextInvokeTimestamp = 0;
        SceneManager.UnloadScene(AccountScene, () =>
        {
            if (NftAppParameters.Instance is not { IsAccountUpdated: true } context) return;
            context.AccountEvent.Invoke();
            context.IsAccountUpdated = false;
        });
    }

    /// <summary>Closes the token choice; a chosen token is announced first, so that the authoring can place it.</summary>
    public static void UnloadTokenSelectScene()
    {
        _nextInvokeTimestamp = 0;
        if (SceneManager.UnloadScene(TokenSelectScene) is null) return;
        // The unload runs at the end of the frame, so the announcement still comes before it.
        if (NftAppParameters.Instance is { CurrentArObject.Nft: { } token } context && token.NftId != -1)
            context.TokenPrePlacementEvent.Invoke(new TokenPrePlacement(token.Type, token, token.AssetPath));
    }

    /// <summary>Calls the handler operation for the outcome, then drops every hand-back listener.</summary>
    public void Handle(int arId, OperationStatus status, IExitHandler? handler)
    {
        Log.Info($"[NftSceneOpener] Hand-back of {arId}: {status}");
        try
        {
            if (handler is null) return;
            switch (status)
            {
                case OperationStatus.Linked: Handlers.Forget(handler.Linked()); break;
                case OperationStatus.Updated: handler.Updated(); break;
                case OperationStatus.Unlinked: handler.Unlinked(); break;
                case OperationStatus.Deleted: handler.Deleted(); break;
                default: handler.None(); break;
            }
        }
        finally
        {
            NftAppParameters.Instance?.NftEvent.RemoveAllListeners();
        }
    }
}
