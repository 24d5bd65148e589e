/*
 * Turns plain arguments into contract messages and passes them to the ContractHandler that the
 * base class builds for the checked contract address. Queries read contract state and return
 * decoded values without creating a transaction. Transactions come in pairs: the Request form
 * returns the transaction hash, and the AndWaitForReceipt form completes once a receipt is
 * available. Both forms go through the two private helpers at the end, which add the sender and
 * gas price, so a change to how transactions are prepared belongs there.
 */
using System.Numerics;
using Nethereum.Contracts;
using Nethereum.Contracts.ContractHandlers;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Ovarek.Contracts;
using Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

namespace Token.Contracts.Contracts.QvAuctioner;

/// <summary>Binding of the auctioneer contract. Every transaction sends at once (I F P S) on the client's
/// default gas limit.</summary>
public class QvAuctionerService : ContractBinding
{

    /// <summary>
    /// The base constructor validates contractAddress and throws ArgumentException if it is missing
    /// or malformed, so no instance exists without a well-formed address. The sender address is
    /// stored without that check.
    /// </summary>
    public QvAuctionerService(IWeb3 web3, string contractAddress, string fromAddress) : base(web3, contractAddress, fromAddress) { }

    // Queries

    public Task<string> Gold_ContractQueryAsync(BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<Gold_ContractFunction, string>(null!, blockParameter);

    /// <summary>
    /// The result is one uint256, so it is decoded straight to BigInteger without the output DTO.
    /// Passing a blockParameter reads the state as of that block.
    /// </summary>
    public Task<BigInteger> ShowTimeToEndQueryAsync(string contractAddr, BigInteger tokenId, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<ShowTimeToEndFunction, BigInteger>(new ShowTimeToEndFunction { ContractAddr = contractAddr, TokenId = tokenId }, blockParameter);

    /// <summary>
    /// Uses the object-deserializing query because the result is a list of tuples, which needs the
    /// DTO's attributes to decode. The offers are in ReturnValue1.
    /// </summary>
    public Task<ShowTokenOffersOutputDTO> ShowTokenOffersQueryAsync(string contractAddr, BigInteger tokenId, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryDeserializingToObjectAsync<ShowTokenOffersFunction, ShowTokenOffersOutputDTO>(
            new ShowTokenOffersFunction { ContractAddr = contractAddr, TokenId = tokenId }, blockParameter);

    // Transactions

    public Task<string> ChangeGoldContractRequest(string newAddr, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new ChangeGoldContractFunction { NewAddr = newAddr }, gasPrice);

    /// <summary>
    /// Inclusion in a block does not prove success, because a reverted transaction also gets a
    /// receipt; the receipt's status tells them apart.
    /// </summary>
    public Task<TransactionReceipt> ChangeGoldContractRequestAndWaitForReceiptAsync(string newAddr, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new ChangeGoldContractFunction { NewAddr = newAddr }, gasPrice, cancellationToken);

    /// <summary>
    /// The two BigInteger parameters are easy to swap without a compiler error: servicePercentage
    /// becomes call data, while gasPrice only prices the transaction.
    /// </summary>
    public Task<string> ChangePercentageRequest(BigInteger servicePercentage, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new ChangePercentageFunction { ServicePercentage = servicePercentage }, gasPrice);

    /// <summary>
    /// The token source is handed on to the receipt wait. Cancelling that wait does not withdraw a
    /// transaction already broadcast.
    /// </summary>
    public Task<TransactionReceipt> ChangePercentageRequestAndWaitForReceiptAsync(BigInteger servicePercentage, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new ChangePercentageFunction { ServicePercentage = servicePercentage }, gasPrice, cancellationToken);

    /// <summary>
    /// Three BigInteger values follow one another here, so named arguments help: tokenId and
    /// offerNumber are encoded into the call, gasPrice is not.
    /// </summary>
    public Task<string> ChooseOfferAndEndRequest(string contractAddr, BigInteger tokenId, BigInteger offerNumber, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new ChooseOfferAndEndFunction { ContractAddr = contractAddr, TokenId = tokenId, OfferNumber = offerNumber }, gasPrice);

    /// <summary>
    /// offerNumber reaches the contract exactly as given, with no lookup against the list from
    /// ShowTokenOffersQueryAsync.
    /// </summary>
    public Task<TransactionReceipt> ChooseOfferAndEndRequestAndWaitForReceiptAsync(string contractAddr, BigInteger tokenId, BigInteger offerNumber, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new ChooseOfferAndEndFunction { ContractAddr = contractAddr, TokenId = tokenId, OfferNumber = offerNumber }, gasPrice, cancellationToken);

    public Task<string> EndAuctionRequest(string contractAddr, BigInteger tokenId, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new EndAuctionFunction { ContractAddr = contractAddr, TokenId = tokenId }, gasPrice);

    /// <summary>
    /// Builds a message of its own rather than awaiting EndAuctionRequest, so calling both methods
    /// submits two transactions.
    /// </summary>
    public Task<TransactionReceipt> EndAuctionRequestAndWaitForReceiptAsync(string contractAddr, BigInteger tokenId, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new EndAuctionFunction { ContractAddr = contractAddr, TokenId = tokenId }, gasPrice, cancellationToken);

    public Task<string> MakeAnOfferRequest(string contractAddr, BigInteger tokenId, BigInteger goldOffer, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new MakeAnOfferFunction { ContractAddr = contractAddr, TokenId = tokenId, GoldOffer = goldOffer }, gasPrice);

    /// <summary>
    /// goldOffer is encoded as an argument; nothing here sets an ether amount on the message.
    /// </summary>
    public Task<TransactionReceipt> MakeAnOfferRequestAndWaitForReceiptAsync(string contractAddr, BigInteger tokenId, BigInteger goldOffer, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new MakeAnOfferFunction { ContractAddr = contractAddr, TokenId = tokenId, GoldOffer = goldOffer }, gasPrice, cancellationToken);

    public Task<string> MakeBidRequest(string contractAddr, BigInteger tokenId, BigInteger priceInGold, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new MakeBidFunction { ContractAddr = contractAddr, TokenId = tokenId, PriceInGold = priceInGold }, gasPrice);

    /// <summary>
    /// Differs from MakeAnOfferRequestAndWaitForReceiptAsync only in the message type, and hence in
    /// the contract function reached.
    /// </summary>
    public Task<TransactionReceipt> MakeBidRequestAndWaitForReceiptAsync(string contractAddr, BigInteger tokenId, BigInteger priceInGold, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new MakeBidFunction { ContractAddr = contractAddr, TokenId = tokenId, PriceInGold = priceInGold }, gasPrice, cancellationToken);

    /// <summary>
    /// The returned hash shows that the transaction was submitted, not that the contract has
    /// accepted the change.
    /// </summary>
    public Task<string> OpenForOfferRequest(string contractAddr, BigInteger tokenId, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new OpenForOfferFunction { ContractAddr = contractAddr, TokenId = tokenId }, gasPrice);

    public Task<TransactionReceipt> OpenForOfferRequestAndWaitForReceiptAsync(string contractAddr, BigInteger tokenId, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new OpenForOfferFunction { ContractAddr = contractAddr, TokenId = tokenId }, gasPrice, cancellationToken);

    /// <summary>
    /// daysToEnd is passed through as a plain count, with no conversion to a timestamp or to
    /// seconds.
    /// </summary>
    public Task<string> StartAuctionRequest(string contractAddr, BigInteger tokenId, BigInteger daysToEnd, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new StartAuctionFunction { ContractAddr = contractAddr, TokenId = tokenId, DaysToEnd = daysToEnd }, gasPrice);

    public Task<TransactionReceipt> StartAuctionRequestAndWaitForReceiptAsync(string contractAddr, BigInteger tokenId, BigInteger daysToEnd, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new StartAuctionFunction { ContractAddr = contractAddr, TokenId = tokenId, DaysToEnd = daysToEnd }, gasPrice, cancellationToken);

    /// <summary>
    /// FromAddress is read on each call, and its setter is public, so changing it affects later
    /// sends from this instance. The new() constraint is what the handler's generic send method
    /// requires.
    /// </summary>
    Task<string> Send<T>(T message, BigInteger gasPrice) where T : FunctionMessage, new() =>
        ContractHandler.SendRequestAsync(SendSteps.SenderPrice(Web3, message, FromAddress, gasPrice));

    /// <summary>
    /// Prepares the message exactly as Send does, then lets the handler both submit it and wait, so
    /// the sender and price rules stay the same for both forms.
    /// </summary>
    Task<TransactionReceipt> SendAndWait<T>(T message, BigInteger gasPrice, CancellationTokenSource? cancellationToken) where T : FunctionMessage, new() =>
        ContractHandler.SendRequestAndWaitForReceiptAsync(SendSteps.SenderPrice(Web3, message, FromAddress, gasPrice), cancellationToken);
}
