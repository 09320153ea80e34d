/*
 * Tests how the server handles world boss fights, on a controlled clock. World seeds the players
 * and the shared boss as the operator; Deal opens a fight with WorldBossFight.Open and reports its
 * damage with WorldBossDamage.Deal; the tests then read the boss, the day's list and the fighter
 * count back. Opening spends one of the day's three keys and gives the id that the report must
 * carry, so tests that need time or other calls between the two steps make them separately. The
 * boss's HP is stored as CurrentHp, the rest of the present bar, and CurrentHp_Mul, the bars left
 * including that one.
 */
using Game.battle_modes.worldboss;
using Game.shell.time;
using Platform.Cloud.Database;
using Tests.shell.time;
using static Tests.shell.data.SharedCountTests;

namespace Tests.battle_modes.worldboss;

/// <summary>
/// A fight's damage on the shared boss, taken by the server: each fight opened by the server on its own count
/// and clock, each report taken once within the fight's time, over the bars, never below 0, counted once a day.
/// </summary>
public class WorldBossDamageTests
{
    static readonly DateTimeOffset Noon = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The start of the day in server seconds, worked out from Noon with the game's own functions,
    /// so that it matches the day under which the server files the damage.
    /// </summary>
    static long Today => Online_Time.DayStart(Online_Time.ServerSeconds(Noon.ToUnixTimeMilliseconds()));
    const string Boss = "GlobalData/WorldBoss";
    /// <summary>
    /// The ranking node of one day for group 0010, the group in which server "1", used throughout
    /// these tests, is ranked.
    /// </summary>
    static string Day(long day) => "GlobalData/WorldBossRanking/0010/" + day;

    /// <summary>
    /// Gives each player a name and the lowest level that may fight, then sets a boss of three bars
    /// of 1000. The default player is added to those passed in, so pass only the rivals. An older
    /// bossDay makes a boss that still awaits today's refill.
    /// </summary>
    static ClockWorld World(long bossDay, int hp, int bars, params string[] players)
    {
        var world = new ClockWorld(Noon);
        foreach (var uid in players.Prepend(ClockWorld.Uid))
            ClockWorld.Wait(world.Operator.Reference("GameServer/1/User/" + uid + "/status").UpdateChildren(new Dictionary<string, object> { ["characterName"] = "Name" + uid, ["level"] = WorldBossFight.Level }));
        ClockWorld.Wait(world.Operator.Reference(Boss).SetValue(new Dictionary<string, object>
        {
            ["MaxHp"] = 1000,
            ["MaxHp_Mul"] = 3,
            ["CurrentHp"] = hp,
            ["CurrentHp_Mul"] = bars,
            ["currentBossDay"] = bossDay,
        }));
        return world;
    }

    /// <summary>
    /// A second client on the same engine, acting as another player. The caller disposes of it.
    /// </summary>
    static DatabaseClient As(ClockWorld world, string uid)
    {
        var c = DatabaseClient.ForEngine(world.Engine);
        c.RunAs(uid);
        return c;
    }

    /// <summary>A whole fight: opened by the server, then its damage reported.</summary>
    static WorldBossDamageAnswer Deal(DatabaseClient c, long damage) => ClockWorld.Wait(WorldBossDamage.Deal(c, "1", ClockWorld.Wait(WorldBossFight.Open(c, "1")).Fight, damage));

    [Fact]
    public void Damage_comes_off_the_bars_adds_to_the_days_entry_and_counts_each_fighter_once()
    {
        using var world = World(Today, 1000, 3, "player2");
        using var rival = As(world, "player2");

        // The answer holds the HP left in the bar, the bars left, the fighter's total for the day
        // and the number of fighters. Here 3000 - 1500 = 1500 is one full bar and 500 of the next,
        // so 500 and 2.
        Assert.Equal(new WorldBossDamageAnswer(500, 2, 1500, 1), Deal(world.Player, 1500));
        Assert.Equal(new WorldBossDamageAnswer(300, 2, 1700, 1), Deal(world.Player, 200));
        Assert.Equal(new WorldBossDamageAnswer(900, 1, 400, 2), Deal(rival, 400));
        Assert.Equal("""{"damage":1700,"name":"Nameplayer1","server":"1"}""", world.Read(Day(Today) + "/List/1_" + ClockWorld.Uid).GetRawJson());
        // The boss falls, and stays at 0 however much more damage comes from a fight opened before.
        var opened = ClockWorld.Wait(WorldBossFight.Open(world.Player, "1"));
        // Only 900 HP is left, yet the whole 2000 is credited: 400 + 2000 = 2400.
        Assert.Equal(new WorldBossDamageAnswer(0, 0, 2400, 2), Deal(rival, 2000));
        Assert.Equal(new WorldBossDamageAnswer(0, 0, 1710, 2), ClockWorld.Wait(WorldBossDamage.Deal(world.Player, "1", opened.Fight, 10)));
        Assert.Equal("""{"CurrentHp":0,"CurrentHp_Mul":0,"MaxHp":1000,"MaxHp_Mul":3,"currentBossDay":""" + Today + "}", world.Read(Boss).GetRawJson());
        Assert.Equal(2, world.Read(Day(Today) + "/UserCount").AsInt());
    }

    [Fact]
    public void The_server_opens_three_fights_a_day_at_the_level_with_the_boss_alive_and_takes_each_fights_damage_once_in_its_time()
    {
        using var world = World(Today, 1000, 3, "player2");
        using var low = As(world, "player2");
        ClockWorld.Wait(world.Operator.Reference("GameServer/1/User/player2/status/level").SetValue(WorldBossFight.Level - 1));
        Assert.Equal(WorldBossFightOperation.LevelText, Refusal(WorldBossFight.Open(low, "1")));

        // Five reports of the whole HP for one fight take it once; a repeat gets the first answer.
        var fight = ClockWorld.Wait(WorldBossFight.Open(world.Player, "1"));
        // Opening has already spent a key, before any damage is reported: 3 - 1 = 2.
        Assert.Equal((Today, 2), (fight.Day, fight.KeysLeft));
        var first = ClockWorld.Wait(WorldBossDamage.Deal(world.Player, "1", fight.Fight, 100));
        // The repeats carry 3000 instead of 100, so an equal answer shows that the fight's id
        // decides and the new number is ignored.
        for (var i = 0; i < 5; i++) Assert.Equal(first, ClockWorld.Wait(WorldBossDamage.Deal(world.Player, "1", fight.Fight, 3000)));
        Assert.Equal(100, world.Read(Day(Today) + "/List/1_" + ClockWorld.Uid + "/damage").AsInt());
        Assert.Equal(WorldBossDamageOperation.NoFightText, Refusal(WorldBossDamage.Deal(world.Player, "1", "made-up", 10)));

        // A report after the fight's time (its start, 30 s, its end and the margin) takes nothing.
        var late = ClockWorld.Wait(WorldBossFight.Open(world.Player, "1"));
        world.RunUntil(world.Now + WorldBossFight.ReportWindow + TimeSpan.FromSeconds(2));
        Assert.Equal(WorldBossDamageOperation.FightOverText, Refusal(WorldBossDamage.Deal(world.Player, "1", late.Fight, 10)));
        // The third key; then the server opens no more today, whatever the game's own keys say.
        Deal(world.Player, 10);
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/counter/worldBoss_Key").SetValue(3));
        Assert.Equal(WorldBossFightOperation.NoKeyText, Refusal(WorldBossFight.Open(world.Player, "1")));
        // 100 from the first fight and 10 from the third; the late report added nothing, although
        // its key was spent.
        Assert.Equal(110, world.Read(Day(Today) + "/List/1_" + ClockWorld.Uid + "/damage").AsInt());
        Assert.False(WorldBossTests.Accepted(world.Player.Reference("ServerData").GetValueAsync()));

        // A fallen boss opens no fight.
        ClockWorld.Wait(world.Operator.Reference(Boss).UpdateChildren(new Dictionary<string, object> { ["CurrentHp"] = 0, ["CurrentHp_Mul"] = 0 }));
        // This player has no keys left either, so the refusal also shows that the fallen boss is
        // checked before the keys.
        Assert.Equal(WorldBossFightOperation.FallenText, Refusal(WorldBossFight.Open(world.Player, "1")));
    }

    [Fact]
    public void A_fight_opened_before_midnight_counts_under_its_own_day_and_the_new_day_gives_new_keys()
    {
        // The last second of the day as the server's rounded seconds take it.
        var evening = Enumerable.Range(1, 400).Select(s => DateTimeOffset.FromUnixTimeSeconds(Today + Online_Time.DaySeconds - s))
            .First(t => Online_Time.DayStart(Online_Time.ServerSeconds(t.ToUnixTimeMilliseconds())) == Today);
        // The search steps back from midnight one second at a time and takes the first moment
        // whose rounded server time still falls in Today. World cannot be used here because it
        // starts the clock at Noon.
        using var world = new ClockWorld(evening);
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/status").UpdateChildren(new Dictionary<string, object> { ["characterName"] = "Late", ["level"] = 40 }));
        ClockWorld.Wait(world.Operator.Reference(Boss).SetValue(new Dictionary<string, object> { ["MaxHp"] = 1000, ["MaxHp_Mul"] = 3, ["CurrentHp"] = 1000, ["CurrentHp_Mul"] = 3, ["currentBossDay"] = Today }));
        // Two finished fights and the one opened next use up the day's three keys, so the refusal
        // that follows comes from the old day's count.
        for (var i = 0; i < 2; i++) Deal(world.Player, 1);
        var fight = ClockWorld.Wait(WorldBossFight.Open(world.Player, "1"));
        Assert.Equal(WorldBossFightOperation.NoKeyText, Refusal(WorldBossFight.Open(world.Player, "1")));
        // Thirty seconds carry the clock past midnight but stay within the time allowed for the
        // report.
        world.RunUntil(evening.AddSeconds(30));
        Assert.Equal(1, ClockWorld.Wait(WorldBossDamage.Deal(world.Player, "1", fight.Fight, 10)).Fighters);
        Assert.Equal(Today + Online_Time.DaySeconds, Online_Time.DayStart(Online_Time.ServerSeconds(world.Engine.NowMs)));
        // 1 + 1 + 10, all in the old day's entry, because a report follows the day on which its
        // fight was opened.
        Assert.Equal(12, world.Read(Day(Today) + "/List/1_" + ClockWorld.Uid + "/damage").AsInt());
        Assert.Equal(WorldBossFight.KeysADay - 1, ClockWorld.Wait(WorldBossFight.Open(world.Player, "1")).KeysLeft);
    }

    [Fact]
    public void A_boss_not_yet_refilled_today_is_refilled_before_the_damage_and_a_later_refill_undoes_nothing()
    {
        // The stored boss is at 0 but carries yesterday's day, so the fight opens on a refilled
        // boss instead of being refused as fallen: 1000 - 100 leaves 900 in the third bar.
        using var world = World(Today - Online_Time.DaySeconds, 0, 0);
        Assert.Equal(new WorldBossDamageAnswer(900, 3, 100, 1), Deal(world.Player, 100));
        // The game's own reset runs after the damage. It must see that the boss already has
        // today's day and leave the 900 alone.
        world.Counter.CheckResetWorldBossHP();
        world.Runtime.RunFrames(3);
        Assert.Equal(900, world.Read(Boss + "/CurrentHp").AsInt());
        Assert.Equal(Today, world.Read(Boss + "/currentBossDay").AsLong());
    }

    /// <summary>
    /// The boss's whole HP is 3 * 1000 = 3000, so 3001 is the first value too high and -1 the first
    /// too low. A refused report must leave neither damage nor a ranking entry.
    /// </summary>
    [Theory]
    [InlineData(-1, WorldBossDamageOperation.BadDamageText)]
    [InlineData(3001, WorldBossDamageOperation.BadDamageText)]
    public void An_impossible_damage_is_refused(long damage, string refusal)
    {
        using var world = World(Today, 1000, 3);
        var fight = ClockWorld.Wait(WorldBossFight.Open(world.Player, "1"));
        Assert.Equal(refusal, Refusal(WorldBossDamage.Deal(world.Player, "1", fight.Fight, damage)));
        Assert.Equal(1000, world.Read(Boss + "/CurrentHp").AsInt());
        Assert.False(world.Read("GlobalData/WorldBossRanking/0010/" + Today + "/List").Exists);
    }

    [Fact]
    public void Forty_fighters_ending_their_fights_together_all_count()
    {
        // Names player2 to player40, which with the world's own player makes 40 fighters.
        var uids = Enumerable.Range(2, 39).Select(i => "player" + i).ToArray();
        using var world = World(Today, 1000, 3, uids);
        var fighters = uids.Select(u => As(world, u)).Prepend(world.Player).ToList();
        // Fighters run in parallel, but each one finishes a fight before opening the next.
        Assert.True(WorldBossTests.Accepted(Task.WhenAll(fighters.Select(c => Task.Run(async () =>
        {
            for (var i = 0; i < WorldBossFight.KeysADay; i++)
                await WorldBossDamage.Deal(c, "1", (await WorldBossFight.Open(c, "1")).Fight, 10);
        })))));
        // 40 fighters * 3 fights * 10 = 1200; 3000 - 1200 = 1800, which is 800 in the present bar
        // and one full bar behind it.
        Assert.Equal(800, world.Read(Boss + "/CurrentHp").AsInt());
        Assert.Equal(2, world.Read(Boss + "/CurrentHp_Mul").AsInt());
        Assert.Equal(40, world.Read(Day(Today) + "/UserCount").AsInt());
        Assert.All(world.Read(Day(Today) + "/List").Children, e => Assert.Equal(30, e.Child("damage").AsInt()));
        // The first client is the world's own and goes with it, so only the added ones are
        // disposed of here.
        foreach (var c in fighters.Skip(1)) c.Dispose();
    }

    [Fact]
    public void The_new_day_refills_the_boss_starts_every_groups_count_and_removes_the_lists_of_two_and_three_days_back()
    {
        using var world = World(Today - Online_Time.DaySeconds, 10, 1);
        // Each old day stores its age as its UserCount, so the 1 read back later proves that
        // yesterday's node was kept as it was.
        foreach (var daysAgo in (int[])[1, 2, 3])
            foreach (var group in (string[])["0010", "3140"])
                ClockWorld.Wait(world.Operator.Reference("GlobalData/WorldBossRanking/" + group + "/" + (Today - daysAgo * Online_Time.DaySeconds))
                    .SetValue(new Dictionary<string, object> { ["UserCount"] = daysAgo, ["List"] = new Dictionary<string, object> { ["1_x"] = new Dictionary<string, object> { ["damage"] = 5 } } }));

        Assert.True(ClockWorld.Wait(WorldBossNewDay.Start(world.Player)));
        Assert.Equal("""{"CurrentHp":1000,"CurrentHp_Mul":3,"MaxHp":1000,"MaxHp_Mul":3,"currentBossDay":""" + Today + "}", world.Read(Boss).GetRawJson());
        foreach (var group in (string[])["0010", "3140"])
        {
            var root = "GlobalData/WorldBossRanking/" + group + "/";
            Assert.Equal(1, world.Read(root + (Today - Online_Time.DaySeconds) + "/UserCount").AsInt());
            Assert.False(world.Read(root + (Today - 2 * Online_Time.DaySeconds)).Exists);
            Assert.False(world.Read(root + (Today - 3 * Online_Time.DaySeconds)).Exists);
            // The fallback of -1 tells a stored 0 from a missing count.
            Assert.Equal(0, world.Read(root + Today + "/UserCount").AsLong(-1));
        }
        // Once today's day has started, a second call (or one after today's damage) changes nothing.
        Deal(world.Player, 300);
        Assert.False(ClockWorld.Wait(WorldBossNewDay.Start(world.Player)));
        Assert.Equal(700, world.Read(Boss + "/CurrentHp").AsInt());
        // A second start that reset the count would give 0 here; the 1 is the fighter who has just
        // dealt 300.
        Assert.Equal(1, world.Read(Day(Today) + "/UserCount").AsInt());
    }

    [Fact]
    public void A_boss_the_operators_have_not_set_starts_no_day_and_takes_no_damage()
    {
        using var world = World(Today, 1000, 3);
        ClockWorld.Wait(world.Operator.Reference(Boss).Remove());
        Assert.Equal(WorldBossDamageOperation.NoBossText, Refusal(WorldBossNewDay.Start(world.Player)));
        Assert.Equal(WorldBossDamageOperation.NoBossText, Refusal(WorldBossFight.Open(world.Player, "1")));
        // Neither call may create a boss of its own: the node stays absent until the operators set
        // it.
        Assert.False(world.Read(Boss).Exists);
    }

    [Fact]
    public void Hp_beyond_32_bits_comes_off_exactly()
    {
        using var world = World(Today, 1000, 3);
        const long bar = 3_000_000_000;
        ClockWorld.Wait(world.Operator.Reference(Boss).UpdateChildren(new Dictionary<string, object> { ["MaxHp"] = bar, ["CurrentHp"] = bar, ["MaxHp_Mul"] = 4, ["CurrentHp_Mul"] = 4 }));
        // Four bars of 3,000,000,000 make 12,000,000,000. Taking off three bars and 1 more leaves
        // one bar short by 1, with each number above the 32-bit signed limit.
        Assert.Equal(new WorldBossDamageAnswer(bar - 1, 1, 3 * bar + 1, 1), Deal(world.Player, 3 * bar + 1));
        Assert.Equal(3 * bar + 1, world.Read(Day(Today) + "/List/1_" + ClockWorld.Uid + "/damage").AsLong());
    }

    /// <summary>What a player's own client might try on the shared nodes, each refused with nothing changed.</summary>
    public static TheoryData<string> Attacks => ["delete the boss", "rewrite the boss", "refill with a later day", "rewrite GlobalData", "delete today", "own entry", "flood entries", "count", "rewrite the group"];

    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_players_client_cannot_change_the_shared_nodes(string attack)
    {
        using var world = World(Today, 1000, 3);
        // Puts an entry and a count in place first, so that the attempts on them have something to
        // change.
        Deal(world.Player, 100);
        var before = world.Read("GlobalData").GetRawJson();
        var me = world.Player;
        var big = new Dictionary<string, object> { ["damage"] = long.MaxValue, ["name"] = "x", ["server"] = "1" };
        // The last arm serves "rewrite the group" and any name without an arm of its own, so a
        // name added to Attacks needs its arm here too.
        Task write = attack switch
        {
            "delete the boss" => me.Reference(Boss).Remove(),
            "rewrite the boss" => me.Reference(Boss).SetValue(new Dictionary<string, object> { ["MaxHp"] = 1000, ["MaxHp_Mul"] = 3, ["CurrentHp"] = 1000, ["CurrentHp_Mul"] = 3, ["currentBossDay"] = Today + Online_Time.DaySeconds }),
            "rewrite GlobalData" => me.Reference("GlobalData").UpdateChildren(new Dictionary<string, object?> { ["WorldBoss"] = null, ["WorldBossRanking"] = null }),
            "refill with a later day" => me.Reference(Boss).SetValue(new Dictionary<string, object> { ["MaxHp"] = 1000, ["MaxHp_Mul"] = 3, ["CurrentHp"] = 1000, ["CurrentHp_Mul"] = 3, ["currentBossDay"] = Today + 1 }),
            "delete today" => me.Reference(Day(Today)).Remove(),
            "own entry" => me.Reference(Day(Today) + "/List/1_" + ClockWorld.Uid + "/damage").SetValue(long.MaxValue),
            "flood entries" => me.Reference(Day(Today) + "/List").UpdateChildren(Enumerable.Range(0, 200).ToDictionary(i => "1_fake" + i, _ => (object)big)),
            "count" => me.Reference(Day(Today) + "/UserCount").SetValue(0),
            _ => me.Reference("GlobalData/WorldBossRanking/0010").SetValue(new Dictionary<string, object> { [Today.ToString()] = new Dictionary<string, object> { ["UserCount"] = 1 } }),
        };
        Assert.False(WorldBossTests.Accepted(write));
        // Compares the whole tree, so a write that was refused but partly applied would also be
        // caught.
        Assert.Equal(before, world.Read("GlobalData").GetRawJson());
    }
}
