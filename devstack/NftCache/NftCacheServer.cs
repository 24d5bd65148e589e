/*
 * Exposes the cache records as a REST service. StartAsync hosts the app and Map does the wiring:
 * it resolves the file paths, opens an NftCacheStore, seeds it when it is empty and registers the
 * routes. A handler reads its input with Body, Ids or TryFields, calls the store, and turns the
 * store's bool, null or outcome into a status through Answer, Bad, Missing or Conflict. Successful
 * records pass through Answer, which makes stored media paths absolute for the host the client
 * used. The media route serves files from the content folder and draws a picture for a PNG name
 * that has none.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Ovarek.Devstack.ChainConfig;

namespace Ovarek.Devstack.NftCache;

/// <summary>
/// Paths left null are resolved in Map, not here, so they are looked up when the server is set up.
/// </summary>
public sealed class NftCacheOptions
{
    public int Port { get; set; } = NftCacheServer.DefaultPort;
    /// <summary>The SQLite file; null keeps it in the user's data folder so the demo remembers what was done.</summary>
    public string? DatabasePath { get; set; }
    /// <summary>Demo tokens for an empty database; null looks for devstack/chain/seed.json, else the built-in sample.</summary>
    public string? SeedPath { get; set; }
    /// <summary>Names the seeded contracts; null looks for devstack/chain/deployed-config.json, else the sample.</summary>
    public string? DeployedConfigPath { get; set; }
    /// <summary>Media files served under "/media/"; null looks for devstack/content.</summary>
    public string? ContentFolder { get; set; }
    /// <summary>Time stamp given to the seeded tokens' pictures.</summary>
    public string ImageTimestamp { get; set; } = "2024-05-01T10:00:00Z";

    public static string DefaultDatabasePath()
    {
        // A relative XDG_DATA_HOME is ignored like an unset one; otherwise the database would move
        // with the working directory.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "ovarek-devstack", "nft-cache.db");
    }
}

/// <summary>Stand-in for the NFT cache service: AR objects, tokens and users over REST with JSON bodies, kept in
/// SQLite. Success is always 200; a missing record 404, a taken id 409, a malformed request 400.</summary>
public static class NftCacheServer
{
    public const int DefaultPort = 14347;

    /// <summary>
    /// The members that ExpandMediaUrls rewrites. A new member holding a media path has to be added
    /// here, or clients receive the bare path.
    /// </summary>
    static readonly string[] MediaUrlMembers = ["image_url", "image_original_url", "image_thumbnail_url", "animation_url"];

    public static Task<RunningStandIn> StartAsync(NftCacheOptions? options = null)
    {
        options ??= new NftCacheOptions();
        return StandInHost.StartAsync(options.Port, app => Map(app, options));
    }

    /// <summary>
    /// Registers the routes on an app that the caller owns and returns the store behind them, so
    /// the caller can read or change records directly.
    /// </summary>
    public static NftCacheStore Map(WebApplication app, NftCacheOptions? options = null)
    {
        options ??= new NftCacheOptions();
        var configPath = options.DeployedConfigPath ?? DevstackFiles.Resolve(DevstackFiles.DeployedConfigRelative);
        var seedPath = options.SeedPath ?? DevstackFiles.Resolve(DevstackFiles.SeedRelative);
        var content = options.ContentFolder ?? DevstackFiles.Resolve("content");
        var store = new NftCacheStore(options.DatabasePath ?? NftCacheOptions.DefaultDatabasePath());
        // Calls Load again for the seeding and for each token created, instead of holding on to
        // one document.
        JsonObject Config() => ConfigDocument.Load(configPath);
        // Seeding happens only without any user, token or AR object, so changes made in an earlier
        // run are not mixed with fresh demo data.
        if (store.IsEmpty)
        {
            var config = Config();
            store.Seed(DemoSeed.Load(seedPath, config), config, options.ImageTimestamp);
        }

        // ---- AR objects
        app.MapPost("/ars", async (HttpRequest req) =>
        {
            // Int also accepts a number in quotes, so 5 and "5" name the same AR object. An
            // unreadable published counts as false.
            if (await Body(req) is not JsonObject body || Int(body["id"]) is not int id) return Bad("id is required");
            if (!store.CreateAr(id, Bool(body["published"]) ?? false)) return Conflict($"AR object {id} exists");
            return Answer(req, store.GetAr(id));
        });
        // Lenient by design of the loop: an item that is no object, has no integer id or names no
        // existing AR object is passed over, and the answer lists only those found. An item
        // without published changes nothing but is still listed.
        app.MapPatch("/ars", async (HttpRequest req) =>
        {
            if (await Body(req) is not JsonArray items) return Bad("a list of AR updates is required");
            var updated = new List<JsonObject>();
            foreach (var item in items.OfType<JsonObject>())
            {
                if (Int(item["id"]) is int id && store.UpdateAr(id, Bool(item["published"])) && store.GetAr(id) is { } ar)
                    updated.Add(ar);
            }

            return Answer(req, new JsonArray([.. updated]));
        });
        app.MapGet("/ars/{id:int}", (HttpRequest req, int id) => Answer(req, store.GetAr(id), $"AR object {id}"));
        // An absent or unreadable published leaves the record as it is, and the answer is then its
        // current state.
        app.MapPatch("/ars/{id:int}", async (HttpRequest req, int id) =>
        {
            if (await Body(req) is not JsonObject body) return Bad("an AR update is required");
            return store.UpdateAr(id, Bool(body["published"])) ? Answer(req, store.GetAr(id)) : Missing($"AR object {id}");
        });
        app.MapDelete("/ars/{id:int}", (int id) => store.DeleteAr(id) ? Results.Ok() : Missing($"AR object {id}"));
        // Here an empty list is an error, whereas the two owner filters take an absent
        // exclude_ar_ids as nothing to exclude.
        app.MapGet("/ars/filter/by-ids", (HttpRequest req, string? ar_ids) =>
            Ids(ar_ids, required: true) is { } ids ? Answer(req, new JsonArray([.. store.GetArs(ids)])) : Bad("ar_ids must be integers joined with ','"));
        app.MapGet("/ars/filter/by-owner-id/{userId}", (HttpRequest req, string userId, string? exclude_ar_ids) =>
            Ids(exclude_ar_ids, required: false) is { } ids ? Answer(req, new JsonArray([.. store.GetArsOwnedBy(userId, ids)])) : Bad("exclude_ar_ids must be integers"));
        app.MapPost("/ars/{id:int}/contracts/{contract}/nfts/{tokenId}/bind", (HttpRequest req, int id, string contract, string tokenId, string? unique) =>
        {
            // The store compares token ids as text, so each route brings the id to canonical form
            // first; "007" in the path finds token "7".
            if (NftCacheStore.CanonicalId(tokenId) is not { } canonical) return Bad("the token id must be an integer");
            // Only the text "true", in any case, asks for a unique binding; an absent or other
            // value allows the token to sit on several AR objects.
            return store.Bind(id, contract, canonical, string.Equals(unique, "true", StringComparison.OrdinalIgnoreCase)) switch
            {
                NftCacheStore.BindOutcome.Bound => Answer(req, store.GetAr(id)),
                NftCacheStore.BindOutcome.NoArObject => Missing($"AR object {id}"),
                _ => Missing($"token {canonical} of {contract}"),
            };
        });
        app.MapPost("/ars/{id:int}/unbind", (HttpRequest req, int id) =>
            store.Unbind(id) ? Answer(req, store.GetAr(id)) : Missing($"AR object {id}"));

        // ---- tokens
        app.MapPost("/contracts/{contract}/nfts", async (HttpRequest req, string contract) =>
        {
            if (await Body(req) is not JsonObject body) return Bad("a token is required");
            if (NftCacheStore.CanonicalId(Text(body["id"])) is not { } id) return Bad("id must be an integer");
            // The fields are checked before the store is touched, so a bad price creates neither
            // the token nor a contract row.
            if (!TryFields(body, out var fields, out var error)) return Bad(error);
            // The configuration is passed along because the first token of an unknown contract
            // also creates that contract's row, named from it.
            if (!store.CreateNft(contract, id, fields, Config())) return Conflict($"token {id} of {contract} exists");
            return Answer(req, store.GetNft(contract, id));
        });
        app.MapGet("/contracts/{contract}/nfts/{tokenId}", (HttpRequest req, string contract, string tokenId) =>
            NftCacheStore.CanonicalId(tokenId) is { } id ? Answer(req, store.GetNft(contract, id), $"token {id} of {contract}") : Bad("the token id must be an integer"));
        app.MapPatch("/contracts/{contract}/nfts/{tokenId}", async (HttpRequest req, string contract, string tokenId) =>
        {
            if (NftCacheStore.CanonicalId(tokenId) is not { } id) return Bad("the token id must be an integer");
            if (await Body(req) is not JsonObject body) return Bad("a token update is required");
            if (!TryFields(body, out var fields, out var error)) return Bad(error);
            return store.UpdateNft(contract, id, fields) ? Answer(req, store.GetNft(contract, id)) : Missing($"token {id} of {contract}");
        });
        app.MapDelete("/contracts/{contract}/nfts/{tokenId}", (string contract, string tokenId) =>
            NftCacheStore.CanonicalId(tokenId) is { } id
                ? store.DeleteNft(contract, id) ? Results.Ok() : Missing($"token {id} of {contract}")
                : Bad("the token id must be an integer"));
        app.MapGet("/nfts/filter/by-owner-id/{userId}", (HttpRequest req, string userId, string? exclude_ar_ids) =>
            Ids(exclude_ar_ids, required: false) is { } ids ? Answer(req, new JsonArray([.. store.GetNftsOwnedBy(userId, ids)])) : Bad("exclude_ar_ids must be integers"));

        // ---- users
        app.MapPost("/users", async (HttpRequest req) =>
        {
            // An empty id is refused as well as a missing one; a numeric id is taken as its text.
            if (await Body(req) is not JsonObject body || Text(body["id"]) is not { Length: > 0 } id) return Bad("id is required");
            if (!store.CreateUser(id, Text(body["name"]))) return Conflict($"user {id} exists");
            return Answer(req, store.GetUser(id));
        });
        app.MapGet("/users/{userId}", (HttpRequest req, string userId) => Answer(req, store.GetUser(userId), $"user {userId}"));
        app.MapPatch("/users/{userId}", async (HttpRequest req, string userId) =>
        {
            if (await Body(req) is not JsonObject body) return Bad("a user update is required");
            return store.UpdateUser(userId, Text(body["name"])) ? Answer(req, store.GetUser(userId)) : Missing($"user {userId}");
        });
        app.MapDelete("/users/{userId}", (string userId) => store.DeleteUser(userId) ? Results.Ok() : Missing($"user {userId}"));

        // ---- the demo tokens' media
        app.MapGet("/media/{name}", (string name) =>
        {
            // The name is checked before it is joined to the content folder, so it cannot lead out
            // of that folder.
            if (!IsPlainFileName(name)) return Results.NotFound();
            var file = content is null ? null : Path.Combine(content, name);
            // A file on disk wins over a drawn picture. If its type is not known the answer is
            // 404, even though a file exists.
            if (file is not null && File.Exists(file))
                return DevstackFiles.MediaType(name) is { } type ? Results.File(file, type) : Results.NotFound();
            return name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                ? Results.Bytes(DemoImage.Png(name), "image/png")
                : Results.NotFound();
        });

        return store;
    }

    // ---- answers

    static IResult Answer(HttpRequest req, JsonNode? node, string? what = null)
    {
        // A null node is how the store reports a missing record, so read routes can pass its
        // result straight in and give only the text for the 404.
        if (node is null) return Missing(what ?? "record");
        var origin = $"{req.Scheme}://{req.Host}";
        // Changes the node in place, which is harmless to the database because the store builds
        // new objects for each read.
        ExpandMediaUrls(node, origin);
        return Results.Text(node.ToJsonString(), "application/json", statusCode: 200);
    }

    /// <summary>Seeded media paths ("/media/...") become URLs on this server, whatever port it runs on.</summary>
    static void ExpandMediaUrls(JsonNode? node, string origin)
    {
        switch (node)
        {
            case JsonArray a:
                foreach (var item in a) ExpandMediaUrls(item, origin);
                break;
            case JsonObject o:
                // Only text that begins with a slash is rewritten: "/media/a.png" gets the origin
                // in front, while a full URL or a null stays as it is.
                foreach (var key in MediaUrlMembers)
                {
                    if (o[key] is JsonValue v && v.ToString() is { } s && s.StartsWith('/'))
                        o[key] = origin + s;
                }

                // Goes on into nested objects, since an AR object carries its token, and the token
                // its media members, one level down.
                foreach (var (_, child) in o.ToList()) ExpandMediaUrls(child, origin);
                break;
        }
    }

    static IResult Bad(string detail) => Results.Json(new JsonObject { ["detail"] = detail }, statusCode: 400);
    static IResult Missing(string what) => Results.Json(new JsonObject { ["detail"] = what + " not found" }, statusCode: 404);
    static IResult Conflict(string detail) => Results.Json(new JsonObject { ["detail"] = detail }, statusCode: 409);

    // ---- reading requests

    static async Task<JsonNode?> Body(HttpRequest req)
    {
        try
        {
            using var reader = new StreamReader(req.Body);
            var text = await reader.ReadToEndAsync();
            return string.IsNullOrWhiteSpace(text) ? null : StandInJson.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the token members for both create and update. A member that is absent, null or an
    /// object or array becomes null, which the store treats as not given; only price is strict and
    /// fails the request. On false, fields is null and must not be used.
    /// </summary>
    static bool TryFields(JsonObject body, out NftCacheStore.NftFields fields, out string error)
    {
        error = "";
        fields = null!;
        string? price = null;
        if (body["price"] is JsonObject or JsonArray)
        {
            error = "price must be a decimal number written with '.'";
            return false;
        }
        // ToString gives the bare text for a JSON number and a JSON string alike, so 1.5 and "1.5"
        // are both accepted; true is not, as it is no decimal.
        if (body["price"] is JsonValue p)
        {
            price = NftCacheStore.CanonicalPrice(p.ToString());
            if (price is null)
            {
                error = "price must be a decimal number written with '.'";
                return false;
            }
        }
        fields = new NftCacheStore.NftFields(Text(body["owner_id"]), Text(body["author_id"]), price, Text(body["name"]),
            Text(body["description"]), Text(body["image_url"]), Text(body["kv_model_id"]), Text(body["animation_url"]),
            Int(body["total_quantity"]), Text(body["image_timestamp"]));
        return true;
    }

    /// <summary>"12,7,40" as ids; an absent text is no ids unless required; null when malformed.</summary>
    static List<int>? Ids(string? text, bool required)
    {
        if (string.IsNullOrEmpty(text)) return required ? null : [];
        var ids = new List<int>();
        foreach (var part in text.Split(','))
        {
            // Spaces and empty parts are not allowed: "12, 7" and "12,,7" both make the whole list
            // malformed.
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) return null;
            ids.Add(id);
        }
        return ids;
    }

    /// <summary>
    /// Numbers and booleans come back as their text, strings without quotes; objects, arrays and
    /// null give null.
    /// </summary>
    static string? Text(JsonNode? node) => node is JsonValue v ? v.ToString() : null;

    /// <summary>
    /// Null for anything but a whole number in int range, so 3.0 and 1e2 do not pass.
    /// </summary>
    static int? Int(JsonNode? node) =>
        int.TryParse(Text(node), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : null;

    static bool? Bool(JsonNode? node) => Text(node)?.ToLowerInvariant() switch
    {
        "true" => true,
        "false" => false,
        _ => null,
    };

    /// <summary>
    /// The allowed characters leave out both slashes, and ".." is refused separately because single
    /// dots are allowed.
    /// </summary>
    static bool IsPlainFileName(string name) =>
        name.Length is > 0 and < 128 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_') && !name.Contains("..");
}
