using Game.guild.positions;
using Game.shell.data;
using Game.shell.server;
using Game.social.friends;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.guild.server;

/// <summary>
/// The member actions on the server, each one change that reads the actor's and the target's stored
/// positions and applies the rights: a kick (from the day's quota while it lasts, of a member still there who
/// is not the master, with the "k" and "kq" lines), a position change (the "memberType" of an existing entry
/// only, within the positions' limits, with the "Set" line), leaving (the first member left by key becomes
/// master when the master leaves alone, and the last one out deletes the guild, its rank entry and its name's
/// claim) and the master's hand-over to a chosen member. A removed member leaves both member lists first, and
/// the same change empties that player's stored guild; the rank entry counts the members that remain.
/// </summary>
public static class GuildMemberOperations
{
    public const string KickLog = "k";
    public const string KickQuotaLog = "kq";
    public const string LeaveLog = "l";
    public const string PositionLog = "Set";

    public static void Register(DatabaseHost host)
    {
        host.Operations.Register<MemberArgs, GuildAnswer>(GuildCalls.Kick, OperationAccess.SignedIn, Kick);
        host.Operations.Register<PositionArgs, GuildAnswer>(GuildCalls.SetPosition, OperationAccess.SignedIn, SetPosition);
        host.Operations.Register<LeaveArgs, GuildAnswer>(GuildCalls.Leave, OperationAccess.SignedIn, Leave);
        host.Operations.Register<MemberArgs, GuildAnswer>(GuildCalls.HandOver, OperationAccess.SignedIn, HandOver);
    }

    static async Task<GuildAnswer> Kick(OperationCall call, MemberArgs args)
    {
        var actor = await GuildActor.Require(call, args.Server).ConfigureAwait(false);
        if (FriendOperations.SplitKey(args.Member) is not var (server, uid)) throw new OperationRefusal(GuildTexts.NoSuchMember);
        var now = TrustedOperations.NowSeconds(call.Host);
        await call.Host.RunTransaction([actor.RecordPath, actor.RankPath, GuildActor.StatusPath(server, uid)], node =>
        {
            var guild = new GuildRecordEdit(node[0], node[1]);
            var me = Required(guild, actor.MemberKey);
            if (guild.Member(args.Member!) is not { } target) throw new OperationRefusal(GuildTexts.NoSuchMember);
            if (!GuildRights.MayActOn(GuildRecordEdit.Position(me), GuildRecordEdit.Position(target))) throw new OperationRefusal(GuildTexts.NotAllowed);
            var quota = node[0].Child(GuildKeys.KickQuota).AsInt(3);
            if (quota < 1) throw new OperationRefusal(GuildTexts.KickQuotaUsed);
            var name = target.Child(GuildKeys.UserName).AsString() ?? "";
            node[0].Child(GuildKeys.KickQuota).Value = quota - 1;
            guild.Remove(args.Member!);
            ClearGuild(node[2], actor.GuildId);
            guild.CountMembers();
            guild.Log(KickLog, name, actor.Player.CharacterName, now);
            guild.Log(KickQuotaLog, (quota - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), actor.Player.CharacterName, now);
            return true;
        }).ConfigureAwait(false);
        return new GuildAnswer(actor.GuildId);
    }

    static async Task<GuildAnswer> SetPosition(OperationCall call, PositionArgs args)
    {
        var actor = await GuildActor.Require(call, args.Server).ConfigureAwait(false);
        if (FriendOperations.SplitKey(args.Member) is null) throw new OperationRefusal(GuildTexts.NoSuchMember);
        var now = TrustedOperations.NowSeconds(call.Host);
        await call.Host.RunTransaction([actor.RecordPath], node =>
        {
            var guild = new GuildRecordEdit(node[0], null);
            var myPosition = GuildRecordEdit.Position(Required(guild, actor.MemberKey));
            if (guild.Member(args.Member!) is not { } target) throw new OperationRefusal(GuildTexts.NoSuchMember);
            if (!GuildRights.MayActOn(myPosition, GuildRecordEdit.Position(target))) throw new OperationRefusal(GuildTexts.NotAllowed);
            var offered = GuildRights.OfferedPositions(guild.Members.Select(GuildRecordEdit.Position), myPosition);
            if (args.Position is not { } position || !offered.Contains(position)) throw new OperationRefusal(GuildTexts.PositionTaken);
            target.Child(GuildKeys.MemberType).Value = position;
            guild.Log(PositionLog, (target.Child(GuildKeys.UserName).AsString() ?? "") + GuildRights.Designation(position), actor.Player.CharacterName, now);
            return true;
        }).ConfigureAwait(false);
        return new GuildAnswer(actor.GuildId);
    }

    static async Task<GuildAnswer> Leave(OperationCall call, LeaveArgs args)
    {
        var actor = await GuildActor.Require(call, args.Server).ConfigureAwait(false);
        var now = TrustedOperations.NowSeconds(call.Host);
        var name = (await call.Host.OperatorClient.Reference(DatabasePaths.GuildValue(actor.Realm, actor.GuildId, GuildKeys.Name)).GetValueAsync().ConfigureAwait(false)).AsString() ?? "";
        List<string> paths = [actor.RecordPath, actor.RankPath, actor.GuildIdPath];
        if (name.Length > 0) paths.Add(DatabasePaths.GuildNameClaim(actor.Realm, name));
        await call.Host.RunTransaction(paths, node =>
        {
            var guild = new GuildRecordEdit(node[0], node[1]);
            var me = Required(guild, actor.MemberKey);
            var wasMaster = GuildRecordEdit.Position(me) == GuildMember.GUILD_MASTER;
            guild.Remove(actor.MemberKey);
            ClearGuild(node[2], actor.GuildId);
            var left = guild.Members;
            if (left.Count == 0)
            {
                // The last one out: the guild goes, with its rank entry and its name's claim (if it is this guild's).
                node[0].Value = null;
                node[1].Value = null;
                if (node.Count > 3 && node[3].AsString() == actor.GuildId) node[3].Value = null;
                return true;
            }
            if (wasMaster && !left.Any(m => GuildRecordEdit.Position(m) == GuildMember.GUILD_MASTER))
                left[0].Child(GuildKeys.MemberType).Value = GuildMember.GUILD_MASTER;
            guild.CountMembers();
            guild.Log(LeaveLog, actor.Player.CharacterName, actor.Player.CharacterName, now);
            return true;
        }).ConfigureAwait(false);
        return new GuildAnswer("");
    }

    static async Task<GuildAnswer> HandOver(OperationCall call, MemberArgs args)
    {
        var actor = await GuildActor.Require(call, args.Server).ConfigureAwait(false);
        if (FriendOperations.SplitKey(args.Member) is null || args.Member == actor.MemberKey) throw new OperationRefusal(GuildTexts.NoSuchMember);
        await call.Host.RunTransaction([actor.RecordPath, actor.RankPath, actor.GuildIdPath], node =>
        {
            var guild = new GuildRecordEdit(node[0], node[1]);
            if (GuildRecordEdit.Position(Required(guild, actor.MemberKey)) != GuildMember.GUILD_MASTER) throw new OperationRefusal(GuildTexts.NotAllowed);
            if (guild.Member(args.Member!) is not { } successor) throw new OperationRefusal(GuildTexts.NoSuchMember);
            successor.Child(GuildKeys.MemberType).Value = GuildMember.GUILD_MASTER;
            guild.Remove(actor.MemberKey);
            ClearGuild(node[2], actor.GuildId);
            guild.CountMembers();
            return true;
        }).ConfigureAwait(false);
        return new GuildAnswer("");
    }

    /// <summary>The actor's own entry; refuses one who is no member of the guild.</summary>
    static MutableData Required(GuildRecordEdit guild, string memberKey) => guild.Member(memberKey) ?? throw new OperationRefusal(GuildTexts.NotMember);

    /// <summary>Empties a removed player's stored guild when it names this guild.</summary>
    static void ClearGuild(MutableData storedGuild, string guildId)
    {
        if (storedGuild.AsString() == guildId) storedGuild.Value = "";
    }

    sealed record MemberArgs(string? Server, string? Member);
    sealed record PositionArgs(string? Server, string? Member, int? Position);
    sealed record LeaveArgs(string? Server);
}
