using System.Text.Json;

namespace Platform.Cloud.Database;

/// <summary>
/// How the server tells a remote listener what changed: a list of (relative path, new value) pairs that turn
/// the view the client has into the new one, so a new chat message costs one message-sized patch, not the
/// whole channel. A change too scattered to be worth listing is sent as the whole view.
/// </summary>
internal static class ViewPatch
{
    const int MaxParts = 256;

    public static List<KeyValuePair<string, DataNode?>> Between(DataNode? before, DataNode? after)
    {
        var parts = new List<KeyValuePair<string, DataNode?>>();
        if (!Collect(before, after, "", parts) || parts.Count > MaxParts) return [new("", after)];
        return parts;
    }

    static bool Collect(DataNode? before, DataNode? after, string path, List<KeyValuePair<string, DataNode?>> parts)
    {
        if (ReferenceEquals(before, after)) return true;
        if (before == null || after == null || before.IsLeaf || after.IsLeaf)
        {
            if (!DataNode.ValueEquals(before, after)) parts.Add(new(path, after));
            return parts.Count <= MaxParts;
        }
        foreach (var key in before.Children.Keys)
            if (after.Child(key) == null) parts.Add(new(DataPath.Join(path, key), null));
        foreach (var (key, child) in after.Children)
            if (!Collect(before.Child(key), child, DataPath.Join(path, key), parts)) return false;
        return parts.Count <= MaxParts;
    }

    public static DataNode? Apply(DataNode? view, IEnumerable<KeyValuePair<string, DataNode?>> parts)
    {
        foreach (var (path, value) in parts) view = DataNode.SetAt(view, path, value);
        return view;
    }

    public static void Write(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, DataNode?>> parts)
    {
        w.WriteStartArray();
        foreach (var (path, value) in parts)
        {
            w.WriteStartArray();
            w.WriteStringValue(path);
            DataNode.WriteJson(w, value);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    /// <summary>Reads pairs written by <see cref="Write"/>, checking every path as a client path.</summary>
    public static List<KeyValuePair<string, DataNode?>> Read(JsonElement array)
    {
        var parts = new List<KeyValuePair<string, DataNode?>>();
        foreach (var pair in array.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw new InvalidDataException("A path/value pair is malformed.");
            parts.Add(new(DataPath.Normalize(pair[0].GetString() ?? throw new InvalidDataException("A path is not text.")), DataNode.FromJson(pair[1])));
        }
        return parts;
    }
}
