using System.Collections;

namespace Platform.Cloud.Database;

/// <summary>
/// The children of a branch: an immutable map from key to node in <see cref="KeyOrder"/>, kept as a B+-tree
/// of short sorted arrays. A small branch is one array pair; a large one (a node with hundreds of thousands of
/// children) is a shallow tree of them. A change copies only the arrays on the way to its key (a few hundred
/// bytes each) and shares the rest, and each child costs two array slots instead of a tree node of its own.
/// The map is its own root node (a leaf or an inner node that knows how many entries lie below it), so a
/// change makes no object beyond the nodes on its way.
/// <para>
/// A large map keeps its latest changes at its root, in one short sorted array beside its tree, and takes
/// them down into the tree together once <see cref="MaxPending"/> have gathered: each node on their ways is
/// copied once for all of them, not once for each. Writes to one record's many children mostly land near each
/// other, so a change of a large map copies the short array, and now and then a few paths.
/// </para>
/// </summary>
internal abstract class ChildMap : IEnumerable<KeyValuePair<string, DataNode>>
{
    /// <summary>The most entries a leaf, or children an inner node, holds; a full one splits in two halves.</summary>
    internal const int MaxWidth = 16;

    /// <summary>Below this a node that lost entries is joined with a neighbour, when the two fit in one.</summary>
    const int MinWidth = MaxWidth / 4;

    /// <summary>The most changes a large map keeps at its root before they go down into its tree.</summary>
    internal const int MaxPending = 16;

    public static readonly ChildMap Empty = new Leaf([], []);

    ChildMap() { }

    public abstract int Count { get; }

    public IEnumerable<string> Keys
    {
        get
        {
            foreach (var (key, _) in this) yield return key;
        }
    }

    public IEnumerable<DataNode> Values
    {
        get
        {
            foreach (var (_, value) in this) yield return value;
        }
    }

    public bool ContainsKey(string key) => TryGetValue(key, out _);

    public bool TryGetValue(string key, out DataNode value)
    {
        var node = this;
        if (node is Buffered buffered)
        {
            var pending = Find(buffered.PendingKeys, 0, key);
            if (pending >= 0)
            {
                value = buffered.PendingValues[pending]!;
                return value != null;
            }
            node = buffered.Tree;
        }
        while (node is Inner inner) node = inner.Children[inner.ChildFor(key)];
        var leaf = (Leaf)node;
        var at = Find(leaf.EntryKeys, 0, key);
        if (at >= 0)
        {
            value = leaf.EntryValues[at];
            return true;
        }
        value = null!;
        return false;
    }

    /// <summary>The map with the key set to the value (the same map when it already held that very node).</summary>
    public ChildMap SetItem(string key, DataNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (this is Buffered or Inner) return Changed(key, value);
        var added = false;
        var updated = Set(this, key, value, ref added, out var split, out var splitKey);
        if (split != null) updated = new Inner([null!, splitKey!], [updated, split], updated.Count + split.Count);
        return updated;
    }

    /// <summary>
    /// The map with the key set to the value, or without it for null, where the caller has just read what the
    /// key holds (<paramref name="current"/>: null when it holds nothing): a large map need not look again.
    /// </summary>
    internal ChildMap Replaced(string key, DataNode? current, DataNode? value)
    {
        if (this is Buffered or Inner) return Changed(key, value, current);
        return value == null ? Remove(key) : SetItem(key, value);
    }

    /// <summary>The map with the key added; throws when the key is there already with another node.</summary>
    public ChildMap Add(string key, DataNode value)
    {
        if (TryGetValue(key, out var there))
            return ReferenceEquals(there, value) ? this : throw new ArgumentException($"The key \"{key}\" is there already.", nameof(key));
        return SetItem(key, value);
    }

    /// <summary>The map without the key (the same map when it did not hold it).</summary>
    public ChildMap Remove(string key)
    {
        if (this is Buffered or Inner) return Changed(key, null);
        var updated = Without(this, key);
        if (ReferenceEquals(updated, this)) return this;
        if (updated == null) return Empty;
        // A root left with one child gives way to it.
        while (updated is Inner { Children.Length: 1 } lone) updated = lone.Children[0];
        return updated;
    }

    public Builder ToBuilder() => new(this);

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<string, DataNode>> IEnumerable<KeyValuePair<string, DataNode>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// A large map with the key set to the value (removed for null), the change kept at its root: the same map
    /// when that changes nothing; the whole map as one tree again once <see cref="MaxPending"/> changes are kept.
    /// </summary>
    ChildMap Changed(string key, DataNode? value) => Changed(key, value, null, known: false);

    /// <summary>The same, where what the key holds now is known (<paramref name="current"/>).</summary>
    ChildMap Changed(string key, DataNode? value, DataNode? current) => Changed(key, value, current, known: true);

    ChildMap Changed(string key, DataNode? value, DataNode? current, bool known)
    {
        var buffered = this as Buffered;
        var tree = buffered?.Tree ?? this;
        string[] keys = buffered?.PendingKeys ?? [];
        DataNode?[] values = buffered?.PendingValues ?? [];
        var at = Find(keys, 0, key);
        bool existed;
        if (at >= 0)
        {
            if (ReferenceEquals(values[at], value)) return this;
            existed = values[at] != null;
            values = Copied(values);
            values[at] = value;
        }
        else
        {
            if (!known) current = tree.TryGetValue(key, out var there) ? there : null;
            existed = current != null;
            if (ReferenceEquals(current, value)) return this;
            keys = Inserted(keys, ~at, key);
            values = Inserted(values, ~at, value);
        }
        var count = Count + (value == null ? -1 : existed ? 0 : 1);
        if (keys.Length < MaxPending && count > 0) return new Buffered(tree, keys, values, count);
        return Flushed(tree, keys, values);
    }

    /// <summary>A tree with sorted changes applied (a null value removes its key), each node on their ways copied once.</summary>
    static ChildMap Flushed(ChildMap tree, string[] keys, DataNode?[] values)
    {
        var level = new List<(ChildMap Node, string? First)>();
        Apply(tree, null, keys, values, 0, keys.Length, level);
        while (level.Count > 1)
        {
            var above = new List<(ChildMap Node, string? First)>();
            Gather(level, level[0].First, above);
            level = above;
        }
        if (level.Count == 0) return Empty;
        var root = level[0].Node;
        // A root left with one child gives way to it.
        while (root is Inner { Children.Length: 1 } lone) root = lone.Children[0];
        return root;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the nodes that take the place of <paramref name="node"/> once the changes
    /// from <paramref name="from"/> to <paramref name="to"/> (all of them its keys) are made in it, each with a
    /// key no higher than any of its own (<paramref name="first"/> for the first: the one the parent had; null
    /// at the left edge of the tree). None when nothing is left of it; several when it grew past its width.
    /// </summary>
    static void Apply(ChildMap node, string? first, string[] keys, DataNode?[] values, int from, int to, List<(ChildMap Node, string? First)> into)
    {
        if (node is Leaf leaf)
        {
            var mergedKeys = new string[leaf.EntryKeys.Length + to - from];
            var mergedValues = new DataNode[mergedKeys.Length];
            int i = 0, j = from, n = 0;
            while (i < leaf.EntryKeys.Length || j < to)
            {
                var c = i == leaf.EntryKeys.Length ? 1 : j == to ? -1 : KeyOrder.Instance.Compare(leaf.EntryKeys[i], keys[j]);
                if (c < 0)
                {
                    (mergedKeys[n], mergedValues[n]) = (leaf.EntryKeys[i], leaf.EntryValues[i]);
                    n++;
                    i++;
                    continue;
                }
                if (c == 0) i++;
                if (values[j] is { } value)
                {
                    (mergedKeys[n], mergedValues[n]) = (keys[j], value);
                    n++;
                }
                j++;
            }
            if (n == mergedKeys.Length && n <= MaxWidth)
            {
                into.Add((new Leaf(mergedKeys, mergedValues), first));
                return;
            }
            foreach (var (start, length) in Chunks(n))
                into.Add((new Leaf(mergedKeys.AsSpan(start, length).ToArray(), mergedValues.AsSpan(start, length).ToArray()), start == 0 ? first : mergedKeys[start]));
            return;
        }
        var inner = (Inner)node;
        var children = new List<(ChildMap Node, string? First)>(inner.Children.Length + 2);
        var next = from;
        for (var c = 0; c < inner.Children.Length; c++)
        {
            var end = next;
            if (c == inner.Children.Length - 1) end = to;
            else
                while (end < to && KeyOrder.Instance.Compare(keys[end], inner.Separators[c + 1]) < 0) end++;
            var childFirst = c == 0 ? first : inner.Separators[c];
            if (end == next) children.Add((inner.Children[c], childFirst));
            else Apply(inner.Children[c], childFirst, keys, values, next, end, children);
            next = end;
        }
        Gather(children, first, into);
    }

    /// <summary>
    /// Puts neighbouring nodes of one level under inner nodes of at most <see cref="MaxWidth"/> children, after
    /// joining each thin one with a neighbour where the two fit in one; <paramref name="first"/> is the key
    /// the first of them stands for.
    /// </summary>
    static void Gather(List<(ChildMap Node, string? First)> children, string? first, List<(ChildMap Node, string? First)> into)
    {
        for (var k = 1; k < children.Count; k++)
        {
            var (a, aFirst) = children[k - 1];
            var (b, bFirst) = children[k];
            if ((Width(a) >= MinWidth && Width(b) >= MinWidth) || Width(a) + Width(b) > MaxWidth) continue;
            children[k - 1] = (Joined(a, b, bFirst!), aFirst);
            children.RemoveAt(k);
            k--;
        }
        foreach (var (start, length) in Chunks(children.Count))
        {
            var separators = new string[length];
            var nodes = new ChildMap[length];
            for (var k = 0; k < length; k++)
            {
                nodes[k] = children[start + k].Node;
                separators[k] = k == 0 ? null! : children[start + k].First!;
            }
            into.Add((new Inner(separators, nodes, Total(nodes)), start == 0 ? first : children[start].First));
        }
    }

    /// <summary>The map of entries already in key order, without duplicates: leaves filled evenly, then the levels above.</summary>
    static ChildMap FromSorted(string[] keys, DataNode[] values)
    {
        if (keys.Length <= MaxWidth) return keys.Length == 0 ? Empty : new Leaf(keys, values);
        var level = new List<(ChildMap Node, string First)>();
        foreach (var (start, length) in Chunks(keys.Length))
            level.Add((new Leaf(keys.AsSpan(start, length).ToArray(), values.AsSpan(start, length).ToArray()), keys[start]));
        while (level.Count > 1)
        {
            var above = new List<(ChildMap Node, string First)>();
            foreach (var (start, length) in Chunks(level.Count))
            {
                var separators = new string[length];
                var children = new ChildMap[length];
                for (var i = 0; i < length; i++)
                {
                    children[i] = level[start + i].Node;
                    separators[i] = i == 0 ? null! : level[start + i].First;
                }
                above.Add((new Inner(separators, children, Total(children)), level[start].First));
            }
            level = above;
        }
        return level[0].Node;
    }

    /// <summary>Cuts a run into as few pieces of at most <see cref="MaxWidth"/> as it takes, of lengths that differ by one at most.</summary>
    static IEnumerable<(int Start, int Length)> Chunks(int total)
    {
        var pieces = (total + MaxWidth - 1) / MaxWidth;
        var start = 0;
        for (var i = 0; i < pieces; i++)
        {
            var length = total / pieces + (i < total % pieces ? 1 : 0);
            yield return (start, length);
            start += length;
        }
    }

    /// <summary>Where the key stands among sorted keys from <paramref name="from"/> on: its index, or the bitwise complement of where it would go.</summary>
    static int Find(string[] keys, int from, string key)
    {
        // Whether the key sought is an integer is read once, not again at every comparison on the way.
        var isIndex = KeyOrder.TryIndex(key, out var index);
        int low = from, high = keys.Length - 1;
        while (low <= high)
        {
            var middle = (low + high) >>> 1;
            var c = KeyOrder.Compare(keys[middle], key, isIndex, index);
            if (c == 0) return middle;
            if (c < 0) low = middle + 1;
            else high = middle - 1;
        }
        return ~low;
    }

    static ChildMap Set(ChildMap node, string key, DataNode value, ref bool added, out ChildMap? split, out string? splitKey)
    {
        split = null;
        splitKey = null;
        if (node is Leaf leaf)
        {
            var at = Find(leaf.EntryKeys, 0, key);
            if (at >= 0)
            {
                if (ReferenceEquals(leaf.EntryValues[at], value)) return leaf;
                var values = Copied(leaf.EntryValues);
                values[at] = value;
                return new Leaf(leaf.EntryKeys, values);
            }
            added = true;
            var (keys, nodes) = (Inserted(leaf.EntryKeys, ~at, key), Inserted(leaf.EntryValues, ~at, value));
            if (keys.Length <= MaxWidth) return new Leaf(keys, nodes);
            var half = keys.Length / 2;
            split = new Leaf(keys[half..], nodes[half..]);
            splitKey = keys[half];
            return new Leaf(keys[..half], nodes[..half]);
        }
        var inner = (Inner)node;
        var index = inner.ChildFor(key);
        var child = inner.Children[index];
        var updated = Set(child, key, value, ref added, out var childSplit, out var childSplitKey);
        if (ReferenceEquals(updated, child)) return inner;
        var count = added ? inner.Count + 1 : inner.Count;
        if (childSplit == null)
        {
            var children = Copied(inner.Children);
            children[index] = updated;
            return new Inner(inner.Separators, children, count);
        }
        var separators = Inserted(inner.Separators, index + 1, childSplitKey!);
        var grown = Inserted(inner.Children, index + 1, childSplit);
        grown[index] = updated;
        if (grown.Length <= MaxWidth) return new Inner(separators, grown, count);
        var middle = grown.Length / 2;
        var right = grown[middle..];
        var rightCount = Total(right);
        split = new Inner(separators[middle..], right, rightCount);
        splitKey = separators[middle];
        return new Inner(separators[..middle], grown[..middle], count - rightCount);
    }

    /// <summary>The node without the key: the same node when it was not there, null when nothing is left.</summary>
    static ChildMap? Without(ChildMap node, string key)
    {
        if (node is Leaf leaf)
        {
            var at = Find(leaf.EntryKeys, 0, key);
            if (at < 0) return leaf;
            return leaf.EntryKeys.Length == 1 ? null : new Leaf(Removed(leaf.EntryKeys, at), Removed(leaf.EntryValues, at));
        }
        var inner = (Inner)node;
        var index = inner.ChildFor(key);
        var child = inner.Children[index];
        var updated = Without(child, key);
        if (ReferenceEquals(updated, child)) return inner;
        if (updated == null)
        {
            if (inner.Children.Length == 1) return null;
            var separators = Removed(inner.Separators, index);
            // The first child's separator is never read: the one that takes its place keeps its own.
            if (index == 0) separators[0] = null!;
            return new Inner(separators, Removed(inner.Children, index), inner.Count - 1);
        }
        if (Width(updated) < MinWidth && inner.Children.Length > 1)
        {
            // Join the thinned child with a neighbour when both fit in one node.
            var left = index > 0 ? index - 1 : index;
            var a = left == index ? updated : inner.Children[left];
            var b = left == index ? inner.Children[index + 1] : updated;
            if (Width(a) + Width(b) <= MaxWidth)
            {
                var joined = Joined(a, b, inner.Separators[left + 1]);
                var separators = Removed(inner.Separators, left + 1);
                var children = Removed(inner.Children, left + 1);
                children[left] = joined;
                return new Inner(separators, children, inner.Count - 1);
            }
        }
        var copy = Copied(inner.Children);
        copy[index] = updated;
        return new Inner(inner.Separators, copy, inner.Count - 1);
    }

    static int Width(ChildMap node) => node is Leaf leaf ? leaf.EntryKeys.Length : ((Inner)node).Children.Length;

    static int Total(ChildMap[] nodes)
    {
        var total = 0;
        foreach (var node in nodes) total += node.Count;
        return total;
    }

    /// <summary>Two neighbouring nodes of one level as one; <paramref name="separator"/> is the lowest key of the second.</summary>
    static ChildMap Joined(ChildMap a, ChildMap b, string separator)
    {
        if (a is Leaf la)
        {
            var lb = (Leaf)b;
            return new Leaf([.. la.EntryKeys, .. lb.EntryKeys], [.. la.EntryValues, .. lb.EntryValues]);
        }
        var ia = (Inner)a;
        var ib = (Inner)b;
        var separators = new string[ia.Separators.Length + ib.Separators.Length];
        ia.Separators.CopyTo(separators, 0);
        ib.Separators.CopyTo(separators, ia.Separators.Length);
        separators[ia.Separators.Length] = separator;
        return new Inner(separators, [.. ia.Children, .. ib.Children], ia.Count + ib.Count);
    }

    /// <summary>A copy of a short array (a plain copy costs less than a clone's general path).</summary>
    static T[] Copied<T>(T[] items)
    {
        var result = new T[items.Length];
        items.AsSpan().CopyTo(result);
        return result;
    }

    static T[] Inserted<T>(T[] items, int at, T item)
    {
        var result = new T[items.Length + 1];
        Array.Copy(items, 0, result, 0, at);
        result[at] = item;
        Array.Copy(items, at, result, at + 1, items.Length - at);
        return result;
    }

    static T[] Removed<T>(T[] items, int at)
    {
        var result = new T[items.Length - 1];
        Array.Copy(items, 0, result, 0, at);
        Array.Copy(items, at + 1, result, at, items.Length - at - 1);
        return result;
    }

    /// <summary>Entries in key order; never empty except in the empty map.</summary>
    sealed class Leaf(string[] keys, DataNode[] values) : ChildMap
    {
        public readonly string[] EntryKeys = keys;
        public readonly DataNode[] EntryValues = values;

        public override int Count => EntryKeys.Length;
    }

    /// <summary>
    /// Children in key order; <see cref="Separators"/>[i] is the lowest key under child i (the first is never
    /// read). <see cref="Count"/> is the number of entries below it.
    /// </summary>
    sealed class Inner(string[] separators, ChildMap[] children, int count) : ChildMap
    {
        public readonly string[] Separators = separators;
        public readonly ChildMap[] Children = children;

        public override int Count { get; } = count;

        /// <summary>The child whose keys would include this one.</summary>
        public int ChildFor(string key)
        {
            var at = Find(Separators, 1, key);
            return at >= 0 ? at : ~at - 1;
        }
    }

    /// <summary>
    /// A large map: its tree (an inner node) and the latest changes to it, in key order, that have not gone
    /// down into it yet (a null value: the key was removed). <see cref="Count"/> counts what the two make.
    /// </summary>
    sealed class Buffered(ChildMap tree, string[] pendingKeys, DataNode?[] pendingValues, int count) : ChildMap
    {
        public readonly ChildMap Tree = tree;
        public readonly string[] PendingKeys = pendingKeys;
        public readonly DataNode?[] PendingValues = pendingValues;

        public override int Count { get; } = count;
    }

    /// <summary>Walks the entries in key order, keeping the way down to the current leaf.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<string, DataNode>>
    {
        readonly ChildMap root;
        Leaf? leaf;
        int index;
        Inner[]? path;
        int[]? positions;
        int depth;

        // A large map's changes kept at its root, walked beside its tree: the next one, and whether the tree
        // has an entry left at leaf[index] (read once the walk has started).
        readonly string[]? pendingKeys;
        readonly DataNode?[]? pendingValues;
        int pending;
        bool inTree;
        KeyValuePair<string, DataNode> current;

        internal Enumerator(ChildMap map)
        {
            var buffered = map as Buffered;
            root = buffered?.Tree ?? map;
            pendingKeys = buffered?.PendingKeys;
            pendingValues = buffered?.PendingValues;
            leaf = null;
            index = -1;
            path = null;
            positions = null;
            depth = 0;
            pending = 0;
            inTree = false;
            current = default;
        }

        public readonly KeyValuePair<string, DataNode> Current => pendingKeys == null ? new(leaf!.EntryKeys[index], leaf.EntryValues[index]) : current;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (pendingKeys == null) return MoveInTree();
            if (leaf == null) inTree = MoveInTree();
            while (true)
            {
                var more = pending < pendingKeys.Length;
                if (!inTree && !more) return false;
                var c = !inTree ? 1 : !more ? -1 : KeyOrder.Instance.Compare(leaf!.EntryKeys[index], pendingKeys[pending]);
                if (c < 0)
                {
                    current = new(leaf!.EntryKeys[index], leaf.EntryValues[index]);
                    inTree = MoveInTree();
                    return true;
                }
                // A change kept at the root takes the place of the tree's entry for its key (a removal hides it).
                var (key, value) = (pendingKeys[pending], pendingValues![pending]);
                pending++;
                if (c == 0) inTree = MoveInTree();
                if (value == null) continue;
                current = new(key, value);
                return true;
            }
        }

        bool MoveInTree()
        {
            if (leaf == null)
            {
                Descend(root);
                return leaf!.EntryKeys.Length > 0;
            }
            if (++index < leaf.EntryKeys.Length) return true;
            // Up to the nearest inner node with a child to the right, then down its leftmost leaves.
            while (depth > 0)
            {
                var up = path![depth - 1];
                var next = positions![depth - 1] + 1;
                if (next < up.Children.Length)
                {
                    positions[depth - 1] = next;
                    Descend(up.Children[next]);
                    return true;
                }
                depth--;
            }
            return false;
        }

        void Descend(ChildMap node)
        {
            while (node is Inner inner)
            {
                path ??= new Inner[8];
                positions ??= new int[8];
                if (depth == path.Length)
                {
                    Array.Resize(ref path, depth * 2);
                    Array.Resize(ref positions, depth * 2);
                }
                path[depth] = inner;
                positions[depth] = 0;
                depth++;
                node = inner.Children[0];
            }
            leaf = (Leaf)node;
            index = 0;
        }

        public void Reset()
        {
            leaf = null;
            index = -1;
            depth = 0;
            pending = 0;
            inTree = false;
        }

        public readonly void Dispose() { }
    }

    /// <summary>Gathers entries in any order (a later one for a key replaces the earlier), then makes the map at once.</summary>
    public sealed class Builder
    {
        readonly Dictionary<string, DataNode> entries = new(StringComparer.Ordinal);

        internal Builder(ChildMap from)
        {
            foreach (var (key, value) in from) entries[key] = value;
        }

        public int Count => entries.Count;

        public DataNode this[string key]
        {
            set => entries[key] = value ?? throw new ArgumentNullException(nameof(value));
        }

        /// <summary>Adds an entry; throws when the key is there already.</summary>
        public void Add(string key, DataNode value)
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!entries.TryAdd(key, value)) throw new ArgumentException($"The key \"{key}\" is there already.", nameof(key));
        }

        public ChildMap ToImmutable()
        {
            var keys = new string[entries.Count];
            var values = new DataNode[entries.Count];
            var i = 0;
            foreach (var (key, value) in entries)
            {
                keys[i] = key;
                values[i++] = value;
            }
            Array.Sort(keys, values, KeyOrder.Instance);
            return FromSorted(keys, values);
        }
    }
}
