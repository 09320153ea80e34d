using Game.battle_modes.worldboss;
using Game.shell.time;
using Platform.Cloud.Database;

namespace Tests.shell.time;

public class WorldBossTests
{
    static readonly DateTimeOffset Noon = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);
    static long Today => Online_Time.DayStart(Noon.ToUnixTimeSeconds());

    /// <summary>
    /// The reward check of the daily reset for a fight <paramref name="daysAgo"/> days back: the damage list of
    /// that day (damages in ascending order, "*" marking the player), the day's player count, the player's
    /// best damage. A player outside the list is placed among the other players by damage.
    /// </summary>
    [Theory]
    [InlineData("50,100,300*,400,500", 5, 300, 1, "diamond|100|,IRON|3|")] // third
    [InlineData("100,200,300", 13, 150, 1, "diamond|80|,IRON|2|")]         // not listed: 3 + 3 + 1 = 7th
    [InlineData("10,20,30,40,50,60,70,80,90,100", 164, 50, 1, "diamond|40|")] // 10 + 164 × 0.25 + 1 = 52nd
    [InlineData("1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20", 20, 1, 1, "diamond|60|,IRON|1|")]
    [InlineData("100*", 1, 100, 2, "")]                                     // two days ago: forfeited
    public void Yesterdays_fight_earns_the_reward_of_its_rank(string list, int players, long damage, int daysAgo, string reward)
    {
        var fightDay = Today - daysAgo * Online_Time.DaySeconds;
        using var world = new ClockWorld(Noon, w =>
        {
            var day = "GlobalData/WorldBossRanking/0010/" + fightDay;
            var entries = list.Split(',');
            var data = new Dictionary<string, object>();
            for (var i = 0; i < entries.Length; i++)
            {
                var mine = entries[i].EndsWith('*');
                data[mine ? "1_" + ClockWorld.Uid : "1_other" + i] = new Dictionary<string, object>
                {
                    ["name"] = "P" + i,
                    ["server"] = "1",
                    ["damage"] = long.Parse(entries[i].TrimEnd('*')),
                };
            }
            ClockWorld.Wait(w.Operator.Reference(day).SetValue(new Dictionary<string, object> { ["List"] = data, ["UserCount"] = players }));
            w.Counter.worldBoss_startDay = fightDay;
            w.Counter.worldBoss_BestDamage = damage;
        });
        world.Runtime.RunFrames(5);
        Assert.Equal(reward, world.Counter.worldBoss_reward);
        Assert.Equal(reward, world.Counted("worldBoss_reward").AsString() ?? "");
        Assert.Equal(0, world.Counted("worldBoss_startDay").AsLong());
        Assert.Equal(0, world.Counter.worldBoss_BestDamage);
    }

    [Fact]
    public void The_boss_is_refilled_once_per_day_and_clients_cannot_do_more()
    {
        const string boss = "GlobalData/WorldBoss";
        using var world = new ClockWorld(Noon, w => ClockWorld.Wait(w.Operator.Reference(boss).SetValue(new Dictionary<string, object>
        {
            ["MaxHp"] = 1000,
            ["CurrentHp"] = 10,
            ["MaxHp_Mul"] = 5,
            ["CurrentHp_Mul"] = 1,
            ["currentBossDay"] = Today - Online_Time.DaySeconds,
        })));
        // The first client of the day refilled it while loading.
        Assert.Equal(1000, world.Read(boss + "/CurrentHp").AsInt());
        Assert.Equal(5, world.Read(boss + "/CurrentHp_Mul").AsInt());
        Assert.Equal(Today, world.Read(boss + "/currentBossDay").AsLong());

        // Damage is dealt; a second client that also sees the new day refills nothing.
        ClockWorld.Wait(world.Operator.Reference(boss + "/CurrentHp").SetValue(400));
        using var second = DatabaseClient.ForEngine(world.Engine);
        second.RunAs("player2");
        Assert.False(ClockWorld.Wait(WorldBossNewDay.Start(second)));
        Assert.Equal(400, world.Read(boss + "/CurrentHp").AsInt());

        // Nor can a client write the boss otherwise, start a day that has not come, or remove ranking history.
        Assert.False(Accepted(second.Reference(boss + "/CurrentHp").SetValue(1000)));
        Assert.False(Accepted(second.Reference(boss).UpdateChildren(new Dictionary<string, object>
        {
            ["CurrentHp"] = 1000,
            ["currentBossDay"] = Today + Online_Time.DaySeconds,
        })));
        ClockWorld.Wait(world.Operator.Reference("GlobalData/WorldBossRanking/0010/" + Today + "/UserCount").SetValue(7));
        Assert.False(Accepted(second.Reference("GlobalData/WorldBossRanking/0010/" + Today).Remove()));
        Assert.Equal(7, world.Read("GlobalData/WorldBossRanking/0010/" + Today + "/UserCount").AsInt());
    }

    internal static bool Accepted(Task write)
    {
        try
        {
            write.GetAwaiter().GetResult();
            return true;
        }
        catch (DatabaseException)
        {
            return false;
        }
    }
}
