using System.Collections;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.NftApi.Blockchain;
using NftSdkApi.Scripts.NftApi.Blockchain.Models;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using TransactionStatus = NftSdkApi.Scripts.Enums.TransactionStatus;

namespace Ovarek.Nft.Screens;

/// <summary>Lists the signed-in user's transactions on the selected network and, while the last listed one is
/// pending, asks for its status every second; once it completes the list is fetched again, so every row shows
/// what the chain says now.</summary>
public class TransactionHistoryLoader : Component
{
    public const int TransactionStatusDelay = 1000;

    BlockchainService? _blockchainService;
    TransactionInfoResponse? _pendingTransaction;
    TransactionInfoLoader? _pendingInfoLoader;
    Routine? _poll;
    SceneObject? _template;
    Transform? _parent;
    int _generation;

    public BlockchainService BlockchainService
    {
        get => _blockchainService ??= new BlockchainService();
        set => _blockchainService = value;
    }

    /// <summary>Raised with the number of rows each time the list has been built.</summary>
    public event Action<int>? Listed;

    /// <summary>The status request on its way, if any.</summary>
    public Task? PendingStatusRequest { get; private set; }

    /// <summary>The records of kept purchases being brought in line with the chain, from the last listing.</summary>
    public Task<int> Settling { get; private set; } = Task.FromResult(0);

    /// <summary>The transaction being polled, if any.</summary>
    public TransactionInfoResponse? PendingTransaction => _pendingTransaction;

    public override void Awake() => _blockchainService ??= new BlockchainService();

    /// <summary>Builds the rows under <paramref name="parent"/>; completes when no pending transaction is left to
    /// wait for, or when <see cref="StopPolling"/> ends the wait.</summary>
    public async Task LoadTransactionHistory(SceneObject template, Transform parent)
    {
        StopPolling();
        var generation = _generation;
        _template = template;
        _parent = parent;
        var context = NftAppParameters.Instance;
        var address = context?.User.Address;
        if (context is null || string.IsNullOrEmpty(address))
        {
            UiList.Clear(parent, template);
            Listed?.Invoke(0);
            return;
        }

        var answer = await BlockchainService.GetUserTransactions(context.NetworkName.ToString(), address);
        // Closed or opened again while the answer was on its way: those rows are not ours to fill.
        if (generation != _generation || !IsAlive(this)) return;
        UiList.Clear(parent, template);
        var count = 0;
        foreach (var transaction in answer?.Transactions ?? [])
        {
            if (transaction is null) continue;
            PopulateTransactionInfo(transaction, template, parent);
            count++;
        }
        Listed?.Invoke(count);
        // A purchase that completed after its screen stopped waiting reaches the records now.
        if (PurchaseJournal.Entries.Count > 0) Settling = PurchaseJournal.SettleAsync();
        if (_pendingTransaction is { } pending && _pendingInfoLoader is { } row)
            await WaitForPendingTransactionToComplete(pending, row);
    }

    public TransactionInfoLoader PopulateTransactionInfo(TransactionInfoResponse transaction, SceneObject template, Transform parent)
    {
        var copy = SceneObject.Instantiate(template, parent);
        copy.SetActive(true);
        var row = copy.GetComponent<TransactionInfoLoader>() ?? copy.AddComponent<TransactionInfoLoader>();
        row.FillTransactionInfo(transaction.Status, transaction.DateTimeUTC, transaction.Link);
        if (transaction.Status == TransactionStatus.Pending)
        {
            _pendingTransaction = transaction;
            _pendingInfoLoader = row;
        }
        return row;
    }

    /// <summary>Polls until the transaction has completed, then lists again; ends early when stopped.</summary>
    public Task WaitForPendingTransactionToComplete(TransactionInfoResponse transaction, TransactionInfoLoader row)
    {
        var done = new TaskCompletionSource();
        var generation = _generation;
        var completed = false;
        _poll = StartRoutine(Poll(transaction, generation, () => completed = true));
        _poll.Ended += ended =>
        {
            if (!completed || generation != _generation || _template is null || _parent is null || !IsAlive(this))
            {
                done.TrySetResult();
                return;
            }
            _ = Relist(done, _template, _parent);
        };
        return done.Task;
    }

    async Task Relist(TaskCompletionSource done, SceneObject template, Transform parent)
    {
        try
        {
            await LoadTransactionHistory(template, parent);
            done.TrySetResult();
        }
        catch (Exception e)
        {
            done.TrySetException(e);
        }
    }

    IEnumerator Poll(TransactionInfoResponse transaction, int generation, Action completed)
    {
        var network = (NftAppParameters.Instance?.NetworkName ?? default).ToString();
        while (generation == _generation)
        {
            var request = BlockchainService.GetTransactionStatus(network, transaction.Hash);
            PendingStatusRequest = request;
            yield return new WaitForTask(request);
            PendingStatusRequest = null;
            var answer = request.IsCompletedSuccessfully ? CompletedTask.ResultOf(request) : null;
            yield return new WaitForSeconds(TransactionStatusDelay / 1000f);
            yield return null;
            if (answer is { Status: true })
            {
                completed();
                yield break;
            }
        }
    }

    /// <summary>Ends the poll and forgets the pending row; an answer still on its way is dropped.</summary>
    public void StopPolling()
    {
        _generation++;
        _pendingTransaction = null;
        _pendingInfoLoader = null;
        PendingStatusRequest = null;
        var poll = _poll;
        _poll = null;
        poll?.Stop();
    }
}
