using Npgsql;

namespace Platform.Cloud.Database.Postgres;

/// <summary>
/// The tables of a world in a PostgreSQL database, the one text of them that everything opening such a
/// database makes them from. The tree keeps the SQLite store's rows as they are: one row per leaf, keyed by its
/// full path, the value the same JSON text, the paths compared byte by byte (collation "C", as SQLite
/// compares them), so a world moves between the two stores row for row. Beside it, the world's change number
/// (one row, locked by every commit, which puts the commits of all processes in one order) and the change
/// table, whose rows name the paths each commit wrote, never the data.
/// </summary>
public static class PostgresSchema
{
    public const string Tables = """
        CREATE TABLE IF NOT EXISTS tree (path text COLLATE "C" PRIMARY KEY, value text NOT NULL);
        CREATE TABLE IF NOT EXISTS tree_head (id int PRIMARY KEY CHECK (id = 1), seq bigint NOT NULL);
        INSERT INTO tree_head VALUES (1, 0) ON CONFLICT DO NOTHING;
        CREATE TABLE IF NOT EXISTS tree_changes (seq bigint PRIMARY KEY, origin text NOT NULL, paths text[] NOT NULL,
          at timestamptz NOT NULL DEFAULT now());
        """;

    /// <summary>
    /// The longest path of a row, in UTF-8 bytes: an entry of a PostgreSQL index holds at most about 2.7 kB, and
    /// the path is in the primary key and beside a value in the indexes of the rules file.
    /// </summary>
    public const int MaxPathBytes = 2000;

    /// <summary>Whether a path fits <see cref="MaxPathBytes"/>.</summary>
    public static bool PathFits(string path) => path.Length * 3 <= MaxPathBytes || System.Text.Encoding.UTF8.GetByteCount(path) <= MaxPathBytes;

    /// <summary>The channel a commit notifies, with its change number as the payload.</summary>
    public const string ChangesChannel = "tree_changes";

    /// <summary>Takes the world's commit lock for the transaction and reads the change number it stands at.</summary>
    public const string LockHead = "SELECT seq FROM tree_head WHERE id = 1 FOR UPDATE";

    /// <summary>
    /// The key of the transaction lock held while the tables are made (and a store's indexes with them): two
    /// processes starting at once on a new database would otherwise both make them, and one of them would fail.
    /// </summary>
    public const long MakingLock = 0x7265_616c_6d74;

    /// <summary>Makes the tables that are missing, in a transaction of its own on an open connection.</summary>
    public static void Make(NpgsqlConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using (var lockMaking = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({MakingLock})", connection, transaction))
            lockMaking.ExecuteNonQuery();
        using (var make = new NpgsqlCommand(Tables, connection, transaction))
            make.ExecuteNonQuery();
        transaction.Commit();
    }
}
