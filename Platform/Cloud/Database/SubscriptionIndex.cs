namespace Platform.Cloud.Database;

/// <summary>
/// Subscriptions filed by path in a tree of keys, so that a write finds the ones it touches (those at or above
/// its path, and all below it) without looking at the others. One subscription may be filed at several paths
/// (the stored nodes its access depends on). Used under the engine's lock only.
/// </summary>
internal sealed class SubscriptionIndex
{
    readonly Level top = new();

    public int Count { get; private set; }

    public void Add(string path, EngineSubscription s)
    {
        var level = top;
        foreach (var key in Keys(path))
        {
            if (!level.Children.TryGetValue(key, out var next)) level.Children[key] = next = new Level();
            level = next;
        }
        level.Here.Add(s);
        Count++;
    }

    public void Remove(string path, EngineSubscription s)
    {
        var trail = new List<(Level level, string key)>();
        var level = top;
        foreach (var key in Keys(path))
        {
            if (!level.Children.TryGetValue(key, out var next)) return;
            trail.Add((level, key));
            level = next;
        }
        if (!level.Here.Remove(s)) return;
        Count--;
        // Drop levels left empty, from the bottom up.
        for (var i = trail.Count - 1; i >= 0; i--)
        {
            var (parent, key) = trail[i];
            var child = parent.Children[key];
            if (child.Here.Count > 0 || child.Children.Count > 0) break;
            parent.Children.Remove(key);
        }
    }

    /// <summary>Adds to <paramref name="found"/> every subscription at, above or below a path.</summary>
    public void CollectTouched(string path, HashSet<EngineSubscription> found)
    {
        var level = top;
        found.UnionWith(level.Here);
        foreach (var key in Keys(path))
        {
            if (!level.Children.TryGetValue(key, out level!)) return;
            found.UnionWith(level.Here);
        }
        CollectBelow(level, found);
    }

    static void CollectBelow(Level level, HashSet<EngineSubscription> found)
    {
        foreach (var child in level.Children.Values)
        {
            found.UnionWith(child.Here);
            CollectBelow(child, found);
        }
    }

    static string[] Keys(string path) => path.Length == 0 ? [] : path.Split('/');

    sealed class Level
    {
        public readonly Dictionary<string, Level> Children = new(StringComparer.Ordinal);
        public readonly List<EngineSubscription> Here = [];
    }
}
