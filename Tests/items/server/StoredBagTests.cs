using Game.items.server;
using Platform.Cloud.Database;

namespace Tests.items.server;

/// <summary>
/// The server's placement in a stored bag, as the game places items in its own: stacks topped up to 99 in slot
/// order, then free slots open by the VIP level, entries it cannot read kept where they are, each item checked
/// against the catalogue, and all the items or none.
/// </summary>
public class StoredBagTests
{
    /// <summary>A bag as stored: the given entries (JSON values) in slots 0, 1, … and 28 swords after them, so
    /// that slots 30 and on are the VIP levels' ones.</summary>
    static MutableData Bag(params string[] first)
    {
        var entries = first.Concat(Enumerable.Repeat("\"BM0006|1|\"", 30 - first.Length)).Concat(Enumerable.Repeat("\"\"", 30));
        return new MutableData(DataNode.FromJson("[" + string.Join(",", entries) + "]"));
    }

    static string?[] Slots(MutableData bag, params int[] slots) => [.. slots.Select(i => bag.Child(i.ToString()).GetRawJson())];

    [Theory]
    // A stack tops up first, then takes the first free open slot.
    [InlineData(0, new[] { "\"IRON|98|\"", "\"\"" }, new[] { "IRON|3|" }, null, new[] { "\"IRON|99|\"", "\"IRON|2|\"" })]
    // An entry the catalogue cannot read, or that is no text, keeps its slot; the item goes past it.
    [InlineData(0, new[] { "\"NOSUCH|1|\"", "17", "\"\"" }, new[] { "SM0001|1|" }, null, new[] { "\"NOSUCH|1|\"", "17", "\"SM0001|1|\"" })]
    // Without a free open slot nothing changes; a VIP level opens five more.
    [InlineData(0, new[] { "\"SM0002|1|\"", "\"SM0003|1|\"" }, new[] { "SM0001|1|" }, StoredBag.NoRoomText, new[] { "\"SM0002|1|\"", "\"SM0003|1|\"" })]
    [InlineData(1, new[] { "\"SM0002|1|\"", "\"SM0003|1|\"" }, new[] { "SM0001|1|" }, null, new[] { "\"SM0002|1|\"", "\"SM0003|1|\"" })]
    // All or nothing: the second item does not fit, so the first is not placed either.
    [InlineData(0, new[] { "\"IRON|98|\"", "\"SM0003|1|\"" }, new[] { "IRON|1|", "SM0001|1|" }, StoredBag.NoRoomText, new[] { "\"IRON|98|\"", "\"SM0003|1|\"" })]
    // A code the catalogue lacks, or a broken string, is no item: nothing is placed.
    [InlineData(0, new[] { "\"\"", "\"\"" }, new[] { "IRON|1|", "NOSUCH|1|" }, StoredBag.NotAnItemText, new[] { "\"\"", "\"\"" })]
    [InlineData(0, new[] { "\"\"", "\"\"" }, new[] { "IRON|x|" }, StoredBag.NotAnItemText, new[] { "\"\"", "\"\"" })]
    public void Items_go_where_the_game_would_put_them_or_nowhere(int vip, string[] first, string[] items, string? refusal, string[] after)
    {
        var bag = Bag(first);

        var placement = StoredBag.Place(bag, vip, items, ServerCatalogue.Shipped);

        Assert.Equal(refusal, placement.Refusal);
        Assert.Equal(after, Slots(bag, [.. Enumerable.Range(0, after.Length)]));
        Assert.Equal(vip == 1 && refusal == null ? "\"SM0001|1|\"" : "\"\"", Slots(bag, 30)[0]);
        if (refusal != null) Assert.Empty(placement.Slots);
    }
}
