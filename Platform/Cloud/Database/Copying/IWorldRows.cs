namespace Platform.Cloud.Database.Copying;

/// <summary>
/// The rows of a world's tree in one store, as <see cref="WorldCopy"/> reads them from its source and writes
/// them into its target: the target's rows go in within one transaction, which only <see cref="Commit"/> ends
/// with them stored; disposing before it leaves the target as it was.
/// </summary>
internal interface IWorldRows : IDisposable
{
    /// <summary>
    /// Every row in path order (the bytes of the paths' UTF-8, as both stores order them), all as they stood at
    /// one moment; in a target being filled, the rows put in so far.
    /// </summary>
    IEnumerable<StoredRow> ReadAll();

    /// <summary>The change number of the world the last <see cref="ReadAll"/> read (a store several servers share), else null.</summary>
    long? ReadAtChange { get; }

    /// <summary>The world's change number now (a store several servers share), else null.</summary>
    long? CurrentChange();

    /// <summary>Starts the target's transaction, holding off every writer, once it is found to hold no rows.</summary>
    /// <exception cref="WorldCopyException">The target holds rows (<see cref="WorldCopy.RefusedExitCode"/>).</exception>
    void BeginFill();

    /// <summary>Puts rows into the target's transaction (a batch at a time, in path order).</summary>
    void Add(IReadOnlyList<StoredRow> rows);

    /// <summary>Returns once every row added is in the target's transaction (still to be committed).</summary>
    void EndAdding();

    /// <summary>Commits the target's transaction: the rows are stored, and servers of the target read the world again.</summary>
    void Commit();
}
