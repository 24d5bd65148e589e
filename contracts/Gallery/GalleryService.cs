/*
 * Offers the gallery contract's reads and transactions as typed methods. Queries go straight to
 * the inherited ContractHandler and change nothing on the chain. Request forms pass through
 * SendEstimatedAsync, which has SendSteps fill in sender, gas limit and gas price, and give back a
 * transaction hash at once. Waiting forms pass through SendAndWaitAsync, which sets only the
 * default gas limit, and give back the receipt. Purchases also carry a payment, so they put
 * AmountToSend on the message before it is estimated or sent.
 */
using System.Numerics;
using Nethereum.Contracts.ContractHandlers;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Ovarek.Contracts;
using Project.Contracts.Gallery.ContractDefinition;

namespace Project.Contracts.Gallery;

/// <summary>Binding of the gallery contract. Request forms estimate and take the estimate as gas limit;
/// waiting forms send with the client's defaults.</summary>
public class GalleryService : ContractBinding
{

    /// <summary>
    /// Everything is handed to the base class, whose ContractHandler, Web3 and FromAddress the
    /// methods below use.
    /// </summary>
    public GalleryService(IWeb3 web3, string contractAddress, string fromAddress) : base(web3, contractAddress, fromAddress) { }

    // Queries

    public Task<BigInteger> BalanceOfQueryAsync(string account, BigInteger id, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<BalanceOfFunction, BigInteger>(new BalanceOfFunction { Account = account, Id = id }, blockParameter);

    /// <summary>
    /// The lists pair up by index and need equal lengths: accounts [A, B] with ids [1, 2] ask for
    /// A's balance of token 1 and B's balance of token 2, answered in that order.
    /// </summary>
    public Task<List<BigInteger>> BalanceOfBatchQueryAsync(List<string> accounts, List<BigInteger> ids, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<BalanceOfBatchFunction, List<BigInteger>>(new BalanceOfBatchFunction { Accounts = accounts, Ids = ids }, blockParameter);

    /// <summary>
    /// The contract function has no arguments, hence null instead of a message; null! only quiets
    /// the nullable check.
    /// </summary>
    public Task<BigInteger> ComToGalleryQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<ComToGalleryFunction, BigInteger>(null!, blockParameter);

    public Task<BigInteger> ComToPartnerQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<ComToPartnerFunction, BigInteger>(null!, blockParameter);

    public Task<string> GalleryAddrQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<GalleryAddrFunction, string>(null!, blockParameter);

    /// <summary>
    /// True when the operator may move all of the account's tokens in this contract; the @ is
    /// needed because operator is a C# keyword.
    /// </summary>
    public Task<bool> IsApprovedForAllQueryAsync(string account, string @operator, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<IsApprovedForAllFunction, bool>(new IsApprovedForAllFunction { Account = account, Operator = @operator }, blockParameter);

    public Task<string> OwnerQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<OwnerFunction, string>(null!, blockParameter);

    public Task<string> PartnerAddrQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<PartnerAddrFunction, string>(null!, blockParameter);

    public Task<BigInteger> PriceForTokenCreationQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<PriceForTokenCreationFunction, BigInteger>(null!, blockParameter);

    /// <summary>
    /// The parameter returnValue1 is the token id, named after the message property it fills; the
    /// price is the task's result.
    /// </summary>
    public Task<BigInteger> TokenPriceQueryAsync(BigInteger returnValue1, BlockParameter? blockParameter = null) =>
        TokenPriceQueryAsync(new TokenPriceFunction { ReturnValue1 = returnValue1 }, blockParameter);

    /// <summary>
    /// Takes a ready message, for callers that want to set its inherited fields, such as the
    /// sender, themselves.
    /// </summary>
    public Task<BigInteger> TokenPriceQueryAsync(TokenPriceFunction tokenPriceFunction, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<TokenPriceFunction, BigInteger>(tokenPriceFunction, blockParameter);

    /// <summary>
    /// Under ERC-1155 the result may hold the placeholder {id}, which the caller has to replace
    /// with the token id in hex.
    /// </summary>
    public Task<string> UriQueryAsync(BigInteger tokenId, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<UriFunction, string>(new UriFunction { TokenId = tokenId }, blockParameter);

    // Request forms: I F E G1 P S, purchase I F V E G1 P S

    public Task<string> ChangeGalleryWalletRequestAsync(string newWallet, BigInteger gasPrice) =>
        SendEstimatedAsync(new ChangeGalleryWalletFunction { NewWallet = newWallet }, gasPrice);

    public Task<string> ChangePartnerWalletRequestAsync(string newWallet, BigInteger gasPrice) =>
        SendEstimatedAsync(new ChangePartnerWalletFunction { NewWallet = newWallet }, gasPrice);

    /// <summary>
    /// Sets both shares at once; the byte parameters match the contract's uint8, so no range check
    /// is needed before encoding.
    /// </summary>
    public Task<string> ChangePercentageRequestAsync(byte gallery, byte partner, BigInteger gasPrice) =>
        SendEstimatedAsync(new ChangePercentageFunction { Gallery = gallery, Partner = partner }, gasPrice);

    public Task<string> ChangeSetPriceRequestAsync(BigInteger tokenId, BigInteger price, BigInteger gasPrice) =>
        SendEstimatedAsync(new ChangeSetPriceFunction { TokenId = tokenId, Price = price }, gasPrice);

    /// <summary>
    /// Amount and price share a type, so the compiler cannot catch swapped arguments; the object
    /// initializer ties each to its property by name.
    /// </summary>
    public Task<string> CreateSetRequestAsync(BigInteger amount, BigInteger price, BigInteger gasPrice) =>
        SendEstimatedAsync(new CreateSetFunction { Amount = amount, Price = price }, gasPrice);

    /// <summary>
    /// Does its own steps instead of calling SendEstimatedAsync, because the payment has to be set
    /// as well. The caller supplies the unit price in wei, and it is used as given, with no read
    /// from the contract: tokenPrice 50 and amount 3 send 150 wei.
    /// </summary>
    public async Task<string> PurchaseRequestAsync(BigInteger tokenId, BigInteger amount, BigInteger tokenPrice, BigInteger gasPrice)
    {
        var message = new PurchaseFunction { TokenId = tokenId, Amount = amount };
        // Set before the estimate, since the node runs the call as this account and the outcome
        // can depend on who is buying.
        message.FromAddress = FromAddress;
        // Must also precede the estimate: EstimateAsync takes the message as it stands, and
        // without the value the node would simulate a purchase that pays nothing.
        message.AmountToSend = tokenPrice * amount;
        // The estimate becomes the gas limit with no margin added. If the simulated purchase
        // reverts, EstimateAsync throws and nothing is sent.
        message.Gas = await SendSteps.EstimateAsync(ContractHandler, Web3, message).ConfigureAwait(false);
        // Comes after the estimate so that the estimate runs without a gas price; EstimateAsync
        // copies the price into its input as soon as one is set.
        message.GasPrice = gasPrice;
        // Yields the hash once the node has accepted the transaction; whether the purchase
        // succeeded shows only in the receipt.
        return await ContractHandler.SendRequestAsync(message).ConfigureAwait(false);
    }

    /// <summary>
    /// ERC-1155 lets the transfer through only if the sender is `from` or an operator approved by
    /// it; data is handed on to a receiving contract.
    /// </summary>
    public Task<string> SafeTransferFromRequestAsync(string from, string to, BigInteger id, BigInteger amount, byte[] data, BigInteger gasPrice) =>
        SendEstimatedAsync(new SafeTransferFromFunction { From = from, To = to, Id = id, Amount = amount, Data = data }, gasPrice);

    /// <summary>
    /// Covers all token ids the sender holds in this contract, now and later; false withdraws the
    /// approval.
    /// </summary>
    public Task<string> SetApprovalForAllRequestAsync(string @operator, bool approved, BigInteger gasPrice) =>
        SendEstimatedAsync(new SetApprovalForAllFunction { Operator = @operator, Approved = approved }, gasPrice);

    public Task<string> TransferOwnershipRequestAsync(string newOwner, BigInteger gasPrice) =>
        SendEstimatedAsync(new TransferOwnershipFunction { NewOwner = newOwner }, gasPrice);

    // Waiting forms: I S, on the client's defaults

    public Task<TransactionReceipt> ChangeGalleryWalletRequestAndWaitForReceiptAsync(string newWallet, CancellationTokenSource? cancellationToken = null) =>
        SendAndWaitAsync(new ChangeGalleryWalletFunction { NewWallet = newWallet }, cancellationToken);

    /// <summary>
    /// Has no gas price parameter: like the other waiting forms, it leaves the price to the client.
    /// </summary>
    public Task<TransactionReceipt> ChangePartnerWalletRequestAndWaitForReceiptAsync(string newWallet, CancellationTokenSource? cancellationToken = null) =>
        SendAndWaitAsync(new ChangePartnerWalletFunction { NewWallet = newWallet }, cancellationToken);

    public Task<TransactionReceipt> ChangePercentageRequestAndWaitForReceiptAsync(byte gallery, byte partner, CancellationTokenSource? cancellationToken = null) =>
        SendAndWaitAsync(new ChangePercentageFunction { Gallery = gallery, Partner = partner }, cancellationToken);

    public Task<TransactionReceipt> ChangeSetPriceRequestAndWaitForReceiptAsync(BigInteger tokenId, BigInteger price, CancellationTokenSource? cancellationToken = null) =>
        SendAndWaitAsync(new ChangeSetPriceFunction { TokenId = tokenId, Price = price }, cancellationToken);

    public Task<TransactionReceipt> CreateSetRequestAndWaitForReceiptAsync(BigInteger amount, BigInteger price, CancellationTokenSource? cancellationToken = null) =>
        SendAndWaitAsync(new CreateSetFunction { Amount = amount, Price = price }, cancellationToken);

    /// <summary>Pays the token's current unit price × amount, read from the contract first, as a purchase
    /// without that value would be refused.</summary>
    public async Task<TransactionReceipt> PurchaseRequestAndWaitForReceiptAsync(BigInteger tokenId, BigInteger amount, CancellationTokenSource? cancellationToken = null)
    {
        // Read before the message is built because the payment depends on it; if the query fails,
        // the exception ends the method before anything is sent.
        var unitPrice = await TokenPriceQueryAsync(tokenId).ConfigureAwait(false);
        // With a unit price of 20 and an amount of 4, AmountToSend is 80 wei. SendAndWaitAsync
        // leaves the value untouched.
        var message = new PurchaseFunction { TokenId = tokenId, Amount = amount, AmountToSend = unitPrice * amount };
        return await SendAndWaitAsync(message, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Moves `amount` units of a single id; the receipt's logs hold the transfer event once it has
    /// succeeded.
    /// </summary>
    public Task<TransactionReceipt> SafeTransferFromRequestAndWaitForReceiptAsync(string from, string to, BigInteger id, BigInteger amount, byte[] data, CancellationTokenSource? cancellationToken = null) =>
        SendAndWaitAsync(new SafeTransferFromFunction { From = from, To = to, Id = id, Amount = amount, Data = data }, cancellationToken);

    public Task<TransactionReceipt> SetApprovalForAllRequestAndWaitForReceiptAsync(string @operator, bool approved, CancellationTokenSource? cancellationToken = null) =>
        SendAndWaitAsync(new SetApprovalForAllFunction { Operator = @operator, Approved = approved }, cancellationToken);

    public Task<TransactionReceipt> TransferOwnershipRequestAndWaitForReceiptAsync(string newOwner, CancellationTokenSource? cancellationToken = null) =>
        SendAndWaitAsync(new TransferOwnershipFunction { NewOwner = newOwner }, cancellationToken);

    /// <summary>
    /// Shared path of the request forms other than the purchase. The new() constraint is there
    /// because EstimateAsync and the handler's send method demand it.
    /// </summary>
    async Task<string> SendEstimatedAsync<T>(T message, BigInteger gasPrice) where T : Nethereum.Contracts.FunctionMessage, new()
    {
        // Fills in the same message object, so the returned reference can be dropped. Factor 1
        // takes the estimate as it is: 60,000 estimated gives a limit of 60,000.
        await SendSteps.SenderEstimatePriceAsync(ContractHandler, Web3, message, FromAddress, gasPrice, factor: 1).ConfigureAwait(false);
        return await ContractHandler.SendRequestAsync(message).ConfigureAwait(false);
    }

    /// <summary>
    /// DefaultGas sets the limit on the message and returns that same object; sender and gas price
    /// are not set here. Cancelling ends the wait for the receipt but cannot recall a transaction
    /// already submitted. A receipt means the transaction was mined, and its status tells whether
    /// it succeeded.
    /// </summary>
    Task<TransactionReceipt> SendAndWaitAsync<T>(T message, CancellationTokenSource? cancellationToken) where T : Nethereum.Contracts.FunctionMessage, new() =>
        ContractHandler.SendRequestAndWaitForReceiptAsync(SendSteps.DefaultGas(Web3, message), cancellationToken);
}
