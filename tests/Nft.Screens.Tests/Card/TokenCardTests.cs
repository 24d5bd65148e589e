using System.Numerics;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Card;

/// <summary>The token card and its removal dialog against the cache stand-in, with the AR view's labels given
/// their data directly.</summary>
public sealed class TokenCardTests(StandIns standIns) : ScreensTest, IClassFixture<StandIns>
{
    const string Simple = ConfigDocument.SampleSimple;
    const string Other = "0x00000000000000000000000000000000000000aa";

    sealed class RecordingRemover : IArRemover
    {
        public List<int> Removed { get; } = [];
        public void Remove(int arId) => Removed.Add(arId);
    }

    readonly RecordingRemover remover = new();
    MarkerManager labels = null!;

    NftShortPropertiesUIManager OpenCard(NftObject token, string? cacheUrl = null)
    {
        // The first address leads nowhere in every test, so only the cache can answer. A test that
        // wants cache requests to fail passes the dead port as cacheUrl too.
        var context = StartContext(DeadPort.Url, cacheUrl ?? standIns.Cache.BaseUrl);
        labels = NewObject("Labels").AddComponent<MarkerManager>();
        RemoveLocationUIManager.ARRemover = remover;
        var card = TokenCardLayout.Build(NewObject("Card host"));
        Created.Add(card._shortPropertiesCanvas!.SceneObject);
        Created.Add(card._removeLocationUIManager!._removeDialogCanvas!.SceneObject);
        // Show takes no token, so the current one has to be in the context before it runs.
        context.CurrentNftObject = token;
        Run(card.Show);
        return card;
    }

    static NftObject Token(string contract, int id) =>
        new() { NftId = id, Name = "Night Tram", Contract = new Contract { Address = contract } };

    static ArObject Shown(int arId, string contract, int id) => new() { ArId = arId, Nft = Token(contract, id) };

    public override void Dispose()
    {
        // The static field outlives this test instance. Left set, it would hand this test's
        // remover to whatever runs next.
        RemoveLocationUIManager.ARRemover = null;
        base.Dispose();
    }

    [Fact]
    public void The_remove_control_follows_the_object_of_the_same_contract_and_id()
    {
        var card = OpenCard(Token(Simple, 1));
        // Each decoy shares just one half of the key: 7001 has id 1 under another contract, 7002
        // has the right contract with id 2. Only 9001 matches both, and its address is lowercased,
        // so the comparison must ignore letter case.
        labels.SetMarkerData(7001, Shown(7001, Other, 1));
        labels.SetMarkerData(9001, Shown(9001, Simple.ToLowerInvariant(), 1));
        labels.SetMarkerData(7002, Shown(7002, Simple, 2));

        Run(card.UpdateRemoveFromLocationButton);
        Assert.True(card._removeFromLocationGroup!.ActiveSelf);
        Assert.Equal(9001, NftAppParameters().CurrentArObject!.ArId);

        // No label carries token 4, so the control hides and the current AR object becomes one
        // with ArId 0, not null.
        NftAppParameters().CurrentNftObject = Token(Simple, 4);
        Run(card.UpdateRemoveFromLocationButton);
        Assert.False(card._removeFromLocationGroup.ActiveSelf);
        Assert.Equal(0, NftAppParameters().CurrentArObject!.ArId);
    }

    [Fact]
    public void A_removal_unbinds_removes_the_object_and_refreshes_the_open_card()
    {
        var card = OpenCard(Token(Simple, 1));
        labels.SetMarkerData(9001, Shown(9001, Simple, 1));
        remover.Removed.Clear();
        // Makes 9001 the current AR object, which the unbind request below then names.
        Run(card.UpdateRemoveFromLocationButton);
        // The host's remover takes the object out of the AR view, as the real one does.
        var dialog = card._removeLocationUIManager!;
        RemoveLocationUIManager.ARRemover = new RemovingRemover(labels, remover);

        Run(card.OnRemoveLocationClickAsync);
        Assert.True(dialog._removeDialogCanvas!.SceneObject.ActiveSelf);
        // Drops the requests made while the card and dialog opened, so that the exact comparison
        // below sees the unbind alone.
        standIns.CacheRequests.Clear();
        Run(dialog.OnRemoveClickAsync);

        Assert.Equal([("POST", "/ars/9001/unbind")], standIns.CacheRequests.All.Select(r => (r.Method, r.Target)));
        Assert.Equal([9001], remover.Removed);
        // Asks the service itself through a new client: the record must still exist, but without
        // its token.
        Assert.Null(Run(() => new CacheArService(standIns.Cache.BaseUrl).GetArAsync(9001))!.Nft);
        Assert.False(dialog._removeDialogCanvas.SceneObject.ActiveSelf);
        Assert.True(card._shortPropertiesCanvas!.SceneObject.ActiveSelf);
        Assert.False(card._removeFromLocationGroup!.ActiveSelf);
        Assert.Equal(0, NftAppParameters().CurrentArObject!.ArId);
        Assert.Null(dialog.ReturnAction);
    }

    /// <summary>
    /// Records the id in the shared list first, then clears the label data. With no data left, the
    /// card's refresh finds no match and hides its remove control.
    /// </summary>
    sealed class RemovingRemover(MarkerManager labels, RecordingRemover inner) : IArRemover
    {
        public void Remove(int arId)
        {
            inner.Remove(arId);
            labels.ClearMarkers();
        }
    }

    [Fact]
    public void A_failed_unbind_keeps_the_object_and_says_so()
    {
        // With the cache on the dead port the unbind request fails. The remover must then stay
        // uncalled and 9001 must remain current, so the user can try again.
        var card = OpenCard(Token(Simple, 1), cacheUrl: DeadPort.Url);
        labels.SetMarkerData(9001, Shown(9001, Simple, 1));
        Run(card.UpdateRemoveFromLocationButton);
        var dialog = card._removeLocationUIManager!;

        Run(card.OnRemoveLocationClickAsync);
        Run(dialog.OnRemoveClickAsync);

        Assert.Empty(remover.Removed);
        Assert.True(card._removeFromLocationGroup!.ActiveSelf);
        Assert.Equal(9001, NftAppParameters().CurrentArObject!.ArId);
        Assert.True(Logs.Contains(LogLevel.Warning, "Unbinding ArId=9001 failed"));
    }

    [Fact]
    public void Closing_the_card_refreshes_the_row_below_once_then_plays_the_close()
    {
        var card = OpenCard(Token(Simple, 4));
        int refreshed = 0;
        card.ReturnAction = () => { refreshed++; return Task.CompletedTask; };

        Run(card.HideAsync);
        Assert.Equal(1, refreshed);
        Assert.False(card._shortPropertiesAnimator!.GetBool("Open"));
        StepUntil(() => !card._shortPropertiesCanvas!.SceneObject.ActiveSelf, "The card did not close.");
        // Counted again once the canvas is off, because the end of the close animation must not
        // run ReturnAction a second time.
        Assert.Equal(1, refreshed);
    }

    static NftSdkApi.Scripts.NftAppParameters NftAppParameters() => NftSdkApi.Scripts.NftAppParameters.Instance!;
}
