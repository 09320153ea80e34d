using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Server;

namespace Game.guild.server;

/// <summary>
/// The guild's daily upkeep on the server, asked for by any member's first load of a server day: only when
/// the stored day of the last upkeep is older than the server's day, in one change, the day is set, the log
/// is emptied but for its "s" line and the kick quota returns to 3. The same change takes out member entries
/// that hold no name or no position (from both member lists), so the rank entry counts real members only.
/// Members loading at once run it once.
/// </summary>
public static class GuildUpkeepOperation
{
    public const string UpkeepLog = "s";
    public const string UpkeepText = "Reset Kick Quota 3 / 3";
    public const int KickQuota = 3;

    public static void Register(DatabaseHost host) => host.Operations.Register<UpkeepArgs, GuildAnswer>(GuildCalls.Upkeep, OperationAccess.SignedIn, Upkeep);

    static async Task<GuildAnswer> Upkeep(OperationCall call, UpkeepArgs args)
    {
        var actor = await GuildActor.Require(call, args.Server).ConfigureAwait(false);
        var today = TrustedOperations.Today(call.Host);
        var now = TrustedOperations.NowSeconds(call.Host);
        var ran = false;
        await call.Host.RunTransaction([actor.RecordPath, actor.RankPath], node =>
        {
            var record = node[0];
            var guild = new GuildRecordEdit(record, node[1]);
            if (guild.Member(actor.MemberKey) == null) throw new OperationRefusal(GuildTexts.NotMember);
            var broken = record.Child(GuildKeys.MemberList).Children
                .Where(m => !m.Child(GuildKeys.MemberType).Exists || string.IsNullOrEmpty(m.Child(GuildKeys.UserName).AsString()))
                .Select(m => m.Key!).ToList();
            foreach (var key in broken) guild.Remove(key);
            if (broken.Count > 0) guild.CountMembers();
            if (record.Child(GuildKeys.LastDayTime).AsLong() < today)
            {
                record.Child(GuildKeys.LastDayTime).Value = today;
                record.Child(GuildKeys.GuildLogs).Value = null;
                guild.Log(UpkeepLog, UpkeepText, actor.Player.CharacterName, now);
                record.Child(GuildKeys.KickQuota).Value = KickQuota;
                ran = true;
            }
            return ran || broken.Count > 0;
        }).ConfigureAwait(false);
        return new GuildAnswer(actor.GuildId, Done: ran);
    }

    sealed record UpkeepArgs(string? Server);
}
