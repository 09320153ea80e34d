using Platform.Core;

namespace Platform.Data;

/// <summary>
/// Resources by path ("Sound Manager", "AvatarIcon/3", "PackingData/" + tag): the code that owns an asset
/// registers it, or a factory that makes it on first use, and other code loads it by path and type. A path
/// may hold one asset per type (a texture and a sprite under "AvatarIcon/3"). Nothing found gives null and
/// a warning, as the callers expect of a missing resource.
/// </summary>
public static class ResourceLibrary
{
    static readonly object gate = new();
    static readonly Dictionary<string, List<(Type Type, Lazy<object?> Asset)>> entries = new(StringComparer.Ordinal);

    /// <summary>Registers an object; it replaces an earlier one of the same type at the path.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Add(path, asset.GetType(), new Lazy<object?>(asset));
    }

    /// <summary>Registers a factory, called once on the first load; a factory that throws is tried again next time.</summary>
    public static void Register<T>(string path, Func<T?> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        Add(path, typeof(T), new Lazy<object?>(factory, LazyThreadSafetyMode.PublicationOnly));
    }

    public static bool Contains(string path)
    {
        lock (gate) return entries.ContainsKey(path);
    }

    public static T? Load<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        Lazy<object?>? found = null;
        string? held = null;
        lock (gate)
        {
            if (entries.TryGetValue(path, out var list))
            {
                found = list.FirstOrDefault(e => typeof(T).IsAssignableFrom(e.Type)).Asset;
                held = string.Join(", ", list.Select(e => e.Type.Name));
            }
        }
        if (found == null)
        {
            Log.Warning(held == null ? $"No resource at \"{path}\"." : $"The resource at \"{path}\" is {held}, not {typeof(T).Name}.");
            return null;
        }
        try
        {
            if (found.Value is T asset) return asset;
            Log.Warning($"The resource factory for \"{path}\" made nothing.");
        }
        catch (Exception e)
        {
            Log.Error($"The resource factory for \"{path}\" failed: {e}");
        }
        return null;
    }

    public static void Remove(string path)
    {
        lock (gate) entries.Remove(path);
    }

    /// <summary>Forgets every resource (tests; a restart of the game shell).</summary>
    public static void Clear()
    {
        lock (gate) entries.Clear();
    }

    static void Add(string path, Type type, Lazy<object?> asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (gate)
        {
            if (!entries.TryGetValue(path, out var list)) entries[path] = list = [];
            list.RemoveAll(e => e.Type == type);
            list.Add((type, asset));
        }
    }
}
