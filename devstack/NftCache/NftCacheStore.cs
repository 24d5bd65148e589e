/*
 * Keeps the cache records in a SQLite file and hands them out as JSON objects. Each operation
 * takes the shared lock, opens its own connection and closes it before returning; changes of
 * several statements run in a transaction. The constructor creates the tables, and Seed can then
 * fill them from demo data. Writes go through Run, whose row count becomes the bool that tells
 * callers whether a record was found or added. Reads of tokens meet in ReadNfts, which ReadAr also
 * uses to embed a bound token. Token ids must be passed in canonical form, as CanonicalId gives
 * them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Ovarek.Devstack.ChainConfig;

namespace Ovarek.Devstack.NftCache;

/// <summary>The cache service's records in SQLite: users, contracts, tokens and AR objects. Addresses and user
/// ids compare ignoring case; token ids are kept in canonical decimal form. Every statement is parameterized.</summary>
public sealed class NftCacheStore
{
    readonly string connectionString;
    /// <summary>
    /// Lets one operation at a time into the database within this instance, so a check and the read
    /// or write that follows it are not interleaved with another request.
    /// </summary>
    readonly object gate = new();

    /// <summary>
    /// Opens or creates the database and its tables. Existing tables are left as they are, so a
    /// column added to the statements below does not reach a database file made earlier.
    /// </summary>
    public NftCacheStore(string databasePath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (folder is not null) Directory.CreateDirectory(folder);
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath }.ToString();
        Execute("""
            CREATE TABLE IF NOT EXISTS users (id TEXT PRIMARY KEY COLLATE NOCASE, name TEXT);
            CREATE TABLE IF NOT EXISTS contracts (address TEXT PRIMARY KEY COLLATE NOCASE, name TEXT NOT NULL,
                network TEXT NOT NULL, currency TEXT NOT NULL DEFAULT '');
            CREATE TABLE IF NOT EXISTS nfts (contract TEXT NOT NULL COLLATE NOCASE, id TEXT NOT NULL,
                name TEXT NOT NULL DEFAULT '', description TEXT NOT NULL DEFAULT '', price TEXT NOT NULL DEFAULT '0',
                image_url TEXT, image_original_url TEXT, image_thumbnail_url TEXT, image_timestamp TEXT,
                kv_model_id TEXT, animation_url TEXT, total_quantity INTEGER NOT NULL DEFAULT 1,
                owner_id TEXT COLLATE NOCASE, author_id TEXT COLLATE NOCASE, PRIMARY KEY (contract, id));
            CREATE TABLE IF NOT EXISTS ars (id INTEGER PRIMARY KEY, published INTEGER NOT NULL DEFAULT 0,
                nft_contract TEXT COLLATE NOCASE, nft_id TEXT);
            """);
    }

    /// <summary>
    /// Contracts are not counted: they are only descriptions created along with tokens, and one
    /// left behind does not keep the database from counting as empty.
    /// </summary>
    public bool IsEmpty => Scalar("SELECT (SELECT COUNT(*) FROM users) + (SELECT COUNT(*) FROM nfts) + (SELECT COUNT(*) FROM ars)") == 0;

    /// <summary>Token ids in one form, so that "007" and "7" name the same token; null when not an integer.</summary>
    public static string? CanonicalId(string? id) =>
        BigInteger.TryParse(id?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v.ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>A price as the service keeps it: invariant decimal text; null when it is not one.</summary>
    public static string? CanonicalPrice(string? price) =>
        decimal.TryParse(price?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v.ToString(CultureInfo.InvariantCulture) : null;

    // ---- seeding

    public void Seed(DemoSeed seed, JsonObject config, string imageTimestamp)
    {
        lock (gate)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            foreach (var u in seed.Users)
                Run(c, "INSERT OR IGNORE INTO users (id, name) VALUES ($id, $name)", ("$id", u.Address), ("$name", u.Name));
            foreach (var t in seed.Tokens)
            {
                // Comes before the token so that its contract row exists for the join in
                // NftColumns.
                EnsureContract(c, t.Contract, config, t.Currency);
                // One picture fills all three image columns. A token that is not on sale gets
                // price 0 whatever its price says, and so does one on sale whose price cannot be
                // read.
                Run(c, """
                    INSERT OR IGNORE INTO nfts (contract, id, name, description, price, image_url, image_original_url,
                        image_thumbnail_url, image_timestamp, kv_model_id, animation_url, total_quantity, owner_id, author_id)
                    VALUES ($c, $id, $name, $d, $p, $img, $img, $img, $ts, $model, $anim, $q, $owner, $author)
                    """,
                    ("$c", t.Contract), ("$id", CanonicalId(t.Id)), ("$name", t.Name), ("$d", t.Description),
                    ("$p", t.OnSale ? CanonicalPrice(t.Price) ?? "0" : "0"), ("$img", t.ImageUrl), ("$ts", imageTimestamp),
                    ("$model", t.ModelId), ("$anim", t.AnimationUrl), ("$q", t.TotalQuantity), ("$owner", t.Owner), ("$author", t.Author));
                // Only tokens with an AR id get an AR object, which is published and bound from
                // the start.
                if (t.ArId is int ar)
                {
                    Run(c, "INSERT OR IGNORE INTO ars (id, published, nft_contract, nft_id) VALUES ($ar, 1, $c, $id)",
                        ("$ar", ar), ("$c", t.Contract), ("$id", CanonicalId(t.Id)));
                }
            }
            tx.Commit();
        }
    }

    /// <summary>Names a contract from the configuration document: which member holds its address, on which network.</summary>
    static void EnsureContract(SqliteConnection c, string address, JsonObject config, string? knownCurrency = null)
    {
        // These defaults remain when no configuration member holds the address, so a token of an
        // unknown contract can still be stored and shown.
        string name = "Token", network = "eth", currency = "";
        foreach (var (member, contractName) in new[]
                 {
                     ("GALLERY_CONTRACT_ADDRESS", "Gallery"), ("SIMPLE_CONTRACT_ADDRESS", "Simple"),
                     ("TRADER_CONTRACT_ADDRESS", "Trader"), ("SPLITTER_CONTRACT_ADDRESS", "Splitter"),
                     ("AUCTIONEER_CONTRACT_ADDRESS", "Auctioneer"),
                 })
        {
            // The members are tried in the order listed and the first one with a matching network
            // decides, even if the address also appears under a later one.
            var first = ConfigDocument.NetworksOf(config, member, address).FirstOrDefault();
            if (first is null) continue;
            name = contractName;
            // Descriptions is read at the index the network has in Networks, so the two lists must
            // keep the same order.
            network = ConfigDocument.Descriptions[Array.IndexOf(ConfigDocument.Networks, first)];
            // Gallery tokens sell for the network's own currency; the others for the trader's gold.
            currency = contractName == "Gallery" ? "" : "Gold";
            break;
        }
        // A currency given by the caller wins, even an empty one; only null falls back to the
        // derived value.
        currency = knownCurrency ?? currency;
        // An existing row stays unchanged, so the first token seen for a contract fixes its name,
        // network and currency.
        Run(c, "INSERT OR IGNORE INTO contracts (address, name, network, currency) VALUES ($a, $n, $net, $cur)",
            ("$a", address), ("$n", name), ("$net", network), ("$cur", currency));
    }

    // ---- AR objects

    public JsonObject? GetAr(int id)
    {
        lock (gate)
        {
            using var c = Open();
            return ReadAr(c, id);
        }
    }

    /// <summary>False when the id is taken.</summary>
    public bool CreateAr(int id, bool published)
    {
        lock (gate)
        {
            using var c = Open();
            // An ignored insert reports 0 rows, which is how a taken id is told from a new one
            // without a separate query.
            return Run(c, "INSERT OR IGNORE INTO ars (id, published) VALUES ($id, $p)", ("$id", id), ("$p", published ? 1 : 0)) == 1;
        }
    }

    /// <summary>
    /// True means that the AR object exists, not that its value changed: SQLite counts a matched
    /// row even when it gets the same value, and with a null published only its existence is
    /// checked.
    /// </summary>
    public bool UpdateAr(int id, bool? published)
    {
        lock (gate)
        {
            using var c = Open();
            if (published is null) return ReadAr(c, id) is not null;
            return Run(c, "UPDATE ars SET published = $p WHERE id = $id", ("$id", id), ("$p", published.Value ? 1 : 0)) == 1;
        }
    }

    public bool DeleteAr(int id)
    {
        lock (gate)
        {
            using var c = Open();
            return Run(c, "DELETE FROM ars WHERE id = $id", ("$id", id)) == 1;
        }
    }

    public List<JsonObject> GetArs(IReadOnlyList<int> ids)
    {
        lock (gate)
        {
            using var c = Open();
            // Repeated ids are answered once, in the order first asked for, and unknown ids are
            // dropped without an error.
            return ids.Distinct().Select(id => ReadAr(c, id)).OfType<JsonObject>().ToList();
        }
    }

    /// <summary>AR objects whose bound token the user owns, less the excluded ids.</summary>
    public List<JsonObject> GetArsOwnedBy(string userId, IReadOnlyList<int> excludeIds)
    {
        lock (gate)
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            // The join leaves out AR objects that are unbound. The call to In both returns text
            // and adds its parameters to this command, so it must be given the command that will
            // run.
            cmd.CommandText = "SELECT a.id FROM ars a JOIN nfts n ON n.contract = a.nft_contract AND n.id = a.nft_id " +
                              "WHERE n.owner_id = $u" + In(cmd, "a.id", excludeIds, negate: true) + " ORDER BY a.id";
            cmd.Parameters.AddWithValue("$u", userId);
            var ids = new List<int>();
            // The ids are collected and the reader closed before ReadAr starts further queries on
            // the same connection.
            using (var r = cmd.ExecuteReader())
                while (r.Read()) ids.Add(r.GetInt32(0));
            return ids.Select(id => ReadAr(c, id)).OfType<JsonObject>().ToList();
        }
    }

    public enum BindOutcome { Bound, NoArObject, NoToken }

    /// <summary>Binds the AR object to the token; a unique binding first takes the token off every other AR object.</summary>
    public BindOutcome Bind(int arId, string contract, string tokenId, bool unique)
    {
        lock (gate)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            // Both early returns leave the transaction uncommitted, so disposing it rolls back.
            // The AR object is checked first; when both are missing, NoArObject is reported.
            if (ReadAr(c, arId) is null) return BindOutcome.NoArObject;
            // Takes the address as the token row spells it, so the binding carries that spelling
            // and not the one the client typed.
            var stored = StoredContract(c, contract, tokenId);
            if (stored is null) return BindOutcome.NoToken;
            if (unique)
            {
                // Spares the AR object being bound, which the next statement sets anyway. Without
                // unique, other AR objects keep the same token.
                Run(c, "UPDATE ars SET nft_contract = NULL, nft_id = NULL WHERE nft_contract = $c AND nft_id = $t AND id <> $ar",
                    ("$c", stored), ("$t", tokenId), ("$ar", arId));
            }

            Run(c, "UPDATE ars SET nft_contract = $c, nft_id = $t WHERE id = $ar", ("$c", stored), ("$t", tokenId), ("$ar", arId));
            tx.Commit();
            return BindOutcome.Bound;
        }
    }

    /// <summary>
    /// True whenever the AR object exists, including when nothing was bound to it.
    /// </summary>
    public bool Unbind(int arId)
    {
        lock (gate)
        {
            using var c = Open();
            return Run(c, "UPDATE ars SET nft_contract = NULL, nft_id = NULL WHERE id = $ar", ("$ar", arId)) == 1;
        }
    }

    // ---- tokens

    public JsonObject? GetNft(string contract, string tokenId)
    {
        lock (gate)
        {
            using var c = Open();
            return ReadNfts(c, "WHERE n.contract = $c AND n.id = $t", ("$c", contract), ("$t", tokenId)).FirstOrDefault();
        }
    }

    /// <summary>
    /// Input for both create and update, with null meaning not given: CreateNft replaces it by a
    /// default or stores NULL, UpdateNft keeps the stored value.
    /// </summary>
    public sealed record NftFields(string? OwnerId, string? AuthorId, string? Price, string? Name, string? Description,
        string? ImageUrl, string? ModelId, string? AnimationUrl, int? TotalQuantity, string? ImageTimestamp);

    /// <summary>False when the contract already has a token of that id.</summary>
    public bool CreateNft(string contract, string tokenId, NftFields f, JsonObject config)
    {
        lock (gate)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            // Part of the same transaction, so the contract row and its token are committed
            // together.
            EnsureContract(c, contract, config);
            // The key ignores case in the contract, so the same id under "0xAB" and "0xab" is a
            // duplicate and returns false. Missing fields start as empty texts, price "0" and
            // quantity 1.
            var added = Run(c, """
                INSERT OR IGNORE INTO nfts (contract, id, name, description, price, image_url, image_original_url,
                    image_thumbnail_url, image_timestamp, kv_model_id, animation_url, total_quantity, owner_id, author_id)
                VALUES ($c, $t, $name, $d, $p, $img, $img, $img, $ts, $model, $anim, $q, $owner, $author)
                """,
                ("$c", contract), ("$t", tokenId), ("$name", f.Name ?? ""), ("$d", f.Description ?? ""), ("$p", f.Price ?? "0"),
                ("$img", f.ImageUrl), ("$ts", f.ImageTimestamp), ("$model", f.ModelId), ("$anim", f.AnimationUrl),
                ("$q", f.TotalQuantity ?? 1), ("$owner", f.OwnerId), ("$author", f.AuthorId)) == 1;
            tx.Commit();
            return added;
        }
    }

    /// <summary>Changes the members that are given; an absent member keeps its value.</summary>
    public bool UpdateNft(string contract, string tokenId, NftFields f)
    {
        lock (gate)
        {
            using var c = Open();
            // COALESCE picks the stored column when the parameter is NULL. An empty text is not
            // NULL and does overwrite, while an owner or author cannot be reset to NULL this way.
            return Run(c, """
                UPDATE nfts SET owner_id = COALESCE($owner, owner_id), author_id = COALESCE($author, author_id),
                    price = COALESCE($p, price), name = COALESCE($name, name), description = COALESCE($d, description),
                    total_quantity = COALESCE($q, total_quantity)
                WHERE contract = $c AND id = $t
                """,
                ("$c", contract), ("$t", tokenId), ("$owner", f.OwnerId), ("$author", f.AuthorId), ("$p", f.Price),
                ("$name", f.Name), ("$d", f.Description), ("$q", f.TotalQuantity)) == 1;
        }
    }

    /// <summary>Deletes the token and takes it off the AR objects bound to it.</summary>
    public bool DeleteNft(string contract, string tokenId)
    {
        lock (gate)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            // Done in one transaction with the delete, so no AR object is left pointing at a token
            // that is gone.
            Run(c, "UPDATE ars SET nft_contract = NULL, nft_id = NULL WHERE nft_contract = $c AND nft_id = $t", ("$c", contract), ("$t", tokenId));
            var removed = Run(c, "DELETE FROM nfts WHERE contract = $c AND id = $t", ("$c", contract), ("$t", tokenId)) == 1;
            tx.Commit();
            return removed;
        }
    }

    /// <summary>The user's tokens, less those bound to any of the excluded AR objects.</summary>
    public List<JsonObject> GetNftsOwnedBy(string userId, IReadOnlyList<int> excludeArIds)
    {
        lock (gate)
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            // Without ids the whole clause must be left out: In would return nothing, and the bare
            // NOT EXISTS would then drop every token bound to any AR object.
            var exclusion = excludeArIds.Count == 0 ? "" :
                " AND NOT EXISTS (SELECT 1 FROM ars a WHERE a.nft_contract = n.contract AND a.nft_id = n.id" +
                In(cmd, "a.id", excludeArIds, negate: false) + ")";
            // Uses the overload that takes a command, because In has already put the id parameters
            // on this one.
            return ReadNfts(c, cmd, "WHERE n.owner_id = $u" + exclusion, ("$u", userId));
        }
    }

    // ---- users

    public JsonObject? GetUser(string id)
    {
        lock (gate)
        {
            using var c = Open();
            return ReadUser(c, id);
        }
    }

    public bool CreateUser(string id, string? name)
    {
        lock (gate)
        {
            using var c = Open();
            // Ids differing only in the case of ASCII letters count as the same user, so the
            // second is refused.
            return Run(c, "INSERT OR IGNORE INTO users (id, name) VALUES ($id, $n)", ("$id", id), ("$n", name)) == 1;
        }
    }

    public bool UpdateUser(string id, string? name)
    {
        lock (gate)
        {
            using var c = Open();
            // A null name keeps the stored one, and the result still says whether the user exists.
            return Run(c, "UPDATE users SET name = COALESCE($n, name) WHERE id = $id", ("$id", id), ("$n", name)) == 1;
        }
    }

    public bool DeleteUser(string id)
    {
        lock (gate)
        {
            using var c = Open();
            // Tokens keep the owner and author ids of a deleted user; ReadNfts then shows that
            // person with a null name.
            return Run(c, "DELETE FROM users WHERE id = $id", ("$id", id)) == 1;
        }
    }

    // ---- reading

    const string NftColumns = """
        SELECT n.contract, n.id, n.name, n.description, n.price, n.image_url, n.image_original_url, n.image_thumbnail_url,
               n.image_timestamp, n.kv_model_id, n.animation_url, n.total_quantity, n.owner_id, ou.name, n.author_id, au.name,
               c.name, c.network, c.currency
        FROM nfts n
        LEFT JOIN users ou ON ou.id = n.owner_id
        LEFT JOIN users au ON au.id = n.author_id
        LEFT JOIN contracts c ON c.address = n.contract
        """;

    List<JsonObject> ReadNfts(SqliteConnection c, string where, params (string, object?)[] args)
    {
        using var cmd = c.CreateCommand();
        return ReadNfts(c, cmd, where, args);
    }

    static List<JsonObject> ReadNfts(SqliteConnection c, SqliteCommand cmd, string where, params (string, object?)[] args)
    {
        // The ids are text, so the cast is what puts 9 before 10; as text, 10 would come first.
        cmd.CommandText = NftColumns + " " + where + " ORDER BY n.contract, CAST(n.id AS INTEGER)";
        foreach (var (k, v) in args) cmd.Parameters.AddWithValue(k, v ?? DBNull.Value);
        var list = new List<JsonObject>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string? S(int i) => r.IsDBNull(i) ? null : r.GetString(i);
            // No stored id means no person at all, whereas an id without a user row gives an
            // object with a null name.
            JsonObject? Person(int id, int name) => S(id) is { } who ? new JsonObject { ["id"] = who, ["name"] = S(name) } : null;
            list.Add(new JsonObject
            {
                ["id"] = S(1),
                ["name"] = S(2),
                ["description"] = S(3),
                ["price"] = S(4),
                ["image_url"] = S(5),
                ["kv_model_id"] = S(9),
                ["animation_url"] = S(10),
                ["total_quantity"] = r.GetInt32(11),
                ["owner"] = Person(12, 13),
                ["author"] = Person(14, 15),
                ["contract"] = new JsonObject
                {
                    ["name"] = S(16) ?? "Token",
                    ["address"] = S(0),
                    ["network"] = S(17) ?? "eth",
                    ["currency"] = S(18) ?? "",
                },
                ["image_original_url"] = S(6),
                ["image_thumbnail_url"] = S(7),
                ["image_timestamp"] = S(8),
            });
        }
        return list;
    }

    /// <summary>
    /// Null when the AR object does not exist. Its token is read by a second query and is null when
    /// nothing is bound.
    /// </summary>
    JsonObject? ReadAr(SqliteConnection c, int id)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT published, nft_contract, nft_id FROM ars WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        bool published;
        string? contract, tokenId;
        // The inner block closes this reader before ReadNfts runs its own query on the connection.
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return null;
            published = r.GetInt32(0) != 0;
            contract = r.IsDBNull(1) ? null : r.GetString(1);
            tokenId = r.IsDBNull(2) ? null : r.GetString(2);
        }
        var nft = contract is null || tokenId is null ? null
            : ReadNfts(c, "WHERE n.contract = $c AND n.id = $t", ("$c", contract), ("$t", tokenId)).FirstOrDefault();
        return new JsonObject { ["id"] = id, ["published"] = published, ["nft"] = nft };
    }

    static JsonObject? ReadUser(SqliteConnection c, string id)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, name FROM users WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new JsonObject { ["id"] = r.GetString(0), ["name"] = r.IsDBNull(1) ? null : r.GetString(1) } : null;
    }

    /// <summary>
    /// Finds the token ignoring case in the address and returns the address as stored; null when
    /// there is no such token, which also makes it the existence check for Bind.
    /// </summary>
    static string? StoredContract(SqliteConnection c, string contract, string tokenId)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT contract FROM nfts WHERE contract = $c AND id = $t";
        cmd.Parameters.AddWithValue("$c", contract);
        cmd.Parameters.AddWithValue("$t", tokenId);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>" AND column [NOT] IN ($x0, $x1, ...)" with one parameter per id; empty for no ids.</summary>
    static string In(SqliteCommand cmd, string column, IReadOnlyList<int> ids, bool negate)
    {
        if (ids.Count == 0) return "";
        var names = new List<string>();
        for (int i = 0; i < ids.Count; i++)
        {
            // Names run $x0, $x1 and so on, so the surrounding statement must not use these
            // itself, and In can be called once per command.
            var name = "$x" + i.ToString(CultureInfo.InvariantCulture);
            cmd.Parameters.AddWithValue(name, ids[i]);
            names.Add(name);
        }
        return $" AND {column} {(negate ? "NOT IN" : "IN")} ({string.Join(", ", names)})";
    }

    /// <summary>
    /// The caller owns the connection and must dispose it.
    /// </summary>
    SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    void Execute(string sql)
    {
        lock (gate)
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    long Scalar(string sql)
    {
        lock (gate)
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Returns the number of rows changed, which callers compare with 1. Commands made here join a
    /// transaction already begun on the connection, so Run needs no transaction argument.
    /// </summary>
    static int Run(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // A parameter needs DBNull.Value to bind SQL NULL, which the COALESCE updates and the
        // nullable columns rely on.
        foreach (var (k, v) in args) cmd.Parameters.AddWithValue(k, v ?? DBNull.Value);
        return cmd.ExecuteNonQuery();
    }
}
