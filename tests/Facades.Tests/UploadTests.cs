/*
 * Sends token files and metadata through SimpleApi and GalleryApi to a local server and inspects
 * what arrived. InitializeAsync starts a server for each test and points the static metadata URL
 * and output writer at it; the test then reads the recorded uploads, the posts and the written
 * lines. Because those settings are static, the class belongs to a test collection, whose tests do
 * not run in parallel with each other.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ovarek.Contracts;
using Ovarek.Devstack;

namespace Ovarek.Facades.Tests;

/// <summary>Token files and metadata against the metadata stand-in on a free port.</summary>
[Collection("facades")]
public sealed class UploadTests : IAsyncLifetime
{
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before the test method, so tests can use it
    /// without a null check.
    /// </summary>
    MetadataStandIn.Host host = null!;
    readonly StringWriter output = new();

    public async Task InitializeAsync()
    {
        host = await MetadataStandIn.StartAsync();
        FacadeSettings.MetadataServiceUrl = host.Url;
        StandardOutput.Writer = output;
    }

    public async Task DisposeAsync()
    {
        StandardOutput.Reset();
        await host.DisposeAsync();
    }

    /// <summary>
    /// Remembers that it was disposed, which lets the tests check that an upload closes the streams
    /// it is handed, after success and after failure.
    /// </summary>
    sealed class TrackedStream(string text) : MemoryStream(Encoding.UTF8.GetBytes(text))
    {
        public bool Closed { get; private set; }

        protected override void Dispose(bool disposing)
        {
            Closed = true;
            base.Dispose(disposing);
        }
    }

    /// <summary>
    /// Each row gives whether there is an animation, the number of further files, and the file
    /// names expected in sending order. No row has further files without an animation, because that
    /// call is refused.
    /// </summary>
    public static TheoryData<bool, int, string[]> Combinations => new()
    {
        { false, 0, ["image.png"] },
        { true, 0, ["image.png", "clip.mp4"] },
        { true, 2, ["image.png", "clip.mp4", "extra-0.glb", "extra-1.glb"] },
    };

    [Fact]
    public async Task Further_files_without_an_animation_are_refused_not_dropped()
    {
        var image = new TrackedStream("image bytes");
        var extras = new List<Stream> { new TrackedStream("extra 0") };

        // The animation stream is null while one further file is given. The refusal has to come
        // before any request, so the server records neither an upload nor a post, yet the streams
        // are closed all the same.
        await Assert.ThrowsAsync<ArgumentException>(() => new SimpleApi().UploadNftData("eth", "Poster", 7, "A poster", image, "image.png",
            null, "", extras, ["extra-0.glb"], 41));

        Assert.Empty(host.StandIn.Uploads);
        Assert.Empty(host.StandIn.Posts);
        Assert.True(image.Closed && ((TrackedStream)extras[0]).Closed);
    }

    [Theory]
    [MemberData(nameof(Combinations))]
    public async Task Upload_sends_one_part_per_file_and_posts_metadata_pointing_at_the_stored_files(bool animation, int others, string[] expectedFiles)
    {
        var image = new TrackedStream("image bytes");
        var clip = animation ? new TrackedStream("clip bytes") : null;
        var extras = Enumerable.Range(0, others).Select(i => new TrackedStream("extra " + i)).ToList();

        // The name "clip.mp4" is passed even when there is no clip. Without a stream the name must
        // have no effect, so the first row expects "image.png" alone.
        var id = await new SimpleApi().UploadNftData("eth", "Poster", 7, "A poster", image, "image.png",
            clip, "clip.mp4", others > 0 ? extras.Cast<Stream>().ToList() : null, extras.Select((_, i) => $"extra-{i}.glb").ToList(), 41);

        Assert.Equal(41, id);
        // One queue entry holds the parts of one request, so the files travel together. Their
        // order is image, animation, further files, and the indexes used below depend on it.
        Assert.True(host.StandIn.Uploads.TryDequeue(out var parts));
        Assert.Equal(expectedFiles, parts.Select(p => p.FileName));
        Assert.All(parts, p =>
        {
            Assert.Equal($"form-data; name=\"files\"; filename=\"{p.FileName}\"", p.ContentDisposition);
            Assert.Equal("application/octet-stream", p.ContentType);
        });
        Assert.True(new[] { image }.Concat(clip is null ? [] : [clip]).Concat(extras).All(s => s.Closed));

        var post = Assert.Single(host.StandIn.Posts);
        Assert.Equal("/createNftEthSimple", post.Path);
        // Exactly one non-empty line is written, and it is the full address of the post.
        Assert.Equal([host.Url + "/createNftEthSimple"], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        var document = JsonNode.Parse(post.Body)!.AsObject();
        // Compares the order of the keys as well as their names.
        Assert.Equal(["nft_id", "image", "animation_url", "name", "description", "in_game_id", "other_files", "additional_meta_json"], document.Select(p => p.Key));
        var url = (string name) => host.Url + "/metafiles/" + name;
        Assert.Equal(url(parts[0].StoredName), (string)document["image"]!);
        Assert.Equal(animation ? url(parts[1].StoredName) : "", (string)document["animation_url"]!);
        // The links of the further files share one string, joined by a semicolon and two spaces,
        // inside an array of one element. With no further files the join gives an empty string,
        // and the array still has its one element.
        Assert.Equal(string.Join(";  ", parts.Skip(2).Select(p => url(p.StoredName))), (string)Assert.Single(document["other_files"]!.AsArray())!);
        // The cast to string throws on a JSON number, so this also checks that both ids are
        // written as text.
        Assert.Equal(("41", "7", "Poster"), ((string)document["nft_id"]!, (string)document["in_game_id"]!, (string)document["name"]!));
        Assert.Equal("[{}]", document["additional_meta_json"]!.ToJsonString());

        // The stored files are served where the document says.
        using var http = new HttpClient();
        Assert.Equal("image bytes", await http.GetStringAsync((string)document["image"]!));
    }

    [Fact]
    public async Task Text_with_quotes_and_line_breaks_gives_a_valid_document()
    {
        // Holds quotes, a backslash, a line break and angle brackets. Pasted into JSON without
        // escaping, it would break the document or come back changed.
        const string name = "The \"big\" one\\\n<b>";
        await new SimpleApi().UploadNftData("polygon", name, 0, "line one\r\nline two", new MemoryStream([1]), "a.png", null, "", null, [], 3);

        var post = Assert.Single(host.StandIn.Posts);
        Assert.Equal("/createNftPolygonSimple", post.Path);
        Assert.Equal(name, (string)JsonNode.Parse(post.Body)!["name"]!);
        // The char overload compares ordinally. A culture-aware string comparison ignores the byte
        // order mark and would report a match for any body.
        Assert.False(post.Body.StartsWith('\uFEFF'));
    }

    [Fact]
    public async Task Failed_upload_fails_the_operation_closes_the_streams_and_posts_no_metadata()
    {
        // The added path segment makes the file upload fail. The metadata post comes after the
        // upload, so it must not be sent.
        FacadeSettings.MetadataServiceUrl = host.Url + "/missing";
        var image = new TrackedStream("x");
        await Assert.ThrowsAsync<HttpRequestException>(() =>
            new SimpleApi().UploadNftData("eth", "n", 0, "d", image, "a.png", null, "", null, [], 1));
        Assert.True(image.Closed);
        Assert.Empty(host.StandIn.Posts);
    }

    [Fact]
    public async Task Gallery_metadata_document_carries_the_given_links()
    {
        var id = await new GalleryApi().UploadMetadataAsync(new CreateMetaModel
        {
            TokenId = 12,
            name = "Set",
            description = "Twelve",
            imageLink = "http://files/12.png",
            animLink = "http://files/12.mp4",
        });

        Assert.Equal(12, id);
        var post = Assert.Single(host.StandIn.Posts);
        Assert.Equal("/createNftEthGallery", post.Path);
        var document = JsonNode.Parse(post.Body)!.AsObject();
        Assert.Equal(["nft_id", "image", "animation_url", "name", "description", "in_game_id", "other_files", "additional_meta_json"], document.Select(p => p.Key));
        // Unlike the document from SimpleApi, this one carries in_game_id as a JSON number, here
        // 0, while nft_id is text in both.
        Assert.Equal(("12", "http://files/12.png", "http://files/12.mp4", 0), ((string)document["nft_id"]!, (string)document["image"]!, (string)document["animation_url"]!, (int)document["in_game_id"]!));
        // No further files were given, yet the array holds one empty string instead of being
        // empty.
        Assert.Equal("[\"\"]", document["other_files"]!.ToJsonString());
        // The stand-in answers with a line that the facade writes out.
        Assert.Single(output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // And keeps the document where the contract's token URI points.
        using var http = new HttpClient();
        Assert.Equal(post.Body, await http.GetStringAsync(host.Url + "/metafiles/gallery-12.json"));
    }

    [Fact]
    public async Task Stand_in_serves_no_path_outside_its_store()
    {
        using var http = new HttpClient();
        // "%2F" is an encoded slash, so the client sees no ".." segment to collapse and sends the
        // path as written. The refusal therefore has to come from the server.
        var response = await http.GetAsync(host.Url + "/metafiles/..%2F..%2Fetc%2Fpasswd");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, response.StatusCode);
    }
}
