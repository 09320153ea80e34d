using Game.battle_modes.worldboss;
using Game.shell.time;
using Platform.Cloud.Database;
using Tests.shell.time;
using static Tests.shell.data.SharedCountTests;

namespace Tests.battle_modes.worldboss;

/// <summary>A fight's damage on the shared boss, taken by the server: over the bars, never below 0, counted once a day.</summary>
public class WorldBossDamageTests
{
    static readonly DateTimeOffset Noon = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);
    static long Today => Online_Time.DayStart(Online_Time.ServerSeconds(Noon.ToUnixTimeMilliseconds()));
    const string Boss = "GlobalData/WorldBoss";
    static string Day(long day) => "GlobalData/WorldBossRanking/0010/" + day;

    static ClockWorld World(long bossDay, int hp, int bars, params string[] players)
    {
        var world = new ClockWorld(Noon);
        foreach (var uid in players.Prepend(ClockWorld.Uid))
            ClockWorld.Wait(world.Operator.Reference("GameServer/1/User/" + uid + "/status/characterName").SetValue("Name" + uid));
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

    static DatabaseClient As(ClockWorld world, string uid)
    {
        var c = DatabaseClient.ForEngine(world.Engine);
        c.RunAs(uid);
        return c;
    }

    static WorldBossDamageAnswer Deal(DatabaseClient c, long damage, long? day = null) => ClockWorld.Wait(WorldBossDamage.Deal(c, "1", day ?? Today, damage));

    [Fact]
    public void Damage_comes_off_the_bars_adds_to_the_days_entry_and_counts_each_fighter_once()
    {
        using var world = World(Today, 1000, 3, "player2");
        using var rival = As(world, "player2");

        Assert.Equal(new WorldBossDamageAnswer(500, 2, 1500, 1), Deal(world.Player, 1500));
        Assert.Equal(new WorldBossDamageAnswer(300, 2, 1700, 1), Deal(world.Player, 200));
        Assert.Equal(new WorldBossDamageAnswer(900, 1, 400, 2), Deal(rival, 400));
        Assert.Equal("""{"damage":1700,"name":"Nameplayer1","server":"1"}""", world.Read(Day(Today) + "/List/1_" + ClockWorld.Uid).GetRawJson());
        // The boss falls, and stays at 0 however much more damage comes.
        Assert.Equal(new WorldBossDamageAnswer(0, 0, 2400, 2), Deal(rival, 2000));
        Assert.Equal(new WorldBossDamageAnswer(0, 0, 1710, 2), Deal(world.Player, 10));
        Assert.Equal("""{"CurrentHp":0,"CurrentHp_Mul":0,"MaxHp":1000,"MaxHp_Mul":3,"currentBossDay":""" + Today + "}", world.Read(Boss).GetRawJson());
        Assert.Equal(2, world.Read(Day(Today) + "/UserCount").AsInt());
        // A fight that began before midnight still counts, under its own day.
        Assert.Equal(1, Deal(world.Player, 10, Today - Online_Time.DaySeconds).Fighters);
        Assert.Equal(10, world.Read(Day(Today - Online_Time.DaySeconds) + "/List/1_" + ClockWorld.Uid + "/damage").AsInt());
    }

    [Fact]
    public void A_boss_not_yet_refilled_today_is_refilled_before_the_damage_and_a_later_refill_undoes_nothing()
    {
        using var world = World(Today - Online_Time.DaySeconds, 0, 0);
        Assert.Equal(new WorldBossDamageAnswer(900, 3, 100, 1), Deal(world.Player, 100));
        world.Counter.CheckResetWorldBossHP();
        world.Runtime.RunFrames(3);
        Assert.Equal(900, world.Read(Boss + "/CurrentHp").AsInt());
        Assert.Equal(Today, world.Read(Boss + "/currentBossDay").AsLong());
    }

    [Theory]
    [InlineData(2, 100, WorldBossDamageOperation.DayOverText)]
    [InlineData(-1, 100, WorldBossDamageOperation.DayOverText)]
    [InlineData(0, -1, WorldBossDamageOperation.BadDamageText)]
    [InlineData(0, 3001, WorldBossDamageOperation.BadDamageText)]
    public void A_fight_of_another_day_or_an_impossible_damage_is_refused(int daysAgo, long damage, string refusal)
    {
        using var world = World(Today, 1000, 3);
        Assert.Equal(refusal, Refusal(WorldBossDamage.Deal(world.Player, "1", Today - daysAgo * Online_Time.DaySeconds, damage)));
        Assert.Equal(1000, world.Read(Boss + "/CurrentHp").AsInt());
        Assert.False(world.Read("GlobalData/WorldBossRanking").Exists);
    }

    [Fact]
    public void Eight_fighters_ending_together_all_count()
    {
        var uids = Enumerable.Range(2, 7).Select(i => "player" + i).ToArray();
        using var world = World(Today, 1000, 3, uids);
        var fighters = uids.Select(u => As(world, u)).Prepend(world.Player).ToList();
        Assert.True(WorldBossTests.Accepted(Task.WhenAll(fighters.Select(c => Task.Run(async () =>
        {
            for (var i = 0; i < 250; i++) await WorldBossDamage.Deal(c, "1", Today, 1);
        })))));
        Assert.Equal(1000, world.Read(Boss + "/CurrentHp").AsInt());
        Assert.Equal(1, world.Read(Boss + "/CurrentHp_Mul").AsInt());
        Assert.Equal(8, world.Read(Day(Today) + "/UserCount").AsInt());
        Assert.All(world.Read(Day(Today) + "/List").Children, e => Assert.Equal(250, e.Child("damage").AsInt()));
        foreach (var c in fighters.Skip(1)) c.Dispose();
    }

    [Fact]
    public void The_new_day_refills_the_boss_starts_every_groups_count_and_removes_the_lists_of_two_and_three_days_back()
    {
        using var world = World(Today - Online_Time.DaySeconds, 10, 1);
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
            Assert.Equal(0, world.Read(root + Today + "/UserCount").AsLong(-1));
        }
        // Once today's day has started, a second call (or one after today's damage) changes nothing.
        Deal(world.Player, 300);
        Assert.False(ClockWorld.Wait(WorldBossNewDay.Start(world.Player)));
        Assert.Equal(700, world.Read(Boss + "/CurrentHp").AsInt());
        Assert.Equal(1, world.Read(Day(Today) + "/UserCount").AsInt());
    }

    [Fact]
    public void A_boss_the_operators_have_not_set_starts_no_day_and_takes_no_damage()
    {
        using var world = World(Today, 1000, 3);
        ClockWorld.Wait(world.Operator.Reference(Boss).Remove());
        Assert.Equal(WorldBossDamageOperation.NoBossText, Refusal(WorldBossNewDay.Start(world.Player)));
        Assert.Equal(WorldBossDamageOperation.NoBossText, Refusal(WorldBossDamage.Deal(world.Player, "1", Today, 10)));
        Assert.False(world.Read(Boss).Exists);
    }

    [Fact]
    public void Hp_beyond_32_bits_comes_off_exactly()
    {
        using var world = World(Today, 1000, 3);
        const long bar = 3_000_000_000;
        ClockWorld.Wait(world.Operator.Reference(Boss).UpdateChildren(new Dictionary<string, object> { ["MaxHp"] = bar, ["CurrentHp"] = bar, ["MaxHp_Mul"] = 4, ["CurrentHp_Mul"] = 4 }));
        Assert.Equal(new WorldBossDamageAnswer(bar - 1, 1, 3 * bar + 1, 1), Deal(world.Player, 3 * bar + 1));
        Assert.Equal(3 * bar + 1, world.Read(Day(Today) + "/List/1_" + ClockWorld.Uid + "/damage").AsLong());
    }

    /// <summary>What a player's own client might try on the shared nodes, each refused with nothing changed.</summary>
    public static TheoryData<string> Attacks => ["delete the boss", "rewrite the boss", "rewrite GlobalData", "delete today", "own entry", "flood entries", "count", "rewrite the group"];

    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_players_client_cannot_change_the_shared_nodes(string attack)
    {
        using var world = World(Today, 1000, 3);
        Deal(world.Player, 100);
        var before = world.Read("GlobalData").GetRawJson();
        var me = world.Player;
        var big = new Dictionary<string, object> { ["damage"] = long.MaxValue, ["name"] = "x", ["server"] = "1" };
        Task write = attack switch
        {
            "delete the boss" => me.Reference(Boss).Remove(),
            "rewrite the boss" => me.Reference(Boss).SetValue(new Dictionary<string, object> { ["MaxHp"] = 1000, ["MaxHp_Mul"] = 3, ["CurrentHp"] = 1000, ["CurrentHp_Mul"] = 3, ["currentBossDay"] = Today + Online_Time.DaySeconds }),
            "rewrite GlobalData" => me.Reference("GlobalData").UpdateChildren(new Dictionary<string, object?> { ["WorldBoss"] = null, ["WorldBossRanking"] = null }),
            "delete today" => me.Reference(Day(Today)).Remove(),
            "own entry" => me.Reference(Day(Today) + "/List/1_" + ClockWorld.Uid + "/damage").SetValue(long.MaxValue),
            "flood entries" => me.Reference(Day(Today) + "/List").UpdateChildren(Enumerable.Range(0, 200).ToDictionary(i => "1_fake" + i, _ => (object)big)),
            "count" => me.Reference(Day(Today) + "/UserCount").SetValue(0),
            _ => me.Reference("GlobalData/WorldBossRanking/0010").SetValue(new Dictionary<string, object> { [Today.ToString()] = new Dictionary<string, object> { ["UserCount"] = 1 } }),
        };
        Assert.False(WorldBossTests.Accepted(write));
        Assert.Equal(before, world.Read("GlobalData").GetRawJson());
    }
}
