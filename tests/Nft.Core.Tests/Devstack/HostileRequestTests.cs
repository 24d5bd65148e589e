using System.Net;
using System.Text;
using Ovarek.Devstack;
using Ovarek.Devstack.Localization;
using Ovarek.Devstack.Markers;
using Ovarek.Devstack.NftCache;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Devstack;

/// <summary>Malformed bodies are the caller's fault (400) at every stand-in, and leave nothing behind.</summary>
public sealed class HostileRequestTests : NftTest
{
    static readonly HttpClient Http = new();

    /// <summary>
    /// Builds the content from raw bytes, which carry no Content-Type of their own, and adds the
    /// given one unparsed. The server therefore gets exactly the header and text of the test case.
    /// </summary>
    static ByteArrayContent Body(string text, string type)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(text));
        content.Headers.TryAddWithoutValidation("Content-Type", type);
        return content;
    }

    /// <summary>
    /// The boundary must stay the same as the "--XyZ" markers written into the forms below, or the
    /// complete form would be broken too.
    /// </summary>
    const string Form = "multipart/form-data; boundary=XyZ";

    /// <summary>
    /// The first string labels the case in failure messages, and "long file name" is also compared
    /// in the test. That form has its closing boundary and a file name of 300 letters plus ".jpg",
    /// 304 characters; the other three stop early or are no form at all.
    /// </summary>
    public static TheoryData<string, string> BrokenForms => new()
    {
        { "no end boundary", "--XyZ\r\nContent-Disposition: form-data; name=\"image\"; filename=\"a.jpg\"\r\n\r\nabc" },
        { "garbage", "\u0001\u0002 this is not a form at all" },
        { "long file name", "--XyZ\r\nContent-Disposition: form-data; name=\"image\"; filename=\"" + new string('n', 300) + ".jpg\"\r\n\r\nabc\r\n--XyZ--\r\n" },
        { "header without end", "--XyZ\r\nContent-Disposition: form-data; name=\"image\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenForms))]
    public async Task A_broken_form_is_refused_and_the_metadata_store_keeps_no_part_of_it(string name, string form)
    {
        var store = Path.Combine(Folder, "metafiles");
        await using var metadata = await MetadataStandIn.StartAsync(0, store);
        await using var localization = await LocalizationStandIn.StartAsync(new LocalizationStandInOptions { Port = 0 });

        // Localization must refuse all four forms, including the complete one that the metadata
        // server accepts below.
        using (var answer = await Http.PostAsync(localization.BaseUrl + "/api/localizer/localize", Body(form, Form)))
            Assert.True(answer.StatusCode == HttpStatusCode.BadRequest, $"{name}: localization answered {answer.StatusCode}");
        using (var answer = await Http.PostAsync(metadata.Url + "/uploadMetafiles", Body(form, Form)))
        {
            if (name == "long file name")
            {
                // Complete, so it is stored, under a name the file system takes.
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                var stored = Assert.Single(Directory.GetFiles(store));
                // The name sent had 304 characters, so it cannot have been used as it came, yet
                // the extension has to survive.
                Assert.True(Path.GetFileName(stored).Length < 255);
                Assert.EndsWith(".jpg", stored);
                return;
            }
            Assert.True(answer.StatusCode == HttpStatusCode.BadRequest, $"{name}: metadata answered {answer.StatusCode}");
        }
        // Reached by the three incomplete forms. GetFiles throws on a missing folder, so this also
        // needs the store folder to exist although nothing was saved.
        Assert.Empty(Directory.GetFiles(store));
        Assert.Empty(metadata.StandIn.Uploads);
    }

    [Fact]
    public async Task A_duplicate_member_is_a_malformed_body_at_the_localization_and_metadata_stand_ins()
    {
        await using var metadata = await MetadataStandIn.StartAsync(0, Path.Combine(Folder, "metafiles"));
        await using var localization = await LocalizationStandIn.StartAsync(new LocalizationStandInOptions { Port = 0 });

        // Written as text because an object or dictionary cannot hold the same member twice. Many
        // JSON readers would quietly take the last value, here "6"; the server has to answer 400
        // instead.
        using (var answer = await Http.PostAsync(metadata.Url + "/createNftEthGallery", Body("{\"nft_id\":\"5\",\"nft_id\":\"6\"}", "application/json")))
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // The repeated latitude sits deep inside the second sensor reading, so a check of the
        // top-level members alone would miss it.
        var geoPose = "{\"sensorReadings\":[{\"sensorId\":\"0\",\"reading\":{\"imageBytes\":\"AAAA\"}},{\"sensorId\":\"1\",\"reading\":{\"latitude\":55.75,\"latitude\":1,\"longitude\":37.6}}]}";
        using (var answer = await Http.PostAsync(localization.BaseUrl + "/scrs/geopose_objs_local", Body(geoPose, "application/json")))
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        var description = "{\"gps\":{\"latitude\":55.75,\"latitude\":1,\"longitude\":37.6}}";
        // The form itself is well formed; the duplicate is in the JSON text of its description
        // field, which is parsed separately from the form.
        using var form = new MultipartFormDataContent { { new StringContent(description), "description" }, { new ByteArrayContent([1, 2, 3]), "image", "a.jpg" } };
        using (var answer = await Http.PostAsync(localization.BaseUrl + "/api/localizer/localize", form))
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    [Fact]
    public async Task The_localization_stand_in_keeps_a_bounded_number_of_requests_and_no_large_bodies()
    {
        await using var localization = await LocalizationStandIn.StartAsync(new LocalizationStandInOptions { Port = 0 });
        // Base64 makes the text about a third longer than the bytes. A body holding it is
        // therefore over the limit, while the decoded image is exactly at it.
        var large = Convert.ToBase64String(new byte[LocalizationStandIn.MaxKeptBodyLength]);
        // Sends five more requests than are kept. The latitude doubles as a serial number, which
        // tells afterwards which requests remain; raising the count far beyond 90 would lead to
        // latitudes that are not real.
        for (int i = 0; i < LocalizationStandIn.MaxReceived + 5; i++)
        {
            var image = i == 0 ? large : "AAAA";
            var body = $"{{\"sensorReadings\":[{{\"sensorId\":\"0\",\"reading\":{{\"imageBytes\":\"{image}\"}}}},{{\"sensorId\":\"1\",\"reading\":{{\"latitude\":{i},\"longitude\":0}}}}]}}";
            using var answer = await Http.PostAsync(localization.BaseUrl + "/scrs/geopose_objs_local", Body(body, "application/json"));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
        var kept = localization.Received;
        Assert.Equal(LocalizationStandIn.MaxReceived, kept.Count);
        // Requests 0 to 4 were dropped, so the oldest one left carries latitude 5. The newest is
        // small and still has its body.
        Assert.Equal(5, kept[0].Latitude);
        Assert.NotNull(kept[^1].Body);

        // The large request was number 0 and has already been pushed out above, so a fresh server
        // is needed to look at how one is kept.
        await using var one = await LocalizationStandIn.StartAsync(new LocalizationStandInOptions { Port = 0 });
        var big = $"{{\"sensorReadings\":[{{\"sensorId\":\"0\",\"reading\":{{\"imageBytes\":\"{large}\"}}}},{{\"sensorId\":\"1\",\"reading\":{{\"latitude\":1,\"longitude\":0}}}}]}}";
        // The empty block just disposes the answer; what matters is the entry it leaves in
        // Received.
        using (await Http.PostAsync(one.BaseUrl + "/scrs/geopose_objs_local", Body(big, "application/json"))) { }
        var got = Assert.Single(one.Received);
        Assert.Null(got.Body);
        // The body text is gone, but the decoded image length is still recorded: the byte count
        // from before the Base64 step.
        Assert.Equal(LocalizationStandIn.MaxKeptBodyLength, got.ImageLength);
    }

    [Fact]
    public async Task The_marker_and_token_media_stand_ins_serve_the_media_and_not_the_scripts_beside_it()
    {
        var content = Path.Combine(Folder, "content");
        Directory.CreateDirectory(content);
        // The files have the same content, "x", so the differing answers below can come only from
        // their names. That also means image/png is not found by looking at the bytes.
        foreach (var file in new[] { "poster.png", "generate.sh", "generate.py", "notes.txt" }) File.WriteAllText(Path.Combine(content, file), "x");
        await using var markers = await MarkersStandIn.StartAsync(new MarkersStandInOptions { Port = 0, ContentFolder = content });
        await using var cache = await NftCacheServer.StartAsync(new NftCacheOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(Folder, "cache.db"),
            SeedPath = Path.Combine(Folder, "none.json"),
            DeployedConfigPath = Path.Combine(Folder, "none.json"),
            ContentFolder = content,
        });
        // The file name is appended directly, so both prefixes have to end in a slash. The same
        // folder is served by two servers, and each has to apply the rule.
        foreach (var url in new[] { markers.BaseUrl + MarkersStandIn.FilesPath, cache.BaseUrl + "/media/" })
        {
            using (var answer = await Http.GetAsync(url + "poster.png"))
                Assert.Equal((HttpStatusCode.OK, "image/png"), (answer.StatusCode, answer.Content.Headers.ContentType?.MediaType));
            foreach (var script in new[] { "generate.sh", "generate.py", "notes.txt" })
            {
                // The file does exist in the folder, so a 404 here means it was withheld and not
                // that it was missing.
                using var answer = await Http.GetAsync(url + script);
                Assert.True(answer.StatusCode == HttpStatusCode.NotFound, $"{url}{script}: {answer.StatusCode}");
            }
        }
    }
}
