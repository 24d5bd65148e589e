/*
 * Measures how long it takes to empty and refill two row containers, one with transactions and one
 * with tokens. Setup builds one frame loop, one canvas, the row templates and the in-memory
 * records, and both benchmarks work on these shared fields. Each run clears its container, adds a
 * row for each record and steps the loop once. A run therefore starts with the rows of the run
 * before it, and only the first finds its container empty.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Blockchain.Models;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens;

namespace Ovarek.Bench.AccountScene;

/// <summary>Rebuilding the account scene's two lists from answers already in memory: the history with 500
/// transactions and the owned tokens with 200 rows and their placed-here marks, each followed by the frame that
/// removes the old rows. The goal is one frame (16 ms) each.</summary>
[MemoryDiagnoser]
public class AccountListsBenchmark
{
    const int Transactions = 500, Tokens = 200;
    FrameLoop loop = null!;
    TransactionHistoryLoader history = null!;
    SceneObject historyTemplate = null!, tokenTemplate = null!;
    Transform historyRows = null!, tokenRows = null!;
    TokenListLoader tokenLoader = null!;
    AccountUIManager screen = null!;
    TransactionInfoResponse[] transactions = null!;
    NftObject[] tokens = null!;
    /// <summary>
    /// Holds the same NftObject instances as the tokens array, 20 of the 200, with ids 0, 10 and so
    /// on up to 190.
    /// </summary>
    List<ArObject> placedHere = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        loop = new FrameLoop();
        var canvas = UiBuilder.Canvas("Bench");
        var host = new SceneObject("Lists");
        history = host.AddComponent<TransactionHistoryLoader>();
        tokenLoader = host.AddComponent<TokenListLoader>();
        screen = host.AddComponent<AccountUIManager>();
        historyRows = UiBuilder.Rect(canvas.Transform, "HistoryRows").Transform;
        tokenRows = UiBuilder.Rect(canvas.Transform, "TokenRows").Transform;
        historyTemplate = AccountSceneBuilder.HistoryRow(canvas.Transform);
        tokenTemplate = AccountSceneBuilder.TokenRow(canvas.Transform);

        // Picked by index modulo 4, so Success fills half of the rows; transaction 5, for example,
        // gets Fail.
        var statuses = new[] { TransactionStatus.Success, TransactionStatus.Fail, TransactionStatus.DroppedAndReplaced, TransactionStatus.Success };
        // The x64 format pads the index to 64 hex digits, which keeps each hash unique and of full
        // length; index 255 ends in ff after 62 zeros. Timestamps lie 600 seconds apart.
        transactions = Enumerable.Range(0, Transactions).Select(i => new TransactionInfoResponse
        {
            Hash = "0x" + i.ToString("x64"),
            TimeStamp = 1_700_000_000 + i * 600L,
            Status = statuses[i % statuses.Length],
            Link = "https://explorer.test/tx/" + i,
        }).ToArray();
        var contract = new Contract { Address = "0xe78A0F7E598Cc8b0Bb87894B0F60dD2a88d6a8Ab" };
        // All tokens share one Contract instance, so only NftId tells them apart when they are
        // matched with the placed objects. The author names repeat after seven: token 9 is by
        // Author 2.
        tokens = Enumerable.Range(0, Tokens).Select(i => new NftObject
        {
            NftId = i,
            Name = "Token " + i,
            Contract = contract,
            Author = new User { Address = "0x22d491Bde2303f2f43325b2108D26f1eAbA1e32b", Name = "Author " + i % 7 },
        }).ToArray();
        // Every tenth token is placed here.
        placedHere = tokens.Where(t => t.NftId % 10 == 0).Select(t => new ArObject { ArId = (int)t.NftId, Nft = t }).ToList();
        // One frame without elapsed time, so that the first frame of the new components falls
        // outside the measurement.
        loop.Step(0);
    }

    [Benchmark]
    public int RebuildHistory()
    {
        UiList.Clear(historyRows, historyTemplate);
        foreach (var t in transactions) history.PopulateTransactionInfo(t, historyTemplate, historyRows);
        // Part of the measured work: the cleared rows go in this frame, so without it they would
        // pile up from run to run.
        loop.Step(1.0 / 60);
        return historyRows.Children.Count;
    }

    [Benchmark]
    public int RebuildOwnedTokens()
    {
        UiList.Clear(tokenRows, tokenTemplate);
        foreach (var t in tokens)
        {
            var row = tokenLoader.PopulateToken(t, tokenTemplate, tokenRows, null);
            // Needs the row just made, so it must follow PopulateToken; contract address and token
            // id together identify the token to look for in placedHere.
            screen.UpdateSingleNftVisibility(placedHere, t.Contract!.Address!, t.NftId, row);
        }
        loop.Step(1.0 / 60);
        return tokenRows.Children.Count;
    }
}
