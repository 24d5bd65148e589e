using Nethereum.Model;
using Nethereum.RPC.Accounts;
using Nethereum.RPC.AccountSigning;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.RPC.NonceServices;
using Nethereum.RPC.TransactionManagers;

namespace Ovarek.Nft.Wallet;

/// <summary>Hands each transaction to the wallet, which approves, signs and sends it; reads and gas estimates
/// still go to the node through the client.</summary>
sealed class WalletTransactionManager : TransactionManagerBase
{
    readonly Func<TransactionInput, Task<string>> send;

    public WalletTransactionManager(string address, Func<TransactionInput, Task<string>> send)
    {
        this.send = send;
        Account = new WalletAccount(address, this);
    }

    public override System.Numerics.BigInteger DefaultGas { get; set; }

    public override Task<string> SendTransactionAsync(TransactionInput transactionInput)
    {
        ArgumentNullException.ThrowIfNull(transactionInput);
        transactionInput.From ??= Account.Address;
        if (!string.Equals(transactionInput.From, Account.Address, StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"The wallet signs for {Account.Address}, not for {transactionInput.From}.");
        return send(transactionInput);
    }

    // The key never leaves the wallet: it signs and sends in one step.
    public override Task<string> SignTransactionAsync(TransactionInput transaction) =>
        throw new NotSupportedException("The wallet signs and sends transactions itself.");

    public override Task<Authorisation> SignAuthorisationAsync(Authorisation authorisation) =>
        throw new NotSupportedException("The wallet does not sign authorisations.");

    sealed class WalletAccount(string address, ITransactionManager manager) : IAccount
    {
        public string Address { get; } = address;
        public ITransactionManager TransactionManager { get; } = manager;
        public INonceService? NonceService { get; set; }
        public IAccountSigningService? AccountSigningService => null;
    }
}
