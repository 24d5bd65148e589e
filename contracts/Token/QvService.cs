/*
 * Reads and writes the token contract through Nethereum. Each transaction has a form that gives
 * the hash and one that waits for the receipt; both take their message from the same preparation
 * step and then hand it to the contract handler. The preparations differ in what they do about gas
 * and payment: burning does not estimate, creating and minting attach wei, and the others estimate
 * either before or after the gas price is set. ContractHandler, Web3 and FromAddress come from the
 * ContractBinding base and are shared by all of them.
 */
using System.Numerics;
using Nethereum.Contracts;
using Nethereum.Contracts.ContractHandlers;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Ovarek.Contracts;
using Token.Contracts.Contracts.QV.ContractDefinition;

namespace Token.Contracts.Contracts.QV;

/// <summary>Binding of the token contract. Both forms of a transaction prepare their message the same way.</summary>
public class QvService : ContractBinding
{
    /// <summary>
    /// 10^10 wei, or 0.00000001 ether: the whole payment for creating an NFT, and the price of each
    /// unit in a mint.
    /// </summary>
    static readonly BigInteger MintingWei = BigInteger.Pow(10, 10);


    public QvService(IWeb3 web3, string contractAddress, string fromAddress) : base(web3, contractAddress, fromAddress) { }

    // Queries

    public Task<BigInteger> BalanceOfQueryAsync(string account, BigInteger id, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<BalanceOfFunction, BigInteger>(new BalanceOfFunction { Account = account, Id = id }, blockParameter);

    /// <summary>
    /// FromAddress goes with the call, so the contract sees it as msg.sender; BalanceOfQueryAsync
    /// does not set it.
    /// </summary>
    public Task<string> GetNftCreatorQueryAsync(BigInteger id, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<GetNftCreatorFunction, string>(new GetNftCreatorFunction { Id = id, FromAddress = FromAddress }, blockParameter);

    public Task<string> GetNftOwnerQueryAsync(BigInteger id, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<GetNftOwnerFunction, string>(new GetNftOwnerFunction { Id = id, FromAddress = FromAddress }, blockParameter);

    /// <summary>
    /// The string comes back as the contract gives it. Under ERC-1155 it may contain an {id}
    /// placeholder, which is not filled in here.
    /// </summary>
    public Task<string> UriQueryAsync(BigInteger tokenId, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<UriFunction, string>(new UriFunction { TokenId = tokenId, FromAddress = FromAddress }, blockParameter);

    // Transactions

    public Task<string> BurnRequest(BigInteger tokenID, BigInteger amount, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        ContractHandler.SendRequestAsync(PrepareBurn(tokenID, amount, gasPrice));

    /// <summary>
    /// PrepareBurn runs before any task exists, so an exception from it is thrown at the call
    /// itself, unlike in the async methods below.
    /// </summary>
    public Task<TransactionReceipt> BurnRequestAndWaitForReceiptAsync(BigInteger tokenID, BigInteger amount, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        ContractHandler.SendRequestAndWaitForReceiptAsync(PrepareBurn(tokenID, amount, gasPrice), cancellationToken);

    /// <summary>
    /// Both prices are sent each time, so to change one the caller must pass the current value of
    /// the other. The inner await completes the estimate before anything is sent.
    /// </summary>
    public async Task<string> ChangeMintingPriceRequest(BigInteger goldPrice, BigInteger nftPrice, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAsync(await PriceFirstAsync(new ChangeMintingPriceFunction { GoldPrice = goldPrice, NftPrice = nftPrice }, gasPrice).ConfigureAwait(false)).ConfigureAwait(false);

    public async Task<TransactionReceipt> ChangeMintingPriceRequestAndWaitForReceiptAsync(BigInteger goldPrice, BigInteger nftPrice, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAndWaitAsync(await PriceFirstAsync(new ChangeMintingPriceFunction { GoldPrice = goldPrice, NftPrice = nftPrice }, gasPrice).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    /// <summary>Sends the caller's message with exactly 10^10 wei; V F E G1 P S. The message keeps what was written into it.</summary>
    public async Task<string> CreateNFTRequest(CreateNFTFunction createNFTFunction, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAsync(await PrepareCreateNftAsync(createNFTFunction, gasPrice).ConfigureAwait(false)).ConfigureAwait(false);

    /// <summary>
    /// Works on the caller's own message object, as the form above does, so that object should not
    /// be shared between sends running at the same time.
    /// </summary>
    public async Task<TransactionReceipt> CreateNFTRequestAndWaitForReceiptAsync(CreateNFTFunction createNFTFunction, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAndWaitAsync(await PrepareCreateNftAsync(createNFTFunction, gasPrice).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    /// <summary>
    /// The payment follows from the amount in PrepareMintFtAsync; the caller does not pass it.
    /// </summary>
    public async Task<string> MintFTRequest(BigInteger amount, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAsync(await PrepareMintFtAsync(amount, gasPrice).ConfigureAwait(false)).ConfigureAwait(false);

    public async Task<TransactionReceipt> MintFTRequestAndWaitForReceiptAsync(BigInteger amount, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAndWaitAsync(await PrepareMintFtAsync(amount, gasPrice).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    /// <summary>
    /// Ids and amounts are paired by index, so ids 2 and 9 with amounts 5 and 1 move five of token
    /// 2 and one of token 9. ERC-1155 requires equal lengths, which are not checked here.
    /// </summary>
    public async Task<string> SafeBatchTransferFromRequest(string from, string to, List<BigInteger> ids, List<BigInteger> amounts, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAsync(await EstimateFirstAsync(new SafeBatchTransferFromFunction { From = from, To = to, Ids = ids, Amounts = amounts, Data = data }, gasPrice).ConfigureAwait(false)).ConfigureAwait(false);

    public async Task<TransactionReceipt> SafeBatchTransferFromRequestAndWaitForReceiptAsync(string from, string to, List<BigInteger> ids, List<BigInteger> amounts, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAndWaitAsync(await EstimateFirstAsync(new SafeBatchTransferFromFunction { From = from, To = to, Ids = ids, Amounts = amounts, Data = data }, gasPrice).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    /// <summary>
    /// The from argument is the token holder, while FromAddress sends the transaction. ERC-1155
    /// demands that the sender is the holder or an approved operator.
    /// </summary>
    public async Task<string> SafeTransferFromRequest(string from, string to, BigInteger id, BigInteger amount, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAsync(await EstimateFirstAsync(new SafeTransferFromFunction { From = from, To = to, Id = id, Amount = amount, Data = data }, gasPrice).ConfigureAwait(false)).ConfigureAwait(false);

    public async Task<TransactionReceipt> SafeTransferFromRequestAndWaitForReceiptAsync(string from, string to, BigInteger id, BigInteger amount, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAndWaitAsync(await EstimateFirstAsync(new SafeTransferFromFunction { From = from, To = to, Id = id, Amount = amount, Data = data }, gasPrice).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    /// <summary>
    /// Approval covers all of the sender's tokens in this contract, not one id; passing false
    /// revokes it.
    /// </summary>
    public async Task<string> SetApprovalForAllRequest(string @operator, bool approved, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAsync(await EstimateFirstAsync(new SetApprovalForAllFunction { Operator = @operator, Approved = approved }, gasPrice).ConfigureAwait(false)).ConfigureAwait(false);

    public async Task<TransactionReceipt> SetApprovalForAllRequestAndWaitForReceiptAsync(string @operator, bool approved, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAndWaitAsync(await EstimateFirstAsync(new SetApprovalForAllFunction { Operator = @operator, Approved = approved }, gasPrice).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    /// <summary>
    /// The new owner is only an argument; the transaction itself is still sent from FromAddress.
    /// </summary>
    public async Task<string> TransferOwnershipRequest(string newOwner, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAsync(await EstimateFirstAsync(new TransferOwnershipFunction { NewOwner = newOwner }, gasPrice).ConfigureAwait(false)).ConfigureAwait(false);

    public async Task<TransactionReceipt> TransferOwnershipRequestAndWaitForReceiptAsync(string newOwner, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAndWaitAsync(await EstimateFirstAsync(new TransferOwnershipFunction { NewOwner = newOwner }, gasPrice).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    /// <summary>
    /// Uses the price-first order, as ChangeMintingPriceRequest does, so the gas price is in the
    /// message when the estimate runs.
    /// </summary>
    public async Task<string> WithdrawRequest(BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAsync(await PriceFirstAsync(new WithdrawFunction(), gasPrice).ConfigureAwait(false)).ConfigureAwait(false);

    public async Task<TransactionReceipt> WithdrawRequestAndWaitForReceiptAsync(BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await SendAndWaitAsync(await PriceFirstAsync(new WithdrawFunction(), gasPrice).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    /// <summary>I F P S: no estimate.</summary>
    BurnFunction PrepareBurn(BigInteger tokenID, BigInteger amount, BigInteger gasPrice) =>
        SendSteps.SenderPrice(Web3, new BurnFunction { TokenID = tokenID, Amount = amount }, FromAddress, gasPrice);

    /// <summary>V F E G1 P.</summary>
    Task<CreateNFTFunction> PrepareCreateNftAsync(CreateNFTFunction message, BigInteger gasPrice)
    {
        // Replaces any amount the caller had set, and comes before the estimate so that the
        // simulated call carries the payment too.
        message.AmountToSend = MintingWei;
        // Factor 1 takes the estimate without the doubling that the other estimating methods use,
        // so the gas limit has no margin.
        return SendSteps.SenderEstimatePriceAsync(ContractHandler, Web3, message, FromAddress, gasPrice, factor: 1);
    }

    /// <summary>I V F E G2 P: the estimate sees the amount that is sent, so its gas covers that mint.</summary>
    async Task<MintFTFunction> PrepareMintFtAsync(BigInteger amount, BigInteger gasPrice)
    {
        var message = new MintFTFunction { Amount = amount };
        // Minting 5 units sends 5 * 10^10 wei; an amount of 0 sends nothing.
        message.AmountToSend = MintingWei * amount;
        // The estimate simulates the call from this account, so the sender has to be known before
        // the next step.
        message.FromAddress = FromAddress;
        // Doubles the awaited estimate, so 50,000 becomes a limit of 100,000. If the estimate
        // fails, the exception leaves here and the mint is not sent.
        message.Gas = await SendSteps.EstimateAsync(ContractHandler, Web3, message).ConfigureAwait(false) * 2;
        // Set only after the estimate, so the message handed to EstimateAsync holds no gas price
        // yet.
        message.GasPrice = gasPrice;
        return message;
    }

    /// <summary>I F E G2 P.</summary>
    Task<T> EstimateFirstAsync<T>(T message, BigInteger gasPrice) where T : FunctionMessage, new() =>
        SendSteps.SenderEstimatePriceAsync(ContractHandler, Web3, message, FromAddress, gasPrice, factor: 2);

    /// <summary>I F P E G2.</summary>
    Task<T> PriceFirstAsync<T>(T message, BigInteger gasPrice) where T : FunctionMessage, new() =>
        SendSteps.SenderPriceEstimateAsync(ContractHandler, Web3, message, FromAddress, gasPrice);

    /// <summary>
    /// Expects a fully prepared message, since nothing is filled in here. The result is the hash of
    /// a transaction that may not be mined yet.
    /// </summary>
    Task<string> SendAsync<T>(T message) where T : FunctionMessage, new() => ContractHandler.SendRequestAsync(message);

    /// <summary>
    /// Takes the same prepared message as SendAsync; the token source can end the wait, but it
    /// cannot recall a transaction already sent.
    /// </summary>
    Task<TransactionReceipt> SendAndWaitAsync<T>(T message, CancellationTokenSource? cancellationToken) where T : FunctionMessage, new() =>
        ContractHandler.SendRequestAndWaitForReceiptAsync(message, cancellationToken);
}
