/*
 * Pins down the text form of an item: code, count, options written as type and star, then a plus
 * with the upgrade level, separated by bars. Tests read text through the fixture's Manager, with
 * ReadItemString where the status matters and GetItemByString where the item does, and often write
 * it back with ItemToString. Problems shows which inputs are logged: malformed text is, while an
 * empty slot or an unknown code is not.
 */
using Game.items;
using Platform.Core;

namespace Tests.items;

public sealed class ItemStringTests : ItemFixture
{
    /// <summary>
    /// These texts are already in the form the writer uses, so they must survive unchanged. Two ATK
    /// options keep both their entries and their order, and +20 is the highest upgrade accepted.
    /// </summary>
    [Theory]
    [InlineData("IRON|3|")]
    [InlineData("SM0001|1|")]
    [InlineData("SM0001|1|ATK!2|CRC!0|+3")]
    [InlineData("SM0001|1|ATK!3|ATK!0|P_ATK!1|+20")]
    [InlineData("ENERGY002|1|")]
    public void ReadingAndWritingGivesTheSameString(string text)
    {
        var item = Manager.GetItemByString(text);

        Assert.NotNull(item);
        Assert.Equal(text, item.ItemToString());
        Assert.Empty(Problems);
    }

    [Fact]
    public void AStringCarriesCountOptionsAndUpgrade()
    {
        var iron = Manager.GetItemByString("IRON|3|")!;
        Assert.Equal(3, iron.COUNT);
        Assert.Empty(iron.itemOptionDataList);
        Assert.Equal(0, iron.upgradeLevel);

        var weapon = Manager.GetItemByString("SM0001|1|ATK!2|CRC!0|+12")!;
        Assert.Equal(12, weapon.upgradeLevel);
        Assert.Equal([("ATK", 2), ("CRC", 0)], weapon.itemOptionDataList.Select(o => (o.statusType, o.star)));
        // Options are copies of the pool's lines: the pool itself keeps its own star.
        Assert.Equal(0, WeaponPool.optionList[0].star);
        Assert.Equal("attack", weapon.itemOptionDataList[0].id);
    }

    [Fact]
    public void AnItemThatDoesNotStackIsAlwaysOnePiece()
    {
        var weapon = Manager.GetItemByString("SM0001|1|")!;
        // The setter's 5 must not reach the text: the writer gives one piece for an item that
        // cannot stack.
        weapon.COUNT = 5;
        Assert.Equal("SM0001|1|", weapon.ItemToString());

        // Only a foreign writer makes a count above 1 for it; it reads as one piece, with a warning.
        Assert.Equal(1, Manager.GetItemByString("SM0001|7|")!.COUNT);
        Assert.Single(Problems);
        Assert.Equal(5000, Manager.GetItemByString("IRON|5000|")!.COUNT);
    }

    /// <summary>
    /// +0 is valid input but not what the writer produces, so this text comes back shorter than it
    /// was read.
    /// </summary>
    [Fact]
    public void UpgradeZeroWritesNoPlusAndReadsBack()
    {
        var item = Manager.GetItemByString("SM0001|1|+0")!;
        Assert.Equal(0, item.upgradeLevel);
        Assert.Equal("SM0001|1|", item.ItemToString());
    }

    /// <summary>
    /// Without the last bar the option is passed over, and the item itself is still read.
    /// </summary>
    [Fact]
    public void AnOptionIsReadOnlyWithItsClosingBar()
    {
        Assert.Empty(Manager.GetItemByString("SM0001|1|ATK!2")!.itemOptionDataList);
        Assert.Single(Manager.GetItemByString("SM0001|1|ATK!2|")!.itemOptionDataList);
    }

    /// <summary>
    /// An option that is well formed but not in the item's pool costs only that option; CRC and the
    /// upgrade after it still count.
    /// </summary>
    [Fact]
    public void OptionsThePoolLacksAreDroppedAndTheRestApplies()
    {
        var item = Manager.GetItemByString("SM0001|1|XYZ!1|CRC!3|+2")!;
        Assert.Equal([("CRC", 3)], item.itemOptionDataList.Select(o => (o.statusType, o.star)));
        Assert.Equal(2, item.upgradeLevel);

        // An item without a pool keeps none.
        Assert.Empty(Manager.GetItemByString("PLAIN|1|ATK!1|")!.itemOptionDataList);
    }

    /// <summary>
    /// PRESET carries a critical chance option in its definition. The options in the text replace
    /// it rather than join it, so one option remains after two reads.
    /// </summary>
    [Fact]
    public void OptionsOnADefinitionAreNotAddedAgainOnEveryRead()
    {
        var text = "PRESET|1|ATK!1|";
        var first = Manager.GetItemByString(text)!;
        var again = Manager.GetItemByString(first.ItemToString())!;

        Assert.Equal(text, again.ItemToString());
        Assert.Single(again.itemOptionDataList);
    }

    [Fact]
    public void OnlyDefinitionsWithAnIconAreFound()
    {
        Assert.Equal(ItemStringStatus.UnknownCode, Manager.ReadItemString("GHOST|1|", out _));
        // The first TWIN has no icon and is passed over, so the level 2 of the second shows which
        // definition was taken.
        Assert.Equal(2, Manager.GetItemByString("TWIN|1|")!.itemLevel);
        Assert.Equal(ItemStringStatus.UnknownCode, Manager.ReadItemString("iron|1|", out _));
        Assert.Empty(Problems);
    }

    [Fact]
    public void TheReaderHasNoCurrencies()
    {
        Assert.Equal(ItemStringStatus.UnknownCode, Manager.ReadItemString("diamond|100|", out var item));
        Assert.Null(item);
    }

    /// <summary>
    /// Counts and levels must be plain ASCII digits: signs, spaces, a full-width 3 and numbers too
    /// large for an int are refused. Star 4 and upgrade 21 lie just past their ranges, and six
    /// options are refused though each is well formed. The bad options are followed by a valid one,
    /// so the reader must reject the whole text and not just skip a part.
    /// </summary>
    public static TheoryData<string> Malformed() =>
    [
        "IRON",
        "|3|",
        "IRON|",
        "IRON||",
        "IRON|abc|",
        "IRON|-3|",
        "IRON|+3|",
        "IRON| 3|",
        "IRON|３|",
        "IRON|0|",
        "IRON|99999999999|",
        "IRON|3|+",
        "IRON|3|+x",
        "IRON|3|+-1",
        "IRON|3|+ 2",
        "IRON|3|+2+2",
        "IRON|3|+21",
        "IRON|3|+99999999999",
        "SM0001|1|ATK|CRC!0|",
        "SM0001|1|ATK!|CRC!0|",
        "SM0001|1|!2|CRC!0|",
        "SM0001|1|ATK!2!3|CRC!0|",
        "SM0001|1|ATK!4|CRC!0|",
        "SM0001|1|ATK!-1|CRC!0|",
        "SM0001|1|ATK!99999999999|CRC!0|",
        "SM0001|1|ATK!1|ATK!1|ATK!1|ATK!1|ATK!1|ATK!1|",
        "IRON|3|,ENERGY002|1|",
        "IRON|3|" + new string('|', 200),
        new string('A', 500) + "|1|",
    ];

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedStringGivesNoItemAndIsLogged(string text)
    {
        Assert.Equal(ItemStringStatus.Malformed, Manager.ReadItemString(text, out var item));
        Assert.Null(item);
        Assert.Null(Manager.GetItemByString(text));
        // The text is read twice above, once by each method, and each read logs one line.
        Assert.Equal(2, Problems.Count);
        Assert.StartsWith("Bad item string \"", Problems[0]);
    }

    [Fact]
    public void TheLogShowsOutsideTextShortAndEscaped()
    {
        // The line break and the escape character could split or recolour a log line, and the 300
        // letters would flood it.
        Manager.GetItemByString("IRON|x\n\u001b[31m|" + new string('z', 300));

        var line = Assert.Single(Problems);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001b', line);
        Assert.True(line.Length < 200, line);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void TheEmptyTextIsAnEmptySlot(string? text)
    {
        Assert.Equal(ItemStringStatus.Empty, Manager.ReadItemString(text, out _));
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Coppy writes the item and reads it back, so the copy is built anew from the catalogue and
    /// shares neither options nor names with its source. For the same reason an item whose code the
    /// catalogue lacks gives null.
    /// </summary>
    [Fact]
    public void CoppyMakesAnIndependentItemThroughTheString()
    {
        var original = Manager.GetItemByString("SM0001|1|ATK!2|+3")!;
        var copy = original.Coppy()!;

        Assert.NotSame(original, copy);
        Assert.Equal(original.ItemToString(), copy.ItemToString());
        copy.itemOptionDataList[0].star = 0;
        copy.itemName[0] = "changed";
        Assert.Equal(2, original.itemOptionDataList[0].star);
        Assert.Equal("", original.itemName[0]);
        Assert.Null(Item("NOT_IN_CATALOGUE").Coppy());
    }

    [Fact]
    public void AMissingCatalogueIsReportedOnceAndLoadedWhenItComes()
    {
        // With no catalogue of its own the manager has to ask ItemPoolSource, which the test
        // controls and puts back at the end because it is static.
        Manager.itemPoolData = null;
        var previous = ItemPoolManager.ItemPoolSource;
        ItemPoolManager.ItemPoolSource = () => null;
        try
        {
            Assert.Equal(ItemStringStatus.NoCatalogue, Manager.ReadItemString("IRON|1|", out _));
            Assert.Equal(ItemStringStatus.NoCatalogue, Manager.ReadItemString("IRON|1|", out _));
            Assert.Single(Problems);

            // The failed reads must not be remembered as final: the source is asked again and now
            // delivers.
            ItemPoolManager.ItemPoolSource = () => new ItemPool { itemList = [Item("IRON", i => i.canStack = true)] };
            Assert.Equal(4, Manager.GetItemByString("IRON|4|")!.COUNT);
        }
        finally
        {
            ItemPoolManager.ItemPoolSource = previous;
        }
    }

    [Fact]
    public void ASecondManagerGivesWayToTheLiveOne()
    {
        Assert.Same(Manager, ItemPoolManager.instance);
        var second = new Platform.Engine.SceneObject("Second").AddBehaviour<ItemPoolManager>();

        Assert.Same(Manager, ItemPoolManager.instance);
        // The step gives a deferred destruction of the second manager time to happen before the
        // check.
        Runtime.Step();
        Assert.False(second.IsAlive);
    }
}
