using Npgsql;

namespace Platform.Cloud.Database.Postgres;

/// <summary>
/// The tables of a world in a PostgreSQL database, the one text of them that everything opening such a
/// database makes them from. The tree keeps the SQLite store's rows as they are: one row per leaf, keyed by its
/// full path, the value the same JSON text, the paths compared byte by byte (collation "C", as SQLite
/// compares them), so a world moves between the two stores row for row. Beside it, the change table, whose
/// rows name the paths each commit wrote (never the data), one row per commit keyed by its transaction id, and
/// the head row, which says how far old change rows were pruned.
/// <para>
/// Commits of different processes run side by side: each takes, for every path it writes, a transaction lock on
/// the path (exclusive) and on each node above it (shared), all in one call in the order of their keys, so a
/// decision on a node (taken with the node's lock exclusive) sees no commit at, above or below it in between,
/// and no two commits ever wait for each other in a circle.
/// </para>
/// </summary>
public static class PostgresSchema
{
    public const string Tables = """
        CREATE TABLE IF NOT EXISTS tree (path text COLLATE "C" PRIMARY KEY, value text NOT NULL);
        CREATE TABLE IF NOT EXISTS tree_head (id int PRIMARY KEY CHECK (id = 1), pruned bigint NOT NULL DEFAULT 0);
        ALTER TABLE tree_head ADD COLUMN IF NOT EXISTS pruned bigint NOT NULL DEFAULT 0;
        ALTER TABLE tree_head DROP COLUMN IF EXISTS seq;
        INSERT INTO tree_head (id) VALUES (1) ON CONFLICT DO NOTHING;
        DO $$ BEGIN
          -- Change rows numbered under one world-wide lock (an older server's) are news only: they go.
          IF EXISTS (SELECT 1 FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = 'tree_changes' AND column_name = 'seq') THEN
            DROP TABLE tree_changes;
          END IF;
        END $$;
        CREATE TABLE IF NOT EXISTS tree_changes (xid bigint PRIMARY KEY DEFAULT (pg_current_xact_id()::text::bigint),
          origin text NOT NULL, batch bigint NOT NULL, paths text[] NOT NULL, at timestamptz NOT NULL DEFAULT now());
        """;

    /// <summary>
    /// The longest path of a row, in UTF-8 bytes: an entry of a PostgreSQL index holds at most about 2.7 kB, and
    /// the path is in the primary key and beside a value in the indexes of the rules file.
    /// </summary>
    public const int MaxPathBytes = 2000;

    /// <summary>Whether a path fits <see cref="MaxPathBytes"/>.</summary>
    public static bool PathFits(string path) => path.Length * 3 <= MaxPathBytes || System.Text.Encoding.UTF8.GetByteCount(path) <= MaxPathBytes;

    /// <summary>The channel a commit notifies once it is committed, with the committing process's id as the payload.</summary>
    public const string ChangesChannel = "tree_changes";

    /// <summary>
    /// The key of a path's transaction lock (see the class notes): the 64-bit FNV-1a hash of its first
    /// <paramref name="length"/> characters (all of them by default), the same in every process. Two paths
    /// sharing a key only wait for each other more often.
    /// </summary>
    public static long LockKey(string path, int length = -1)
    {
        var hash = 14695981039346656037UL;
        var end = length < 0 ? path.Length : length;
        for (var i = 0; i < end; i++)
        {
            hash = (hash ^ path[i]) * 1099511628211UL;
        }
        return unchecked((long)hash);
    }

    /// <summary>
    /// Takes the root's lock exclusive for the transaction: no server commits until it ends (every commit takes
    /// the root's lock shared).
    /// </summary>
    public static string LockWorld => $"SELECT pg_advisory_xact_lock({LockKey("")})";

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
