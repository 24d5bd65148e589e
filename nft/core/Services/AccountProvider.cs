using Nethereum.Web3;
using Nethereum.Web3.Accounts;
using NftSdkApi.Configurations;
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace NftSdkApi.Scripts;

/// <summary>Decides at each call, from the context's sign-in kind, whether the user signs with the key in memory
/// or through the connected wallet; it keeps no state of its own, so a change of sign-in kind shows at once.</summary>
public class AccountProvider(NetworkConfiguration configuration) : IAccountProvider
{
    public const string NoPrivateKeyMessage = "Before accessing blockchain operations, you must set user's private key!";
    public const string InvalidPrivateKeyMessage = "The user's private key is not a valid key.";

    readonly NetworkConfiguration _configuration = configuration;

    public string? GetAccount(Web3? web3)
    {
        var context = NftAppParameters.Instance;
        if (context is null) return null;
        if (context.AuthorizationType == AuthorizationType.WalletConnect)
            return WalletConnection.Instance?.Session is { Active: true } session ? session.Accounts.FirstOrDefault() : null;
        return KeyAccount(context)?.Address;
    }

    public Web3? GetWeb3()
    {
        var context = NftAppParameters.Instance;
        if (context is null) return null;
        if (context.AuthorizationType == AuthorizationType.WalletConnect)
        {
            var wallet = WalletConnection.Instance;
            if (wallet?.Session is not { Connected: true } || string.IsNullOrEmpty(_configuration.Url)) return null;
            return wallet.CreateWeb3(_configuration.Url, _configuration.ChainId);
        }
        var account = KeyAccount(context);
        return account is null || string.IsNullOrEmpty(_configuration.Url) ? null : new Web3(account, _configuration.Url);
    }

    Account? KeyAccount(NftAppParameters context)
    {
        var key = context.UserPrivateKey;
        if (string.IsNullOrEmpty(key))
        {
            Log.Error(NoPrivateKeyMessage);
            return null;
        }
        try
        {
            return new Account(key, _configuration.ChainId);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library's message may quote the key: only the error's kind goes to the log.
            Log.Error(InvalidPrivateKeyMessage + " (" + e.GetType().Name + ")");
            return null;
        }
    }
}
