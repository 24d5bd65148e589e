using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Ovarek.Devstack.Localization;

/// <summary>Objects created through the object interface and sample objects deleted through it, kept in SQLite
/// so that they survive a restart of the stand-in. Without a file they live in memory for the stand-in's life.
/// Every statement is parameterized.</summary>
public sealed class PlacedObjectStore : IDisposable
{
    /// <summary>Created objects get ids from here on, clear of the sample ids.</summary>
    public const long FirstId = 5001;

    readonly string connectionString;
    readonly object gate = new();
    // An in-memory database lives as long as one connection to it stays open.
    readonly SqliteConnection? keepAlive;

    public PlacedObjectStore(string? databasePath)
    {
        if (databasePath is null)
        {
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "placed-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
            keepAlive = new SqliteConnection(connectionString);
            keepAlive.Open();
        }
        else
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
            if (folder is not null) Directory.CreateDirectory(folder);
            connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath }.ToString();
        }
        lock (gate)
        {
            using var c = Open();
            Run(c, """
                CREATE TABLE IF NOT EXISTS objects (id INTEGER PRIMARY KEY, reconstruction TEXT NOT NULL,
                    px REAL NOT NULL, py REAL NOT NULL, pz REAL NOT NULL,
                    qx REAL NOT NULL, qy REAL NOT NULL, qz REAL NOT NULL, qw REAL NOT NULL, sticker TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS deleted (id TEXT PRIMARY KEY);
                """);
        }
    }

    /// <summary>Stores an object in a reconstruction's frame (the server's frame) and gives its new id.</summary>
    public long Add(string reconstructionId, Vector3 position, Quaternion orientation, IReadOnlyDictionary<string, string> sticker)
    {
        lock (gate)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            long id;
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT COALESCE(MAX(id) + 1, $first) FROM objects";
                cmd.Parameters.AddWithValue("$first", FirstId);
                id = Math.Max(FirstId, Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture));
            }
            Run(c, """
                INSERT INTO objects (id, reconstruction, px, py, pz, qx, qy, qz, qw, sticker)
                VALUES ($id, $r, $px, $py, $pz, $qx, $qy, $qz, $qw, $s)
                """,
                ("$id", id), ("$r", reconstructionId), ("$px", position.X), ("$py", position.Y), ("$pz", position.Z),
                ("$qx", orientation.X), ("$qy", orientation.Y), ("$qz", orientation.Z), ("$qw", orientation.W),
                ("$s", JsonSerializer.Serialize(sticker)));
            tx.Commit();
            return id;
        }
    }

    /// <summary>Removes a created object, or hides a sample object from then on. False when the id is unknown or
    /// already gone.</summary>
    public bool Delete(string id, bool isSample)
    {
        lock (gate)
        {
            using var c = Open();
            if (isSample) return Run(c, "INSERT OR IGNORE INTO deleted (id) VALUES ($id)", ("$id", id)) == 1;
            return long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                && Run(c, "DELETE FROM objects WHERE id = $id", ("$id", n)) == 1;
        }
    }

    public bool IsDeleted(string sampleId)
    {
        lock (gate)
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM deleted WHERE id = $id";
            cmd.Parameters.AddWithValue("$id", sampleId);
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
        }
    }

    public sealed record Placed(string Id, string ReconstructionId, Vector3 Position, Quaternion Orientation, IReadOnlyDictionary<string, string> Sticker);

    /// <summary>The created objects of a reconstruction, oldest first.</summary>
    public IReadOnlyList<Placed> In(string reconstructionId)
    {
        var list = new List<Placed>();
        lock (gate)
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, px, py, pz, qx, qy, qz, qw, sticker FROM objects WHERE reconstruction = $r ORDER BY id";
            cmd.Parameters.AddWithValue("$r", reconstructionId);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var sticker = JsonSerializer.Deserialize<Dictionary<string, string>>(r.GetString(8)) ?? [];
                list.Add(new Placed(r.GetInt64(0).ToString(CultureInfo.InvariantCulture), reconstructionId,
                    new Vector3(r.GetFloat(1), r.GetFloat(2), r.GetFloat(3)),
                    new Quaternion(r.GetFloat(4), r.GetFloat(5), r.GetFloat(6), r.GetFloat(7)), sticker));
            }
        }
        return list;
    }

    SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    static int Run(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (k, v) in args) cmd.Parameters.AddWithValue(k, v ?? DBNull.Value);
        return cmd.ExecuteNonQuery();
    }

    public void Dispose() => keepAlive?.Dispose();
}
