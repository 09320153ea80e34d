using System.Collections;
using Game.shell.signin;
using Platform.Cloud.Database;

namespace Game.shell.data;

/// <summary>
/// Saves of the player's records that land as one change. While a batch is open the savers (status,
/// counter, quest, item, tutorial, mail) hand their writes to it instead of the database; closing it writes
/// everything in one multi-path update. A claim and what it pays therefore land whole or not at all: a
/// crash, a lost connection or a refused part can neither pay twice nor record the claim without the pay.
/// Main thread only; a batch begun while another is open joins it.
/// </summary>
public sealed class WriteBatch : IDisposable
{
    static WriteBatch? open;

    readonly string what;
    readonly bool joined;
    readonly Dictionary<string, object?> writes = new(StringComparer.Ordinal);
    readonly TaskCompletionSource landed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    DatabaseReference? root;

    WriteBatch(string what, bool joined)
    {
        this.what = what;
        this.joined = joined;
    }

    /// <summary>Opens a batch; <paramref name="what"/> names it in the log when the write fails.</summary>
    public static WriteBatch Begin(string what)
    {
        if (open != null) return new WriteBatch(what, joined: true);
        return open = new WriteBatch(what, joined: false);
    }

    // ---- what the savers call ----

    /// <summary>Sets a value (null removes), in the open batch or at once.</summary>
    public static Task Set(DatabaseReference at, object? value) => open is { } b ? b.Add(at, at.Path, value) : at.SetValue(value);

    /// <summary>Sets parsed JSON text, in the open batch or at once.</summary>
    public static Task SetRawJson(DatabaseReference at, string json) =>
        open is { } b ? b.Add(at, at.Path, JsonTree.Parse(json)) : at.SetRawJson(json);

    /// <summary>Sets several children (relative paths; null removes), in the open batch or at once as one update.</summary>
    public static Task Update(DatabaseReference at, IEnumerable<KeyValuePair<string, object?>> values)
    {
        if (open is not { } b) return at.UpdateChildren(values);
        foreach (var (key, value) in values) b.Add(at, DataPath.Join(at.Path, DataPath.Normalize(key)), value);
        return b.landed.Task;
    }

    Task Add(DatabaseReference at, string path, object? value)
    {
        root ??= at.Root;
        foreach (var key in writes.Keys.ToList())
        {
            if (key.Length > path.Length && key.StartsWith(path + "/", StringComparison.Ordinal)) writes.Remove(key);
            else if (path.Length > key.Length && path.StartsWith(key + "/", StringComparison.Ordinal))
            {
                // A write under one made earlier in the batch changes that value, as the two writes in turn would.
                writes[key] = Nest(writes[key], DataPath.Split(path[(key.Length + 1)..]), 0, value);
                return landed.Task;
            }
        }
        writes[path] = value;
        return landed.Task;
    }

    static object? Nest(object? tree, string[] keys, int at, object? value)
    {
        if (at == keys.Length) return value;
        var branch = tree switch
        {
            IDictionary<string, object?> d => new Dictionary<string, object?>(d, StringComparer.Ordinal),
            IEnumerable list and not string => list.Cast<object?>().Select((v, i) => (v, i)).ToDictionary(e => e.i.ToString(System.Globalization.CultureInfo.InvariantCulture), e => e.v, StringComparer.Ordinal),
            _ => new Dictionary<string, object?>(StringComparer.Ordinal),
        };
        branch.TryGetValue(keys[at], out var child);
        branch[keys[at]] = Nest(child, keys, at + 1, value);
        return branch;
    }

    /// <summary>Closes the batch: everything collected goes to the database in one update (not awaited).</summary>
    public void Dispose()
    {
        if (joined || !ReferenceEquals(open, this)) return;
        open = null;
        if (writes.Count == 0 || root == null)
        {
            landed.TrySetResult();
            return;
        }
        var write = root.UpdateChildren(writes);
        Online_LoadData.Observe(write, what);
        write.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) landed.TrySetResult();
            else landed.TrySetException(t.Exception?.GetBaseException() ?? new TaskCanceledException());
        }, TaskScheduler.Default);
    }
}
