namespace Platform.Cloud.Database;

/// <summary>
/// A path with an optional order, bounds and limit. Reading it gives the selected children in order; its
/// listeners hear about that selection. Queries are values: two built the same way are equal, so a handler
/// attached through one can be detached through the other.
/// </summary>
public class DatabaseQuery : IEquatable<DatabaseQuery>
{
    internal DatabaseQuery(DatabaseClient client, string path, QueryShape shape)
    {
        Client = client;
        Path = path;
        Shape = shape;
    }

    internal DatabaseClient Client { get; }
    internal QueryShape Shape { get; }

    /// <summary>The normalised path ("" for the root).</summary>
    public string Path { get; }

    /// <summary>The last key of the path; null for the root.</summary>
    public string? Key => DataPath.LastKey(Path);

    /// <summary>The plain reference to the same path.</summary>
    public DatabaseReference Reference => new(Client, Path);

    // ---- shaping ----

    /// <summary>Orders children by the value at a child path ("damage", "status/characterName").</summary>
    public DatabaseQuery OrderByChild(string childPath)
    {
        var normalized = DataPath.Normalize(childPath);
        if (normalized.Length == 0) throw new ArgumentException("An order-by-child path must not be empty.", nameof(childPath));
        return With(Shape.WithOrder(QueryOrder.Child, normalized));
    }

    public DatabaseQuery OrderByKey() => With(Shape.WithOrder(QueryOrder.Key, null));

    public DatabaseQuery OrderByValue() => With(Shape.WithOrder(QueryOrder.Value, null));

    /// <summary>Keeps children whose ordered value (or key) equals the value: text, a number or a bool.</summary>
    public DatabaseQuery EqualTo(object value) => With(Shape.WithEqual(value));

    public DatabaseQuery StartAt(object value) => With(Shape.WithStart(value));

    public DatabaseQuery EndAt(object value) => With(Shape.WithEnd(value));

    public DatabaseQuery LimitToFirst(int count) => With(Shape.WithFirst(count));

    public DatabaseQuery LimitToLast(int count) => With(Shape.WithLast(count));

    DatabaseQuery With(QueryShape shape) => new(Client, Path, shape);

    // ---- reading ----

    /// <summary>Reads once. Faults with "Permission denied" when the rules refuse; may complete on another thread.</summary>
    public Task<DataSnapshot> GetValueAsync() => Client.Get(this);

    /// <summary>The node (or the query's selection) at attach and after every change.</summary>
    public event EventHandler<DatabaseEventArgs> ValueChanged
    {
        add => Client.AddListener(this, ListenerKind.Value, value, false);
        remove => Client.RemoveListener(this, ListenerKind.Value, value);
    }

    /// <summary>Every existing child at attach, in order, then each new child.</summary>
    public event EventHandler<DatabaseEventArgs> ChildAdded
    {
        add => Client.AddListener(this, ListenerKind.ChildAdded, value, false);
        remove => Client.RemoveListener(this, ListenerKind.ChildAdded, value);
    }

    public event EventHandler<DatabaseEventArgs> ChildChanged
    {
        add => Client.AddListener(this, ListenerKind.ChildChanged, value, false);
        remove => Client.RemoveListener(this, ListenerKind.ChildChanged, value);
    }

    public event EventHandler<DatabaseEventArgs> ChildRemoved
    {
        add => Client.AddListener(this, ListenerKind.ChildRemoved, value, false);
        remove => Client.RemoveListener(this, ListenerKind.ChildRemoved, value);
    }

    /// <summary>A value listener that removes itself after its first event (a snapshot or an error).</summary>
    public void ListenOnce(EventHandler<DatabaseEventArgs> handler) => Client.AddListener(this, ListenerKind.Value, handler, true);

    /// <summary>Accepted for the game's calls; every read already goes to the database, so nothing changes.</summary>
    public void KeepSynced(bool keep) { }

    // ---- equality ----

    public bool Equals(DatabaseQuery? other) =>
        other != null && ReferenceEquals(Client, other.Client) && Path == other.Path && Shape.Equals(other.Shape);

    public override bool Equals(object? obj) => Equals(obj as DatabaseQuery);

    public override int GetHashCode() => HashCode.Combine(Path, Shape);

    public override string ToString() => Path.Length == 0 ? "/" : Path;
}
