namespace Platform.Cloud.Database;

/// <summary>
/// A place in the tree, built from path text ("GameServer/1/User/" + uid + "/status/"; a trailing "/" is
/// fine). A write's events reach this client's listeners before its task completes: with the embedded
/// database they are queued for the main thread before the call even returns; from a database server they
/// arrive ahead of the write's reply. The task completes when the database has the write on disk.
/// </summary>
public sealed class DatabaseReference : DatabaseQuery
{
    internal DatabaseReference(DatabaseClient client, string path) : base(client, path, QueryShape.Plain) { }

    public DatabaseReference? Parent => DataPath.Parent(Path) is { } p ? new DatabaseReference(Client, p) : null;

    public DatabaseReference Root => new(Client, "");

    /// <summary>A descendant by relative path text (several keys joined with "/" are allowed).</summary>
    public DatabaseReference Child(string path) => new(Client, DataPath.Join(Path, DataPath.Normalize(path)));

    /// <summary>
    /// The child with exactly this one key: use it for ids that come from outside (another player, typed
    /// text), since it refuses "/" and the other reserved characters instead of following them.
    /// </summary>
    public DatabaseReference ChildKey(string key)
    {
        DataPath.CheckKey(key);
        return new DatabaseReference(Client, DataPath.Join(Path, key));
    }

    /// <summary>A child under a new push key (unique, ordered by creation); nothing is written yet.</summary>
    public DatabaseReference Push() => new(Client, DataPath.Join(Path, PushKey.Next()));

    /// <summary>
    /// Replaces the node with a value: text, bool, any number, a list or array (children "0", "1", ...), a
    /// dictionary, <see cref="ServerValue.Timestamp"/> (also nested), or null to remove it.
    /// </summary>
    public Task SetValue(object? value) => Client.Write(this, [new(Path, DataNode.FromObject(value))]);

    /// <summary>Replaces the node with parsed JSON text; throws <see cref="ArgumentException"/> when it is not JSON.</summary>
    public Task SetRawJson(string json) => Client.Write(this, [new(Path, DataNode.FromJson(json))]);

    /// <summary>
    /// Sets several children in one atomic change. Keys are relative paths and may go deeper
    /// ("g_quest/0/type"); a null value removes. Either every part is written or (when the rules refuse any
    /// part) none is. Keys must not overlap ("a" with "a/b").
    /// </summary>
    public Task UpdateChildren<T>(IEnumerable<KeyValuePair<string, T>> values)
    {
        var writes = new List<KeyValuePair<string, DataNode?>>();
        foreach (var (key, value) in values)
        {
            var relative = DataPath.Normalize(key);
            if (relative.Length == 0) throw new ArgumentException("An update key must name a child, not the node itself.", nameof(values));
            writes.Add(new(DataPath.Join(Path, relative), DataNode.FromObject(value)));
        }
        DataPath.CheckDisjoint(writes.Select(w => w.Key));
        return Client.Write(this, writes);
    }

    /// <summary>Removes the node (removing a missing node succeeds).</summary>
    public Task Remove() => SetValue(null);

    /// <summary>
    /// Atomically replaces the node with what <paramref name="update"/> makes of its current value (a missing
    /// node reads as null/0). Return false to abort and leave the node unchanged. When another write gets in
    /// between, the function runs again on the newer value; it may run on a worker thread.
    /// </summary>
    public Task<TransactionOutcome> RunTransaction(Func<MutableData, bool> update) => Client.Transaction(this, update);
}
