using System.Numerics;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Models;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>What the token screens share: the copies left, the balance that pays for a token, who owns it, the
/// progress loop behind the loading panel and the texts of failed operations.</summary>
public static class TokenOperations
{
    public const string TransactionNotCompleted = "Transaction was not completed.";
    public const string NotSignedInMessage = "Sign in with your key or wallet first; nothing was sent.";
    public const string WalletTimeoutMessage = "The wallet did not answer in time. If it still sends the transaction, check its state in your history later.";
    public const string PendingMessage = "The transaction is still pending. Check its state in your history later.";
    public const string FailedMessage = "The transaction did not go through; nothing was changed.";
    public const string RecordNotSavedMessage = "The change could not be saved. Please try again.";

    /// <summary>The copies still on sale, stored in the token; a single-copy token keeps its own count and asks
    /// nothing. None when the service gives no answer: the count is then unknown.</summary>
    public static async Task<BigInteger?> ReadRemaining(NftObject? token)
    {
        if (token is null) return null;
        if (token.TotalAmount == 1) return token.RemainingAmount;
        var context = NftAppParameters.Instance;
        if (context?.BlockchainService is not { } service) return null;
        var answer = await service.GetSupply(context.NetworkName.ToString(), token.NftId, token.Contract?.Address);
        if (answer is null)
        {
            Log.Warning($"[TokenScreens] The copies left of token {token.NftId} are unknown.");
            return null;
        }
        token.RemainingAmount = answer.Supply;
        return answer.Supply;
    }

    /// <summary>The balance that pays for the token: the network currency for gallery tokens, the trader's gold
    /// for the others; −1 when unknown.</summary>
    public static async Task<decimal> ReadBalance(NftObject? token, string? traderContractAddress)
    {
        var context = NftAppParameters.Instance;
        if (SettingsFactory.IsGallery(token))
            return context?.GalleryTraderContractService is { } gallery ? await gallery.GetCurrencyBalanceAsync() : -1;
        return context?.TraderContractService is { } trader ? (decimal)await trader.GetBalanceAsync(traderContractAddress) : -1;
    }

    /// <summary>Whether the signed-in user owns the token (addresses compared ignoring case).</summary>
    public static bool IsOwner(NftObject? token)
    {
        var address = NftAppParameters.Instance?.User.Address;
        return !string.IsNullOrEmpty(address) && token?.Owner?.Address is { } owner &&
               string.Equals(owner, address, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Advances the loading panel's bar once per frame until every task has ended.</summary>
    public static async Task Progress(LoadingPanelManager? panel, float fillSpeed, float limitPercentage, params Task[] tasks)
    {
        while (!tasks.All(t => t.IsCompleted))
        {
            panel?.UpdateProgressValue(fillSpeed, limitPercentage);
            await Task.Yield();
        }
    }

    /// <summary>The popup text of a failed transaction.</summary>
    public static string FailureMessage(Exception error) => error switch
    {
        NotSignedInException => NotSignedInMessage,
        TransactionWaitTimeoutException { TransactionHash: null } => WalletTimeoutMessage,
        TransactionWaitTimeoutException => PendingMessage,
        _ => FailedMessage,
    };

    public static void ShowPopup(string message) => PopupFactory.Instance?.ShowMessage(message);

    /// <summary>The popups on show now.</summary>
    public static int ShownPopups => PopupFactory.Instance is { } f ? NftWidgets.ShownMessages(f).Count : 0;

    /// <summary>Waits for a transaction behind the loading panel; false when it did not complete, after a popup
    /// that says so unless the contract service has shown its own for the error meanwhile.</summary>
    public static async Task<bool> Completed(LoadingPanelManager? panel, Task transaction, float fillSpeed, float limit)
    {
        int shownBefore = ShownPopups;
        await Progress(panel, fillSpeed, limit, transaction);
        if (transaction.IsCompletedSuccessfully) return true;
        Log.Error(TransactionNotCompleted);
        if (ShownPopups <= shownBefore)
            ShowPopup(transaction.Exception?.GetBaseException() is { } error ? FailureMessage(error) : FailedMessage);
        return false;
    }
}
