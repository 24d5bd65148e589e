using System.Numerics;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Utils;
using Ovarek.Ar.Tests.Localization;
using Ovarek.Devstack.ChainConfig;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar.Tests.Tokens;

/// <summary>Token-bound objects against the NFT cache stand-in over loopback: the hand-back of each outcome, the
/// binding of a new object, and the owner's long-press delete.</summary>
public class TokenObjectTests : LocalizationLoopTest
{
    // Stand-ins of the test's own: the delete test removes a seeded record that the others load.
    readonly StandIns standIns = new();
    readonly OvarekAPIDev client;
    readonly ModelManager models;
    readonly MarkerManager markers;
    readonly List<(SceneObject Target, string Id, Func<Task<bool>>? Confirm)> deleteMenus = [];

    /// <summary>A loader whose content is in place at once; it keeps what it was asked to load.</summary>
    sealed class InstantLoader : Loader
    {
        public List<(string? Path, string? Timestamp)> Loads { get; } = [];
        public override void Load(string? assetPath, string? imageTimestamp)
        {
            Loads.Add((assetPath, imageTimestamp));
            OnLoadingCompleted();
        }
    }

    sealed class CountingHandler : IExitHandler
    {
        public int LinkedCalls;
        public Task Linked() { LinkedCalls++; return Task.CompletedTask; }
        public void Updated() { }
        public void Unlinked() { }
        public void None() { }
        public void Deleted() { }
    }

    public TokenObjectTests()
    {
        Task.Run(standIns.InitializeAsync).GetAwaiter().GetResult();
        BuildSettings.Override(NftAppParameters.CachedUrlSetting, standIns.Cache.BaseUrl);
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, DeadPort.Url);
        NftSceneOpener.ResetState();
        AddCamera(Vector3.Zero, Quaternion.Identity);
        client = AddClient(DeadPort.Url);
        var manager = client.SceneObject;
        models = manager.AddComponent<ModelManager>();
        models.DeleteMenuRequested += (target, id, confirm) => deleteMenus.Add((target, id, confirm));
        markers = manager.AddComponent<MarkerManager>();
        Loop.Step(0);
    }

    public override void Dispose()
    {
        if (NftAppParameters.Instance is { } context) SceneObject.DestroyImmediate(context.SceneObject);
        NftSceneOpener.ResetState();
        base.Dispose();
        Task.Run(standIns.DisposeAsync).GetAwaiter().GetResult();
    }

    /// <summary>An image object of the AR id with its record loaded, a label over it and its exit handler.</summary>
    (SceneObject Model, InstantLoader Loader, NftEnabler Enabler, ImageExitHandler Handler) ImageObject(int arId, bool withLabel = true)
    {
        Run(() => markers.LoadNfts([arId]));
        var model = Track(new SceneObject("Token Object " + arId));
        var picture = new SceneObject("Picture", model.Transform);
        picture.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Quad;
        model.AddComponent<BoxCollider>();
        var loader = model.AddComponent<InstantLoader>();
        var enabler = model.AddComponent<NftEnabler>();
        enabler.arId = arId;
        var handler = new ImageExitHandler(loader, enabler);
        client.AddToLoadedNftIds(arId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (withLabel) Assert.NotNull(markers.AddMarkerToObject(arId, model));
        return (model, loader, enabler, handler);
    }

    void Run(Func<Task> work)
    {
        Task? task = null;
        Loop.Post(() => task = work());
        Assert.True(Loop.StepUntil(() => task is { IsCompleted: true }, 10, realTime: true), "The work did not finish.");
        task!.GetAwaiter().GetResult();
    }

    void StepUntil(Func<bool> condition) => Assert.True(Loop.StepUntil(condition, 10, realTime: true), string.Join("\n", Logs.Messages));

    IEnumerable<string> CacheCalls(int arId) =>
        standIns.CacheRequests.All.Where(r => r.Target.Contains(arId.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .Select(r => r.Method + " " + r.Target);

    [Theory]
    // outcome, label data kept, loaded id kept, object kept, the cache service asked again
    [InlineData(OperationStatus.None, true, true, true, false)]
    [InlineData(OperationStatus.Updated, true, true, true, true)]
    [InlineData(OperationStatus.Unlinked, false, false, false, false)]
    [InlineData(OperationStatus.Deleted, true, true, false, false)]
    [InlineData(OperationStatus.Linked, true, true, true, true)]
    public void Each_outcome_leaves_the_object_its_label_data_and_its_loaded_id_as_it_should(
        OperationStatus status, bool dataKept, bool idKept, bool objectKept, bool fetched)
    {
        // An object is bound from having no label; the other outcomes come to a labelled one.
        var (model, loader, enabler, handler) = ImageObject(9002, withLabel: status != OperationStatus.Linked);
        standIns.CacheRequests.Clear();

        // As the opener does once the screens have gone: on the loop, so that awaits come back to it.
        Loop.Post(() => enabler.nftOpener.Handle(9002, status, handler));
        Loop.Step(0.02);
        if (fetched) StepUntil(() => CacheCalls(9002).Any());
        Loop.Step(0.02);

        Assert.Equal(dataKept, markers.GetMarkerById(9002) is not null);
        Assert.Equal(idKept, client.GetLoadedNFTStickersIds().Contains(9002));
        Assert.Equal(objectKept, !model.IsDestroyed);
        Assert.Equal(fetched ? ["GET /ars/9002"] : [], CacheCalls(9002));
        if (status == OperationStatus.Linked)
        {
            // The content reloads with the token's picture, and the fresh label is tappable like the object.
            StepUntil(() => loader.Loads.Count == 1);
            Assert.Contains("/media/", loader.Loads[0].Path);
            Assert.NotNull(markers.GetMarkerObject(9002)!.GetComponent<ClickEvent>());
        }
    }

    [Fact]
    public void The_location_removal_takes_label_object_and_loaded_id_away()
    {
        var (model, _, _, _) = ImageObject(9001);
        new ArRemover().Remove(9001);
        Loop.Step(0.02);
        Assert.True(model.IsDestroyed);
        Assert.Null(markers.GetMarkerObject(9001));
        Assert.Null(markers.GetMarkerById(9001));
        Assert.DoesNotContain(9001, client.GetLoadedNFTStickersIds());
        // Nothing is known of it any more: a second removal does nothing.
        new ArRemover().Remove(9001);
    }

    [Fact]
    public void A_new_object_is_linked_only_when_its_record_is_created_and_bound()
    {
        var model = Track(new SceneObject("New Object"));
        var enabler = model.AddComponent<NftEnabler>();
        var handler = new CountingHandler();

        bool linked = false;
        Run(async () => linked = await enabler.LinkToNft(handler, 7001, ConfigDocument.SampleSimple, 4));
        Assert.True(linked);
        Assert.Equal(1, handler.LinkedCalls);
        Assert.Equal(["POST /ars", "POST /ars/7001/contracts/" + ConfigDocument.SampleSimple + "/nfts/4/bind?unique=False"],
            standIns.CacheRequests.All.Select(r => r.Method + " " + r.Target));

        // An unknown contract: the record is made but the bind refused, which is no link.
        standIns.CacheRequests.Clear();
        Run(async () => linked = await enabler.LinkToNft(handler, 7002, "0x00000000000000000000000000000000000000aa", 1));
        Assert.False(linked);
        Assert.Equal(1, handler.LinkedCalls);
        Assert.True(Logs.Contains(LogLevel.Error, "Unable to link token to a NFT. Error message : "));
    }

    [Theory]
    [InlineData("0xffcf8fdee72ac11b5c542428b35eef5769c409f0", true)]
    [InlineData("0x22d491Bde2303f2f43325b2108D26f1eAbA1e32b", false)]
    public void Only_the_signed_in_owner_gets_the_delete_menu_and_confirming_unbinds_and_deletes(string user, bool offered)
    {
        PreferenceUtils.PublicKey = user;
        var (model, loader, enabler, handler) = ImageObject(9003);
        enabler.MakeClickable(model, loader, handler, models);
        standIns.CacheRequests.Clear();

        model.GetComponent<ClickEvent>()!.OnPointerDown(new PointerEventData());
        Loop.StepSeconds(2.2, 0.02);

        Assert.Equal(offered ? 1 : 0, deleteMenus.Count);
        if (!offered)
        {
            Assert.True(Logs.Contains(LogLevel.Info, "only the token's signed-in owner may delete it"));
            return;
        }
        Assert.Equal(("9003", model), (deleteMenus[0].Id, deleteMenus[0].Target));
        Loop.Post(models.DeleteModel);
        StepUntil(() => model.IsDestroyed);
        Assert.Equal(["POST /ars/9003/unbind", "DELETE /ars/9003"], CacheCalls(9003));
        Assert.Null(markers.GetMarkerObject(9003));
        Assert.DoesNotContain(9003, client.GetLoadedNFTStickersIds());
    }

    [Fact]
    public void A_long_press_delete_whose_unbinding_fails_keeps_the_object_its_label_and_its_record_and_says_why()
    {
        PreferenceUtils.PublicKey = "0xffcf8fdee72ac11b5c542428b35eef5769c409f0";
        var ui = client.SceneObject.AddComponent<Ovarek.Ar.Tests.Authoring.AuthoringUi>();
        models.uim = ui;
        var (model, loader, enabler, handler) = ImageObject(9003);
        enabler.MakeClickable(model, loader, handler, models);
        model.GetComponent<ClickEvent>()!.OnPointerDown(new PointerEventData());
        Loop.StepSeconds(2.2, 0.02);
        Assert.Single(deleteMenus);

        // The cache service is out of reach when the user confirms.
        BuildSettings.Override(NftAppParameters.CachedUrlSetting, DeadPort.Url);
        Loop.Post(models.DeleteModel);
        StepUntil(() => ui.Statuses.Count > 0);
        Loop.StepSeconds(0.5, 0.02);

        Assert.Equal([ModelManager.NotUnboundText], ui.Statuses);
        Assert.False(model.IsDestroyed);
        Assert.NotNull(markers.GetMarkerObject(9003));
        Assert.Contains(9003, client.GetLoadedNFTStickersIds());
        Assert.DoesNotContain(Logs.Messages, m => m.StartsWith("DelObj", StringComparison.Ordinal));
        // The record is still bound on the service.
        BuildSettings.Override(NftAppParameters.CachedUrlSetting, standIns.Cache.BaseUrl);
        Assert.DoesNotContain(CacheCalls(9003), c => c.StartsWith("DELETE", StringComparison.Ordinal));
    }
}
