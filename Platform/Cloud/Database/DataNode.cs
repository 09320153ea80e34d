using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform.Cloud.Database;

/// <summary>
/// One node of the JSON tree: a scalar leaf (64-bit integer, double, bool or text) or a branch of keyed
/// children. Nodes never change once made; a write builds new nodes along its path and shares the rest, so a
/// snapshot is just a reference, readers need no lock, and "did this subtree change" is a reference test.
/// A missing node is null; a branch is never empty (removing its last child removes it).
/// <para>
/// A stored subtree that is not in memory stands in the engine's tree as an unloaded node: a branch whose
/// children are on disk. Looking into one throws <see cref="UnloadedNodeException"/>, which the engine answers
/// by loading it and trying again; no unloaded node ever leaves the engine in a view.
/// </para>
/// </summary>
internal sealed class DataNode
{
    public static readonly ChildMap NoChildren = ChildMap.Empty;

    /// <summary>The server-timestamp placeholder inside a value on its way to the engine (never stored).</summary>
    public static readonly DataNode TimestampPlaceholder = new(PlaceholderMark.Timestamp);

    static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly JsonDocumentOptions readerOptions = new() { MaxDepth = DataPath.MaxDepth + 2 };

    // What the node holds: text, a boolean (one of two shared boxes), a number's kind (the number itself is in
    // bits, so a number leaf makes no box), a placeholder or an unloaded stand-in; null for a branch.
    readonly object? scalar;

    // The number of a number leaf (a long, or a double's bits); the size of any other node.
    readonly long bits;
    readonly ChildMap? children;

    static readonly object True = true, False = false;

    // The orders of the children that queries asked for, made on first use and carried into the next version
    // of the branch by each write (see ChildOrderIndex). Written without a lock: two readers that make one at
    // once both make the same, and a version that misses one makes it again when asked.
    ChildOrderIndex[]? orderIndexes;

    DataNode(object scalar)
    {
        this.scalar = scalar;
        HasPlaceholder = scalar is PlaceholderMark;
        bits = scalar is string text ? text.Length + 2 : 8;
    }

    DataNode(NumberMark kind, long bits)
    {
        scalar = kind;
        this.bits = bits;
    }

    DataNode(ChildMap children, bool hasPlaceholder, long size, int unloaded)
    {
        this.children = children;
        HasPlaceholder = hasPlaceholder;
        bits = size;
        UnloadedCount = unloaded;
    }

    DataNode(UnloadedMark mark, long size)
    {
        scalar = mark;
        bits = size;
        UnloadedCount = 1;
    }

    public static DataNode Leaf(string value) => new(value);
    public static DataNode Leaf(bool value) => new(value ? True : False);
    public static DataNode Leaf(long value) => new(NumberMark.Long, value);

    /// <summary>A number leaf; whole numbers are kept as integers so that 3.0 and 3 are one value.</summary>
    public static DataNode Leaf(double value)
    {
        if (double.IsNaN(value) || double.IsInfinity(value)) throw new ArgumentException("NaN and infinite numbers cannot be stored.");
        if (Math.Floor(value) == value && value >= long.MinValue && value < long.MaxValue) return Leaf((long)value);
        return new DataNode(NumberMark.Double, BitConverter.DoubleToInt64Bits(value));
    }

    /// <summary>A branch made from scratch (its children are looked at once); empty children make no node.</summary>
    public static DataNode? Branch(ChildMap children)
    {
        if (children.Count == 0) return null;
        var placeholder = false;
        long size = EmptyBranchSize;
        var unloaded = 0;
        foreach (var (key, child) in children)
        {
            placeholder |= child.HasPlaceholder;
            size += EntrySize(key, child);
            unloaded += child.UnloadedCount;
        }
        return new DataNode(children, placeholder, size, unloaded);
    }

    /// <summary>
    /// The stand-in of the stored subtree at a full path that is not in memory. <paramref name="size"/> is its
    /// size when known (it was in memory before), otherwise 0.
    /// </summary>
    public static DataNode Unloaded(string path, long size) => new(new UnloadedMark(path), size);

    /// <summary>True for the stand-in of a subtree that is not in memory.</summary>
    public bool IsUnloaded => scalar is UnloadedMark;

    /// <summary>The full path of an unloaded node; null for any other.</summary>
    public string? UnloadedPath => (scalar as UnloadedMark)?.Path;

    /// <summary>How many unloaded nodes stand at or below this node (0: all of it is in memory).</summary>
    public int UnloadedCount { get; }

    /// <summary>
    /// About how many bytes the node takes as JSON (text counted by characters). Kept with every node, so the
    /// size limits of a write and of a record cost nothing to check however large the record is.
    /// </summary>
    public long Size => scalar is NumberMark ? 8 : bits;

    const long EmptyBranchSize = 2;

    static long EntrySize(string key, DataNode? child) => child == null ? 0 : key.Length + 4 + child.Size;

    public bool IsLeaf => children == null && scalar is not UnloadedMark;

    /// <summary>The leaf value (long, double, bool or string); null for a branch.</summary>
    public object? Scalar => scalar switch
    {
        NumberMark kind => ReferenceEquals(kind, NumberMark.Long) ? (object)bits : BitConverter.Int64BitsToDouble(bits),
        PlaceholderMark or UnloadedMark => null,
        _ => scalar,
    };

    /// <summary>The integer of an integer leaf (never one of a double or a text), without boxing it.</summary>
    internal bool IsInteger(out long value)
    {
        value = bits;
        return ReferenceEquals(scalar, NumberMark.Long);
    }

    /// <summary>Whether the leaf is a number (an integer or a double).</summary>
    internal bool IsNumber => scalar is NumberMark;

    /// <summary>A double leaf's value, or an integer leaf's as a double (0 for any other node).</summary>
    double Number => ReferenceEquals(scalar, NumberMark.Double) ? BitConverter.Int64BitsToDouble(bits) : ReferenceEquals(scalar, NumberMark.Long) ? bits : 0;

    /// <summary>The text of a text leaf; null for any other node.</summary>
    internal string? Text => scalar as string;

    /// <summary>The boolean of a boolean leaf; null for any other node.</summary>
    internal bool? Boolean => scalar is bool b ? b : null;

    /// <summary>Whether two leaves hold the same value (an integer is never a double: whole doubles are kept as integers).</summary>
    internal static bool ScalarEquals(DataNode a, DataNode b) =>
        a.scalar is NumberMark ? ReferenceEquals(a.scalar, b.scalar) && a.bits == b.bits : Equals(a.scalar, b.scalar);

    public ChildMap Children => children ?? (scalar is UnloadedMark u ? throw u.NotLoaded() : NoChildren);

    /// <summary>True when a server-timestamp placeholder may sit at or below this node (never false when one does).</summary>
    public bool HasPlaceholder { get; }

    public DataNode? Child(string key) =>
        children != null ? (children.TryGetValue(key, out var c) ? c : null) : scalar is UnloadedMark u ? throw u.NotLoaded() : null;

    public static DataNode? At(DataNode? node, string path) => path.Length == 0 ? node : At(node, path.Split('/'));

    /// <summary>The node at the path of the first <paramref name="count"/> keys.</summary>
    public static DataNode? At(DataNode? node, string[] keys, int count)
    {
        for (var i = 0; i < count && node != null; i++) node = node.Child(keys[i]);
        return node;
    }

    public static DataNode? At(DataNode? node, IReadOnlyList<string> keys)
    {
        for (var i = 0; i < keys.Count && node != null; i++) node = node.Child(keys[i]);
        return node;
    }

    /// <summary>The tree with the node at <paramref name="path"/> replaced (null removes it); the rest is shared.</summary>
    public static DataNode? SetAt(DataNode? root, string path, DataNode? value)
    {
        var replaced = default(Replaced);
        return path.Length == 0 ? value : SetAt(root, path.Split('/'), 0, value, ref replaced);
    }

    /// <summary>The same for a path already cut into its keys.</summary>
    public static DataNode? SetAt(DataNode? root, string[] keys, DataNode? value) => SetAt(root, keys, value, out _);

    /// <summary>
    /// The same, also giving what the change replaced, so that it can be undone: the node that stood at the
    /// path, or, where a value stood above it (which becomes a branch), that value and the length of its path.
    /// </summary>
    internal static DataNode? SetAt(DataNode? root, string[] keys, DataNode? value, out Replaced replaced)
    {
        replaced = default;
        if (keys.Length > 0) return SetAt(root, keys, 0, value, ref replaced);
        replaced = new Replaced(root, 0, true);
        return value;
    }

    /// <summary>What a change replaced: <see cref="Node"/> at the first <see cref="Depth"/> keys of its path.</summary>
    internal record struct Replaced(DataNode? Node, int Depth, bool Found);

    static DataNode? SetAt(DataNode? node, string[] keys, int index, DataNode? value, ref Replaced replaced)
    {
        if (index == keys.Length)
        {
            if (!replaced.Found) replaced = new Replaced(node, index, true);
            return value;
        }
        if (node?.scalar is UnloadedMark u) throw u.NotLoaded();
        // A value above the path: the change turns it into a branch.
        if (node is { children: null } && !replaced.Found) replaced = new Replaced(node, index, true);
        var siblings = node?.children ?? NoChildren;
        var old = siblings.TryGetValue(keys[index], out var o) ? o : null;
        var updated = SetAt(old, keys, index + 1, value, ref replaced);
        if (ReferenceEquals(updated, old)) return node;
        siblings = siblings.Replaced(keys[index], old, updated);
        // Never rescan the siblings: a node may have many thousands. The flag may stay set after its
        // placeholder is gone, which only costs a needless resolving pass.
        var branch = node is { IsLeaf: false };
        var size = (branch ? node!.Size : EmptyBranchSize) - EntrySize(keys[index], old) + EntrySize(keys[index], updated);
        var unloaded = (branch ? node!.UnloadedCount : 0) - (old?.UnloadedCount ?? 0) + (updated?.UnloadedCount ?? 0);
        if (siblings.Count == 0) return null;
        var result = new DataNode(siblings, (node?.HasPlaceholder ?? false) || (updated?.HasPlaceholder ?? false), size, unloaded);
        if (node?.orderIndexes is { } indexes) result.orderIndexes = Carried(indexes, keys[index], old, updated);
        return result;
    }

    static ChildOrderIndex[]? Carried(ChildOrderIndex[] indexes, string key, DataNode? old, DataNode? updated)
    {
        var kept = new List<ChildOrderIndex>(indexes.Length);
        foreach (var index in indexes)
            if (index.With(key, old, updated) is { } next) kept.Add(next);
        return kept.Count == 0 ? null : [.. kept];
    }

    /// <summary>
    /// The children of this branch ordered by the value at <paramref name="childPath"/>, made on first use and
    /// kept with the branch and its later versions; null when some child is still on disk.
    /// </summary>
    public ChildOrderIndex? OrderIndex(string childPath)
    {
        var known = orderIndexes;
        if (known != null)
            foreach (var index in known)
                if (index.ChildPath == childPath) return index;
        if (ChildOrderIndex.Build(this, childPath) is not { } made) return null;
        orderIndexes = known == null ? [made] : [.. known, made];
        return made;
    }

    /// <summary>The value with every server-timestamp placeholder replaced by the given server time.</summary>
    public static DataNode? ResolvePlaceholders(DataNode? node, long serverMs)
    {
        if (node == null || !node.HasPlaceholder) return node;
        if (node.scalar is PlaceholderMark) return Leaf(serverMs);
        var b = node.Children.ToBuilder();
        foreach (var (key, child) in node.Children)
            if (child.HasPlaceholder) b[key] = ResolvePlaceholders(child, serverMs)!;
        return Branch(b.ToImmutable());
    }

    public static bool ValueEquals(DataNode? a, DataNode? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a?.scalar is UnloadedMark ua) throw ua.NotLoaded();
        if (b?.scalar is UnloadedMark ub) throw ub.NotLoaded();
        if (a == null || b == null || a.IsLeaf != b.IsLeaf) return false;
        if (a.IsLeaf) return ScalarEquals(a, b);
        if (a.children!.Count != b.children!.Count) return false;
        foreach (var (key, child) in a.children)
            if (!b.children.TryGetValue(key, out var other) || !ValueEquals(child, other)) return false;
        return true;
    }

    /// <summary>A digest of the value, for compare-and-set over the wire ("null" for a missing node).</summary>
    public static string Digest(DataNode? node) =>
        node == null ? "null" : Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(ToJson(node))));

    // ---- reading values the way the game reads them ----

    public bool TryGetLong(out long value)
    {
        if (IsInteger(out value)) return true;
        switch (scalar)
        {
            case NumberMark when Number is var d && d >= long.MinValue && d < long.MaxValue: value = (long)Math.Truncate(d); return true;
            case string s when long.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value): return true;
            case string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= long.MinValue && d < long.MaxValue:
                value = (long)Math.Truncate(d);
                return true;
            default: value = 0; return false;
        }
    }

    public bool TryGetDouble(out double value)
    {
        switch (scalar)
        {
            case NumberMark: value = Number; return true;
            case string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value): return true;
            default: value = 0; return false;
        }
    }

    /// <summary>
    /// Whether a flag reads as set: the boolean true, or a text that reads "true" in any case (a number is
    /// none, 1 included). The game's readers, the server's operations and the access rules (".isTrue()")
    /// share this one test.
    /// </summary>
    public bool ReadsAsTrue => scalar switch
    {
        bool b => b,
        string s => bool.TryParse(s, out var v) && v,
        _ => false,
    };

    public bool TryGetBool(out bool value)
    {
        switch (scalar)
        {
            case bool b: value = b; return true;
            case string s when bool.TryParse(s.Trim(), out value): return true;
            default: value = false; return false;
        }
    }

    /// <summary>A leaf as text: text as is, numbers in invariant form, bools as "True"/"False"; null for a branch.</summary>
    public string? AsText() => scalar switch
    {
        string s => s,
        NumberMark => NumberText(),
        bool b => b ? "True" : "False",
        _ => null,
    };

    // ---- conversion from game values ----

    /// <summary>
    /// Converts what game code passes to a write: null, text, bool, any integer or floating type, lists and
    /// arrays (stored as children "0", "1", ...), dictionaries with text keys, a parsed JSON value (a value
    /// read back and written again exactly as it was), and the server-timestamp placeholder. Empty lists and dictionaries are no value, as in JSON trees of this kind.
    /// </summary>
    public static DataNode? FromObject(object? value) => FromObject(value, 0);

    static DataNode? FromObject(object? value, int depth)
    {
        if (depth > DataPath.MaxDepth) throw new ArgumentException($"The value is nested deeper than {DataPath.MaxDepth} levels.");
        switch (value)
        {
            case null: return null;
            case string s: return Leaf(s);
            case bool b: return Leaf(b);
            case int or long or short or sbyte or byte or ushort or uint: return Leaf(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case ulong u: return u <= long.MaxValue ? Leaf((long)u) : Leaf((double)u);
            // The float's shortest text is what the game means by 0.1f, not 0.100000001490116.
            case float f: return Leaf(double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
            case double d: return Leaf(d);
            case decimal m: return Leaf((double)m);
            case JsonElement json: return FromJson(json, depth);
            case IReadOnlyDictionary<string, object> ro when IsServerValue(ro.Keys): return Placeholder(ro[".sv"]);
            case IDictionary dict:
                {
                    var b = NoChildren.ToBuilder();
                    foreach (DictionaryEntry e in dict)
                    {
                        if (e.Key is not string key) throw new ArgumentException("Dictionary keys must be text to be stored.");
                        DataPath.CheckKey(key);
                        var child = FromObject(e.Value, depth + 1);
                        if (child != null) b[key] = child;
                    }
                    return Branch(b.ToImmutable());
                }
            case IEnumerable list:
                {
                    var b = NoChildren.ToBuilder();
                    var i = 0;
                    foreach (var item in list)
                    {
                        var child = FromObject(item, depth + 1);
                        if (child != null) b[i.ToString(CultureInfo.InvariantCulture)] = child;
                        i++;
                    }
                    return Branch(b.ToImmutable());
                }
            default:
                throw new ArgumentException($"A value of type {value.GetType().Name} cannot be stored; use numbers, text, bools, lists or dictionaries.");
        }
    }

    static bool IsServerValue(IEnumerable<string> keys) => keys.Contains(".sv");

    static DataNode Placeholder(object? kind) =>
        kind as string == "timestamp" ? TimestampPlaceholder : throw new ArgumentException($"Unknown server value \"{kind}\"; only \"timestamp\" is supported.");

    // ---- JSON ----

    /// <summary>Parses JSON text (null elements are no value); throws <see cref="ArgumentException"/> when malformed.</summary>
    public static DataNode? FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, readerOptions);
            return FromJson(doc.RootElement, 0);
        }
        catch (JsonException e)
        {
            throw new ArgumentException("The text is not valid JSON: " + e.Message, e);
        }
    }

    public static DataNode? FromJson(JsonElement element) => FromJson(element, 0);

    static DataNode? FromJson(JsonElement e, int depth)
    {
        if (depth > DataPath.MaxDepth) throw new ArgumentException($"The value is nested deeper than {DataPath.MaxDepth} levels.");
        switch (e.ValueKind)
        {
            case JsonValueKind.Null or JsonValueKind.Undefined: return null;
            case JsonValueKind.True: return Leaf(true);
            case JsonValueKind.False: return Leaf(false);
            case JsonValueKind.String: return Leaf(e.GetString()!);
            case JsonValueKind.Number: return e.TryGetInt64(out var l) ? Leaf(l) : Leaf(e.GetDouble());
            case JsonValueKind.Array:
                {
                    var b = NoChildren.ToBuilder();
                    var i = 0;
                    foreach (var item in e.EnumerateArray())
                    {
                        var child = FromJson(item, depth + 1);
                        if (child != null) b[i.ToString(CultureInfo.InvariantCulture)] = child;
                        i++;
                    }
                    return Branch(b.ToImmutable());
                }
            default:
                {
                    if (e.TryGetProperty(".sv", out var sv)) return Placeholder(sv.ValueKind == JsonValueKind.String ? sv.GetString() : sv.GetRawText());
                    var b = NoChildren.ToBuilder();
                    foreach (var p in e.EnumerateObject())
                    {
                        DataPath.CheckKey(p.Name);
                        var child = FromJson(p.Value, depth + 1);
                        if (child != null) b[p.Name] = child;
                    }
                    return Branch(b.ToImmutable());
                }
        }
    }

    /// <summary>
    /// The value as JSON ("null" when missing). Children keyed "0".."n-1" with no gap are written as an array,
    /// so a list reads back as the list it was, whichever form it was written in.
    /// </summary>
    public static string ToJson(DataNode? node)
    {
        if (node == null) return "null";
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writerOptions)) node.WriteJson(w);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A leaf as JSON text, without a writer (the store writes one per changed leaf).</summary>
    public string LeafJson() => scalar switch
    {
        string s => "\"" + JsonEncodedText.Encode(s, writerOptions.Encoder).Value + "\"",
        NumberMark => NumberText(),
        bool b => b ? "true" : "false",
        _ => ToJson(this),
    };

    /// <summary>A number leaf in invariant form (the shortest text that reads back as the same double).</summary>
    string NumberText() => IsInteger(out var l) ? l.ToString(CultureInfo.InvariantCulture) : Number.ToString("R", CultureInfo.InvariantCulture);

    public static void WriteJson(Utf8JsonWriter w, DataNode? node)
    {
        if (node == null) w.WriteNullValue();
        else node.WriteJson(w);
    }

    void WriteJson(Utf8JsonWriter w)
    {
        switch (scalar)
        {
            case string s: w.WriteStringValue(s); return;
            case NumberMark when IsInteger(out var l): w.WriteNumberValue(l); return;
            case NumberMark: w.WriteNumberValue(Number); return;
            case bool b: w.WriteBooleanValue(b); return;
            case PlaceholderMark:
                w.WriteStartObject();
                w.WriteString(".sv", "timestamp");
                w.WriteEndObject();
                return;
            case UnloadedMark u:
                throw u.NotLoaded();
        }
        if (IsDenseList())
        {
            w.WriteStartArray();
            foreach (var child in children!.Values) child.WriteJson(w);
            w.WriteEndArray();
            return;
        }
        w.WriteStartObject();
        foreach (var (key, child) in children!)
        {
            w.WritePropertyName(key);
            child.WriteJson(w);
        }
        w.WriteEndObject();
    }

    bool IsDenseList()
    {
        var i = 0;
        foreach (var key in children!.Keys)
        {
            if (!KeyOrder.TryIndex(key, out var index) || index != i) return false;
            i++;
        }
        return true;
    }

    /// <summary>The kind of a number leaf, whose value is kept unboxed in <see cref="bits"/>.</summary>
    sealed class NumberMark
    {
        public static readonly NumberMark Long = new(), Double = new();
    }

    sealed class PlaceholderMark
    {
        public static readonly PlaceholderMark Timestamp = new();
    }

    sealed class UnloadedMark(string path)
    {
        public string Path { get; } = path;

        public UnloadedNodeException NotLoaded() => new(Path);
    }
}
