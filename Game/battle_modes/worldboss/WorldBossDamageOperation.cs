using Game.shell.data;
using Game.shell.server;
using Game.shell.signin;
using Game.shell.time;
using Platform.Cloud.Server;

namespace Game.battle_modes.worldboss;

/// <summary>
/// The server's side of <see cref="WorldBossDamage"/>, as one trusted transaction over the boss record, the
/// player's ranking entry of the fight's day, that day's count of fighters and the server's record of the
/// fight: the report must name the fight the server last opened for the player, within
/// <see cref="WorldBossFight.ReportWindow"/> of its opening, and is taken once (a report sent again gets the
/// first one's answer and changes nothing). The damage comes off the boss's HP over all its bars as stored
/// at that moment, never below 0; it is added to the player's entry of the day the fight was opened (made
/// with the character's name and server when it is the player's first fight of that day, which is also when
/// the day's count grows by one). A boss not yet in today's day starts it first (<see cref="WorldBossNewDay"/>),
/// so a later new-day call finds it done and cannot undo damage; a report is no more than the boss's full HP.
/// </summary>
public static class WorldBossDamageOperation
{
    public const string FightOverText = "That fight is over.";
    public const string NoFightText = "That fight was not opened.";
    public const string NoBossText = "There is no world boss today.";
    public const string BadDamageText = "That is not a fight's damage.";

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<DamageArgs, WorldBossDamageAnswer>(WorldBossDamage.Operation, OperationAccess.SignedIn, Deal);

    static async Task<WorldBossDamageAnswer> Deal(OperationCall call, DamageArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        if (args.Damage < 0) throw new OperationRefusal(BadDamageText);
        var fights = DatabasePaths.WorldBossFights(player.Server, player.Uid);
        var opened = await call.Host.OperatorClient.Reference(fights).GetValueAsync().ConfigureAwait(false);
        if (string.IsNullOrEmpty(args.Fight) || opened.Child("fight").AsString() != args.Fight) throw new OperationRefusal(NoFightText);
        var fightDay = opened.Child("day").AsLong();
        var group = Online_Login.GetServerInTen(player.ServerNumber);
        await WorldBossNewDay.Ensure(call.Host, TrustedOperations.Today(call.Host)).ConfigureAwait(false);
        WorldBossDamageAnswer? answer = null;
        await call.Host.RunTransaction(
            [DatabasePaths.WorldBoss, DatabasePaths.WorldBossEntry(group, fightDay, player.Server, player.Uid), DatabasePaths.WorldBossFighterCount(group, fightDay), fights],
            node =>
            {
                var fight = node[3];
                if (fight.Child("fight").AsString() != args.Fight || fight.Child("day").AsLong() != fightDay) throw new OperationRefusal(NoFightText);
                var taken = fight.Child("answer");
                if (taken.Exists)
                {
                    answer = new WorldBossDamageAnswer(taken.Child("CurrentHp").AsLong(), taken.Child("CurrentHpMul").AsInt(), taken.Child("DayDamage").AsLong(), taken.Child("Fighters").AsInt());
                    return false;
                }
                if (call.Host.Engine.NowMs - fight.Child("at").AsLong() > (long)WorldBossFight.ReportWindow.TotalMilliseconds) throw new OperationRefusal(FightOverText);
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
                taken.Value = new Dictionary<string, object> { ["CurrentHp"] = hp, ["CurrentHpMul"] = barsLeft, ["DayDamage"] = total, ["Fighters"] = fighters };
                return true;
            }).ConfigureAwait(false);
        return answer!;
    }

    sealed record DamageArgs(string? Server, string? Fight, long Damage);
}
