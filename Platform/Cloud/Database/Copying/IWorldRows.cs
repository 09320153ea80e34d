namespace Platform.Cloud.Database.Copying;

/// <summary>
/// A world in one store, as <see cref="WorldCopy"/> reads it from its source and writes it into its target: the
/// rows of its tree, the server's tables beside it (<see cref="ServerTable"/>) and the server's keys. The
/// target's rows go in within its transaction (one for PostgreSQL; for an SQLite file, one per file, the tree's
/// committed last), which only <see cref="Commit"/> ends with them stored; disposing before it leaves the
/// target as it was.
/// </summary>
internal interface IWorldRows : IDisposable
{
    /// <summary>
    /// Every row in path order (the bytes of the paths' UTF-8, as both stores order them), all as they stood at
    /// one moment; in a target being filled, the rows put in so far.
    /// </summary>
    IEnumerable<StoredRow> ReadAll();

    /// <summary>A server table's rows in the order of its key (none when the store has no such table); in a target being filled, the rows put in so far.</summary>
    IEnumerable<object?[]> ReadTable(ServerTable table);

    /// <summary>The server's keys, by name in ordinal order; in a target being filled, the keys put in so far.</summary>
    IReadOnlyList<StoredKey> ReadKeys();

    /// <summary>
    /// How many changes the world took since the source's reading began (a store several servers share), else
    /// null; the source's reading is over.
    /// </summary>
    long? ChangesSinceRead();

    /// <summary>Starts the target's transaction, holding off every writer, once it is found to hold no rows (tree, server tables or keys).</summary>
    /// <exception cref="WorldCopyException">The target holds rows (<see cref="WorldCopy.RefusedExitCode"/>).</exception>
    void BeginFill();

    /// <summary>Puts a server table's rows into the target's transaction, after the tree's (<see cref="EndAdding"/>).</summary>
    void AddTable(ServerTable table, IEnumerable<object?[]> rows);

    /// <summary>Puts the server's keys into the target, to be stored with the commit.</summary>
    void AddKeys(IReadOnlyList<StoredKey> keys);

    /// <summary>Puts rows into the target's transaction (a batch at a time, in path order).</summary>
    void Add(IReadOnlyList<StoredRow> rows);

    /// <summary>Returns once every row of the tree added is in the target's transaction (still to be committed).</summary>
    void EndAdding();

    /// <summary>Commits the target's transaction: the rows are stored, and servers of the target read the world again.</summary>
    void Commit();
}
