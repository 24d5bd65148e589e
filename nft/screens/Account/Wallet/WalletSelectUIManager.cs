/*
 * Runs the panel that picks a wallet application. Show activates the canvas and sets the same bool
 * on the panel and background animators. Each wallet button goes through Open, which looks the
 * name up with Find, gives the result to the current client's deep link and then hides the panel.
 */
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>The panel with one button per wallet application; a tap opens that application with the
/// connection request.</summary>
public class WalletSelectUIManager : UIManager
{
    public const string Metamask = "MetaMask";
    public const string TrustWallet = "Trust Wallet";
    public const string IsOnParameter = Constants.WalletSelectAnimatorParameter;

    public Canvas? _walletSelectCanvas { get; set; }
    public Animator? _walletSelectAnimator { get; set; }
    public Animator? _backgroundAnimator { get; set; }
    static IWalletConnection? Client => WalletConnection.Instance;

    public override Task Show()
    {
        _walletSelectCanvas?.SceneObject.SetActive(true);
        _walletSelectAnimator?.SetBool(IsOnParameter, true);
        _backgroundAnimator?.SetBool(IsOnParameter, true);
        return Task.CompletedTask;
    }

    public override void Hide() => _walletSelectCanvas?.SceneObject.SetActive(false);

    public void OnMetamaskClick() => Open(Metamask);

    public void OnTrustWalletClick() => Open(TrustWallet);

    /// <summary>
    /// Hides the panel in both cases; without a client nothing is opened and a warning is logged.
    /// </summary>
    void Open(string walletName)
    {
        if (Client is { } client) client.OpenDeepLink(Find(client, walletName));
        else Log.Warning("No wallet client: " + walletName + " cannot be opened.");
        Hide();
    }

    /// <summary>
    /// Ignores case, so "metamask" matches "MetaMask"; gives null when the client has no wallets or
    /// none has that name.
    /// </summary>
    public static WalletEntry? Find(IWalletConnection client, string walletName) =>
        client.SupportedWallets?.Values.FirstOrDefault(e =>
            string.Equals(e.Name, walletName, StringComparison.InvariantCultureIgnoreCase));
}
