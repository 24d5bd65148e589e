using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Ovarek.Devstack;
using Ovarek.Devstack.Localization;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Interface;

public class NearbyTests : InterfaceTest, IAsyncLifetime
{
    static readonly LocationData Street = new(SampleReconstructions.StreetLatitude, SampleReconstructions.StreetLongitude, 150, 5, 0);
    static readonly HttpClient Http = new();
    RunningLocalizationStandIn standIn = null!;
    /// <summary>
    /// Reads `answer` when a request arrives, not when the server starts, so a test can set it
    /// after InitializeAsync but must do so before GetGeoObjects.
    /// </summary>
    RunningStandIn scripted = null!;
    (int status, string body) answer = (200, "null");
    readonly List<string> asked = [];

    public async Task InitializeAsync()
    {
        standIn = await LocalizationStandIn.StartAsync(new LocalizationStandInOptions { Port = 0, BundleFolder = Folder });
        scripted = await StandInHost.StartAsync(0, app => app.MapGet(GetNearObjects.NearPath, (HttpRequest r) =>
        {
            // The handler runs on a server thread while the test thread steps the loop, hence the
            // lock around the list.
            lock (asked) asked.Add(r.QueryString.Value ?? "");
            return Results.Text(answer.body, "application/json", statusCode: answer.status);
        }));
    }

    public async Task DisposeAsync()
    {
        await standIn.DisposeAsync();
        await scripted.DisposeAsync();
    }

    /// <summary>
    /// The location service has to be in place before Start, and the server address is written
    /// afterwards to the component the started scene holds. No request goes out until the test
    /// calls GetGeoObjects.
    /// </summary>
    void StartNear(ILocationService location, string server)
    {
        ArPlatform.Location = location;
        Start();
        Near.aPIURL = server;
    }

    /// <summary>Steps the loop until the check has logged <paramref name="line"/>; the answer comes over real HTTP.</summary>
    void StepUntilLogged(string line) =>
        Assert.True(SpinWait.SpinUntil(() => { Loop.Step(Step); return Logs.Contains(line); }, TimeSpan.FromSeconds(20)), "never logged " + line);

    /// <summary>
    /// The first position lies at the sample street and brings a list with reconstruction 1001; the
    /// second is far away and brings null, which turns the panel on.
    /// </summary>
    [Theory]
    [InlineData(55.7512436, 37.6184, false)]
    [InlineData(-33.8688, 151.2093, true)]
    public void The_stand_in_lists_the_objects_near_the_phone_or_answers_null(double lat, double lon, bool notInPlace)
    {
        StartNear(ScriptedLocationService.Delivering(Street with { Latitude = lat, Longitude = lon }), standIn.BaseUrl);
        // Starts the panel in the opposite state to the expected one, so the assertion passes only
        // if the answer really switched it.
        Near.notInPlacePanel!.SetActive(!notInPlace);
        Near.GetGeoObjects();
        StepUntilLogged("GETOBJECTS Answer = ");
        Assert.Equal(notInPlace, Near.notInPlacePanel.ActiveSelf);
        Assert.Equal(((float)lat, (float)lon), (Near.lat, Near.lon));
        if (!notInPlace) Assert.True(Logs.Contains("\"reconstruction_id\":\"1001\""));
    }

    [Fact]
    public async Task The_request_has_no_blank_in_its_numbers_and_the_stand_in_takes_the_older_form_too()
    {
        // The float 55.7512436 is written with seven significant digits, as 55.75124, while
        // 37.6184 keeps its digits. No blank may stand between the equals sign and the number.
        Assert.Equal(standIn.BaseUrl + "/rpc/get_near_placeholders?p_latitude=55.75124&p_longitude=37.6184&p_radius=200",
            GetNearObjects.NearUrl(standIn.BaseUrl, 55.7512436f, 37.6184f));
        // This form carries a blank before the longitude. An opening bracket in the answer means
        // that a list came back and not null, so the number was still parsed.
        var older = await Http.GetStringAsync(standIn.BaseUrl + "/rpc/get_near_placeholders?p_latitude=55.75124&p_longitude= 37.6184&p_radius=200");
        Assert.StartsWith("[", older);
        using var bad = await Http.GetAsync(standIn.BaseUrl + "/rpc/get_near_placeholders?p_latitude=x&p_longitude=1&p_radius=200");
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
    }

    /// <summary>
    /// Null in either letter case shows the panel, and a list hides it even when empty. The 500
    /// rows also carry the body null: were that body read, the row that starts hidden would end
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(200, "null", false, true)]
    [InlineData(200, "NULL", false, true)]
    [InlineData(200, "[{\"id\":\"101\"}]", true, false)]
    [InlineData(200, "[]", true, false)]
    [InlineData(500, "null", false, false)]
    [InlineData(500, "null", true, true)]
    public void The_not_in_place_panel_follows_the_answer_and_an_error_leaves_it_as_it_was(int status, string body, bool shownBefore, bool shownAfter)
    {
        answer = (status, body);
        StartNear(ScriptedLocationService.Delivering(Street), scripted.BaseUrl);
        Near.notInPlacePanel!.SetActive(shownBefore);
        Near.GetGeoObjects();
        // The error's own line: a bare "500" can turn up earlier in a line that names the server's port.
        StepUntilLogged(status == 200 ? "GETOBJECTS Answer = " : "HTTP/1.1 500 Internal Server Error");
        Assert.Equal(shownAfter, Near.notInPlacePanel.ActiveSelf);
        // Exactly one request may have been sent. The ampersand directly after the number rules
        // out further digits or a trailing blank.
        Assert.Contains("p_longitude=37.6184&", Assert.Single(asked));
    }

    [Fact]
    public void A_stored_reconstruction_hint_skips_the_check()
    {
        var location = ScriptedLocationService.Delivering(Street);
        StartNear(location, scripted.BaseUrl);
        Preferences.SetString(OvarekAPIDev.HintKey, "1001");
        // Counted after StartNear, so that location starts during the scene's own start-up do not
        // disturb the comparison.
        int starts = location.StartCount;
        Near.GetGeoObjects();
        Steps(200);
        Assert.Equal(starts, location.StartCount);
        Assert.False(Logs.Contains("request GETOBJECTS"));
        Assert.Empty(asked);
    }

    /// <summary>
    /// The step counts bracket the limit: at 0.02 seconds a step, 95 steps make 1.9 seconds and ten
    /// more make 2.1.
    /// </summary>
    [Fact]
    public void A_location_that_stays_initializing_is_given_up_after_2_seconds_and_nothing_is_asked()
    {
        StartNear(ScriptedLocationService.StayingInitializing(), scripted.BaseUrl);
        Near.GetGeoObjects();
        Steps(95);
        Assert.False(Logs.Contains("Timed out"));
        Steps(10);
        Assert.True(Logs.Contains("Timed out"));
        Assert.True(Near.notInPlacePanel!.ActiveSelf);
        Assert.Empty(asked);
    }

    /// <summary>
    /// The fix arrives after 1.2 seconds, inside the 2 second wait, so the check must go on to ask
    /// the server instead of timing out.
    /// </summary>
    [Fact]
    public void A_fix_that_comes_during_the_wait_is_used()
    {
        answer = (200, "[]");
        StartNear(ScriptedLocationService.Delivering(Street, afterSeconds: 1.2), scripted.BaseUrl);
        Near.GetGeoObjects();
        StepUntilLogged("GETOBJECTS Answer = ");
        Assert.False(Logs.Contains("Timed out"));
        Assert.Equal((float)Street.Latitude, Near.lat);
    }

    /// <summary>
    /// The number is what LocationSet leaves under LocLoadedKey: -1 when location is disabled, -2
    /// when it fails and 1 when a fix arrives. Only the last case also stores a latitude.
    /// </summary>
    public static TheoryData<string, int, bool> Fixes => new()
    {
        { "disabled", -1, false },
        { "failing", -2, false },
        { "delivering", 1, true },
    };

    [Theory]
    [MemberData(nameof(Fixes))]
    public void A_stored_location_records_how_the_fix_went(string kind, int loaded, bool stored)
    {
        var location = kind switch
        {
            "disabled" => ScriptedLocationService.Disabled(),
            "failing" => ScriptedLocationService.Failing(),
            _ => ScriptedLocationService.Delivering(Street),
        };
        StartNear(location, scripted.BaseUrl);
        var set = Manager.AddComponent<LocationSet>();
        Steps(5);
        Assert.Equal(loaded, Preferences.GetInt(OvarekAPIDev.LocLoadedKey));
        Assert.Equal(stored, Preferences.HasKey("Latitude"));
        // `Latitud`, without the final e, is a separate text key whose value is the same in all
        // three cases. The float under `Latitude` exists only after a fix.
        Assert.Equal("59.832010", Preferences.GetString("Latitud"));
        if (stored) Assert.Equal((float)Street.Latitude, Preferences.GetFloat("Latitude"));
        if (stored) Assert.Equal(LocationServiceStatus.Stopped, location.Status);
        SceneObject.Destroy(set);
    }

    /// <summary>
    /// LocationSet waits ten times longer than the near check: 995 steps make 19.9 seconds and 1005
    /// make 20.1. A timeout leaves LocLoadedKey unset, unlike the disabled and failing cases, which
    /// store a negative number.
    /// </summary>
    [Fact]
    public void A_stored_location_gives_up_after_20_seconds()
    {
        StartNear(ScriptedLocationService.StayingInitializing(), scripted.BaseUrl);
        Manager.AddComponent<LocationSet>();
        Steps(995);
        Assert.False(Logs.Contains("Timed out"));
        Steps(10);
        Assert.True(Logs.Contains("Timed out"));
        Assert.False(Preferences.HasKey(OvarekAPIDev.LocLoadedKey));
    }
}
