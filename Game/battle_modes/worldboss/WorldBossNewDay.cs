using Game.shell.data;
using Game.shell.server;
using Game.shell.signin;
using Game.shell.time;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.battle_modes.worldboss;

/// <summary>
/// The shared boss's new day, done by the database server for whoever asks first (the first client of the
/// day while it loads, or the day's first fight): the boss back to its full HP from the operators' "MaxHp" and
/// "MaxHp_Mul", its day moved to today, the day's count of fighters of every group started at 0, and the
/// lists of two and three days back removed for every group (yesterday's stays: its rewards are still
/// being claimed). Once the boss's day is today nothing changes, so a late or a second call cannot undo
/// damage dealt today.
/// </summary>
public static class WorldBossNewDay
{
    public const string Operation = "worldboss.newday";

    /// <summary>Whether this call started the day (false when the boss's day was already today).</summary>
    public static Task<bool> Start(DatabaseClient database) => database.CallAsync<bool>(Operation, new { });

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<NoArgs, bool>(Operation, OperationAccess.SignedIn, async (call, _) =>
        {
            await TrustedPlayer.RequireSignedIn(call).ConfigureAwait(false);
            return await Ensure(call.Host, TrustedOperations.Today(call.Host)).ConfigureAwait(false);
        });

    /// <summary>Starts <paramref name="today"/> unless the boss is already in it; refuses while the operators
    /// have set no boss.</summary>
    public static Task<bool> Ensure(DatabaseHost host, long today)
    {
        var paths = new List<string> { DatabasePaths.WorldBoss };
        foreach (var group in Online_Login.ServerGroups)
        {
            paths.Add(DatabasePaths.WorldBossFighterCount(group, today));
            paths.Add(DatabasePaths.WorldBossDay(group, today - 2 * Online_Time.DaySeconds));
            paths.Add(DatabasePaths.WorldBossDay(group, today - 3 * Online_Time.DaySeconds));
        }
        return host.RunTransaction(paths, node =>
        {
            var boss = node[0];
            long barHp = boss.Child("MaxHp").AsLong(), bars = boss.Child("MaxHp_Mul").AsLong();
            if (barHp <= 0 || bars <= 0) throw new OperationRefusal(WorldBossDamageOperation.NoBossText);
            if (boss.Child("currentBossDay").AsLong() == today) return false;
            boss.Child("CurrentHp").Value = barHp;
            boss.Child("CurrentHp_Mul").Value = bars;
            boss.Child("currentBossDay").Value = today;
            for (var i = 1; i < node.Count; i += 3)
            {
                if (!node[i].Exists) node[i].Value = 0;
                node[i + 1].Value = null;
                node[i + 2].Value = null;
            }
            return true;
        });
    }

    sealed record NoArgs;
}
