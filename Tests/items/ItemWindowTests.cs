/*
 * Drives the inventory window, the storage window, the drag icon and the tooltip texts for a
 * signed-in player, and compares the slots in memory with the record in the database. The
 * constructor signs in, then publishes the player and the counter through their static instances.
 * A save ends after the call that started it has returned, so the tests run frames with RunUntil
 * before they assert on the record. Dispose clears the static storage window before the fixture's
 * own teardown.
 */
using Game.items;
using Game.player;
using Platform.Engine;
using Xunit;

namespace Tests.items;

/// <summary>The inventory window's toggles, the storage page purchase and the tooltip's texts.</summary>
public sealed class ItemWindowTests : InventoryFixture
{
    readonly PlayerStatus player;

    public ItemWindowTests()
    {
        SignIn();
        player = new SceneObject("Player").AddBehaviour<PlayerStatus>();
        PlayerStatus.instance = player;
        GameCounter.instance = new SceneObject("Counter").AddBehaviour<GameCounter>();
    }

    public override void Dispose()
    {
        Storage_Window.instance = null;
        base.Dispose();
    }

    [Fact]
    public void The_wing_toggle_saves_its_flag_and_shows_its_mark()
    {
        var window = new SceneObject("Inventory Window").AddBehaviour<InventoryWindow>();
        window.window = new SceneObject("Window");
        window.skinShowToggle_wing = new SceneObject("Wing mark");
        window.ToggleShowFashion(5);
        RunUntil(() => Record().Child("showSkin_wing").Exists);
        // The fallback is the opposite of the expected value, so a missing entry can't pass for a
        // saved false. The wait after the second toggle falls back to false for the same reason.
        Assert.False(Record().Child("showSkin_wing").AsBool(true));
        Assert.False(window.skinShowToggle_wing.ActiveSelf);
        window.ToggleShowFashion(5);
        RunUntil(() => Record().Child("showSkin_wing").AsBool(false));
        Assert.True(Store.showSkin_wing);
        Assert.True(window.skinShowToggle_wing.ActiveSelf);
    }

    Storage_Window Storage()
    {
        var storage = new SceneObject("Storage").AddBehaviour<Storage_Window>();
        storage.window = new SceneObject("Window");
        Runtime.Step();
        storage.OpenWindow();
        return storage;
    }

    /// <summary>
    /// An empty key marks the refused purchase: 49 diamonds miss the price of 50, so level and
    /// diamonds stay and a message appears. Pages count from 0 while the record's keys count from
    /// 1, so page 3 saves under storage4Level.
    /// </summary>
    [Theory]
    [InlineData(0, 49, 0, 49, "")]
    [InlineData(0, 50, 1, 0, "storageLevel")]
    [InlineData(3, 500, 1, 450, "storage4Level")]
    public void A_storage_row_is_bought_with_diamonds_after_the_device_check(int page, int diamonds, int levelAfter, int diamondsAfter, string key)
    {
        var storage = Storage();
        storage.SwitchPage(page);
        player.DIAMOND = diamonds;
        storage.UnlockStorageLevel();
        if (key.Length > 0) RunUntil(() => Record().Child(key).Exists);
        else RunUntil(() => MessageShown.Length > 0);
        Assert.Equal(levelAfter, storage.PageLevel);
        Assert.Equal(diamondsAfter, player.DIAMOND);
        if (key.Length > 0) Assert.Equal(levelAfter, Record().Child(key).AsInt());
        else Assert.Equal(Storage_Window.NotEnoughDiamonds, MessageShown);
        // Level 0 leaves 14 slots open and level 1 opens 21.
        Assert.Equal(14 + 7 * levelAfter, CharacterInventory.GetSlotList(storage.PageKind)!.Count(s => !s.isLock));
    }

    [Fact]
    public void Switching_pages_leaves_the_bag_and_drops_move_between_bag_and_storage()
    {
        var storage = Storage();
        var drag = new SceneObject("Drag").AddBehaviour<DragIcon>();
        DragIcon.dragIcon = drag;
        Put(0, "SM0001|1");
        storage.SwitchPage(2);
        // A drop takes its source from dragingSlot and its target from the argument, so the source
        // must be set before each DropItem.
        drag.dragingSlot = Bag(0);
        drag.DropItem(CharacterInventory.storageSlot3[4]);
        RunUntil(() => Record().Child("storageSlot3/4").Exists);
        Assert.Equal("SM0001|1|", StoredAt("storageSlot3/4"));
        Assert.Equal("", StoredAt("inventorySlot/0"));
        drag.dragingSlot = CharacterInventory.storageSlot3[4];
        drag.DropItem(Bag(2));
        RunUntil(() => StoredAt("inventorySlot/2") == "SM0001|1|");
        Assert.Equal("", StoredAt("storageSlot3/4"));
        // The icon is static and Dispose doesn't clear it, so it would outlive this test.
        DragIcon.dragIcon = null;
    }

    [Fact]
    public void The_tooltip_shows_the_stat_with_its_upgrade_and_the_unmet_requirement_in_red()
    {
        var weapon = New("SM0001|1|");
        Assert.Equal("<color=#999999>Attack</color> <color=#ffffff>10</color>", ItemTooltipText.StatLine(weapon, weapon.statusList[0]));
        weapon.upgradeLevel = 2;
        // Upgrade level 2 adds 11 % of 10, which is 1.1 and rounds up to 2.
        var bonus = (int)MathF.Ceiling(10 * 11 / 100f);
        Assert.Equal($"<color=#999999>Attack</color> <color=#ffffff>10</color><color=#FFC036>+{bonus}</color>", ItemTooltipText.StatLine(weapon, weapon.statusList[0]));
        Assert.Equal(("Common", ItemTooltipText.CommonGrey), ItemTooltipText.Rank(weapon));
        // The required level itself is enough: 9 turns the line red, 10 leaves it plain.
        player.LEVEL = 9;
        Assert.Equal("<color=#FF0000>Lv. 10</color>", ItemTooltipText.Requirement(new InputOutputData("Level", 10, ""), player));
        player.LEVEL = 10;
        Assert.Equal("Lv. 10", ItemTooltipText.Requirement(new InputOutputData("Level", 10, ""), player));
        Assert.Equal("CriChance", ItemTooltipText.Initials("criChance"));
    }
}
