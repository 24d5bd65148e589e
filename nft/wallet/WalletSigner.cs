using Nethereum.Web3;
using Nethereum.Web3.Accounts;

namespace Ovarek.Nft.Wallet;

/// <summary>The wallet's own key: signs a transaction for the request's chain and sends the raw transaction to
/// the request's node.</summary>
public sealed class WalletSigner
{
    readonly string privateKey;

    /// <summary>Fails with a message that never quotes the key.</summary>
    public WalletSigner(string privateKey)
    {
        try
        {
            Address = new Account(privateKey).Address;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ArgumentException($"The wallet's private key is not a valid key ({e.GetType().Name}).");
        }
        this.privateKey = privateKey;
    }

    public string Address { get; }

    /// <summary>Signs as this key's account; a transaction that names another sender is refused, never re-addressed.</summary>
    public Task<string> SignAndSendAsync(TransactionRequest request)
    {
        var input = request.Transaction;
        if (input.From is { Length: > 0 } from && !string.Equals(from, Address, StringComparison.OrdinalIgnoreCase))
        {
            return Task.FromException<string>(new Ovarek.Nft.Core.WalletRequestRejectedException(
                $"The transaction is from {from}; this wallet signs as {Address}. Nothing was signed."));
        }

        var web3 = new Web3(new Account(privateKey, request.ChainId), request.NodeUrl);
        web3.TransactionManager.UseLegacyAsDefault = true;
        input.From = Address;
        input.ChainId = new Nethereum.Hex.HexTypes.HexBigInteger(request.ChainId);
        return web3.TransactionManager.SendTransactionAsync(input);
    }
}
