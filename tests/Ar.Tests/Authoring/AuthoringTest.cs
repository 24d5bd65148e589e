using System.Numerics;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Models;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Devstack;
using Ovarek.Devstack.Localization;
using Ovarek.Devstack.NftCache;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Authoring;

/// <summary>The placement's scene with the authoring: an "AddModel" object, an authoring interface that records
/// what it is told, the localization stand-in (objects kept in the test's own SQLite file) and the NFT cache
/// stand-in, both in-process on free ports. The street reconstruction "1001" is localized at the world origin.</summary>
public abstract class AuthoringTest : PlacementTest
{
    public const string SimpleContract = "0xe78a0f7e598cc8b0bb87894b0f60dd2a88d6a8ab";
    protected static readonly HttpClient Http = new();
    protected readonly string Folder = Directory.CreateTempSubdirectory("authoring").FullName;
    protected RunningLocalizationStandIn Server;
    protected readonly RunningStandIn Cache;
    protected readonly AddModel Add;
    protected readonly AuthoringUi Authoring;

    protected string DatabasePath => Path.Combine(Folder, "objects.db");

    protected AuthoringTest(double pointCloudScale = 1)
    {
        Server = StartServer(pointCloudScale);
        Cache = NftCacheServer.StartAsync(new NftCacheOptions { Port = 0, DatabasePath = Path.Combine(Folder, "cache.db") }).GetAwaiter().GetResult();
        BuildSettings.Override(NftAppParameters.CachedUrlSetting, Cache.BaseUrl);
        // The token context asks for its configuration at creation; here it gets a refusal on loopback.
        BuildSettings.Override(NftAppParameters.BlockchainServiceUrlSetting, Cache.BaseUrl);
        Ovarek.Nft.Screens.NftSceneOpener.ResetState();
        BuildSettings.Override(AnchoredObjectBuilder.ContentServerSetting, "http://127.0.0.1:9");
        Client.ApiUrl = Server.BaseUrl;
        Bundles.Immediate = key => (new FakeBundle(key, "obj"), null);

        Authoring = Manager.AddComponent<AuthoringUi>();
        Models.uim = Authoring;
        Add = new SceneObject(AddModel.ObjectName).AddComponent<AddModel>();
        Loop.Step(Step);
        Models.addModel = Add;

        Placement.startLocalization();
        Answer(SampleReconstructions.StreetId, Vector3.Zero, Quaternion.Identity);
        Loop.Step(Step);
    }

    protected RunningLocalizationStandIn StartServer(double scale) => LocalizationStandIn.Start(new LocalizationStandInOptions
    {
        Port = 0,
        DatabasePath = DatabasePath,
        PointCloudScale = scale,
    });

    protected static NftObject Token(int id, string model = "", string animation = "") => new()
    {
        NftId = id,
        Name = "Token " + id,
        Ar3DModelId = model,
        AnimationPath = animation,
        Contract = new Contract { Address = SimpleContract, Name = "Simple" },
    };

    protected static TokenPrePlacement Chosen(NftObject token) => new(token.Type, token, token.AssetPath);

    /// <summary>Steps the loop (in real time, for the loopback answers) until the condition holds.</summary>
    protected void Await(Func<bool> condition, string what)
    {
        Assert.True(Loop.StepUntil(condition, 15, Step, realTime: true), what + "; log: " + string.Join(" | ", Logs.Messages.Where(m => !m.Contains("localiz", StringComparison.OrdinalIgnoreCase) && !m.StartsWith("ARcam", StringComparison.Ordinal)).TakeLast(12)));
    }

    /// <summary>The objects the stand-in answers for the street now.</summary>
    protected string StreetAnswer()
    {
        var body = LocalizationWire.GeoPoseBody("270", Ovarek.Ar.Tests.Localization.LocalizationLoopTest.Jpeg,
            new GpsReading(55.7512436f, 37.6184f, 5));
        using var response = Http.PostAsync(Server.BaseUrl + "/scrs/geopose_objs_local",
            new StringContent(body, System.Text.Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>The id of the token that the AR record is bound to, or null.</summary>
    protected string? BoundToken(int arId) =>
        ArRecord(arId) is { } record ? System.Text.Json.Nodes.JsonNode.Parse(record)?["nft"]?["id"]?.ToString() : null;

    /// <summary>A new image card as the authoring makes one.</summary>
    protected SceneObject Card(Vector3 position)
    {
        var card = SceneObject.Instantiate(Models.button3d!);
        card.SetActive(true);
        card.Transform.Position = position;
        return card;
    }

    protected string? ArRecord(int id)
    {
        using var response = Http.GetAsync(Cache.BaseUrl + "/ars/" + id).GetAwaiter().GetResult();
        return response.IsSuccessStatusCode ? response.Content.ReadAsStringAsync().GetAwaiter().GetResult() : null;
    }

    public override void Dispose()
    {
        Server.Dispose();
        Cache.Dispose();
        base.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, true);
    }
}

/// <summary>The main scene interface's authoring side, with real panels and a record of what it was told.</summary>
public sealed class AuthoringUi : Component, IAuthoringUi
{
    public SceneObject? addButton { get; set; }
    public SceneObject? editDeletePanel { get; set; }
    public bool Positioning;
    public List<string> Statuses { get; } = [];

    public override void Awake()
    {
        addButton ??= new SceneObject("Add Button");
        editDeletePanel ??= new SceneObject("Delete Panel");
        editDeletePanel.SetActive(false);
    }

    public void EnterModelPositioningMode() => Positioning = true;
    public void ExitModelPositioningMode() => Positioning = false;
    public void ShowAuthoringStatus(string text) => Statuses.Add(text);
}
