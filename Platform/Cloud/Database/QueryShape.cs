using System.Text.Json;

namespace Platform.Cloud.Database;

/// <summary>
/// The shape of a query: an order, optional start/end bounds on the ordered value and an optional limit from
/// either end. It turns the node at the query's path into the "view" the query shows (the selected children)
/// and orders children for reading. Equal values are ordered by key, so the order is always total.
/// </summary>
internal sealed class QueryShape : IEquatable<QueryShape>
{
    public static readonly QueryShape Plain = new(false, QueryOrder.Key, null, null, null, null, null);

    readonly bool orderChosen;

    QueryShape(bool orderChosen, QueryOrder order, string? childPath, DataNode? start, DataNode? end, int? first, int? last)
    {
        this.orderChosen = orderChosen;
        Order = order;
        ChildPath = childPath;
        Start = start;
        End = end;
        First = first;
        Last = last;
    }

    public QueryOrder Order { get; }
    public string? ChildPath { get; }
    public DataNode? Start { get; }
    public DataNode? End { get; }
    public int? First { get; }
    public int? Last { get; }

    /// <summary>True when the view is the whole node (order alone does not change what is shown).</summary>
    public bool ShowsWholeNode => Start == null && End == null && First == null && Last == null;

    public QueryShape WithOrder(QueryOrder order, string? childPath)
    {
        if (orderChosen) throw new InvalidOperationException("A query can have only one order-by.");
        return new QueryShape(true, order, childPath, Start, End, First, Last);
    }

    public QueryShape WithStart(object value) => WithBounds(Bound(value, "start"), End);
    public QueryShape WithEnd(object value) => WithBounds(Start, Bound(value, "end"));
    public QueryShape WithEqual(object value)
    {
        var bound = Bound(value, "equal-to");
        return WithBounds(bound, bound);
    }

    public QueryShape WithFirst(int count) => WithLimit(count, null);
    public QueryShape WithLast(int count) => WithLimit(null, count);

    QueryShape WithBounds(DataNode? start, DataNode? end) => new(true, Order, ChildPath, start, end, First, Last);

    QueryShape WithLimit(int? first, int? last)
    {
        if ((first ?? last) < 1) throw new ArgumentOutOfRangeException(first != null ? nameof(first) : nameof(last), "A query limit must be at least 1.");
        if (First != null || Last != null) throw new InvalidOperationException("A query can have only one limit.");
        return new QueryShape(orderChosen, Order, ChildPath, Start, End, first, last);
    }

    DataNode Bound(object value, string what)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!orderChosen) throw new InvalidOperationException($"Choose an order (order-by-child, -key or -value) before a {what} bound.");
        var node = DataNode.FromObject(value);
        if (node is not { IsLeaf: true } || node.HasPlaceholder) throw new ArgumentException($"A query {what} bound must be text, a number or a bool.");
        if (Order == QueryOrder.Key && node.Scalar is not string) throw new ArgumentException($"An order-by-key {what} bound must be text (a key).");
        return node;
    }

    // ---- evaluation ----

    /// <summary>
    /// The part of a node the query shows. <paramref name="skipUnloaded"/> leaves out the children that are
    /// still on disk (an index has shown that none of them is selected).
    /// </summary>
    /// <para><paramref name="indexed"/> says the rules keep an order of this node's children by the query's
    /// child (".indexOn"): a query that only takes the first or last children in that order reads them from the
    /// branch's <see cref="ChildOrderIndex"/> instead of sorting every child.</para>
    public DataNode? View(DataNode? node, bool skipUnloaded = false, bool indexed = false)
    {
        if (ShowsWholeNode || node == null) return node;
        if (node.IsLeaf) return null;
        if (Order == QueryOrder.Key && Start != null && ReferenceEquals(Start, End))
        {
            // Equal-to on the key: one lookup instead of a scan.
            var key = (string)Start.Scalar!;
            var hit = node.Child(key);
            return hit == null ? null : DataNode.Branch(DataNode.NoChildren.Add(key, hit));
        }
        if (indexed && Order == QueryOrder.Child && Start == null && End == null && !skipUnloaded && node.UnloadedCount == 0
            && node.OrderIndex(ChildPath!) is { } order)
        {
            var taken = First is { } n ? order.Ascending.Take(n) : order.Descending.Take(Last!.Value);
            var picked = DataNode.NoChildren.ToBuilder();
            foreach (var key in taken) picked.Add(key, node.Child(key)!);
            return DataNode.Branch(picked.ToImmutable());
        }
        var chosen = new List<KeyValuePair<string, DataNode>>();
        foreach (var child in Ordered(node, skipUnloaded))
            if ((Start == null || CompareToBound(child, Start) >= 0) && (End == null || CompareToBound(child, End) <= 0)) chosen.Add(child);
        IEnumerable<KeyValuePair<string, DataNode>> kept = chosen;
        if (First is { } f) kept = chosen.Take(f);
        else if (Last is { } l) kept = chosen.Skip(Math.Max(0, chosen.Count - l));
        var b = DataNode.NoChildren.ToBuilder();
        foreach (var (key, child) in kept) b.Add(key, child);
        return DataNode.Branch(b.ToImmutable());
    }

    /// <summary>The children of a node in query order (ordering by key or value never looks into a child still on disk).</summary>
    public IEnumerable<KeyValuePair<string, DataNode>> Ordered(DataNode node, bool skipUnloaded = false)
    {
        IEnumerable<KeyValuePair<string, DataNode>> children = skipUnloaded ? node.Children.Where(c => !c.Value.IsUnloaded) : node.Children;
        if (Order == QueryOrder.Key) return children;
        // Each child's value is looked up once, before sorting (where a look into a child still on disk would
        // reach the caller only wrapped in the sort's own exception).
        var list = children.Select(c => (Child: c, Value: SortValue(c.Value))).ToList();
        list.Sort(static (a, b) =>
        {
            var c = CompareValues(a.Value, b.Value);
            return c != 0 ? c : KeyOrder.Instance.Compare(a.Child.Key, b.Child.Key);
        });
        return list.Select(e => e.Child);
    }

    int CompareToBound(KeyValuePair<string, DataNode> child, DataNode bound) =>
        Order == QueryOrder.Key ? KeyOrder.Instance.Compare(child.Key, (string)bound.Scalar!) : CompareValues(SortValue(child.Value), bound);

    DataNode? SortValue(DataNode child) => Order == QueryOrder.Child ? DataNode.At(child, ChildPath!) : child;

    /// <summary>Missing, false, true, numbers (by value), text (ordinal), then objects.</summary>
    public static int CompareValues(DataNode? a, DataNode? b)
    {
        var ra = Rank(a);
        var rb = Rank(b);
        if (ra != rb) return ra.CompareTo(rb);
        switch (ra)
        {
            case 3:
                if (a!.IsInteger(out var la) && b!.IsInteger(out var lb)) return la.CompareTo(lb);
                a.TryGetDouble(out var da);
                b!.TryGetDouble(out var db);
                return da.CompareTo(db);
            case 4: return string.CompareOrdinal(a!.Text, b!.Text);
            default: return 0;
        }
    }

    static int Rank(DataNode? n) =>
        n == null ? 0 : n.Text != null ? 4 : n.IsNumber ? 3 : n.Boolean is { } flag ? (flag ? 2 : 1) : 5;

    // ---- wire form ----

    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("order", Order.ToString());
        w.WriteBoolean("chosen", orderChosen);
        if (ChildPath != null) w.WriteString("child", ChildPath);
        if (Start != null)
        {
            w.WritePropertyName("start");
            DataNode.WriteJson(w, Start);
        }
        if (End != null)
        {
            w.WritePropertyName("end");
            DataNode.WriteJson(w, End);
        }
        if (First != null) w.WriteNumber("first", First.Value);
        if (Last != null) w.WriteNumber("last", Last.Value);
        w.WriteEndObject();
    }

    /// <summary>Rebuilds a query from its wire form through the same checks as the query methods.</summary>
    public static QueryShape FromJson(JsonElement e)
    {
        var shape = Plain;
        if (e.TryGetProperty("chosen", out var chosen) && chosen.GetBoolean())
        {
            if (!Enum.TryParse<QueryOrder>(e.GetProperty("order").GetString(), out var order) || !Enum.IsDefined(order))
                throw new ArgumentException("Unknown query order.");
            var child = order == QueryOrder.Child ? DataPath.Normalize(e.GetProperty("child").GetString()!) : null;
            if (child?.Length == 0) throw new ArgumentException("An order-by-child path must not be empty.");
            shape = shape.WithOrder(order, child);
        }
        var start = e.TryGetProperty("start", out var s) ? DataNode.FromJson(s) : null;
        var end = e.TryGetProperty("end", out var en) ? DataNode.FromJson(en) : null;
        if (start != null && end != null && DataNode.ValueEquals(start, end)) shape = shape.WithEqual(start.Scalar!);
        else
        {
            if (start != null) shape = shape.WithStart(start.Scalar!);
            if (end != null) shape = shape.WithEnd(end.Scalar!);
        }
        if (e.TryGetProperty("first", out var f)) shape = shape.WithFirst(f.GetInt32());
        if (e.TryGetProperty("last", out var l)) shape = shape.WithLast(l.GetInt32());
        return shape;
    }

    public bool Equals(QueryShape? other) =>
        other != null && Order == other.Order && orderChosen == other.orderChosen && ChildPath == other.ChildPath && First == other.First && Last == other.Last
        && DataNode.ValueEquals(Start, other.Start) && DataNode.ValueEquals(End, other.End);

    public override bool Equals(object? obj) => Equals(obj as QueryShape);

    public override int GetHashCode() => HashCode.Combine(Order, ChildPath, First, Last, Start?.Scalar, End?.Scalar);
}
