using System.Security.Cryptography;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Server;

namespace Game.battle_modes.worldboss;

/// <summary>
/// The server's side of <see cref="WorldBossFight.Open"/>, on its own clock and its own count: the player's
/// character is at the world boss's level, has a key left of the day's <see cref="WorldBossFight.KeysADay"/>
/// (the server counts the fights it opened today, not the game's keys), and the boss has HP left; then the
/// fight is recorded, where no client reads or writes, as the one fight whose damage the server takes next.
/// </summary>
public static class WorldBossFightOperation
{
    public const string LevelText = "The world boss opens at level 35.";
    public const string NoKeyText = "No fight key is left today.";
    public const string FallenText = "The world boss has fallen today.";

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<OpenArgs, WorldBossFightAnswer>(WorldBossFight.Operation, OperationAccess.SignedIn, Open);

    static async Task<WorldBossFightAnswer> Open(OperationCall call, OpenArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var today = TrustedOperations.Today(call.Host);
        await WorldBossNewDay.Ensure(call.Host, today).ConfigureAwait(false);
        WorldBossFightAnswer? answer = null;
        await call.Host.RunTransaction(
            [DatabasePaths.WorldBoss, DatabasePaths.WorldBossFights(player.Server, player.Uid), DatabasePaths.UserRecord(player.Server, player.Uid, DatabasePaths.Status + "/level")],
            node =>
            {
                if (node[2].AsLong() < WorldBossFight.Level) throw new OperationRefusal(LevelText);
                var boss = node[0];
                long barHp = boss.Child("MaxHp").AsLong(), bars = boss.Child("CurrentHp_Mul").AsLong();
                if (barHp <= 0) throw new OperationRefusal(WorldBossDamageOperation.NoBossText);
                if (boss.Child("CurrentHp").AsLong() + barHp * (bars - 1) <= 0) throw new OperationRefusal(FallenText);
                var mark = node[1];
                var fought = mark.Child("day").AsLong() == today ? mark.Child("count").AsInt() : 0;
                if (fought >= WorldBossFight.KeysADay) throw new OperationRefusal(NoKeyText);
                var id = RandomNumberGenerator.GetHexString(16, lowercase: true);
                mark.Value = new Dictionary<string, object> { ["day"] = today, ["count"] = fought + 1, ["fight"] = id, ["at"] = call.Host.Engine.NowMs };
                answer = new WorldBossFightAnswer(id, today, WorldBossFight.KeysADay - fought - 1);
                return true;
            }).ConfigureAwait(false);
        return answer!;
    }

    sealed record OpenArgs(string? Server);
}
