/*
 * Lets two players fight the shared world boss at the same time through a real database server and
 * checks that no damage is lost or counted twice. An operator client sets the boss's health, each
 * player deals his fights in turn while the other does the same, and the totals are then read back
 * from the boss and the day's ranking.
 */
using Game.battle_modes.worldboss;
using Game.shell.signin;
using Game.shell.time;
using Tests.Database;

namespace Tests.battle_modes.worldboss;

/// <summary>Two games on one machine against one database server, as `App --db-server` runs it, fighting the shared boss at once.</summary>
public class WorldBossServerTests
{
    [Fact]
    public async Task Two_players_ending_their_fights_together_leave_the_boss_and_the_ranking_exact()
    {
        using var world = new ServerWorld();
        // The day comes from the server's clock, since it is part of the ranking's path read
        // below.
        var today = Online_Time.DayStart(Online_Time.ServerSeconds(world.Host.Engine.NowMs));
        // Total health is MaxHp times MaxHp_Mul, here 10,000 * 5 = 50,000.
        await world.Operator.Reference("GlobalData/WorldBoss").SetValue(new Dictionary<string, object> { ["MaxHp"] = 10_000, ["MaxHp_Mul"] = 5 });
        var players = new[] { await world.NewPlayer("anna"), await world.NewPlayer("bert") };
        foreach (var p in players)
        {
            await CharacterNameIndex.Claim(p.Client, "1", p == players[0] ? "Anna" : "Bert");
            await p.Record("status").UpdateChildren(new Dictionary<string, object?> { ["characterName"] = p == players[0] ? "Anna" : "Bert", ["level"] = WorldBossFight.Level });
        }

        // Each fight deals 7 and 11, three fights each (the day's keys), both players at the same time.
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            // One player's fights run in sequence, each opened before its damage is dealt; only
            // the two players overlap.
            for (var n = 0; n < WorldBossFight.KeysADay; n++)
                await WorldBossDamage.Deal(p.Client, "1", (await WorldBossFight.Open(p.Client, "1")).Fight, i == 0 ? 7 : 11);
        })));

        var boss = await world.Operator.Reference("GlobalData/WorldBoss").GetValueAsync();
        // Health is kept as a current bar and a count of bars including it. After 54 damage, 9,946
        // in the fifth bar gives 9,946 + 10,000 * 4 = 49,946.
        var left = boss.Child("CurrentHp").AsLong() + 10_000 * (boss.Child("CurrentHp_Mul").AsLong() - 1);
        Assert.Equal(50_000 - 3 * 18, left);
        var day = await world.Operator.Reference("GlobalData/WorldBossRanking/" + Online_Login.GetServerInTen(1) + "/" + today).GetValueAsync();
        // Six fights, but two users: a player's later fights add to his row, 3 * 7 = 21 and 3 * 11
        // = 33.
        Assert.Equal(2, day.Child("UserCount").AsInt());
        Assert.Equal(21, day.Child("List/1_" + players[0].Uid + "/damage").AsLong());
        Assert.Equal(33, day.Child("List/1_" + players[1].Uid + "/damage").AsLong());
        Assert.Equal("Bert", day.Child("List/1_" + players[1].Uid + "/name").AsString());
        // Both see the same boss.
        var seen = await Task.WhenAll(players.Select(p => p.Client.Reference("GlobalData/WorldBoss").GetValueAsync()));
        Assert.Equal(seen[0].GetRawJson(), seen[1].GetRawJson());
    }
}
