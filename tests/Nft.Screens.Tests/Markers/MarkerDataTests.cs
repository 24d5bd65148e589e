/*
 * Checks how MarkerManager fills and refreshes its label data from the cache service. Markers
 * points the settings at a chosen address and then creates a manager, so the same calls can meet a
 * live service or a dead port. Run completes each request before the stored data is read. The
 * manager is reachable through a static Instance, so one is destroyed before the next is made.
 */
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;
using Ovarek.Nft.Screens.Tests.Support;

namespace Ovarek.Nft.Screens.Tests.Markers;

/// <summary>Label data from the NFT cache stand-in over loopback, and from a port where nothing answers.</summary>
public class MarkerDataTests(StandIns standIns) : ScreensTest, IClassFixture<StandIns>
{
    MarkerManager Markers(string cacheUrl)
    {
        // The addresses are overridden before the component exists, so it starts with them.
        BuildSettings.Override(NftAppParameters.CachedUrlSetting, cacheUrl);
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, DeadPort.Url);
        var markers = NewObject("Markers").AddComponent<MarkerManager>();
        Loop.Step(0);
        return markers;
    }

    public override void Dispose()
    {
        // Does nothing when no manager is left.
        if (MarkerManager.Instance is { } m) SceneObject.DestroyImmediate(m.SceneObject);
        base.Dispose();
    }

    [Fact]
    public void Loading_keeps_known_data_and_skips_ids_without_a_record()
    {
        var markers = Markers(standIns.Cache.BaseUrl);
        // 4242 has no record on the service, and it must not stop the other two from loading.
        Run(() => markers.LoadNfts([9001, 9002, 4242]));
        Assert.Equal("Night Tram", markers.GetMarkerById(9001)?.Nft?.Name);
        Assert.NotNull(markers.GetMarkerById(9002));
        Assert.Null(markers.GetMarkerById(4242));
        Assert.Same(markers.GetMarkerById(9002), markers.GetMarkerByNftId(markers.GetMarkerById(9002)!.Nft!.NftId));

        var before = markers.GetMarkerById(9001);
        // Asking again for a known id still returns data, but the stored object stays the same
        // instance, so references held elsewhere remain valid.
        var again = Run(() => markers.AddMarkerDataToCache(9001));
        Assert.NotNull(again);
        Assert.Same(before, markers.GetMarkerById(9001));
        Assert.Null(Run(() => markers.AddMarkerDataToCache(4242)));
    }

    [Fact]
    public void An_update_tells_a_gone_record_from_a_failed_request()
    {
        var markers = Markers(standIns.Cache.BaseUrl);
        Assert.Equal(MarkerUpdateResult.Updated, Run(() => markers.UpdateMarkerValues(9003)));
        Assert.Equal("Blue Cube", markers.GetMarkerById(9003)?.Nft?.Name);
        Assert.Equal(MarkerUpdateResult.Gone, Run(() => markers.UpdateMarkerValues(4242)));

        SceneObject.DestroyImmediate(markers.SceneObject);
        var offline = Markers(DeadPort.Url);
        // The id is the one that updated a moment ago, so Failed here comes from the connection.
        // Gone is kept for a service that answers without a record.
        Assert.Equal(MarkerUpdateResult.Failed, Run(() => offline.UpdateMarkerValues(9003)));
    }
}
