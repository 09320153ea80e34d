/*
 * Searches characters in the GM scene's viewer and checks what its slots, badges and dressed
 * figure show. Viewer() prepares a world with three characters and the viewer's tab open, and
 * Search() fills the form, starts a search and steps the world until it has ended. The tests then
 * read the viewer's item arrays, the cells in parts.Containers and the look names of the costume.
 * One test skips the search and hands items straight to the update methods, to reach cases the
 * stored records don't hold.
 */
using Game.gm.viewer;
using Game.items;
using Game.shell.data;
using Game.shell.ui;
using Tests.shell.signin;

namespace Tests.gm.viewer;

/// <summary>
/// The character viewer: a character found by uid and by name shows the same slots; a later search shows
/// nothing of the character before; what a slot shows (glow by options, the fashion colour, the level badge,
/// the count or the upgrade, the class badge) and how the figure is dressed; keys that are no player.
/// </summary>
public class CharacterViewerTests
{
    /// <summary>
    /// Slots are stored in two forms, as a list by position or as a dictionary by slot number, and
    /// the viewer must read both. The sword sits at position 3 of the equipment. "NOPE" is a code
    /// that gives no item, so inventory slot 1 must come out null.
    /// </summary>
    static readonly Dictionary<string, object?> HeroItems = new()
    {
        [ItemKeys.ItemSlot] = new List<object> { "", "", "", "SM0019|1|ATK!2|CRC!1|ATK!1|+5", "AD0017|1|", "SS0003|1|", "", "", "" },
        [ItemKeys.FashionSlot] = new List<object> { "HAT_PIRATE|1|", "", "FWEAPON_PIRATE|1|" },
        [ItemKeys.InventorySlot] = new Dictionary<string, object?> { ["0"] = "IRON|7|", ["1"] = "NOPE|1|", ["59"] = "CYSTAL03|2|", ["60"] = "IRON|1|" },
        [ItemKeys.StorageSlot2] = new Dictionary<string, object?> { ["3"] = "UPSTONE01|4|" },
    };

    /// <summary>
    /// Turns slots into text so that two searches can be compared by content; an empty slot stays
    /// null and keeps its position.
    /// </summary>
    static string?[] Strings(ItemData?[] items) => [.. items.Select(i => i?.ItemToString())];

    /// <summary>
    /// Keeps the costume's own order, so the assertions check the order of dressing as well as the
    /// pieces.
    /// </summary>
    static string[] Looks(GM_Tap_CharacterSearch viewer) => [.. viewer.costumeManater!.suitDataList.Select(l => l.name)];

    /// <summary>
    /// Dropdown value 0 searches by uid and 1 by name. A refused or fruitless search ends the wait
    /// as well, so the caller has to check the outcome.
    /// </summary>
    static void Search(GmWorld gm, string server, string text, bool byName)
    {
        var viewer = gm.Viewer;
        viewer.server!.Text = server;
        viewer.dropdown!.Value = byName ? 1 : 0;
        viewer.UID_text!.Text = text;
        viewer.SearchCharacter();
        gm.World.StepUntil(() => !viewer.Searching, "the search of " + text);
        gm.Frames(2);
    }

    /// <summary>
    /// The caller disposes the world it gets. "bee" owns a single inventory item, so leftovers of
    /// another character would stand out, and "cat" wears fashion with the show-skin flag off.
    /// </summary>
    static GmWorld Viewer()
    {
        var gm = new GmWorld();
        gm.Character("0", "hero", "Hero", HeroItems);
        gm.Character("0", "bee", "Bee", new() { [ItemKeys.InventorySlot] = new List<object> { "IRON|1|" } });
        gm.Character("0", "cat", "Cat", new()
        {
            [ItemKeys.ItemSlot] = new List<object> { "", "", "", "", "AD0017|1|", "SS0003|1|" },
            [ItemKeys.FashionSlot] = new List<object> { "FSUIT_PIRATE|1|", "FWEAPON_PIRATE|1|" },
            [ItemKeys.ShowSkin] = false,
        });
        gm.Open();
        gm.SignInAsGm();
        gm.Tabs.Select(1);
        gm.Frames(2);
        return gm;
    }

    [Fact]
    public void A_search_by_name_finds_what_one_by_uid_does_and_a_later_search_shows_nothing_of_the_one_before()
    {
        using var gm = Viewer();
        var viewer = gm.Viewer;
        Assert.Equal(GM_Tap_CharacterSearch.UidPlaceholder, viewer.UID_Placeholder!.Content);

        Search(gm, "0", "hero", byName: false);
        // Taken as text now, because later searches replace these arrays. The positions are 0
        // equipment, 1 fashion, 2 inventory and 3 to 5 the storages; parts.Containers is indexed
        // alike below.
        var byUid = new[] { viewer.itemSlot, viewer.fashionSlot, viewer.inventorySlot, viewer.storage1, viewer.storage2, viewer.storage3 }.Select(Strings).ToList();
        Assert.Equal("SM0019|1|ATK!2|CRC!1|ATK!1|+5", byUid[0][3]);
        Assert.Equal(("IRON|7|", (string?)null), (byUid[2][0], byUid[2][1]));
        Assert.Equal("CYSTAL03|2|", byUid[2][59]);
        Assert.Equal("UPSTONE01|4|", byUid[4][3]);
        Assert.True(viewer.parts!.SecondPanel.ActiveSelf);
        Assert.Contains("Hero", viewer.parts.Title.Content);

        var weapon = viewer.parts.Containers[0][3].Cell;
        Assert.True(weapon.Glow.Owner.ActiveSelf);
        // The sword has three options and glows in colour 2: the index is the option count less
        // one.
        Assert.Equal(ItemLook.Glow(2), weapon.Glow.Color);
        // An upgraded piece shows its upgrade where a stack shows its count, as the 7 of the iron
        // below.
        Assert.Equal(("<color=#FFC036>+5</color>", "19"), (weapon.Count.Content, weapon.PlateLevel.Content));
        Assert.True(weapon.ClassBadge.Owner.ActiveSelf && weapon.Plate.Owner.ActiveSelf);
        var hat = viewer.parts.Containers[1][0].Cell;
        Assert.Equal(ItemLook.Glow(GmSlotView.FashionGlow), hat.Glow.Color);
        Assert.False(hat.Count.Owner.ActiveSelf || hat.ClassBadge.Owner.ActiveSelf);
        Assert.Equal("7", viewer.parts.Containers[2][0].Cell.Count.Content);
        Assert.False(viewer.parts.Containers[2][1].Cell.Icon.Owner.ActiveSelf);
        Assert.NotNull(viewer.parts.Containers[2][0].Details.item);
        // Fashion first, the fashion weapon in the look of the sword worn, then the equipment but the weapon it replaces.
        Assert.Equal(["Look/HAT_PIRATE", "Look/FWEAPON_PIRATE/Sword", "Look/AD0017", "Look/SS0003"], Looks(viewer));

        // The names index first; an entry whose record bears another name leads to the records' own index.
        gm.Set(DatabasePaths.Names("0") + "/Hero", "bee");
        Search(gm, "0", "Hero", byName: true);
        Assert.Equal("hero", viewer.ShownUid);
        gm.Set(DatabasePaths.Names("0") + "/Hero", "hero");
        Search(gm, "0", "Hero", byName: true);
        Assert.Equal(byUid, new[] { viewer.itemSlot, viewer.fashionSlot, viewer.inventorySlot, viewer.storage1, viewer.storage2, viewer.storage3 }.Select(Strings).ToList());

        Search(gm, "0", "bee", byName: false);
        Assert.Equal("bee", viewer.ShownUid);
        Assert.All(viewer.parts.Containers[0].Concat(viewer.parts.Containers[1]), v => Assert.False(v.Cell.Icon.Owner.ActiveSelf || v.Cell.Glow.Owner.ActiveSelf));
        // Slot 0 is skipped because it holds bee's own iron; container 4 held hero's upgrade
        // stones a moment ago.
        Assert.All(viewer.parts.Containers[2].Skip(1).Concat(viewer.parts.Containers[4]), v => Assert.Null(v.Details.item));
        Assert.Equal("1", viewer.parts.Containers[2][0].Cell.Count.Content);
        Assert.Empty(Looks(viewer));

        // "showSkin" off: no fashion piece is dressed and every equipment piece is.
        Search(gm, "0", "cat", byName: false);
        Assert.Equal(["Look/AD0017", "Look/SS0003"], Looks(viewer));
    }

    [Fact]
    public void A_fashion_weapon_without_a_weapon_adds_nothing_and_the_badges_read_as_the_slots_show_them()
    {
        using var gm = Viewer();
        var viewer = gm.Viewer;
        var pool = ItemPoolManager.instance!;
        // Filled by hand, with no weapon at position 3 and armour at position 4.
        viewer.itemSlot = new ItemData?[9];
        viewer.fashionSlot = [pool.GetItemByString("FWEAPON_PIRATE|1|"), pool.GetItemByString("FSUIT_PIRATE|1|")];
        viewer.itemSlot[4] = pool.GetItemByString("AD0017|1|");
        viewer.UpdateSuitData(showSkin: true);
        // The fashion weapon takes its look from the weapon worn, so without one it is left out.
        // The suit replaces the armour, which the hat in the test above did not.
        Assert.Equal(["Look/FSUIT_PIRATE"], Looks(viewer));

        // Builds a piece without the item pool, so that level and option count can be set freely.
        ItemData Piece(int level, int options, WearableType kind = WearableType.Weapon) => new()
        {
            itemCode = "X",
            itemLevel = level,
            wearable = true,
            wearableType = kind,
            nextLevel = new ItemData(),
            itemOptionDataList = [.. Enumerable.Range(0, options).Select(_ => new ItemOptionData())],
        };
        var views = viewer.parts!.Containers[2];
        // Set beforehand to show that five options leave the glow's colour as it was.
        views[0].Cell.Glow.Color = Platform.Rendering.Color.White;
        viewer.UpdateSlotObject([Piece(27, 5), Piece(19, 1), Piece(20, 0, WearableType.Fashion_Wing)], views);
        // Level 27 is shown as 21, while 19 and 20 are shown unchanged.
        Assert.Equal(("21", "19", "20"), (views[0].Cell.PlateLevel.Content, views[1].Cell.PlateLevel.Content, views[2].Cell.PlateLevel.Content));
        // One option gives colour 0; the fashion wing has no options and takes the fashion colour
        // by its kind.
        Assert.Equal((Platform.Rendering.Color.White, ItemLook.Glow(0), ItemLook.Glow(GmSlotView.FashionGlow)), (views[0].Cell.Glow.Color, views[1].Cell.Glow.Color, views[2].Cell.Glow.Color));
        Assert.True(views[0].Cell.Glow.Owner.ActiveSelf);
    }

    /// <summary>
    /// The cases cover a uid and a name nobody has, an empty uid, one with a slash, and a server
    /// that is out of range or no number.
    /// </summary>
    [Theory]
    [InlineData("0", "ghost", false, GM_Tap_CharacterSearch.NotFoundText)]
    [InlineData("0", "Nobody", true, GM_Tap_CharacterSearch.NotFoundText)]
    [InlineData("0", "", false, Game.gm.GmKeys.BadUidText)]
    [InlineData("0", "hero/item", false, Game.gm.GmKeys.BadUidText)]
    [InlineData("12", "hero", false, "A server is its index, a whole number from 0 to 11 (the players' server 1 to 12).")]
    [InlineData("x", "hero", false, "A server is its index, a whole number from 0 to 11 (the players' server 1 to 12).")]
    public void A_key_that_is_no_player_shows_why_and_the_first_panel(string server, string text, bool byName, string message)
    {
        using var gm = Viewer();
        // A successful search comes first, so that the failing one has a shown character to clear
        // away.
        Search(gm, "0", "hero", byName: false);
        Search(gm, server, text, byName);
        var viewer = gm.Viewer;
        Assert.Equal(message, gm.World.MessageText);
        Assert.True(viewer.parts!.FirstPanel.ActiveSelf);
        Assert.False(viewer.parts.SecondPanel.ActiveSelf);
        // Hero's sword was here; the refused search must empty the items too, not only hide the
        // panel.
        Assert.Null(viewer.itemSlot[3]);
        // The window is reached through a static member and still shows the message, so the test
        // closes it itself.
        Warning_Window.warning!.Close();
    }
}
