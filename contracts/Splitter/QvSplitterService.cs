/*
 * Reads and writes the splitter contract through Nethereum. Queries are calls that change no
 * state, while each transaction comes in two forms that build the same message: one gives back the
 * transaction hash, the other waits for the receipt. Everything but the split goes through Send or
 * SendAndWait, where SendSteps.SenderPrice receives the sender and the caller's gas price. The
 * split goes through PrepareSplitAsync instead, because it also carries a payment and a gas limit
 * taken from an estimate. ContractHandler, Web3 and FromAddress come from the ContractBinding base
 * and are shared by these paths.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;
using Nethereum.Contracts.ContractHandlers;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Ovarek.Contracts;
using Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

namespace Token.Contracts.Contracts.QV_Splitter;

/// <summary>Binding of the splitter contract. Only the split estimates; every other transaction sends on
/// the client's default gas limit.</summary>
public class QvSplitterService : ContractBinding
{
    /// <summary>Declared with the binding; the contract's event is described by the record of the same name
    /// in the definition namespace.</summary>
    public class ReturnIntEventDTO : IEventDTO
    {
        /// <summary>
        /// The false flag says the value is not indexed, so it is read from the log's data and not
        /// from its topics. Type and position drive the decoding, which is why the property can be
        /// called Value.
        /// </summary>
        [Parameter("uint256", "returnValue", 1, false)]
        public virtual BigInteger Value { get; set; }
    }

    /// <summary>
    /// Price of one part: 10^13 wei, or 0.00001 ether. PrepareSplitAsync multiplies it by the
    /// number of parts.
    /// </summary>
    static readonly BigInteger WeiPerPart = BigInteger.Pow(10, 13);


    public QvSplitterService(IWeb3 web3, string contractAddress, string fromAddress) : base(web3, contractAddress, fromAddress) { }

    // Queries

    public Task<BigInteger> BalanceOfQueryAsync(string account, BigInteger id, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<BalanceOfFunction, BigInteger>(new BalanceOfFunction { Account = account, Id = id }, blockParameter);

    /// <summary>
    /// FromAddress travels with the call, so the contract sees it as msg.sender;
    /// BalanceOfQueryAsync and UriQueryAsync leave it unset.
    /// </summary>
    public Task<List<BigInteger>> GetNftChildrenQueryAsync(string contractAddr, BigInteger tokenId, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<GetNftChildrenFunction, List<BigInteger>>(
            new GetNftChildrenFunction { ContractAddr = contractAddr, TokenId = tokenId, FromAddress = FromAddress }, blockParameter);

    public Task<string> GetNftCreatorQueryAsync(BigInteger id, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<GetNftCreatorFunction, string>(new GetNftCreatorFunction { Id = id, FromAddress = FromAddress }, blockParameter);

    public Task<string> GetNftOwnerQueryAsync(BigInteger id, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<GetNftOwnerFunction, string>(new GetNftOwnerFunction { Id = id, FromAddress = FromAddress }, blockParameter);

    public Task<string> UriQueryAsync(BigInteger tokenId, BlockParameter? blockParameter = null) =>
        ContractHandler.QueryAsync<UriFunction, string>(new UriFunction { TokenId = tokenId }, blockParameter);

    // Transactions: I F P S unless said otherwise

    /// <summary>Sets the NFT price alone; the gold price goes as 0.</summary>
    public Task<string> ChangeMintingPriceRequest(BigInteger nftPrice, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new ChangeMintingPriceFunction { NftPrice = nftPrice }, gasPrice);

    /// <summary>
    /// Builds the same message as the form above, but the task completes only with the receipt, not
    /// as soon as there is a hash.
    /// </summary>
    public Task<TransactionReceipt> ChangeMintingPriceRequestAndWaitForReceiptAsync(BigInteger nftPrice, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new ChangeMintingPriceFunction { NftPrice = nftPrice }, gasPrice, cancellationToken);

    /// <summary>
    /// Ids and amounts are parallel lists: ids 4 and 7 with amounts 1 and 3 mean one of token 4 and
    /// three of token 7. Their lengths are not compared here.
    /// </summary>
    public Task<string> SafeBatchTransferFromRequest(string from, string to, List<BigInteger> ids, List<BigInteger> amounts, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new SafeBatchTransferFromFunction { From = from, To = to, Ids = ids, Amounts = amounts, Data = data }, gasPrice);

    public Task<TransactionReceipt> SafeBatchTransferFromRequestAndWaitForReceiptAsync(string from, string to, List<BigInteger> ids, List<BigInteger> amounts, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new SafeBatchTransferFromFunction { From = from, To = to, Ids = ids, Amounts = amounts, Data = data }, gasPrice, cancellationToken);

    /// <summary>
    /// The from argument is the holder named to the contract. The account that sends the
    /// transaction is FromAddress, added in Send, and the two may differ.
    /// </summary>
    public Task<string> SafeTransferFromRequest(string from, string to, BigInteger id, BigInteger amount, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new SafeTransferFromFunction { From = from, To = to, Id = id, Amount = amount, Data = data }, gasPrice);

    public Task<TransactionReceipt> SafeTransferFromRequestAndWaitForReceiptAsync(string from, string to, BigInteger id, BigInteger amount, byte[] data, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new SafeTransferFromFunction { From = from, To = to, Id = id, Amount = amount, Data = data }, gasPrice, cancellationToken);

    /// <summary>
    /// The @ is needed because operator is a C# keyword. True grants the approval and false takes
    /// it back.
    /// </summary>
    public Task<string> SetApprovalForAllRequest(string @operator, bool approved, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new SetApprovalForAllFunction { Operator = @operator, Approved = approved }, gasPrice);

    public Task<TransactionReceipt> SetApprovalForAllRequestAndWaitForReceiptAsync(string @operator, bool approved, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new SetApprovalForAllFunction { Operator = @operator, Approved = approved }, gasPrice, cancellationToken);

    /// <summary>I V F E G2 P S: the estimate sees the inputs that are sent, so its gas covers that split.</summary>
    public async Task<string> SplitNFTRequest(string contractAddr, BigInteger tokenId, BigInteger parts, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await ContractHandler.SendRequestAsync(await PrepareSplitAsync(contractAddr, tokenId, parts, gasPrice).ConfigureAwait(false)).ConfigureAwait(false);

    /// <summary>
    /// The inner await finishes the preparation first, so a failed estimate surfaces here and no
    /// transaction is sent.
    /// </summary>
    public async Task<TransactionReceipt> SplitNFTRequestAndWaitForReceiptAsync(string contractAddr, BigInteger tokenId, BigInteger parts, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        await ContractHandler.SendRequestAndWaitForReceiptAsync(await PrepareSplitAsync(contractAddr, tokenId, parts, gasPrice).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    public Task<string> TransferOwnershipRequest(string newOwner, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new TransferOwnershipFunction { NewOwner = newOwner }, gasPrice);

    public Task<TransactionReceipt> TransferOwnershipRequestAndWaitForReceiptAsync(string newOwner, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new TransferOwnershipFunction { NewOwner = newOwner }, gasPrice, cancellationToken);

    /// <summary>
    /// Contract address and token id are needed together, since an id identifies a token only
    /// within its own contract.
    /// </summary>
    public Task<string> UnfreezeNFTRequest(string contractAddr, BigInteger tokenId, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new UnfreezeNFTFunction { ContractAddr = contractAddr, TokenId = tokenId }, gasPrice);

    public Task<TransactionReceipt> UnfreezeNFTRequestAndWaitForReceiptAsync(string contractAddr, BigInteger tokenId, BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new UnfreezeNFTFunction { ContractAddr = contractAddr, TokenId = tokenId }, gasPrice, cancellationToken);

    /// <summary>F P S.</summary>
    public Task<string> WithdrawRequest(BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        Send(new WithdrawFunction(), gasPrice);

    public Task<TransactionReceipt> WithdrawRequestAndWaitForReceiptAsync(BigInteger gasPrice, CancellationTokenSource? cancellationToken = null) =>
        SendAndWait(new WithdrawFunction(), gasPrice, cancellationToken);

    /// <summary>
    /// Shared by both split forms so that they pay and limit gas alike. The order matters: inputs,
    /// payment and sender must be in the message before the estimate, which simulates the call with
    /// them.
    /// </summary>
    async Task<SplitNFTFunction> PrepareSplitAsync(string contractAddr, BigInteger tokenId, BigInteger parts, BigInteger gasPrice)
    {
        var message = new SplitNFTFunction { ContractAddr = contractAddr, TokenId = tokenId, Parts = parts };
        // Three parts cost 3 * 10^13 wei, or 0.00003 ether; zero parts give a payment of 0.
        message.AmountToSend = WeiPerPart * parts;
        // Set before the estimate so that contract checks on msg.sender or its balance run against
        // the real sender.
        message.FromAddress = FromAddress;
        // The await binds tighter than the multiplication, so the result is doubled: an estimate
        // of 60,000 gives a limit of 120,000. The margin covers state that changes between
        // estimate and mining; unused gas is not charged.
        message.Gas = await SendSteps.EstimateAsync(ContractHandler, Web3, message).ConfigureAwait(false) * 2;
        message.GasPrice = gasPrice;
        return message;
    }

    /// <summary>
    /// Not an async method, so an exception from SenderPrice is thrown at the call and not through
    /// the returned task. The message must be a fresh one, as the callers here make it.
    /// </summary>
    Task<string> Send<T>(T message, BigInteger gasPrice) where T : FunctionMessage, new() =>
        ContractHandler.SendRequestAsync(SendSteps.SenderPrice(Web3, message, FromAddress, gasPrice));

    Task<TransactionReceipt> SendAndWait<T>(T message, BigInteger gasPrice, CancellationTokenSource? cancellationToken) where T : FunctionMessage, new() =>
        ContractHandler.SendRequestAndWaitForReceiptAsync(SendSteps.SenderPrice(Web3, message, FromAddress, gasPrice), cancellationToken);
}
