/*
 * Tests the soul window: opening it by level, spending souls on bonuses and resetting them.
 * Helpers seed a level-80 bag, press the HUD button and spend through the same selections a player
 * makes, in the order colour, bonus row, tier. Results are read in three places: the live
 * PlayerStatus, the window's texts and the stored record. The restart and reset tests depend on
 * the stored one in particular.
 */
using Game.battle_modes;
using Game.battle_modes.souls;
using Game.items;
using Game.lobby;
using Game.player;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.progression;
using static Tests.battle_modes.BattleModesWorld;

namespace Tests.battle_modes.souls;

public class SoulBonusTests
{
    /// <summary>
    /// Looked up on each use, because a restart replaces the window.
    /// </summary>
    static Soul_Manager Window => SceneObject.FindBehaviour<Soul_Manager>()!;

    static PlayerStatus Player => PlayerStatus.instance!;

    static int Units(string code) => CharacterInventory.inventorySlot.Where(s => s.itemData?.itemCode == code).Sum(s => s.itemData!.count);

    /// <summary>A level-80 player whose bag holds these item strings (the first thirty slots are open).</summary>
    static Action<LobbyWorld> Bag(params string[] items) => w =>
    {
        w.Seed("status/level", 80);
        w.Seed("item/inventorySlot", items.Cast<object>().ToList());
    };

    static void Open() => LobbyHud.Find(BattleModesLobby.SoulButton)!.GetBehaviour<Button>()!.OnClick.Invoke();

    static string Value(int colour, int row) => TextOf(Window.statusTexts[colour]!.GetChild(row));

    /// <summary>
    /// The three indices count from 0, so colour 2 with tier 2 spends WhiteSoul03. The button is
    /// checked before each press, since it disappears with the last soul of the kind.
    /// </summary>
    void Spend(int colour, int row, int tier, int times = 1)
    {
        Window.SelectSoul(colour);
        Window.SelectOption(row);
        Window.SelectItem(tier);
        for (var i = 0; i < times; i++)
        {
            Assert.True(Window.UpgradeButton!.ActiveSelf, "no spend button for a soul in the bag");
            Window.UpgradeButton.GetBehaviour<Button>()!.OnClick.Invoke();
            Settle();
        }
    }

    /// <summary>
    /// 79 and 80 lie on either side of the limit; below it the button shows the unlock text and
    /// opens nothing.
    /// </summary>
    [Theory]
    [InlineData(79, "Unlock\nLv.80", false)]
    [InlineData(80, "Soul", true)]
    public void The_soul_button_opens_the_window_from_level_80(int level, string text, bool opens)
    {
        using var world = new BattleModesWorld(w => w.Seed("status/level", level));
        world.Lobby.Play(0.5);
        Assert.Equal(text, TextOf(LobbyHud.Find(Soul_Manager.UnlockTextPath)!));
        Open();
        Assert.Equal(opens, Window.window!.ActiveSelf);
    }

    [Fact]
    public void Souls_spent_raise_the_players_stats_by_their_tiers_amounts_and_are_kept_across_a_restart()
    {
        using var world = new BattleModesWorld(Bag("WhiteSoul03|1|", "WhiteSoul02|1|", "YellowSoul01|3|", "RedSoul01|1|"));
        Open();
        // Taken before any spending, so the red soul's 1,000 can be checked as a difference.
        var attack = Player.GetAttack();

        // Tier 3 of "HP Regen" adds 12,500, half of tier 2's 25,000.
        Spend(2, 1, 2);
        Assert.Equal(12_500f, Player.s_hpRegen);
        // The amounts add up: 12,500 + 25,000 = 37,500.
        Spend(2, 1, 1);
        Assert.Equal(37_500f, Player.s_hpRegen);
        Assert.False(Window.UpgradeButton!.ActiveSelf);
        Spend(1, 0, 0, times: 3);
        // Three yellow souls of 0.08 make 0.24. The green part is what one more would add, and it
        // shows on the selected row even with none left in the bag.
        Assert.Equal("<color=#00FF00>0.08 + </color>0.24", Value(1, 0));
        Spend(0, 0, 0);
        Assert.Equal(attack + 1000, Player.GetAttack());
        Assert.Equal((0, 0, 0), (Units("WhiteSoul03"), Units("YellowSoul01"), Units("RedSoul01")));

        world.Lobby.Landed("status/s_hpRegen", v => v.AsFloat() == 37_500f);
        world.Lobby.Landed("status/soul_used/y1", v => v.AsInt() == 3);
        world.Lobby.Landed("status/s_attack", v => v.AsInt() == 1000);
        // Used-up slots are stored as blank strings, so the bag keeps its places.
        world.Lobby.Landed("item/inventorySlot", v => v.Children.All(c => c.AsString() == ""));
        world.Restart();
        Open();
        // The index into soul_used is colour x 3 + tier: white tiers 2 and 3 are 7 and 8, the
        // first yellow is 3 and the first red is 0.
        Assert.Equal((37_500f, 1000, 1, 1, 3, 1), (Player.s_hpRegen, Player.s_attack, Player.soul_used[7], Player.soul_used[8], Player.soul_used[3], Player.soul_used[0]));
        Window.SelectSoul(1);
        // Selecting another row takes the green preview off row 0, which then shows the bare sum.
        Window.SelectOption(1);
        Assert.Equal("0.24", Value(1, 0));
    }

    [Fact]
    public void A_soul_not_in_the_bag_grants_nothing()
    {
        using var world = new BattleModesWorld(Bag());
        Open();
        // Called directly, past the hidden button, so the method itself must notice that the soul
        // is missing.
        Window.UpdateSoul();
        Assert.Equal((0, 0), (Player.s_attack, Player.soul_used[0]));
    }

    [Fact]
    public void A_reset_with_nothing_spent_uses_the_reset_item_and_zeroes_all_twenty_one_keys()
    {
        using var world = new BattleModesWorld(w =>
        {
            Bag("RESETSOUL01|2|")(w);
            // A bonus without any spent soul on record: the reset has to clear it all the same.
            w.Seed("status/s_goldBonus", 3.6);
        });
        Open();
        Assert.True(Window.resetSoulBTN!.Interactable);
        Window.resetSoulBTN.OnClick.Invoke();
        Settle();

        Assert.Equal(1, Units(Soul_ManagerLayout.ResetItemCode));
        Assert.Equal(0f, Player.s_goldBonus);
        var keys = Soul_Manager.SoulUsedKeys.Select(k => "soul_used/" + k).Concat(Soul_Manager.Bonuses.SelectMany(c => c).Select(b => b.Key)).ToList();
        Assert.Equal(21, keys.Count);
        // Each key must exist with the value 0. A missing one fails, and the -1 default keeps an
        // unreadable value from counting as zero.
        world.Lobby.Landed("status", v => keys.All(k => v.Child(k).Exists && v.Child(k).AsDouble(-1) == 0));
    }

    /// <summary>
    /// One soul each of nine kinds needs 9 slots: 8 free ones suffice when the last reset item
    /// gives up its own, but not when a second remains. At 120 or 150 a kind takes two stacks, so
    /// 18 slots are needed: 17 free plus the vacated one, or 18.
    /// </summary>
    [Theory]
    // Souls spent of each kind, free bag slots, reset items in their slot: whether the reset gives them back.
    // The reset item is taken first: a last one leaves its slot to the refund.
    [InlineData(1, 7, 1, false)]
    [InlineData(1, 8, 1, true)]
    [InlineData(1, 8, 2, false)]
    [InlineData(1, 9, 2, true)]
    [InlineData(120, 17, 2, false)]
    [InlineData(120, 18, 2, true)]
    [InlineData(150, 16, 1, false)]
    [InlineData(150, 17, 1, true)]
    public void A_reset_gives_back_every_spent_soul_only_when_the_bag_holds_them_as_they_stack(int spent, int free, int resetItems, bool refunded)
    {
        var kinds = Soul_Manager.SoulUsedKeys;
        // Thirty open slots: the reset item, junk, and the free ones.
        var bag = new[] { "RESETSOUL01|" + resetItems + "|" }.Concat(Enumerable.Repeat("SM0012|1|", 29 - free)).ToArray();
        using var world = new BattleModesWorld(w =>
        {
            Bag(bag)(w);
            foreach (var k in kinds) w.Seed("status/soul_used/" + k, spent);
            // An arbitrary bonus whose survival tells a refused reset from a completed one.
            w.Seed("status/s_defend", 9000);
        });
        Open();
        Window.resetSoulBTN!.OnClick.Invoke();
        Settle();

        string[] codes = ["RedSoul01", "RedSoul02", "RedSoul03", "YellowSoul01", "YellowSoul02", "YellowSoul03", "WhiteSoul01", "WhiteSoul02", "WhiteSoul03"];
        // A refusal changes nothing: no soul comes back, the reset item stays, and bonus and spent
        // counts keep their values.
        Assert.Equal(refunded ? Enumerable.Repeat(spent, 9) : Enumerable.Repeat(0, 9), codes.Select(Units));
        Assert.Equal(refunded ? resetItems - 1 : resetItems, Units(Soul_ManagerLayout.ResetItemCode));
        Assert.Equal(refunded ? 0 : 9000, Player.s_defend);
        Assert.All(Player.soul_used, n => Assert.Equal(refunded ? 0 : spent, n));
        Assert.Equal(refunded ? null : Soul_Manager.NotEnoughSlotText, world.W.MessageText);
    }
}
