using Ovarek.Devstack;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Purchase;

/// <summary>Buy and Pay while their screen still reads the chain. AR object 9002 carries Alice's token 2, listed for
/// 150 gold; Bob, who has the gold, reaches the chain through a gate that the test holds and then lets through or
/// refuses.</summary>
[Collection("chain")]
public sealed class BuyWhileReadingTests(ChainStage stage) : TokenScreensTest(stage)
{
    sealed record Gated(ChainGate Gate, RunningStandIn Config) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await Config.DisposeAsync();
            await Gate.DisposeAsync();
        }
    }

    /// <summary>Bob signed in on a configuration whose node is the gate.</summary>
    async Task<Gated> SignInBehindGate()
    {
        var gate = await ChainGate.StartAsync(Stage.Chain.Url);
        var config = await Stage.StartConfigAsync(new Dictionary<string, string>(), nodeUrl: gate.Url);
        SignIn(Bob, config.BaseUrl);
        return new Gated(gate, config);
    }

    /// <summary>Starts showing the screen and steps until its reads wait at the gate.</summary>
    Task ShowWhileHeld(ChainGate gate, Func<Task> show)
    {
        gate.Hold();
        Task shown = null!;
        Loop.Post(() => shown = show());
        StepUntil(() => gate.Waiting > 0, "The screen read nothing from the chain.");
        Loop.Step(1.0 / 60);
        Assert.False(shown.IsCompleted);
        return shown;
    }

    void Finish(ChainGate gate, Task shown, bool refuse)
    {
        gate.Release(refuse);
        StepUntil(() => shown.IsCompleted, "The screen did not finish showing.");
        shown.GetAwaiter().GetResult();
    }

    static void AssertState(Button button, UiText reasonText, bool on, string reason)
    {
        Assert.Equal(on, button.Interactable);
        Assert.Equal(reason, reasonText.Text);
    }

    [Theory]
    [InlineData(false, true, "")]
    [InlineData(true, false, PurchaseAvailability.BalanceUnknownReason)]
    public async Task Buy_is_off_until_owner_price_and_balance_are_read(bool refuse, bool on, string reason)
    {
        await using var gated = await SignInBehindGate();
        var gate = gated.Gate;
        var screens = Load(9002);
        var properties = screens.Properties;

        var shown = ShowWhileHeld(gate, properties.Show);

        AssertState(properties._buyButton!, properties._buyUnavailableText!, false, PurchaseAvailability.ReadingReason);
        var nonce = Nonce(Bob);
        Run(properties.OnBuyClickAsync);
        Assert.False(screens.Buy._buyCanvas!.SceneObject.ActiveSelf);

        Finish(gate, shown, refuse);

        AssertState(properties._buyButton!, properties._buyUnavailableText!, on, reason);
        Assert.Equal(nonce, Nonce(Bob));
    }

    [Theory]
    [InlineData(false, true, "")]
    [InlineData(true, false, PurchaseAvailability.BalanceUnknownReason)]
    public async Task Pay_is_off_until_the_balance_is_read(bool refuse, bool on, string reason)
    {
        await using var gated = await SignInBehindGate();
        var gate = gated.Gate;
        var screens = Open(9002);
        var buy = screens.Buy;
        // Not known yet, as when the checkout opens before anything read it: the checkout reads it itself.
        App.Balance = -1;

        var shown = ShowWhileHeld(gate, buy.Show);

        AssertState(buy._payButton!, buy._payUnavailableText!, false, PurchaseAvailability.ReadingReason);
        var nonce = Nonce(Bob);
        CacheRequests.Clear();
        Run(buy.OnPayClickAsync);
        Assert.False(screens.LoadingPanel._loadingCanvas!.SceneObject.ActiveSelf);
        Assert.True(Logs.Contains(LogLevel.Info, "[BuyUIManager] The token cannot be bought now."));

        Finish(gate, shown, refuse);

        AssertState(buy._payButton!, buy._payUnavailableText!, on, reason);
        Assert.Equal(nonce, Nonce(Bob));
        Assert.Empty(Writes);
        Assert.True(SceneLoaded);
    }
}
