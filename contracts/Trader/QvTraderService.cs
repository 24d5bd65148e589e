/*
 * Wraps the trader contract in typed methods that query it or send it transactions through the
 * ContractHandler inherited from ContractBinding. Queries return decoded values and change nothing
 * on the chain. A state-changing call comes in two forms: one returns the transaction hash, the
 * other waits for the receipt. Both build a message, have it prepared with sender and gas price,
 * and then hand it to the handler, so preparation must be complete before the send. SendEstimated
 * and SendAndWait are the common paths; adding offers, minting, burning and two of the
 * administrative requests take their own.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;
using Nethereum.Contracts.ContractHandlers;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Ovarek.Contracts;
using Token.Contracts.Contracts.QV_Trader.ContractDefinition;

namespace Token.Contracts.Contracts.QV_Trader;

/// <summary>Binding of the trader contract: offers, purchases and the gold token (id 0).</summary>
public class QvTraderService : ContractBinding
{
    /// <summary>Declared with the binding but not part of the trader's interface; nothing decodes it.</summary>
    public class ReturnIntEventDTO : IEventDTO
    {
        /// <summary>
        /// The final false means the value is not indexed, so it belongs to the log's data and not
        /// to its topics.
        /// </summary>
        [Parameter("uint256", "returnValue", 1, false)]
        public virtual BigInteger Value { get; set; }
    }

    /// <summary>
    /// Equals 10,000,000,000 wei, so minting 3 units sends 30,000,000,000 wei. As a BigInteger the
    /// product cannot overflow.
    /// </summary>
    static readonly BigInteger WeiPerGold = BigInteger.Pow(10, 10);


    /// <summary>
    /// Stores nothing itself: ContractHandler, Web3 and FromAddress, used throughout the class,
    /// come from the base.
    /// </summary>
    public QvTraderService(IWeb3 web3, string contractAddress, string fromAddress) : base(web3, contractAddress, fromAddress) { }

    // Queries

    public Task<BigInteger> BalanceOfQueryAsync(string account, BigInteger id, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<BalanceOfFunction, BigInteger>(
            new BalanceOfFunction { Account = account, Id = id, FromAddress = FromAddress }, blockParameter);

    /// <summary>
    /// With no arguments to encode, null! is passed in place of a message. The exclamation mark
    /// silences the nullable warning and has no effect at run time; the argumentless queries below
    /// do the same.
    /// </summary>
    public Task<BigInteger> CommissionToCreatorQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<CommissionToCreatorFunction, BigInteger>(null!, blockParameter);

    public Task<BigInteger> CommissionToPlatformQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<CommissionToPlatformFunction, BigInteger>(null!, blockParameter);

    /// <summary>
    /// The result is the raw uint256, returned without scaling or interpretation.
    /// </summary>
    public Task<BigInteger> GoldLimitQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<GoldLimitFunction, BigInteger>(null!, blockParameter);

    public Task<BigInteger> NumberOfMintedGoldQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<NumberOfMintedGoldFunction, BigInteger>(null!, blockParameter);

    /// <summary>
    /// Minting does not consult this query: PrepareMintGoldAsync works out its payment from
    /// WeiPerGold.
    /// </summary>
    public Task<BigInteger> PriceForGoldCreationQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<PriceForGoldCreationFunction, BigInteger>(null!, blockParameter);

    /// <summary>
    /// Uses the deserializing query because the answer is a struct array, which needs the DTO's
    /// attributes; the plain QueryAsync calls above return one simple value.
    /// </summary>
    public Task<ShowAllTokenOffersOutputDTO> ShowAllTokenOffersQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryDeserializingToObjectAsync<ShowAllTokenOffersFunction, ShowAllTokenOffersOutputDTO>(null!, blockParameter);

    /// <summary>
    /// Builds the message and delegates to the overload below, leaving the sender unset, unlike
    /// BalanceOfQueryAsync.
    /// </summary>
    public Task<ShowTokenOfferToSellOutputDTO> ShowTokenOfferToSellQueryAsync(string contrAddr, BigInteger tokenId, BlockParameter? blockParameter = null) =>
        ShowTokenOfferToSellQueryAsync(new ShowTokenOfferToSellFunction { ContrAddr = contrAddr, TokenId = tokenId }, blockParameter);

    /// <summary>
    /// For callers that need to set more on the message, such as FromAddress, before the query
    /// runs.
    /// </summary>
    public Task<ShowTokenOfferToSellOutputDTO> ShowTokenOfferToSellQueryAsync(ShowTokenOfferToSellFunction showTokenOfferToSellFunction, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryDeserializingToObjectAsync<ShowTokenOfferToSellFunction, ShowTokenOfferToSellOutputDTO>(showTokenOfferToSellFunction, blockParameter);

    /// <summary>
    /// Returns the string as the contract gives it. Under ERC-1155 it may contain {id}, which the
    /// reader replaces with the id as 64 lowercase hex digits: 63 zeros and a 5 for id 5.
    /// </summary>
    public Task<string> UriQueryAsync(BigInteger tokenId, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<UriFunction, string>(new UriFunction { TokenId = tokenId }, blockParameter);

    // Offers

    /// <summary>I F E G2 P W S.</summary>
    public async Task<string> AddOfferRequestAsync(string contractAddr, BigInteger tokenId, BigInteger price, string creator,
        BigInteger gasPrice, CancellationTokenSource? cancellationToken = null)
    {
        var message = new AddOfferFunction { ContractAddr = contractAddr, TokenId = tokenId, Price = price, Creator = creator };
        // The returned value is dropped and the same message object is sent below, so what the
        // helper sets on that object is what counts.
        await SendSteps.SenderEstimatePriceAsync(ContractHandler, Web3, message, FromAddress, gasPrice, factor: 2).ConfigureAwait(false);
        // Printed after preparation and before sending: a failed preparation leaves no output,
        // while a failed send still has its gas price shown.
        StandardOutput.WriteLine(gasPrice.ToString());
        return await ContractHandler.SendRequestAsync(message).ConfigureAwait(false);
    }

    /// <summary>
    /// Unlike the hash form above, this goes through SendAndWait, so it neither awaits an estimate
    /// step nor prints the gas price.
    /// </summary>
    public Task<TransactionReceipt> AddOfferRequestAndWaitForReceiptAsync(string contractAddr, BigInteger tokenId, BigInteger price, string creator,
        BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new AddOfferFunction { ContractAddr = contractAddr, TokenId = tokenId, Price = price, Creator = creator }, gasPrice, cancellationToken);

    /// <summary>
    /// Returns once the transaction is submitted; a hash does not yet prove that the purchase
    /// succeeded.
    /// </summary>
    public Task<string> PurchaseRequest(string contractAddr, BigInteger tokenId, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendEstimated(new PurchaseFunction { ContractAddr = contractAddr, TokenId = tokenId }, gasPrice);

    /// <summary>
    /// Passes the token source on to the receipt wait. Cancelling stops the waiting but cannot
    /// recall a transaction already submitted.
    /// </summary>
    public Task<TransactionReceipt> PurchaseRequestAndWaitForReceiptAsync(string contractAddr, BigInteger tokenId, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new PurchaseFunction { ContractAddr = contractAddr, TokenId = tokenId }, gasPrice, cancellationToken);

    // Gold

    /// <summary>Sends "mintGold" with 10^10 wei per unit; I V F E G2 P S in both forms.</summary>
    public async Task<string> MintFTRequest(BigInteger amount, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await ContractHandler.SendRequestAsync(await PrepareMintGoldAsync(amount, gasPrice).ConfigureAwait(false)).ConfigureAwait(false);

    /// <summary>
    /// Shares PrepareMintGoldAsync with the hash form, so amount, payment and gas handling stay
    /// identical and a change there reaches both.
    /// </summary>
    public async Task<TransactionReceipt> MintFTRequestAndWaitForReceiptAsync(BigInteger amount, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await ContractHandler.SendRequestAndWaitForReceiptAsync(await PrepareMintGoldAsync(amount, gasPrice).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    /// <summary>Always burns gold (token id 0); I P F E G2 S.</summary>
    public async Task<string> BurnGoldRequest(BigInteger amount, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null)
    {
        var message = new BurnGoldFunction { TokenID = 0, Amount = amount };
        // Calls a different helper from SendEstimated, and passes no factor, unlike offers and
        // minting.
        await SendSteps.PriceSenderEstimateAsync(ContractHandler, Web3, message, FromAddress, gasPrice).ConfigureAwait(false);
        return await ContractHandler.SendRequestAsync(message).ConfigureAwait(false);
    }

    /// <summary>I P F S.</summary>
    public Task<TransactionReceipt> BurnGoldRequestAndWaitForReceiptAsync(BigInteger amount, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null)
    {
        var message = new BurnGoldFunction { TokenID = 0, Amount = amount };
        // Sender and price are set by hand here, before DefaultGas receives the message, and no
        // estimate is awaited as it is in BurnGoldRequest.
        message.GasPrice = gasPrice;
        message.FromAddress = FromAddress;
        // The method is not async, so an exception thrown by DefaultGas reaches the caller
        // directly and not through the returned task.
        return ContractHandler.SendRequestAndWaitForReceiptAsync(SendSteps.DefaultGas(Web3, message), cancellationToken);
    }

    /// <summary>
    /// Goes through SendEstimated, whereas its counterpart UnlimitGoldMintingRequest does not.
    /// </summary>
    public Task<string> LimitGoldMintingRequest(BigInteger newLimit, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendEstimated(new LimitGoldMintingFunction { NewLimit = newLimit }, gasPrice);

    public Task<TransactionReceipt> LimitGoldMintingRequestAndWaitForReceiptAsync(BigInteger newLimit, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new LimitGoldMintingFunction { NewLimit = newLimit }, gasPrice, cancellationToken);

    /// <summary>
    /// Prepares the message with SenderPrice and sends it at once, with no awaited estimate in
    /// between.
    /// </summary>
    public Task<string> UnlimitGoldMintingRequest(BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        ContractHandler.SendRequestAsync(SendSteps.SenderPrice(Web3, new UnlimitGoldMintingFunction(), FromAddress, gasPrice));

    public Task<TransactionReceipt> UnlimitGoldMintingRequestAndWaitForReceiptAsync(BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new UnlimitGoldMintingFunction(), gasPrice, cancellationToken);

    // Administration and transfers

    public Task<string> ChangePercentageRequest(BigInteger servicePercentage, BigInteger creatorPercentage, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        ContractHandler.SendRequestAsync(SendSteps.SenderPrice(Web3,
            new ChangePercentageFunction { ServicePercentage = servicePercentage, CreatorPercentage = creatorPercentage }, FromAddress, gasPrice));

    /// <summary>
    /// Argument order matters: both percentages are BigInteger, so the compiler will not notice if
    /// service and creator are exchanged.
    /// </summary>
    public Task<TransactionReceipt> ChangePercentageRequestAndWaitForReceiptAsync(BigInteger servicePercentage, BigInteger creatorPercentage, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new ChangePercentageFunction { ServicePercentage = servicePercentage, CreatorPercentage = creatorPercentage }, gasPrice, cancellationToken);

    /// <summary>
    /// Ids and amounts pair up by index and must have equal length: ids [0, 7] with amounts [100,
    /// 1] moves 100 of token 0 and 1 of token 7.
    /// </summary>
    public Task<string> SafeBatchTransferFromRequest(string from, string to, List<BigInteger> ids, List<BigInteger> amounts, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendEstimated(new SafeBatchTransferFromFunction { From = from, To = to, Ids = ids, Amounts = amounts, Data = data }, gasPrice);

    public Task<TransactionReceipt> SafeBatchTransferFromRequestAndWaitForReceiptAsync(string from, string to, List<BigInteger> ids, List<BigInteger> amounts, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new SafeBatchTransferFromFunction { From = from, To = to, Ids = ids, Amounts = amounts, Data = data }, gasPrice, cancellationToken);

    /// <summary>
    /// The from argument is the token holder and may differ from FromAddress, which sends the
    /// transaction; ERC-1155 then requires the holder's approval of the sender.
    /// </summary>
    public Task<string> SafeTransferFromRequest(string from, string to, BigInteger id, BigInteger amount, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendEstimated(new SafeTransferFromFunction { From = from, To = to, Id = id, Amount = amount, Data = data }, gasPrice);

    public Task<TransactionReceipt> SafeTransferFromRequestAndWaitForReceiptAsync(string from, string to, BigInteger id, BigInteger amount, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new SafeTransferFromFunction { From = from, To = to, Id = id, Amount = amount, Data = data }, gasPrice, cancellationToken);

    /// <summary>
    /// Under ERC-1155 the approval covers all of the sender's token ids in this contract, not a
    /// single id or amount. The @ is needed because operator is a C# keyword.
    /// </summary>
    public Task<string> SetApprovalForAllRequest(string @operator, bool approved, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendEstimated(new SetApprovalForAllFunction { Operator = @operator, Approved = approved }, gasPrice);

    public Task<TransactionReceipt> SetApprovalForAllRequestAndWaitForReceiptAsync(string @operator, bool approved, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new SetApprovalForAllFunction { Operator = @operator, Approved = approved }, gasPrice, cancellationToken);

    /// <summary>
    /// The new owner is passed as given, so the caller must have the address right before sending.
    /// </summary>
    public Task<string> TransferOwnershipRequest(string newOwner, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendEstimated(new TransferOwnershipFunction { NewOwner = newOwner }, gasPrice);

    public Task<TransactionReceipt> TransferOwnershipRequestAndWaitForReceiptAsync(string newOwner, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new TransferOwnershipFunction { NewOwner = newOwner }, gasPrice, cancellationToken);

    /// <summary>
    /// No amount is passed, so what is paid out is decided by the contract.
    /// </summary>
    public Task<string> WithdrawRequest(BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendEstimated(new WithdrawFunction(), gasPrice);

    public Task<TransactionReceipt> WithdrawRequestAndWaitForReceiptAsync(BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new WithdrawFunction(), gasPrice, cancellationToken);

    /// <summary>
    /// Builds the complete mint message for both public forms and leaves the sending to them, since
    /// they differ in whether they wait.
    /// </summary>
    async Task<MintGoldFunction> PrepareMintGoldAsync(BigInteger amount, BigInteger gasPrice)
    {
        var message = new MintGoldFunction { Amount = amount };
        // Must precede the helper call, which then sees the message with its payment attached. An
        // amount of 0 gives a payment of 0 wei.
        message.AmountToSend = WeiPerGold * amount;
        return await SendSteps.SenderEstimatePriceAsync(ContractHandler, Web3, message, FromAddress, gasPrice, factor: 2).ConfigureAwait(false);
    }

    /// <summary>I F P E G2 S.</summary>
    async Task<string> SendEstimated<T>(T message, BigInteger gasPrice) where T : FunctionMessage, new()
    {
        // Awaited so that preparation finishes, or throws, before anything is sent; a failure here
        // means no transaction goes out.
        await SendSteps.SenderPriceEstimateAsync(ContractHandler, Web3, message, FromAddress, gasPrice).ConfigureAwait(false);
        // Sends the very object prepared above. T keeps the concrete message type, through which
        // Nethereum finds the Function attribute.
        return await ContractHandler.SendRequestAsync(message).ConfigureAwait(false);
    }

    /// <summary>I F P S and wait.</summary>
    Task<TransactionReceipt> SendAndWait<T>(T message, BigInteger gasPrice, CancellationTokenSource? cancellationToken) where T : FunctionMessage, new() =>
        ContractHandler.SendRequestAndWaitForReceiptAsync(SendSteps.SenderPrice(Web3, message, FromAddress, gasPrice), cancellationToken);
}
