/*
 * Supplies the demo users and tokens, either parsed from a seed file or built in. Load chooses
 * between Parse and Sample, and both take the "/config" document so that tokens carry the contract
 * addresses of the running deployment. Parse reads members through Text, Int and Flag, which
 * return null for a missing or unusable value, so chains of ?? try alternative names before a
 * default. Users are collected first and then completed with token owners and authors, so each of
 * those has a user entry.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Ovarek.Devstack.ChainConfig;

public sealed record SeedUser(string Address, string Name);

/// <summary>One demo token. <see cref="ArId"/> is the token-bound object of the localization stand-in that
/// shows it, when it has one.</summary>
public sealed record SeedToken
{
    /// <summary>
    /// Decimal text. Parse stores it in canonical form because "/getSupply" finds a token by
    /// comparing this string with its own normalised id.
    /// </summary>
    public required string Id { get; init; }
    public required string Contract { get; init; }
    public string? Owner { get; init; }
    public string? Author { get; init; }
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    /// <summary>Invariant decimal text.</summary>
    public string Price { get; init; } = "0";
    public bool OnSale { get; init; }
    public int TotalQuantity { get; init; } = 1;
    /// <summary>
    /// The number that "/getSupply" reports for this token; 0 unless set.
    /// </summary>
    public int Supply { get; init; }
    public string? Uri { get; init; }
    public string? ImageUrl { get; init; }
    public string? ModelId { get; init; }
    public string? AnimationUrl { get; init; }
    public int? ArId { get; init; }
    /// <summary>The contract's currency when the seed names one; else the usual one of the contract.</summary>
    public string? Currency { get; init; }
}

/// <summary>The demo users and tokens: the local chain's seed file when it exists, else a built-in sample.
/// The first tokens are bound to the token-bound objects 9001, 9002 and 9003 of the localization stand-in,
/// which show a video, a picture and the "cube" model.</summary>
public sealed class DemoSeed
{
    /// <summary>
    /// Matched by index with TokenBoundMedia, so both arrays must keep the same length and order.
    /// </summary>
    public static readonly int[] TokenBoundObjectIds = [9001, 9002, 9003];

    /// <summary>What each token-bound object shows, when the seed names no media: (video URL, model id).</summary>
    static readonly (string? Animation, string? Model)[] TokenBoundMedia = [("/media/clip.mp4", null), (null, null), (null, "cube")];

    // The first accounts of a deterministic local node, as the local chain names them.
    public const string Artist = "0x90F8bf6A479f320ead074411a4B0e7944Ea8c9C1";
    public const string Collector = "0xFFcf8FDEE72ac11b5c542428B35EEF5769C409f0";
    public const string Curator = "0x22d491Bde2303f2f43325b2108D26f1eAbA1e32b";

    public List<SeedUser> Users { get; } = [];
    public List<SeedToken> Tokens { get; } = [];

    /// <summary>
    /// Only a null path or a missing file gives the sample. A file that exists but is not valid
    /// JSON throws, so a broken seed does not pass for the demo data.
    /// </summary>
    public static DemoSeed Load(string? seedPath, JsonObject config)
    {
        if (seedPath is null || !File.Exists(seedPath)) return Sample(config);
        return Parse(JsonNode.Parse(File.ReadAllText(seedPath)), config);
    }

    public static DemoSeed Sample(JsonObject config)
    {
        // The sample takes its addresses from the ethereum_main entry alone and falls back to the
        // fixed sample address when the configuration has none.
        var simple = ConfigDocument.Entry(config, "SIMPLE_CONTRACT_ADDRESS", "ethereum_main") ?? ConfigDocument.SampleSimple;
        var gallery = ConfigDocument.Entry(config, "GALLERY_CONTRACT_ADDRESS", "ethereum_main") ?? ConfigDocument.SampleGallery;
        var seed = new DemoSeed();
        seed.Users.Add(new SeedUser(Artist, "Admin"));
        seed.Users.Add(new SeedUser(Collector, "Alice"));
        seed.Users.Add(new SeedUser(Curator, "Bob"));
        seed.Tokens.Add(new SeedToken
        {
            Id = "1",
            Contract = simple,
            Owner = Artist,
            Author = Curator,
            Name = "Night Tram",
            Description = "The last tram of the night, on a loop.",
            Price = "3",
            OnSale = true,
            Supply = 1,
            ImageUrl = "/media/token-1.png",
            AnimationUrl = "/media/clip.mp4",
            ArId = 9001,
        });
        // With neither an animation nor a model, this token has only its picture to show, matching
        // the empty media pair for 9002.
        seed.Tokens.Add(new SeedToken
        {
            Id = "2",
            Contract = simple,
            Owner = Artist,
            Author = Artist,
            Name = "Harbour Mural",
            Description = "A mural on the harbour wall, painted in one night.",
            Price = "5",
            OnSale = true,
            Supply = 1,
            ImageUrl = "/media/token-2.png",
            ArId = 9002,
        });
        // Not on sale, so price and supply stay at their defaults, "0" and 0.
        seed.Tokens.Add(new SeedToken
        {
            Id = "3",
            Contract = simple,
            Owner = Collector,
            Author = Artist,
            Name = "Blue Cube",
            Description = "A cube that sits on the pavement.",
            ModelId = "cube",
            ImageUrl = "/media/token-3.png",
            ArId = 9003,
        });
        // The one sample token without an ArId, which covers the case of a token that is not bound
        // to any object.
        seed.Tokens.Add(new SeedToken
        {
            Id = "4",
            Contract = simple,
            Owner = Artist,
            Author = Artist,
            Name = "Sketch of a Bridge",
            Description = "Not placed anywhere yet.",
            ImageUrl = "/media/token-4.png",
        });
        // The one sample token on the gallery contract, and the one with several copies.
        seed.Tokens.Add(new SeedToken
        {
            Id = "5",
            Contract = gallery,
            Owner = Curator,
            Author = Curator,
            Name = "City Lights",
            Description = "Ten prints from the gallery.",
            Price = "0.05",
            OnSale = true,
            TotalQuantity = 10,
            Supply = 10,
            ImageUrl = "/media/token-5.png",
        });
        return seed;
    }

    /// <summary>Reads a seed file leniently: an array of tokens or an object with "tokens" (and "users"); member
    /// names in any case, with or without underscores.</summary>
    public static DemoSeed Parse(JsonNode? root, JsonObject config)
    {
        var seed = new DemoSeed();
        // A root that is neither an array nor an object with a token array yields no tokens rather
        // than an error. For an array root the member lookups below get null and find nothing.
        var tokens = root as JsonArray ?? Member(root as JsonObject, "tokens") as JsonArray ?? [];
        // Here the member name is the user's name and the value the address: "alice" becomes the
        // user "Alice". Empty and non-scalar values are skipped.
        if (Member(root as JsonObject, "accounts") is JsonObject accounts)
        {
            foreach (var (name, value) in accounts)
            {
                if (value is JsonValue v && v.ToString() is { Length: > 0 } address)
                    seed.Users.Add(new SeedUser(address, name.Length > 0 ? char.ToUpperInvariant(name[0]) + name[1..] : name));
            }
        }
        if (Member(root as JsonObject, "users") is JsonArray users)
        {
            foreach (var u in users.OfType<JsonObject>())
            {
                if ((Text(u, "address") ?? Text(u, "id")) is { Length: > 0 } address)
                    seed.Users.Add(new SeedUser(address, Text(u, "name") ?? ""));
            }
        }

        // Position of the next free token-bound object. It advances only when a token takes one,
        // so skipped tokens and tokens with their own id use none up.
        int nextAr = 0;
        foreach (var t in tokens.OfType<JsonObject>())
        {
            var id = Text(t, "id") ?? Text(t, "tokenid");
            var contract = ContractAddress(Text(t, "contractaddress") ?? Text(t, "contract"), config);
            // A token without a contract that resolves, or with an id that is not a whole number,
            // is dropped without stopping the rest.
            if (id is null || contract is null || !BigInteger.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var tokenId))
                continue;
            var onSale = Flag(t, "onsale") ?? Flag(t, "forsale") ?? false;
            var total = Int(t, "totalquantity") ?? Int(t, "copies") ?? Int(t, "amount") ?? 1;
            int? arId = Int(t, "arid");
            (string? Animation, string? Model) media = (null, null);
            // Tokens without an "arid" take the ids in file order, along with the default media.
            // If the second of three tokens names its own id, the first gets 9001 and the third
            // 9002; once the three ids are used up, later tokens stay unbound.
            if (arId is null && nextAr < TokenBoundObjectIds.Length)
            {
                media = TokenBoundMedia[nextAr];
                arId = TokenBoundObjectIds[nextAr++];
            }
            var owner = Text(t, "owner") ?? Text(t, "ownerid");
            // The id is rewritten from the parsed number, so "007" is stored as "7". Without an
            // explicit supply, a token on sale has all its copies left and any other has 0: ten
            // copies on sale give 10. A token with contract "simple", id 4 and no name or image
            // becomes "Simple #4" with "/media/simple-4.png". Media named in the seed wins over
            // the default of the bound object.
            seed.Tokens.Add(new SeedToken
            {
                Id = tokenId.ToString(CultureInfo.InvariantCulture),
                Contract = contract,
                Owner = owner,
                Author = Text(t, "author") ?? Text(t, "authorid") ?? Text(t, "creator") ?? owner,
                Name = Text(t, "name") ?? $"{Label(Text(t, "contract"))} #{tokenId.ToString(CultureInfo.InvariantCulture)}",
                Description = Text(t, "description") ?? "",
                Price = Text(t, "price") ?? "0",
                OnSale = onSale,
                TotalQuantity = total,
                Supply = Int(t, "supply") ?? Int(t, "remaining") ?? (onSale ? total : 0),
                Uri = Text(t, "uri"),
                ImageUrl = Text(t, "imageurl") ?? Text(t, "image") ??
                           $"/media/{Label(Text(t, "contract")).ToLowerInvariant()}-{tokenId.ToString(CultureInfo.InvariantCulture)}.png",
                ModelId = Text(t, "kvmodelid") ?? Text(t, "modelid") ?? media.Model,
                AnimationUrl = Text(t, "animationurl") ?? media.Animation,
                ArId = arId,
                Currency = Text(t, "currency"),
            });
        }

        // OfType drops missing owners and authors, and the comparison ignores case because the
        // same address may be written with different capitals.
        foreach (var address in seed.Tokens.SelectMany(t => new[] { t.Owner, t.Author }).OfType<string>()
                     .Distinct(StringComparer.OrdinalIgnoreCase).ToList())
        {
            // The number follows the size of the user list, so with two users already known the
            // first one added is "Demo user 3".
            if (!seed.Users.Any(u => string.Equals(u.Address, address, StringComparison.OrdinalIgnoreCase)))
                seed.Users.Add(new SeedUser(address, "Demo user " + (seed.Users.Count + 1)));
        }

        return seed;
    }

    /// <summary>An address as it is, or a contract's name ("simple", "gallery", "trader") looked up in the configuration.</summary>
    static string? ContractAddress(string? value, JsonObject config)
    {
        if (string.IsNullOrEmpty(value)) return null;
        if (value.StartsWith("0x", StringComparison.OrdinalIgnoreCase)) return value;
        var member = value.ToUpperInvariant() + "_CONTRACT_ADDRESS";
        // The first network, in the order of Networks, with a non-empty entry decides: "simple"
        // looks up SIMPLE_CONTRACT_ADDRESS. An unknown name gives null, and Parse then drops the
        // token.
        return ConfigDocument.Networks.Select(n => ConfigDocument.Entry(config, member, n)).FirstOrDefault(a => !string.IsNullOrEmpty(a));
    }

    /// <summary>"Simple" for "SIMPLE", "Token" for an address or nothing.</summary>
    static string Label(string? contract) =>
        contract is { Length: > 0 } && !contract.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? char.ToUpperInvariant(contract[0]) + contract[1..].ToLowerInvariant()
            : "Token";

    /// <summary>
    /// Reduces "token_id", "tokenId" and "Token-ID" alike to "tokenid".
    /// </summary>
    static string Key(string name) => new string(name.Where(char.IsLetterOrDigit).ToArray()).ToLowerInvariant();

    /// <summary>
    /// The key must already be in the form that Key produces, lower case without separators, or it
    /// matches nothing. When several members reduce to the same key, the first in the document
    /// wins.
    /// </summary>
    static JsonNode? Member(JsonObject? o, string key) =>
        o?.FirstOrDefault(p => Key(p.Key) == key).Value;

    /// <summary>
    /// Numbers and booleans come back as their JSON text, so 5 and "5" read the same; objects,
    /// arrays and null give null.
    /// </summary>
    static string? Text(JsonObject o, string key) => Member(o, key) is JsonValue v ? v.ToString() : null;

    /// <summary>
    /// Text that is not a whole number within int range gives null, which lets the caller's next
    /// alternative apply.
    /// </summary>
    static int? Int(JsonObject o, string key) =>
        int.TryParse(Text(o, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null;

    /// <summary>
    /// An unrecognised word gives null, not false, so Parse goes on to the next member name.
    /// </summary>
    static bool? Flag(JsonObject o, string key) => Text(o, key)?.ToLowerInvariant() switch
    {
        "true" or "1" or "yes" => true,
        "false" or "0" or "no" => false,
        _ => null,
    };
}
