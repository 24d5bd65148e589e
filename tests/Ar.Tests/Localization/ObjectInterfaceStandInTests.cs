using System.Net;
using System.Text;
using Ovarek.Devstack.Localization;

namespace Ovarek.Ar.Tests.Localization;

/// <summary>The stand-in's object interface refuses what the client never sends, with the reason.</summary>
public sealed class ObjectInterfaceStandInTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by the test cases and holds no server address; each request builds its URL from the
    /// current server's BaseUrl.
    /// </summary>
    static readonly HttpClient Http = new();
    RunningLocalizationStandIn server = null!;

    /// <summary>
    /// The replacements in Refused match this text exactly, spacing included. An edit here that
    /// stops one matching leaves the body unchanged, and that case then fails because the server
    /// accepts it.
    /// </summary>
    const string Good = "{\"reconstruction_id\":1001,\"pose\":{\"position\":{\"x\":1,\"y\":-1,\"z\":4},\"orientation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}},"
        + "\"description\":{\"sticker\":{\"sticker_text\":\"T\",\"type\":\"IMAGE\",\"width\":\"1\",\"height\":\"1\",\"path\":\"p\",\"source\":\"nft-api\"}}}";

    public async Task InitializeAsync() => server = await LocalizationStandIn.StartAsync(new LocalizationStandInOptions { Port = 0 });

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// PostAsync does not throw on an error status, so refusals come back as a status and text to
    /// assert on.
    /// </summary>
    async Task<(HttpStatusCode, string)> Post(string body, string mediaType = "application/json")
    {
        using var response = await Http.PostAsync(server.BaseUrl + "/api/v2/object/pose", new StringContent(body, Encoding.UTF8, mediaType));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Each row pairs a body with a fragment of the expected reason. Setting w to 0 makes the
    /// quaternion all zeros, which has no direction to normalize. The last row drops width and
    /// height along with the type change, and the complaint is still about model_id.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "not json", "not a JSON object" },
        { Good.Replace("1001", "\"1001\"", StringComparison.Ordinal), "reconstruction_id must be an integer number" },
        { Good.Replace("1001", "1001.5", StringComparison.Ordinal), "reconstruction_id must be an integer number" },
        { Good.Replace("1001", "77", StringComparison.Ordinal), "unknown reconstruction 77" },
        { Good.Replace("\"x\":1,", "\"x\":\"1\",", StringComparison.Ordinal), "pose.position needs numbers x, y, z" },
        { Good.Replace("\"w\":1", "\"w\":0", StringComparison.Ordinal), "pose.orientation is not a rotation" },
        { Good.Replace("\"width\":\"1\"", "\"width\":1", StringComparison.Ordinal), "sticker member width must be a string" },
        { Good.Replace("\"width\":\"1\"", "\"width\":\"1,5\"", StringComparison.Ordinal), "sticker member width must be a positive number" },
        { Good.Replace("IMAGE", "BANNER", StringComparison.Ordinal), "sticker type must be IMAGE, VIDEO or 3D" },
        { Good.Replace(",\"source\":\"nft-api\"", "", StringComparison.Ordinal), "sticker member source is missing" },
        { Good.Replace("\"type\":\"IMAGE\",\"width\":\"1\",\"height\":\"1\"", "\"type\":\"3D\"", StringComparison.Ordinal), "sticker member model_id is missing" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Bodies_not_in_the_clients_format_are_refused_with_a_reason(string body, string reason)
    {
        var (status, text) = await Post(body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(reason, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The third post repeats the accepted body and changes only the media type, so the content
    /// type alone causes the refusal.
    /// </summary>
    [Fact]
    public async Task A_good_body_gets_the_next_id_and_a_form_body_is_refused()
    {
        Assert.Equal((HttpStatusCode.OK, "{\"objects_info\":[{\"placeholder\":{\"placeholder_id\":\"5001\"},\"sticker\":{\"sticker_id\":\"5001\"}}]}"), await Post(Good));
        Assert.Contains("5002", (await Post(Good)).Item2, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(Good, "text/plain")).Item1);
    }

    /// <summary>
    /// The id 5001 appears twice: it is deleted once for OK, and deleted beforehand for NotFound.
    /// 4999 is a valid integer below the first id given out, so it gets NotFound rather than
    /// BadRequest.
    /// </summary>
    [Theory]
    [InlineData("5001", HttpStatusCode.OK)]
    [InlineData("5001", HttpStatusCode.NotFound)]
    [InlineData("abc", HttpStatusCode.BadRequest)]
    [InlineData("1 OR 1=1", HttpStatusCode.BadRequest)]
    [InlineData("4999", HttpStatusCode.NotFound)]
    public async Task Deleting_takes_an_integer_id_of_a_known_object(string id, HttpStatusCode expected)
    {
        await Post(Good);
        if (expected == HttpStatusCode.NotFound && id == "5001")
            (await Http.DeleteAsync(server.BaseUrl + "/api/object?id=5001")).Dispose();
        using var response = await Http.DeleteAsync(server.BaseUrl + "/api/object?id=" + Uri.EscapeDataString(id));
        Assert.Equal(expected, response.StatusCode);
    }

    /// <summary>
    /// An unknown id yields an empty array with a success status, since GetStringAsync would throw
    /// on an error status.
    /// </summary>
    [Theory]
    [InlineData("{1001}", "[{\"reconstruction\":{\"id\":1001,\"ecef\":{\"human_readable_info\":{\"scale\":1}}}}]")]
    [InlineData("{42}", "[]")]
    public async Task The_scale_query_answers_known_reconstructions(string ids, string answer)
    {
        var text = await Http.GetStringAsync(server.BaseUrl + "/rpc/get_reconstructions_json?p_reconstruction_ids=" + Uri.EscapeDataString(ids) + "&p_need_images=false&p_need_polygon=false");
        Assert.Equal(answer, text);
    }
}
