using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>The panel of the user's transactions over the account screen.</summary>
public class TransactionHistoryUIManager : UIManager
{
    public const string OpenParameter = Constants.TransactionHistoryAnimatorParameter;
    public const string LoadingText = "Loading\u2026";
    public const string EmptyText = "No transactions yet";
    public const string LoadFailedText = "The history could not be loaded.";

    public Canvas? _transactionHistoryCanvas { get; set; }
    public Animator? _transactionHistoryAnimator { get; set; }
    public Animator? _backgroundAnimator { get; set; }
    public Transform? _historyParent { get; set; }
    public SceneObject? _rowTemplate { get; set; }
    /// <summary>Shown while the list is on its way and when it is empty.</summary>
    public UiText? _emptyText { get; set; }

    public TransactionHistoryLoader Loader =>
        GetComponent<TransactionHistoryLoader>() ?? throw new InvalidOperationException("The history panel has no loader.");

    /// <summary>Completes once no pending transaction is left to wait for, or when the panel is hidden.</summary>
    public override async Task Show()
    {
        _transactionHistoryCanvas?.SceneObject.SetActive(true);
        _transactionHistoryAnimator?.SetBool(OpenParameter, true);
        _backgroundAnimator?.SetBool(Constants.TransactionHistoryBackgroundAnimatorParameter, true);
        if (_historyParent is null || _rowTemplate is null) return;
        SetEmptyText(LoadingText);
        var load = Loader.LoadTransactionHistory(_rowTemplate, _historyParent);
        // The rows are in place as soon as the list has arrived; the poll may go on afterwards.
        Loader.Listed += OnListed;
        try
        {
            await load;
        }
        catch
        {
            SetEmptyText(LoadFailedText);
            throw;
        }
        finally
        {
            Loader.Listed -= OnListed;
        }
    }

    void OnListed(int count) => SetEmptyText(count == 0 ? EmptyText : null);

    void SetEmptyText(string? text)
    {
        if (_emptyText is null) return;
        _emptyText.Text = text ?? "";
        _emptyText.SceneObject.SetActive(text is not null);
    }

    public override void Hide()
    {
        Loader.StopPolling();
        if (_historyParent is not null) UiList.Clear(_historyParent, _rowTemplate);
        _transactionHistoryCanvas?.SceneObject.SetActive(false);
        _transactionHistoryAnimator?.SetBool(OpenParameter, false);
        _backgroundAnimator?.SetBool(Constants.TransactionHistoryBackgroundAnimatorParameter, false);
    }

    public void OnReturnClick() => Hide();
}
