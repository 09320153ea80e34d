/*
 * Checks how a comma-separated reward text is split into diamond and coin sums, readable items and
 * entries that can't be used.
 */
using Game.items;

namespace Tests.items;

public sealed class RewardListTests : ItemFixture
{
    [Fact]
    public void CurrenciesAreSummedAndItemsRead()
    {
        // The last coin entry lacks its closing bar and still counts: 50 + 25 = 75.
        var list = RewardList.Read("diamond|100|,ENERGY002|1|,coin|50|,coin|25,IRON|3|", Manager);

        Assert.Equal(100, list.DiamondAmount);
        Assert.Equal(75, list.CoinAmount);
        Assert.Equal(["ENERGY002|1|", "IRON|3|"], list.Items.Select(i => i.ItemToString()));
        Assert.Empty(list.UnreadEntries);
        Assert.Empty(Problems);
    }

    [Fact]
    public void EntriesThatGiveNothingAreKeptAsTheyStood()
    {
        // Empty entries between commas are skipped without a trace. The diamond sum is already at
        // the largest int, so one more is refused and kept as unread instead of overflowing. A
        // coin entry with an option is refused as well.
        var list = RewardList.Read(",diamond|-5|,diamond|abc|,coin|1|ATK!1|,NOPE|1|,IRON|x|,diamond|2147483647|,diamond|1|,", Manager);

        Assert.Equal(int.MaxValue, list.DiamondAmount);
        Assert.Equal(0, list.CoinAmount);
        Assert.Empty(list.Items);
        Assert.Equal(["diamond|-5|", "diamond|abc|", "coin|1|ATK!1|", "NOPE|1|", "IRON|x|", "diamond|1|"], list.UnreadEntries);
    }

    [Fact]
    public void NoTextIsAnEmptyList()
    {
        var list = RewardList.Read(null, Manager);
        Assert.Empty(list.Items);
        Assert.Equal(0, list.DiamondAmount);
    }
}
