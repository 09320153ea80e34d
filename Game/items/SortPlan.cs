namespace Game.items;

/// <summary>
/// The sorted arrangement of one slot list, worked out without touching the list: partial stacks of one
/// code merged up to 99, then the items ordered by their sort score, highest first, ties keeping their
/// order. Only the open slots take part; a locked slot keeps what it holds where it is, so a sort never
/// hides an item behind a lock nor brings one out. Stacks whose count the merge changes become new
/// copies, so the list's own items stay as they were until <see cref="Apply"/>.
/// </summary>
internal sealed class SortPlan
{
    readonly List<Slot> list;
    readonly (ItemData? Item, int Count, string? Unread, bool Locked)[] before;
    readonly Dictionary<int, (ItemData? Item, string? Unread)> after = [];

    SortPlan(List<Slot> list)
    {
        this.list = list;
        before = list.Select(s => (s.itemData, s.itemData?.count ?? 0, s.unreadStoredJson, s.isLock)).ToArray();
    }

    public static SortPlan Make(List<Slot> list)
    {
        var plan = new SortPlan(list);
        var open = Enumerable.Range(0, list.Count).Where(i => !list[i].isLock).ToList();
        var items = open.Select(i => list[i].itemData).ToList();
        var counts = items.Select(it => it?.count ?? 0).ToList();

        for (var b = 0; b < items.Count - 1; b++)
        {
            if (items[b] is not { canStack: true } stack) continue;
            for (var j = b + 1; j < items.Count && counts[b] < CharacterInventory.MaxStack; j++)
            {
                if (items[j]?.itemCode != stack.itemCode) continue;
                var moved = Math.Min(counts[j], CharacterInventory.MaxStack - counts[b]);
                counts[b] += moved;
                counts[j] -= moved;
                if (counts[j] <= 0) items[j] = null;
            }
        }

        var entries = new List<(ItemData? Item, string? Unread, int Score)>();
        for (var k = 0; k < open.Count; k++)
        {
            var item = items[k];
            if (item != null && counts[k] != item.count)
            {
                item = item.CopyDefinition();
                item.count = counts[k];
            }
            entries.Add((item, list[open[k]].unreadStoredJson, item?.GetSortScore() ?? -1));
        }
        // OrderByDescending is stable: equal scores keep their order.
        var ordered = entries.OrderByDescending(e => e.Score).ToList();
        for (var k = 0; k < open.Count; k++) plan.after[open[k]] = (ordered[k].Item, ordered[k].Unread);
        return plan;
    }

    /// <summary>What the record keeps for each slot of the sorted list, in slot order, as JSON values.</summary>
    public IEnumerable<string> StoredJsons()
    {
        for (var i = 0; i < list.Count; i++)
            yield return after.TryGetValue(i, out var e) ? Slot.StoredJson(e.Item, e.Unread) : list[i].StoredJson();
    }

    /// <summary>The list still holds what the plan was made from (same items, counts, entries and locks).</summary>
    public bool StillMatches()
    {
        if (list.Count != before.Length) return false;
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            var b = before[i];
            if (!ReferenceEquals(s.itemData, b.Item) || (s.itemData?.count ?? 0) != b.Count || s.unreadStoredJson != b.Unread || s.isLock != b.Locked)
                return false;
        }
        return true;
    }

    /// <summary>Puts the sorted contents into the open slots; the slot objects, their ids, views and locks stay.</summary>
    public void Apply()
    {
        foreach (var (index, (item, unread)) in after)
        {
            list[index].itemData = item;
            list[index].unreadStoredJson = unread;
        }
    }
}
