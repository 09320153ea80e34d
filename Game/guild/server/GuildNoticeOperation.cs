/*
 * Registers one signed-in call that replaces the guild's stored notice. The length is checked
 * before the transaction opens, while membership and position are checked inside it, so the right
 * to write is judged on the same data the write commits with.
 */
using Game.guild.positions;
using Game.shell.data;
using Platform.Cloud.Server;

namespace Game.guild.server;

/// <summary>The guild's notice on the server: the master alone writes it, at most <see cref="MaxLength"/> characters.</summary>
public static class GuildNoticeOperation
{
    public const int MaxLength = 200;

    public static void Register(DatabaseHost host) => host.Operations.Register<NoticeArgs, GuildAnswer>(GuildCalls.Notice, OperationAccess.SignedIn, Notice);

    static async Task<GuildAnswer> Notice(OperationCall call, NoticeArgs args)
    {
        var actor = await GuildActor.Require(call, args.Server).ConfigureAwait(false);
        // A missing text becomes the empty string, so such a call blanks the notice instead of
        // being refused.
        var text = args.Text ?? "";
        // Exactly 200 characters pass and 201 are refused; nothing is cut to fit.
        if (text.Length > MaxLength) throw new OperationRefusal(GuildTexts.NoticeTooLong);
        await call.Host.RunTransaction(
        [
            DatabasePaths.GuildValue(actor.Realm, actor.GuildId, GuildKeys.Info),
            DatabasePaths.GuildMemberByKey(actor.Realm, actor.GuildId, actor.MemberKey),
        ], node =>
        {
            var me = node[1];
            if (!me.Child(GuildKeys.MemberType).Exists) throw new OperationRefusal(GuildTexts.NotMember);
            if (!GuildRights.MayWriteNotice(me.Child(GuildKeys.MemberType).AsInt(GuildMember.GUILD_MEMBER))) throw new OperationRefusal(GuildTexts.NotAllowed);
            node[0].Value = text;
            return true;
        }).ConfigureAwait(false);
        return new GuildAnswer(actor.GuildId);
    }

    sealed record NoticeArgs(string? Server, string? Text);
}
