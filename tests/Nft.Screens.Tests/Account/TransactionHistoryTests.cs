using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Account;

/// <summary>The history panel against a configuration server of the test's own, on the loop's clock: the loop
/// stands still while a request is on its way, so the loop time at which the server sees a status request is the
/// time at which it was sent.</summary>
public sealed class TransactionHistoryTests : ScreensTest, IAsyncLifetime
{
    const string User = "0xFFcf8FDEE72ac11b5c542428B35EEF5769C409f0";

    FixtureServer server = null!;
    readonly ConcurrentQueue<(string Tx, double LoopTime)> statusRequests = new();
    volatile string listJson = "{\"transactions\":[]}";
    volatile bool completed;
    int listRequests;

    public async Task InitializeAsync() => server = await FixtureServer.StartAsync(app =>
    {
        app.MapGet("/getTransactions", () =>
        {
            Interlocked.Increment(ref listRequests);
            return Results.Text(listJson, "application/json");
        });
        app.MapGet("/getTxStatus", (string tx) =>
        {
            statusRequests.Enqueue((tx, Loop.TimeSinceStart));
            return Results.Json(new { status = completed });
        });
    });

    public async Task DisposeAsync() => await server.DisposeAsync();

    static string Entry(string hash, long time, TransactionStatus status, string link = "https://explorer.test/tx") =>
        $"{{\"hash\":\"{hash}\",\"timeStamp\":{time},\"status\":{(int)status},\"link\":\"{link}/{hash}\"}}";

    static string List(params string[] entries) => "{\"transactions\":[" + string.Join(",", entries) + "]}";

    TransactionHistoryUIManager Panel(string? address = User)
    {
        var context = Context();
        context.User.Address = address;
        context.NetworkName = Network.ethereum_test;
        var host = NewObject("History");
        host.SetActive(false);
        var loader = host.AddComponent<TransactionHistoryLoader>();
        loader.BlockchainService = new NftSdkApi.Scripts.NftApi.Blockchain.BlockchainService(server.BaseUrl);
        var panel = host.AddComponent<TransactionHistoryUIManager>();
        var canvas = UiBuilder.Canvas("HistoryCanvas", 0, host.Transform);
        panel._transactionHistoryCanvas = canvas;
        panel._historyParent = UiBuilder.Rect(canvas.Transform, "Rows").Transform;
        panel._rowTemplate = AccountSceneBuilder.HistoryRow(host.Transform);
        panel._emptyText = UiBuilder.Text(canvas.Transform, "Empty", "");
        canvas.SceneObject.SetActive(false);
        host.SetActive(true);
        return panel;
    }

    static TransactionInfoLoader[] Rows(TransactionHistoryUIManager panel) =>
        panel._historyParent!.Children.Select(c => c.SceneObject)
            .Where(o => !o.IsDestroyed)
            .Select(o => o.GetComponent<TransactionInfoLoader>()!).ToArray();

    static string Status(TransactionInfoLoader row) => row._statusText!.Text;

    Task Show(TransactionHistoryUIManager panel)
    {
        Task? shown = null;
        Loop.Post(() => shown = panel.Show());
        StepUntil(() => shown is not null, "Show did not start.");
        return shown!;
    }

    /// <summary>Steps the loop, each frame only once no status request is on its way.</summary>
    void StepSeconds(TransactionHistoryUIManager panel, double seconds)
    {
        var end = Loop.TimeSinceStart + seconds - 1e-9;
        while (Loop.TimeSinceStart < end)
        {
            // Frames of no length let the answer in without moving the clock.
            if (panel.Loader.PendingStatusRequest is { } request)
                Assert.True(Loop.StepUntil(() => request.IsCompleted, 10, secondsPerFrame: 0, realTime: true), "A status request got no answer.");
            Loop.Step(1.0 / 60);
        }
    }

    [Fact]
    public void Only_the_last_pending_entry_is_polled_once_a_second_and_hiding_stops_the_poll()
    {
        listJson = List(
            Entry("0xa1", 1_700_000_000, TransactionStatus.Success),
            Entry("0xb2", 1_700_000_100, TransactionStatus.Pending),
            Entry("0xc3", 1_700_000_200, TransactionStatus.Fail),
            Entry("0xd4", 1_700_000_300, TransactionStatus.Pending));
        var panel = Panel();
        var shown = Show(panel);
        // Stops as soon as the first status request is sent, so that the server sees it at that loop time.
        StepUntil(() => panel.Loader.PendingStatusRequest is not null, "No status request was sent.");

        Assert.Equal(["Success", "Pending...", "Fail", "Pending..."], Rows(panel).Select(Status));
        StepSeconds(panel, 4.5);
        var times = statusRequests.ToArray();
        Assert.All(times, r => Assert.Equal("0xd4", r.Tx));
        Assert.Equal(5, times.Length);
        // A second between the answer and the next request, then one frame.
        for (int i = 1; i < times.Length; i++)
            Assert.InRange(times[i].LoopTime - times[i - 1].LoopTime, 1.0, 1.0 + 2.0 / 60 + 1e-6);
        Assert.False(shown.IsCompleted);

        panel.Hide();
        Loop.Step(1.0 / 60);
        Assert.True(shown.IsCompletedSuccessfully);
        Assert.Empty(Rows(panel));
        StepSeconds(panel, 5);
        Assert.Equal(5, statusRequests.Count);
    }

    [Fact]
    public void A_completed_entry_fetches_the_list_again_and_no_row_stays_pending()
    {
        listJson = List(Entry("0xa1", 1_700_000_000, TransactionStatus.Pending));
        var panel = Panel();
        var shown = Show(panel);
        StepUntil(() => statusRequests.Count == 2, "The poll did not go on.");
        Assert.Equal(1, listRequests);

        listJson = List(Entry("0xa1", 1_700_000_000, TransactionStatus.Success), Entry("0xe5", 1_700_000_500, TransactionStatus.Fail));
        completed = true;
        StepUntil(() => shown.IsCompleted, "The poll did not end when the transaction completed.");

        Assert.True(shown.IsCompletedSuccessfully);
        Assert.Equal(2, listRequests);
        Assert.Equal(["Success", "Fail"], Rows(panel).Select(Status));
        Assert.All(Rows(panel), r => Assert.False(r._nowText!.ActiveSelf));
        var asked = statusRequests.Count;
        StepSeconds(panel, 3);
        Assert.Equal(asked, statusRequests.Count);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"transactions\":null}")]
    [InlineData("{\"transactions\":[null]}")]
    public void An_absent_or_empty_answer_is_an_empty_list(string answer)
    {
        listJson = answer;
        var panel = Panel();
        var shown = Show(panel);
        StepUntil(() => shown.IsCompleted, "The load did not end.");

        Assert.True(shown.IsCompletedSuccessfully);
        Assert.Empty(Rows(panel));
        Assert.Equal("No transactions yet", panel._emptyText!.Text);
        Assert.Empty(statusRequests);
    }

    [Fact]
    public void A_malformed_answer_ends_the_load_with_the_reason_on_the_panel()
    {
        listJson = "not json";
        var panel = Panel();
        var shown = Show(panel);
        StepUntil(() => shown.IsCompleted, "The load did not end.");

        Assert.True(shown.IsFaulted);
        Assert.Equal(TransactionHistoryUIManager.LoadFailedText, panel._emptyText!.Text);
        Assert.Empty(Rows(panel));
    }

    [Fact]
    public void Without_a_user_the_panel_opens_empty_and_asks_nothing()
    {
        var panel = Panel(address: "");
        var shown = Show(panel);
        Loop.Step(1.0 / 60);
        Assert.True(shown.IsCompletedSuccessfully);
        Assert.True(panel._transactionHistoryCanvas!.SceneObject.ActiveSelf);
        Assert.Empty(Rows(panel));
        Assert.Empty(server.Requests.All);
    }

    [Fact]
    public void Opening_again_asks_again_and_forgets_the_earlier_pending_row()
    {
        listJson = List(Entry("0xa1", 1_700_000_000, TransactionStatus.Pending));
        var panel = Panel();
        Show(panel);
        StepUntil(() => statusRequests.Count == 1, "No status request was sent.");
        panel.Hide();

        listJson = List(Entry("0xa1", 1_700_000_000, TransactionStatus.Success));
        var again = Show(panel);
        StepUntil(() => again.IsCompleted, "The second load did not end.");
        Assert.Equal(2, listRequests);
        Assert.Null(panel.Loader.PendingTransaction);
        StepSeconds(panel, 3);
        Assert.Single(statusRequests);
        Assert.Equal(["Success"], Rows(panel).Select(Status));
    }

    [Theory]
    [InlineData(TransactionStatus.Fail, "Fail", 255, 72, 72)]
    [InlineData(TransactionStatus.Success, "Success", 47, 186, 185)]
    [InlineData(TransactionStatus.DroppedAndReplaced, "Dropped & Replaced", 242, 160, 0)]
    [InlineData(TransactionStatus.Pending, "Pending...", 169, 131, 236)]
    public void Rows_show_the_status_in_its_colour_and_the_time_in_utc(TransactionStatus status, string text, int r, int g, int b)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try
        {
            var host = NewObject("Rows");
            var row = SceneObject.Instantiate(AccountSceneBuilder.HistoryRow(host.Transform), host.Transform);
            row.SetActive(true);
            var info = row.GetComponent<TransactionInfoLoader>()!;
            var template = info._panelBackgroundImage!.Color;

            info.FillTransactionInfo(status, DateTime.UnixEpoch.AddSeconds(1_700_000_000), "https://explorer.test/tx/1");

            Assert.Equal(text, info._statusText!.Text);
            Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b), info._statusText.Color);
            Assert.Equal("14-11-2023", info._dateText!.Text);
            Assert.Equal("22:13", info._timeText!.Text);
            var pending = status == TransactionStatus.Pending;
            Assert.Equal(pending ? Color.FromBytes(247, 249, 249) : template, info._panelBackgroundImage.Color);
            Assert.Equal(!pending, info._dateTimeGroup!.ActiveSelf);
            Assert.Equal(pending, info._nowText!.ActiveSelf);

            // Filled again once the transaction is done: the template's look comes back.
            info.FillTransactionInfo(TransactionStatus.Success, DateTime.UnixEpoch, "https://explorer.test/tx/1");
            Assert.Equal(template, info._panelBackgroundImage.Color);
            Assert.True(info._dateTimeGroup.ActiveSelf);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData("https://explorer.test/tx/0xa1", true)]
    [InlineData("http://127.0.0.1:14345/tx/ethereum_test/0xa1", true)]
    [InlineData("http://localhost:14345/tx/ethereum_test/0xa1", true)]
    [InlineData("http://explorer.test/tx/0xa1", false)]
    [InlineData("https://user:secret@explorer.test/tx", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/tx/0xa1", false)]
    [InlineData("", false)]
    public void The_row_opens_only_https_links_and_the_local_stand_in(string link, bool opened)
    {
        var opener = new RecordingUrlOpener();
        Platform.UrlOpener = opener;
        try
        {
            var host = NewObject("Rows");
            var row = SceneObject.Instantiate(AccountSceneBuilder.HistoryRow(host.Transform), host.Transform);
            row.SetActive(true);
            var info = row.GetComponent<TransactionInfoLoader>()!;
            info.FillTransactionInfo(TransactionStatus.Success, DateTime.UnixEpoch, link);
            // A row filled twice still opens its page once per tap.
            info.FillTransactionInfo(TransactionStatus.Success, DateTime.UnixEpoch, link);

            info._moreButton!.OnClick.Invoke();

            Assert.Equal(opened ? [link] : [], opener.Opened);
        }
        finally
        {
            Platform.Reset();
        }
    }

    [Fact]
    public void A_transaction_link_that_no_browser_opens_is_offered_to_copy_in_the_window()
    {
        Platform.UrlOpener = new DesktopUrlOpener("");
        try
        {
            var host = NewObject("Rows");
            var row = SceneObject.Instantiate(AccountSceneBuilder.HistoryRow(host.Transform), host.Transform);
            row.SetActive(true);
            var info = row.GetComponent<TransactionInfoLoader>()!;
            info.FillTransactionInfo(TransactionStatus.Success, DateTime.UnixEpoch, "https://explorer.test/tx/0xa1");
            info._moreButton!.OnClick.Invoke();
            var notice = SceneObject.FindAllOfType<Ovarek.Engine.Ui.Canvas>().Single(c => c.SceneObject.Name == Ovarek.Engine.Ui.UnopenedLinkNotice.CanvasName);
            Assert.Equal("https://explorer.test/tx/0xa1", notice.GetComponentInChildren<Ovarek.Engine.Ui.InputField>()!.Text);
            SceneObject.DestroyImmediate(notice.SceneObject);
        }
        finally
        {
            Platform.Reset();
        }
    }
}
