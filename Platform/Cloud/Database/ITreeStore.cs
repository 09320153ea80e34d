namespace Platform.Cloud.Database;

/// <summary>
/// Where the engine's tree is stored: one row per leaf keyed by its full path, written in group commits by a
/// writer thread of the store (see <see cref="TreeStore"/>, the server's own SQLite file). A store that
/// several server processes share (PostgreSQL) also tells the engine what the others changed, and lets it
/// decide compare-and-sets at the moment of the commit, when no other process can commit.
/// </summary>
internal interface ITreeStore : IDisposable
{
    /// <summary>Told, on a writer thread, the number of row changes in each transaction it commits.</summary>
    Action<int>? Committed { get; set; }

    /// <summary>
    /// Told, on a writer thread, of each batch once it is stored, before its task completes. The answers of a
    /// store's batches are told one at a time and in the order the batches were queued (a store with several
    /// commits in flight holds back one answered early until those before it are told).
    /// </summary>
    Action<StoreBatch>? BatchCommitted { get; set; }

    /// <summary>
    /// Told, on a writer thread, of the batches a refused commit failed (the refused one first, then those
    /// queued later that may have been built on it), before their tasks fail, in its place in that order.
    /// Batches queued between them that touch nothing the refused one wrote were in flight beside it: they
    /// stay unsettled, and each is told its own answer later.
    /// </summary>
    Action<IReadOnlyList<StoreBatch>>? BatchesFailed { get; set; }

    /// <summary>Told, on a writer thread, of each batch once its task is done (committed or failed).</summary>
    Action<StoreBatch>? BatchSettled { get; set; }

    /// <summary>Told, on a pool thread, that the store is damaged or gone; nothing more is written.</summary>
    Action<DatabaseFileException>? DamageFound { get; set; }

    /// <summary>For tests: asked before each commit; an exception it gives is taken as the store's refusal.</summary>
    Func<Exception?>? Fault { get; set; }

    /// <summary>How long the store waits after a refused commit before it tries again.</summary>
    TimeSpan RetryInterval { get; set; }

    /// <summary>The damage that stopped all writing for good; null while none is known.</summary>
    DatabaseFileException? Damage { get; }

    /// <summary>
    /// Every change queued with this sequence number or below is settled (stored, or refused and undone): it
    /// moves over the batches as their answers are told, in order.
    /// </summary>
    long CommittedThrough { get; }

    /// <summary>Whether other processes write to the same store (and so <see cref="ChangedElsewhere"/> is told).</summary>
    bool Shared { get; }

    /// <summary>
    /// Told of the write paths other processes committed since it was last told, in their order (a path stands
    /// for everything below it); the engine reads them again. Called on the store's threads, never with the
    /// engine's lock held by the caller, and one call at a time.
    /// </summary>
    Action<IReadOnlyList<string>>? ChangedElsewhere { get; set; }

    /// <summary>
    /// Asked by a shared store's writer before each commit, without the engine's lock: whether compare-and-sets
    /// wait to be decided at it (then it calls <see cref="BeforeClose"/>).
    /// </summary>
    Func<bool>? DecisionsWaiting { get; set; }

    /// <summary>
    /// Called by a shared store's writer just before it closes a batch, when compare-and-sets wait and nothing of
    /// this process is in flight (what they read is settled, and nothing goes out until they are decided): the engine
    /// calls <see cref="Reserve"/> with what they read and write (without its lock), then decides them under
    /// its lock, queueing their writes into the batch filling, which the writer closes once this returns.
    /// </summary>
    Action? BeforeClose { get; set; }

    /// <summary>
    /// From <see cref="BeforeClose"/>, on the writer's thread, without the engine's lock: no other process commits
    /// at, above or below these paths (nor those of the writes queued by now) from now until this commit, and
    /// what the others committed before is told.
    /// </summary>
    /// <exception cref="DatabaseException">The store cannot be reached.</exception>
    void Reserve(IReadOnlyCollection<string> paths);

    /// <summary>Reads the tree at a path back from the store (see <see cref="TreeStore.Load"/>).</summary>
    DataNode? Load(string path, bool deep);

    /// <summary>
    /// For each path at once, its row's JSON (null: none) and whether rows are stored below it; null from a store
    /// that reads each path on its own as cheaply.
    /// </summary>
    /// <exception cref="DatabaseException">The store cannot be reached.</exception>
    IReadOnlyDictionary<string, (string? Value, bool Below)>? ReadRows(IReadOnlyList<string> paths);

    /// <summary>The keys of the stored children at a collection whose indexed child equals a value.</summary>
    List<string> Lookup(TreeIndex index, string collectionPath, DataNode value);

    /// <summary>Checks the store whole once in the background; damage stops all writing and is reported.</summary>
    void CheckInBackground(Action<DatabaseFileException> onDamage);

    /// <summary>Queues the row changes of writes (in write order); the batch's task completes when they are stored.</summary>
    /// <exception cref="DatabaseException">Writes are refused now.</exception>
    /// <exception cref="ObjectDisposedException">The store is closed.</exception>
    StoreBatch Enqueue(List<StoreOperation> operations, IReadOnlyList<KeyValuePair<string, DataNode?>> writes, out long sequence);

    /// <summary>Returns once every write other processes committed before the call has been told (a shared store).</summary>
    void CatchUp();

    /// <summary>Has the writer run a commit soon even with no batch filling, so <see cref="BeforeClose"/> is called.</summary>
    void RequestCommit();
}
