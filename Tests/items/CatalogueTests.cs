/*
 * Checks the shipped item catalogue and the way ItemPoolLoader treats bad input. The first group
 * of tests loads ItemPool.json through LoadShipped and holds its content to what other features
 * need: known codes, translations, level ranges, craft chains and usable values. The later tests
 * feed small JSON texts to the loader and look at what survives and what is logged. Warnings
 * gather in Problems, and Manager.itemPoolData must be set before Manager can find an item by its
 * string.
 */
using Game.items;
using Game.lobby;
using Game.shell.language;
using Platform.Core;

namespace Tests.items;

public sealed class CatalogueTests : ItemFixture
{
    /// <summary>Every item code that other features name themselves.</summary>
    public static readonly string[] NamedCodes =
    [
        "IRON", "IRON2", "CYSTAL01", "CYSTAL02", "CYSTAL03", "CYSTAL04", "CYSTAL05", "CARD5", "CARD10", "CARD15", "CARD20", "CARD25",
        "KEYDUN001", "ENERGY002", "BAIT01", "LEGENDSPINCOIN", "SM0001", "KM0001", "MM0001", "BM0001", "COIN003",
        "RedSoul01", "RedSoul02", "RedSoul03", "YellowSoul01", "YellowSoul02", "YellowSoul03", "WhiteSoul01", "WhiteSoul02", "WhiteSoul03",
    ];

    static string CatalogueText() => File.ReadAllText(Repository.Content("item", "ItemPool.json"));

    /// <summary>
    /// Every look is answered with an empty SuitData, so the tests depend on the catalogue text and
    /// not on the art behind it. The pool is also handed to Manager, because GetItemByString
    /// searches there; a test that looks items up by string has to call this first.
    /// </summary>
    ItemPool LoadShipped()
    {
        var pool = ItemPoolLoader.Load(CatalogueText(), lookLookup: _ => new SuitData());
        Assert.NotNull(pool);
        Manager.itemPoolData = pool;
        return pool;
    }

    [Fact]
    public void TheShippedCatalogueLoadsCleanly()
    {
        var pool = LoadShipped();

        Assert.Empty(Problems);
        // Items are found by code, so two entries with the same code would leave one of them out
        // of reach.
        Assert.Equal(pool.itemList.Count, pool.itemList.Select(i => i.itemCode).Distinct().Count());
        Assert.All(pool.itemList, i => Assert.NotNull(i.itemIcon));
    }

    [Fact]
    public void EveryNamedCodeIsFound()
    {
        LoadShipped();
        // The code is passed as the failure message, so a failing run names the missing item.
        foreach (var code in NamedCodes) Assert.True(Manager.GetItemByString(code + "|1|") != null, code);
        Assert.Contains(Manager.itemPoolData!.itemList, i => i.itemCode.Contains("UPSTONE"));
    }

    /// <summary>
    /// Each class needs a weapon that can be worn at level 1. Single also fails the test if a
    /// weapon has no level requirement or more than one.
    /// </summary>
    [Fact]
    public void TheStarterWeaponsServeTheirClasses()
    {
        LoadShipped();
        foreach (var (code, weaponClass) in new[] { ("SM0001", WeaponClass.Sword), ("KM0001", WeaponClass.Knight), ("BM0001", WeaponClass.Archer), ("MM0001", WeaponClass.Mage) })
        {
            var weapon = Manager.GetItemByString(code + "|1|")!;
            Assert.Equal((true, WearableType.Weapon, weaponClass), (weapon.wearable, weapon.wearableType, weapon.weaponClass));
            Assert.Equal(1, weapon.requirementList.Single(r => r.id == "Level").value);
        }
    }

    /// <summary>
    /// The lists must be as long as the Language enum. Adding a language therefore fails this test
    /// until each item has one more name and description.
    /// </summary>
    [Fact]
    public void EveryLanguageHasANameAndADescription()
    {
        var pool = LoadShipped();
        var languages = Enum.GetValues<Language>().Length;
        Assert.All(pool.itemList, i =>
        {
            Assert.Equal(languages, i.itemName.Count);
            Assert.Equal(languages, i.itemDetail.Count);
            Assert.All(i.itemName, n => Assert.False(string.IsNullOrWhiteSpace(n), i.itemCode));
            Assert.All(i.itemDetail, d => Assert.False(string.IsNullOrWhiteSpace(d), i.itemCode));
        });
        // The translations are not copies of the English text.
        var sword = pool.itemList.First(i => i.itemCode == "SM0001");
        Assert.Equal(languages, sword.itemName.Distinct().Count());
    }

    [Fact]
    public void EquipmentCoversEveryClassSlotAndTheWholeLevelRange()
    {
        var pool = LoadShipped();
        // This leans on the order of WearableType: equipment runs up to Sub_Weapon, and the
        // fashion kinds start at Fashion_Hat, which the last check uses. Moving a value in the
        // enum changes what is covered.
        var equipment = pool.itemList.Where(i => i.wearable && i.wearableType <= WearableType.Sub_Weapon).ToList();
        foreach (var weaponClass in new[] { WeaponClass.Sword, WeaponClass.Archer, WeaponClass.Knight, WeaponClass.Mage })
            foreach (var wear in new[] { WearableType.Weapon, WearableType.Sub_Weapon })
            {
                var levels = equipment.Where(i => i.weaponClass == weaponClass && i.wearableType == wear)
                    .Select(i => i.requirementList.Single(r => r.id == "Level").value).ToList();
                // Each class needs a weapon and a sub weapon for level 1 and for level 350. A
                // class with no such item fails as well, since there is no minimum to compare.
                Assert.Equal((1, 350), (levels.Min(), levels.Max()));
            }
        foreach (var wear in new[] { WearableType.Earring, WearableType.Ring, WearableType.Necklace, WearableType.Suit })
            Assert.Equal(20, equipment.Count(i => i.wearableType == wear && i.suitType == SuitType.Defend));
        Assert.All(Enum.GetValues<SuitType>(), s => Assert.Contains(equipment, i => i.wearableType == WearableType.Suit && i.suitType == s));
        Assert.Contains(pool.itemList, i => i.wearableType == WearableType.Rune);
        Assert.All(Enum.GetValues<WearableType>().Where(w => w >= WearableType.Fashion_Hat), w => Assert.Contains(pool.itemList, i => i.wearableType == w));
    }

    /// <summary>
    /// A craftable wearable leads to an item of the same kind and class exactly one level higher,
    /// for example from a level 3 sword to a level 4 sword. Gift entries must have found their
    /// item, and an option pool must hold at least one line.
    /// </summary>
    [Fact]
    public void CraftChainsAndBoxesPointIntoTheCatalogue()
    {
        var pool = LoadShipped();
        Assert.All(pool.itemList.Where(i => i.canCraft && i.wearable), i =>
        {
            Assert.NotNull(i.nextLevel);
            Assert.Equal((i.itemLevel + 1, i.wearableType, i.weaponClass), (i.nextLevel.itemLevel, i.nextLevel.wearableType, i.nextLevel.weaponClass));
        });
        Assert.All(pool.itemList.SelectMany(i => i.active_give_item), r => Assert.NotNull(r.itemData));
        Assert.All(pool.itemList.Where(i => i.itemOption != null), i => Assert.NotEmpty(i.itemOption!.optionList));
    }

    [Fact]
    public void UsableItemsHaveValuesTheGameCanApply()
    {
        var pool = LoadShipped();
        var usable = pool.itemList.Where(i => i.canActive).ToList();
        // The value is worked out at 350, the highest level that equipment asks for, and must come
        // out above zero.
        Assert.All(usable.Where(i => i.activeType == ActiveItemType.Properties), i => Assert.True(i.TryGetActiveValue(350, out var v) && v > 0, i.itemCode));
        // The hair styles must appear in catalogue order as the texts "0" to "17", without a gap
        // or a repeat.
        Assert.Equal(Enumerable.Range(0, 18).Select(n => n.ToString()), usable.Where(i => i.activeType == ActiveItemType.HairStyle).Select(i => i.active_give_Value));
        Assert.Contains(usable, i => i.activeType == ActiveItemType.HairColor);
        Assert.Contains(usable, i => i.activeType == ActiveItemType.Item);
        // If the value can't be worked out the result becomes -1, so the failure shows as a plain
        // mismatch with 10.
        Assert.Equal(10, Manager.GetItemByString("ENERGY002|1|")!.TryGetActiveValue(1, out var energy) ? energy : -1);
    }

    [Fact]
    public void FashionWeaponsCarryALookPerClass()
    {
        var pool = LoadShipped();
        Assert.All(pool.itemList.Where(i => i.wearableType is WearableType.Fashion_Weapon or WearableType.Fashion_Sub_Weapon),
            i => Assert.Equal(4, i.suitDataList.Count));
    }

    /// <summary>
    /// Several items can share one pool, so Distinct keeps a pool from being checked again for each
    /// of them. Within a pool a status type may occur once; the loader drops later lines that
    /// repeat it.
    /// </summary>
    [Fact]
    public void OptionCodesAreUniqueInEachPool()
    {
        var pool = LoadShipped();
        Assert.All(pool.itemList.Select(i => i.itemOption).OfType<ItemOption>().Distinct(), p =>
            Assert.Equal(p.optionList.Count, p.optionList.Select(o => o.statusType).Distinct().Count()));
    }

    /// <summary>
    /// Broken JSON, a root that is not an object and an itemList that is not an array each give
    /// null and exactly one logged problem, not an exception.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"itemList\": {}}")]
    public void TextThatIsNoCatalogueGivesNone(string json)
    {
        Assert.Null(ItemPoolLoader.Load(json));
        Assert.Single(Problems);
    }

    /// <summary>
    /// Most rows break a single rule in a small entry. Enums must be given by name, so 4 is refused
    /// as a wearableType; itemLevel must be a whole number from zero up; divValue may not be 0; and
    /// references such as nextLevel must lead to something that exists.
    /// </summary>
    public static TheoryData<string, string> BadEntries() => new()
    {
        // entry JSON, a word the warning names
        { "{\"itemCode\": \"A|B\"}", "code" },
        { "{\"itemCode\": \"\"}", "code" },
        { "{\"itemCode\": \"X\", \"wearableType\": 4}", "wearableType" },
        { "{\"itemCode\": \"X\", \"wearableType\": \"Sword\"}", "wearableType" },
        { "{\"itemCode\": \"X\", \"itemLevel\": -1}", "itemLevel" },
        { "{\"itemCode\": \"X\", \"itemLevel\": 1.5}", "itemLevel" },
        { "{\"itemCode\": \"X\", \"canStack\": \"yes\"}", "canStack" },
        { "{\"itemCode\": \"X\", \"divValue\": 0}", "divValue" },
        { "{\"itemCode\": \"X\", \"itemName\": [\"one\"]}", "itemName" },
        { "{\"itemCode\": \"X\", \"nextLevel\": \"NOWHERE\"}", "NOWHERE" },
        { "{\"itemCode\": \"X\", \"itemOption\": \"nopool\"}", "nopool" },
        { "{\"itemCode\": \"X\", \"statusList\": [{\"id\": \"attack\", \"value\": \"10\"}]}", "statusList" },
        { "{\"itemCode\": \"X\", \"active_give_item\": [{\"itemData\": \"X\", \"count\": -2}]}", "count" },
        { "{\"itemCode\": \"X\", \"canActive\": true, \"active_give_Value\": \"LV^2\"}", "formula" },
        { "{\"itemCode\": \"X\", \"canActive\": true, \"activeType\": \"HairColor\", \"active_give_Value\": \"#12\"}", "colour" },
        { "{\"itemCode\": \"X\", \"itemOptionDataList\": []}", "itemOptionDataList" },
        { "{\"itemCode\": \"X\", \"itemIcon\": \"\"}", "icon" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void BadValuesAreLoggedAndLoseNothingElse(string entry, string named)
    {
        // The sound entry comes after the bad one, so it is found only if the loader carries on
        // past the problem. It can stack, which lets the count of 3 below be kept.
        var pool = ItemPoolLoader.Load($"{{\"itemList\": [{entry}, {{\"itemCode\": \"GOOD\", \"itemIcon\": \"i\", \"canStack\": true}}]}}");

        Assert.NotNull(pool);
        // An entry may cause more than one warning, so it is enough that one of them names the
        // fault.
        Assert.Contains(Problems, p => p.Contains(named, StringComparison.OrdinalIgnoreCase));
        Manager.itemPoolData = pool;
        Assert.Equal(3, Manager.GetItemByString("GOOD|3|")!.COUNT);
    }

    /// <summary>
    /// "attack" and "defend" both use ATK, so the first line stays and the second is dropped. "A!B"
    /// is not accepted as a status code. That makes two dropped lines and two problems.
    /// </summary>
    [Fact]
    public void APoolKeepsTheFirstLineOfAStatusCode()
    {
        var pool = ItemPoolLoader.Load("""
            { "optionPools": { "p": [ { "id": "attack", "statusType": "ATK" }, { "id": "defend", "statusType": "ATK" }, { "id": "x", "statusType": "A!B" } ] },
              "itemList": [ { "itemCode": "W", "itemIcon": "w", "itemOption": "p" } ] }
            """)!;

        Assert.Equal(["attack"], pool.itemList[0].itemOption!.optionList.Select(o => o.id));
        Assert.Equal(2, Problems.Count);
    }
}
