/*
 * Plays the world boss mode from the lobby's HUD button through a fight and back, and checks what
 * the window draws against what the database holds. Most tests build a BattleModesWorld with a
 * seeded record, call Open, act on the window's buttons and methods, and step frames until a
 * condition shows that the server has answered. The game's objects are reached through statics
 * such as WorldBossWindow.instance and GameCounter.instance, so a world must exist before any
 * helper here is used. The last three theories need no world: they call the countdown, number and
 * ranking functions directly.
 */
using Game.battle_modes.worldboss;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.startup;
using Game.shell.time;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.progression;
using Tests.shell.signin;
using static Tests.battle_modes.BattleModesWorld;

namespace Tests.battle_modes.worldboss;

public class WorldBossWindowTests
{
    /// <summary>
    /// Looked up anew at each use, because the fight test leaves the lobby and loads it again, and
    /// a reference kept from before would point at the earlier window.
    /// </summary>
    static WorldBossWindow Window => WorldBossWindow.instance!;

    /// <summary>
    /// The day's ranking node, named by the start of the game's current day. It has to be read once
    /// a world has set that clock, and the list and the fighter count both hang below it.
    /// </summary>
    static string Day => "GlobalData/WorldBossRanking/1120/" + Online_Time.Start_Day_Time;

    static Button Icon => LobbyHud.Find(WorldBossWindow.IconPath)!.GetBehaviour<Button>()!;

    /// <summary>
    /// The click only starts the loads, so the window's texts can be checked once its loading cover
    /// is off. The pattern fails on a null cover too, so the wait also lasts until there is one.
    /// </summary>
    static void Open(BattleModesWorld world)
    {
        Icon.OnClick.Invoke();
        world.W.StepUntil(() => Window.loadingUI is { ActiveSelf: false }, "the world boss window's loads");
    }

    /// <summary>
    /// Replaces the whole day with rivals keyed 3_rival0, 3_rival1 and so on, and a UserCount equal
    /// to their number. The shown name takes the last character of the key, so names stay distinct
    /// for up to ten rivals.
    /// </summary>
    static void SeedRivals(BattleModesWorld world, params long[] damages)
    {
        var list = damages.Select((d, i) => (key: "3_rival" + i, d)).ToDictionary(e => e.key, e => (object)new Dictionary<string, object> { ["name"] = "Rival" + e.key[^1], ["server"] = "3", ["damage"] = e.d });
        SignInWorld.Wait(world.W.Operator.Reference(Day).SetValue(new Dictionary<string, object> { ["List"] = list, ["UserCount"] = damages.Length }));
    }

    [Fact]
    public void A_player_opens_the_window_from_the_hud_fights_once_and_the_server_takes_the_damage_into_the_shared_boss_and_the_ranking()
    {
        using var world = new BattleModesWorld(w =>
        {
            Weak(40)(w);
            w.Seed("status/s_attack", 100_000);
        });
        // Seeded before the window opens, since opening it is what loads the ranking.
        SeedRivals(world, 5_000_000, 12_000);
        Assert.True(Icon.Interactable);
        Open(world);

        Assert.True(Window.window!.ActiveSelf && WindowsBase.isOpen);
        Assert.Equal(("World Titan", "3 / 3"), (Window.bossName_txt!.Content, Window.buttonText!.Content));
        // The operators' boss, refilled for today by the server when the game loaded: 50 bars of 100,000,000.
        Assert.Equal("5B / 5B", Window.bossHp_txt!.Content);
        // Cutting two characters removes the server prefix: 3_rival0 becomes rival0. The order
        // checked is highest damage first.
        Assert.Equal(["rival0", "rival1"], Window.rankList.Select(r => r.userID[2..]));
        var first = Window.scroller!.ActiveCells.Single(c => c.DataIndex == 0).Owner;
        Assert.Equal(("1", "5,000K"), (TextOf(first.GetChild(1)), TextOf(first.GetChild(3))));
        // The server label is one above the stored number: the rival saved with server 3 reads
        // Server 4.
        Assert.Equal("<size=11><b>Server 4</b></size>\nRival0", TextOf(first.GetChild(2)));
        // Not fought today and not listed: no place yet.
        Assert.Equal(("???", "0"), (TextOf(Window.myRank!.GetChild(1)), TextOf(Window.myRank.GetChild(3))));

        Window.fightButton!.OnClick.Invoke();
        // The server opens the fight first; only then is the key spent.
        world.W.StepUntil(() => GameCounter.instance!.worldBoss_Key == 2, "the server opening the fight");
        world.Lobby.Landed("counter/worldBoss_Key", v => v.AsInt() == 2);
        world.W.StepUntil(() => world.W.Scene == WorldBossPVPManager.FightScene && WorldBossPVPManager.instance != null, "the fight");
        var fight = WorldBossPVPManager.instance!;
        // Each step now passes a twentieth of a second instead of a sixtieth, so the fight ends in
        // a third of the steps. The usual rate is put back once the damage is saved.
        world.W.Runtime.ManualFrameTime = 1f / 20;
        world.W.StepUntil(() => fight.saved != null, "the damage taken by the server");
        world.W.Runtime.ManualFrameTime = 1f / 60;

        // The damage is not fixed beforehand, so the expected values below are worked out from
        // what this fight dealt.
        var damage = fight.totalDamage;
        Assert.True(damage > 0, "the fighter hit the boss");
        Assert.True(fight.endPvPObject!.ActiveSelf);
        Assert.Equal(damage.ToString(), TextOf(Child(fight.endPvPObject, 0, 0, 1, 0)));
        var boss = world.W.Read("GlobalData/WorldBoss");
        // Health is stored as a current bar plus a count of bars that includes it. With
        // 250,000,000 dealt, a count of 48 and 50,000,000 in the current bar give 50,000,000 + 47
        // × 100,000,000 = 4,750,000,000.
        Assert.Equal(5_000_000_000 - damage, boss.Child("CurrentHp").AsLong() + 100_000_000 * (boss.Child("CurrentHp_Mul").AsLong() - 1));
        Assert.Equal(damage, world.W.Read(Day + "/List/11_" + LobbyWorld.Uid + "/damage").AsLong());
        Assert.Equal("Hero", world.W.Read(Day + "/List/11_" + LobbyWorld.Uid + "/name").AsString());
        // Two seeded rivals and the player, who is counted on entering the ranking.
        Assert.Equal(3, world.W.Read(Day + "/UserCount").AsInt());
        world.Lobby.Landed("counter/worldBoss_BestDamage", v => v.AsLong() == damage);

        // Back in the lobby the window shows the player's place in the list and the boss as the server left it.
        Child(fight.endPvPObject, 0, 0, 3).GetBehaviour<Button>()!.OnClick.Invoke();
        // The scene's name alone is not enough: the new window must be alive and the transition
        // finished before the HUD button is clicked again.
        world.W.StepUntil(() => world.W.Scene == LobbyScene.SceneName && WorldBossWindow.instance is { IsAlive: true } && AdventureTransition.instance is { isLoading: false }, "the lobby");
        Open(world);
        Assert.Equal(3, Window.rankList.Count);
        // FindIndex counts from zero and places from one. The expected place follows the list,
        // because the damage may fall above, between or below the rivals.
        Assert.Equal(Window.rankList.FindIndex(r => r.userID == "11_" + LobbyWorld.Uid) + 1, Window.myRankData!.ranking);
        Assert.Equal(WorldBossWindow.NumberSorter(5_000_000_000 - damage, 0) + " / 5B", Window.bossHp_txt!.Content);
    }

    /// <summary>
    /// Levels on both sides of each limit: 24 has no button, 25 to 34 show it locked, and 35 makes
    /// it answer.
    /// </summary>
    [Theory]
    [InlineData(24, false, false)]
    [InlineData(25, true, false)]
    [InlineData(34, true, false)]
    [InlineData(35, true, true)]
    public void The_hud_button_shows_from_level_25_and_answers_from_35(int level, bool shown, bool usable)
    {
        using var world = new BattleModesWorld(Weak(level));
        var icon = LobbyHud.Find(WorldBossWindow.IconPath)!;
        Assert.Equal(shown, icon.ActiveSelf);
        // At level 24 the icon is inactive, so its button and its two texts have nothing to show.
        if (!shown) return;
        Assert.Equal(usable, Icon.Interactable);
        Assert.Equal((usable, !usable), (icon.Find("ShowText")!.ActiveSelf, icon.Find("LockText")!.ActiveSelf));
    }

    [Fact]
    public void A_reward_is_claimed_once_when_the_bag_has_room_and_an_unknown_code_is_skipped()
    {
        using var world = new BattleModesWorld(w =>
        {
            Weak(40)(w);
            w.Seed("counter/worldBoss_reward", "diamond|150|,IRON|3|,NOSUCHITEM|1|,coin|500|");
        });
        Open(world);
        Assert.True(Window.reward_window!.ActiveSelf);
        Assert.False(Window.fightButton!.Owner.ActiveSelf);
        var cards = Window.reward_window.GetChild(2);
        // Cards keep the position of their entry: the unknown third code leaves its card dark and
        // coin stays on the fourth. The fifth has no entry.
        Assert.Equal([true, true, false, true, false], Enumerable.Range(0, 5).Select(i => cards.GetChild(i).ActiveSelf));

        // A full bag keeps the reward: one free slot is needed for the item.
        var free = CharacterInventory.inventorySlot.Where(s => !s.isLock && s.IsEmpty).ToList();
        // Fills the open, empty slots in memory with a code other than the reward's IRON, so no
        // slot is left for it. The list is kept so that exactly these slots can be emptied again.
        foreach (var slot in free) slot.itemData = ItemPoolManager.instance!.GetItemByString("IRON2|1|");
        Window.GetReward();
        // The whole reward stays, currencies included: a claim that lacks room pays no part of it.
        Assert.Equal("diamond|150|,IRON|3|,NOSUCHITEM|1|,coin|500|", GameCounter.instance!.worldBoss_reward);
        foreach (var slot in free) slot.itemData = null;

        // Taken just before the claim, so the check measures the 150 diamonds and 500 coins it
        // adds, whatever the player started with.
        var (diamonds, coins) = (PlayerStatus.instance!.DIAMOND, PlayerStatus.instance.COIN);
        Window.GetReward();
        world.Lobby.Settle();
        world.W.StepUntil(() => Window.loadingUI is { ActiveSelf: false }, "the redraw");
        Assert.Equal((diamonds + 150, coins + 500), (PlayerStatus.instance.DIAMOND, PlayerStatus.instance.COIN));
        Assert.Equal(3, CharacterInventory.inventorySlot.Where(s => s.itemData?.itemCode == "IRON").Sum(s => s.itemData!.count));
        world.Lobby.Landed("counter/worldBoss_reward", v => v.AsString() == "");
        Assert.True(Window.fightButton.Owner.ActiveSelf);
        Assert.False(Window.reward_window.ActiveSelf);
    }

    [Fact]
    public void Without_a_key_the_button_only_stops_answering_and_a_fallen_boss_takes_no_fight()
    {
        using var world = new BattleModesWorld(w =>
        {
            Weak(40)(w);
            w.Seed("counter/worldBoss_Key", 0);
        });
        Open(world);
        Assert.True(Window.fightButton!.Interactable);
        Window.GotoBattle();
        Assert.False(Window.fightButton.Interactable);
        // Lets the game run on, so that a scene change started by the press would have time to
        // show.
        world.Lobby.Play(1);
        Assert.Equal(LobbyScene.SceneName, world.W.Scene);

        // The boss is emptied under today's date, so the zero health belongs to the current day.
        // The window is then closed and opened to load it.
        SignInWorld.Wait(world.W.Operator.Reference("GlobalData/WorldBoss").UpdateChildren(new Dictionary<string, object> { ["CurrentHp"] = 0, ["CurrentHp_Mul"] = 0, ["currentBossDay"] = Online_Time.Start_Day_Time }));
        Window.CloseWindow();
        Open(world);
        Assert.Equal("0 / 5B", Window.bossHp_txt!.Content);
        Assert.False(Window.fightButton.Interactable);
    }

    /// <summary>
    /// 3909 seconds are 1 × 3600 + 5 × 60 + 9. Zero with the clock set means the reset is due,
    /// while an unset clock gives dashes.
    /// </summary>
    [Theory]
    [InlineData(3909, true, "Reset In : 01h 05m 09s")]
    [InlineData(0, true, "Waiting For Reset")]
    [InlineData(-1, false, "Reset In : --h --m --s")]
    public void The_countdown_reads_hours_minutes_and_seconds(long seconds, bool clockSet, string text) =>
        Assert.Equal(text, WorldBossWindow.CountdownText(seconds, clockSet));

    /// <summary>
    /// The fight shortens a number only above a limit: 1,000 stays whole, 1,001 becomes 1K with the
    /// rest cut off. The ranking keeps more digits, with 12,000K for 12M, and negative numbers are
    /// left as they are.
    /// </summary>
    [Theory]
    [InlineData(1_000, "1000", "1000")]
    [InlineData(1_001, "1K", "1001")]
    [InlineData(1_000_000, "1,000K", "1,000K")]
    [InlineData(12_000_000, "12M", "12,000K")]
    [InlineData(3_000_000_000, "3B", "3,000M")]
    [InlineData(-5_000, "-5000", "-5000")]
    public void The_short_numbers_of_the_fight_and_of_the_ranking(long number, string fight, string ranking) =>
        Assert.Equal((fight, ranking), (WorldBossPVPManager.NumberSorter(number, 0), WorldBossWindow.NumberSorterK(number, 0)));

    /// <summary>
    /// The place is the rows listed, plus a share of the fighters, plus one: 50 + 50 + 1 = 101.
    /// Damage of 250 against 100 would make the share negative, so it is held at zero and gives 3 +
    /// 0 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(50, 1_000_000, 500_000, 200, 50 + 50 + 1)]   // 200 fighters × 0.25
    [InlineData(3, 100, 250, 3, 4)]                          // more than the top (a list that timed out): right after it
    [InlineData(3, 0, 10, 9, 4)]                             // a top of 0 divides nothing
    public void A_player_outside_the_list_gets_the_clamped_estimate(int rows, long top, long mine, int fighters, int rank)
    {
        // Only the last row carries the top damage and the others hold 0, so it is at once the
        // highest value and the end of the list.
        var list = Enumerable.Range(0, rows).Select(i => new Game.battle_modes.WorldBossRankingData { damage = i == rows - 1 ? top : 0 }).ToList();
        var counter = new GameCounter { worldBoss_startDay = 1, worldBoss_BestDamage = mine };
        Assert.Equal(rank, WorldBossWindow.OwnRow(list, null, fighters, counter).ranking);
        // Without a fight today there is no place, whatever the list.
        counter.worldBoss_BestDamage = 0;
        // A best damage of 0 gives place -1, the value for no place.
        Assert.Equal((-1, 0L), (WorldBossWindow.OwnRow(list, null, fighters, counter).ranking, WorldBossWindow.OwnRow(list, null, fighters, counter).damage));
    }
}
