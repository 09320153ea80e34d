using Game.items;
using Game.shell.time;
using Game.shell.ui;
using Game.shops;
using Game.shops.diamondshop;
using Game.shops.npc;
using Game.shops.packs;
using Platform.Engine;
using Tests.character;
using Tests.Database;

namespace Tests.shops;

/// <summary>
/// The shops on the game's real content (the catalogue, the shops' card lists and tiers) for a signed-in
/// player with a character in an in-memory database under the game's rules, whose server clock the test
/// moves by hand (the game's clock follows it); the shop counters, the server clock object and a window
/// layer for the shops' windows. Restores the statics it touches.
/// </summary>
public abstract class ShopFixture : CharacterFixture
{
    /// <summary>Half-way through the 32-day period that began on 2023-10-31, on a Wednesday.</summary>
    public static readonly DateTimeOffset Start = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);

    private protected readonly ManualTime ServerClock;
    protected readonly DiamondShopCounter Shop;
    protected readonly WindowShade Layer;

    protected ShopFixture() : this(new ManualTime(Start)) { }

    private protected ShopFixture(ManualTime clock) : base(clock)
    {
        ServerClock = clock;
        Online_Time.Start_Week_Time = Online_Time.WeekKey(Online_Time.startGameTime);
        Online_Time.Start_Month_Time = Online_Time.MonthKey(Online_Time.startGameTime);
        new SceneObject("Clock").AddBehaviour<Online_Time>();
        Shop = new SceneObject("DiamondShopCounter").AddBehaviour<DiamondShopCounter>();
        DiamondShopCounter.instance = Shop;
        ShopDataLoader.Source = name => File.ReadAllText(TestDatabase.FindInRepository("Content/item/" + name + ".json"));
        Hero.characterName = "Hero";
        Wait(Operator!.Reference(UserPath + "/status/characterName").SetValue("Hero"));
        Layer = WindowShade.BuildLayer("Windows");
        Runtime.Step();
    }

    /// <summary>The player's level, in memory and in the record (the coin shop's server reads the record's).</summary>
    protected void Level(int level)
    {
        Hero.level_p = level;
        Wait(Operator!.Reference(UserPath + "/status/level").SetValue(level));
    }

    /// <summary>The server clock moves on to the next day, week or period of a tab, and the game's clock and resets follow.</summary>
    protected void NextPeriod(ShopResetType type)
    {
        var days = type switch { ShopResetType.Week => 7, ShopResetType.Month => 32, _ => 1 };
        ServerClock.Advance(TimeSpan.FromDays(days));
        Online_Time.startGameTime += days * Online_Time.DaySeconds;
        var now = Online_Time.GetDummyTime();
        // The player was last seen before the new period began, as a player back from the night is.
        Counter.last_exit_time = now - days * Online_Time.DaySeconds;
        Counter.last_reset_day = 0;
        Online_Time.ResetDay(now);
        Online_Time.ResetWeek(now);
        Online_Time.ResetMonth(now);
        Settle();
    }

    /// <summary>Fills every open bag slot but <paramref name="free"/> with an item that takes one slot each.</summary>
    protected void LeaveFreeSlots(int free)
    {
        var open = CharacterInventory.inventorySlot.Where(s => CharacterInventory.IsFree(s, x => x.itemData)).ToList();
        foreach (var slot in open.Skip(free)) slot.itemData = New("RG0001|1|");
    }

    /// <summary>The units of an item code in the bag.</summary>
    protected static long InBag(string code) => CharacterInventory.CountIn(CharacterInventory.inventorySlot, code, s => s.itemData);

    public override void Dispose()
    {
        ShopDataLoader.Source = null;
        DiamondShopCounter.instance = null;
        FrameFenloPack.instance = null;
        DiamondShop_window.instance = null;
        Online_Time.Start_Week_Time = Online_Time.Start_Month_Time = -1;
        base.Dispose();
    }
}
