/*
 * Checks the daily boss from the lobby gate to the stored records, and the two pieces of logic
 * beneath it. The fight tests build a BattleModesWorld for a strong or weak level 30 player, tap
 * the gate, press the first card's fight button, run the fight to its end and compare the result
 * overlay, the inventory and the records. Window and inventory are reached through statics, so the
 * helpers look them up anew on each call. The countdown and catalogue tests call their methods
 * directly, without a world.
 */
using Game.battle_modes;
using Game.battle_modes.arena;
using Game.battle_modes.dailyboss;
using Game.items;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;
using static Tests.battle_modes.BattleModesWorld;

namespace Tests.battle_modes.dailyboss;

public class DailyBossTests
{
    /// <summary>
    /// Read anew on each use, so it still finds the current window after a fight or a restart has
    /// replaced the lobby.
    /// </summary>
    static BossDungeon_window Window => BossDungeon_window.instance!;

    /// <summary>
    /// The tests address a card's parts by child position: 0 is the name, 1 holds the open panel, 3
    /// shows once the day's fight is used and 4 is the level lock. Reordering the card's children
    /// breaks them.
    /// </summary>
    static SceneObject Card(int i) => Window.content!.GetChild(i);

    /// <summary>The open panel of a card (its fight button, gold and rewards), or null while it is hidden.</summary>
    static SceneObject? OpenPanel(int i) => Child(Card(i), 1, 0) is { ActiveInHierarchy: true } p ? p : null;

    /// <summary>
    /// Adds up the item over all its stacks; an empty slot has no itemData, matches no code and is
    /// skipped.
    /// </summary>
    static int Units(string code) => CharacterInventory.inventorySlot.Where(s => s.itemData?.itemCode == code).Sum(s => s.itemData!.count);

    [Fact]
    public void A_player_beats_the_daily_boss_once_a_day_and_is_paid_what_the_card_and_the_result_show()
    {
        using var world = new BattleModesWorld(Strong(30));
        world.Tap(BattleModesLobby.BossNpc);
        Assert.True(Window.window!.ActiveSelf && WindowsBase.isOpen);
        // At exactly its level the first boss is open; the second unlocks at level 40.
        var open = OpenPanel(0)!;
        Assert.Equal(("Meadow King", "20000", "10"), (TextOf(Card(0).GetChild(0)), TextOf(Child(open, 0, 0)), TextOf(Child(open, 1, 0))));
        Assert.Equal(["x5", "x2", "x1"], Enumerable.Range(0, 3).Select(j => TextOf(Child(open, 2, j, 1))));
        Assert.Null(OpenPanel(1));
        Assert.True(Card(1).GetChild(4).ActiveSelf);
        Assert.Equal("Unlock\nLevel 40", TextOf(Child(Card(1), 4, 0)));

        open.GetChild(3).GetBehaviour<Button>()!.OnClick.Invoke();
        // Checked before the fight is played out: the day's fight is spent on entering, not on
        // winning.
        world.Lobby.Landed("counter/daily_boss/0", v => v.AsInt() == 1);
        var result = world.FightToTheEnd(ArenaScene.BossScene);

        Assert.True(result.rewardPanel!.ActiveSelf);
        Assert.Equal(["5", "2", "1"], result.slots.Take(3).Select(s => s.count.Content));
        Assert.All(result.slots.Skip(3), s => Assert.False(s.root.ActiveSelf));
        Assert.Equal(("20000", "10"), (result.goldText!.Content, result.diamondText!.Content));
        Assert.Equal((5, 2, 1), (Units("IRON"), Units("CYSTAL01"), Units("UPSTONE03")));
        // The player starts with 300 coins, so the record must reach 20,300 once the reward is
        // added.
        world.Lobby.Landed("status/coin", v => v.AsLong() == 300 + 20_000);
        world.Lobby.Landed("status/diamond", v => v.AsInt() == 10);
        world.Lobby.Landed("item/inventorySlot", v => v.Children.Select(c => c.AsString()).Contains("IRON|5|"));

        // Back in the lobby, and after a restart, the boss is done for the day: no fight button until the reset.
        world.BackToLobby(result);
        world.Tap(BattleModesLobby.BossNpc);
        Assert.True(Card(0).GetChild(3).ActiveSelf);
        Assert.Null(OpenPanel(0));
        world.Restart();
        world.Tap(BattleModesLobby.BossNpc);
        Assert.True(Card(0).GetChild(3).ActiveSelf);
        Assert.Null(OpenPanel(0));
    }

    [Fact]
    public void A_lost_fight_pays_nothing_and_still_uses_up_the_days_fight()
    {
        using var world = new BattleModesWorld(Weak(30));
        world.Tap(BattleModesLobby.BossNpc);
        OpenPanel(0)!.GetChild(3).GetBehaviour<Button>()!.OnClick.Invoke();
        var result = world.FightToTheEnd(ArenaScene.BossScene);

        Assert.True(result.resultPanel!.ActiveSelf);
        Assert.False(result.rewardPanel!.ActiveSelf);
        Assert.Equal(0, Units("IRON"));
        // Nothing is expected to change, so there is no value to wait for; the lobby plays on
        // first to give a wrong payment time to show.
        world.Lobby.Play(1);
        Assert.Equal(300, world.Read("status/coin").AsLong());
        Assert.Equal(1, world.Read("counter/daily_boss/0").AsInt());
        world.BackToLobby(result);
        world.Tap(BattleModesLobby.BossNpc);
        Assert.True(Card(0).GetChild(3).ActiveSelf);
    }

    /// <summary>
    /// 3725 seconds is 1 × 3600 + 2 × 60 + 5, and 86,399 is one second short of a full day. Zero
    /// still prints as a time; dashes appear when the clock is not set.
    /// </summary>
    [Theory]
    [InlineData(3725, true, "Reset In 01h 02m 05s")]
    [InlineData(86_399, true, "Reset In 23h 59m 59s")]
    [InlineData(0, true, "Reset In 00h 00m 00s")]
    [InlineData(-1, false, "Reset In --h --m --s")]
    public void The_countdown_tells_the_time_to_the_next_day(long seconds, bool clockSet, string text) =>
        Assert.Equal(text, BossDungeon_window.CountdownText(seconds, clockSet));

    [Fact]
    public void The_boss_list_leaves_out_what_cannot_be_fought_or_paid_and_counts_items_as_their_amounts()
    {
        var warnings = new List<string>();
        // A named function, so that the same handler can be taken off the static event in the
        // finally block; left on, it would go on collecting lines from later tests.
        void Keep(LogLevel level, string line)
        {
            if (level == LogLevel.Warning) warnings.Add(line);
        }
        Log.LineWritten += Keep;
        try
        {
            var bosses = Enumerable.Range(0, 11).Select(i => $$"""{ "bossName": "B{{i}}", "bossTemplate": "Slime", "rewards": [ { "itemData": "IRON", "amount": 4 } ] }""");
            var json = $$"""
                { "bossList": [
                  { "bossName": "Ghost", "bossTemplate": "Nobody" },
                  { "bossName": "King", "bossTemplate": "Slime", "levelUnlock": 24, "fixed_gold": 500, "fixed_diamond": -3,
                    "rewards": [ { "itemData": "IRON", "amount": 5 }, { "itemData": "NOPE", "amount": 1 }, { "itemData": "IRON", "amount": 0 } ] },
                  {{string.Join(", ", bosses)}} ] }
                """;
            // Both lookups are passed in, so only IRON and Slime exist here and no game data is
            // needed.
            var list = DailyBossCatalogue.Read(json, code => code == "IRON" ? new ItemData { itemCode = "IRON", canStack = true } : null, unit => unit == "Slime");

            // Of 13 entries Ghost falls out for its unknown template, and the remaining 12 are cut
            // to 10.
            Assert.Equal(10, list.Count);
            var king = list[0];
            // King is second in the JSON but gets index 0, as the index counts kept bosses only;
            // its diamond reward of -3 becomes 0.
            Assert.Equal(("King", 24, 500, 0, 0), (king.bossName, king.levelUnlock, king.fixed_gold, king.fixed_diamond, king.index));
            var line = Assert.Single(king.rewards);
            // The lookup returns an item with no count set, so the 5 in COUNT comes from the
            // reward's amount.
            Assert.Equal((5, 5), (line.AMOUNT, line.itemData!.COUNT));
            Assert.Equal(5, warnings.Count(w => w.Contains("Daily boss")));
        }
        finally
        {
            Log.LineWritten -= Keep;
        }
    }
}
