namespace Platform.Cloud.Database;

/// <summary>The row changes one commit of the store writes, with the task that completes once they are stored.</summary>
internal sealed class StoreBatch : IEnumerable<StoreOperation>
{
    readonly BlockList<StoreOperation> operations = new();
    public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>What the engine keeps with the batch (set and read with the engine's lock held).</summary>
    public object? Tag;

    /// <summary>The sequence number of the last change in the batch.</summary>
    public long Sequence;

    public int Count => operations.Count;

    /// <summary>
    /// Set by a shared store as soon as the batch is committed, before it tells of anything committed after it
    /// (the engine marks the batch settled a moment later): what others committed later is newer than it.
    /// </summary>
    public volatile bool Stored;

    /// <summary>
    /// Set by a shared store just before the batch goes out to be committed: from then on, what is read from the
    /// store may or may not hold it already.
    /// </summary>
    public volatile bool Sent;

    /// <summary>The engine's write paths in the batch (the top of each write), as a store shared by several
    /// processes tells the others what changed.</summary>
    public readonly List<string> WritePaths = [];

    public void Add(StoreOperation op) => operations.Add(op);

    public IEnumerator<StoreOperation> GetEnumerator()
    {
        for (var i = 0; i < Count; i++) yield return operations[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
