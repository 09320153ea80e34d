using Game.shell.data;
using Game.shell.server;
using Game.shell.signin;
using Game.shell.time;
using Platform.Cloud.Server;

namespace Game.battle_modes.worldboss;

/// <summary>
/// The server's side of <see cref="WorldBossDamage"/>, as one trusted transaction over the boss record, the
/// player's ranking entry of the fight's day and that day's count of fighters:
/// the damage comes off the boss's HP over all its bars as stored at that moment, never below 0; it is added
/// to the player's entry (made with the character's name and server when it is the player's first fight of
/// the day, which is also when the day's count grows by one). A boss not yet in today's day starts it first
/// (<see cref="WorldBossNewDay"/>), so a later new-day call finds it done and cannot undo damage. A fight's day must be
/// today or yesterday (a key spent before midnight), and its damage no more than the boss's full HP.
/// </summary>
public static class WorldBossDamageOperation
{
    public const string DayOverText = "That fight's day is over.";
    public const string NoBossText = "There is no world boss today.";
    public const string BadDamageText = "That is not a fight's damage.";

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<DamageArgs, WorldBossDamageAnswer>(WorldBossDamage.Operation, OperationAccess.SignedIn, Deal);

    static async Task<WorldBossDamageAnswer> Deal(OperationCall call, DamageArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var today = TrustedOperations.Today(call.Host);
        if (args.FightDay != today && args.FightDay != today - Online_Time.DaySeconds) throw new OperationRefusal(DayOverText);
        if (args.Damage < 0) throw new OperationRefusal(BadDamageText);
        var group = Online_Login.GetServerInTen(player.ServerNumber);
        await WorldBossNewDay.Ensure(call.Host, today).ConfigureAwait(false);
        WorldBossDamageAnswer? answer = null;
        await call.Host.RunTransaction(
            [DatabasePaths.WorldBoss, DatabasePaths.WorldBossEntry(group, args.FightDay, player.Server, player.Uid), DatabasePaths.WorldBossFighterCount(group, args.FightDay)],
            node =>
            {
                var boss = node[0];
                long barHp = boss.Child("MaxHp").AsLong(), bars = boss.Child("MaxHp_Mul").AsLong();
                if (barHp <= 0 || bars <= 0) throw new OperationRefusal(NoBossText);
                if (args.Damage > barHp * bars) throw new OperationRefusal(BadDamageText);
                var left = boss.Child("CurrentHp").AsLong() + barHp * (boss.Child("CurrentHp_Mul").AsLong() - 1);
                left = Math.Max(0, left - args.Damage);
                var barsLeft = (int)((left + barHp - 1) / barHp);
                var hp = left - barHp * Math.Max(0, barsLeft - 1);
                boss.Child("CurrentHp").Value = hp;
                boss.Child("CurrentHp_Mul").Value = barsLeft;

                var entry = node[1];
                var first = !entry.Exists;
                var total = entry.Child("damage").AsLong() + args.Damage;
                entry.Child("name").Value = player.CharacterName;
                entry.Child("server").Value = player.Server;
                entry.Child("damage").Value = total;
                var fighters = node[2].AsInt();
                if (first) node[2].Value = ++fighters;
                answer = new WorldBossDamageAnswer(hp, barsLeft, total, fighters);
                return true;
            }).ConfigureAwait(false);
        return answer!;
    }

    sealed record DamageArgs(string? Server, long FightDay, long Damage);
}
