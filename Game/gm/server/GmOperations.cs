using Game.gm.viewer;
using Game.shell.data;
using Game.shell.signin;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Data;

namespace Game.gm.server;

/// <summary>
/// The server's side of the GM tool, open to game masters only (the account's role on the server, checked on
/// every call). Every key is checked before it enters a path. The compensation mail goes into a player's box
/// under its campaign's key, once: a second run of the batch finds it there and changes nothing, so a claimed
/// mail is never made claimable again. A record copy replaces the target only after the game master
/// confirmed it, keeps the target's record first, and leaves out of the copy what would be false in the
/// target: the guild membership (the guild does not list the target) and the source's login code (it would
/// sign the target's own device out of buying); the character's name is claimed for the target on its server
/// when it is free there.
/// Each write adds its audit line in the same change.
/// </summary>
public static class GmOperations
{
    public const string NoPlayerText = "There is no player with that uid on that server.";
    public const string NameTakenText = "Complete; another player on the target server holds that character's name, so it stays theirs in the names index.";

    /// <summary>The compensation mail: a gift of 100 diamonds.</summary>
    public const string CompensationReward = "diamond|100|";
    public const string CompensationMessage = "ของชดเชยสำหรับแพทก่อนหน้านี้ครับ";

    /// <summary>The mail key of a campaign in each box: apart from the game's push keys and the server-wide mails' keys.</summary>
    public static string MailKey(string campaign) => "GM_" + campaign;

    public const string MailAction = "mail";
    public const string CopyAction = "copy";

    public static void Register(DatabaseHost host)
    {
        host.Operations.Register<NoArgs, GmSessionAnswer>(GmCalls.Session, OperationAccess.GameMaster, (call, _) => Task.FromResult(new GmSessionAnswer(call.Uid!)));
        host.Operations.Register<NoArgs, GmLogDaysAnswer>(GmCalls.LogDays, OperationAccess.GameMaster,
            (call, _) => Task.FromResult(new GmLogDaysAnswer(call.Host.Engine.ChildKeys(DatabasePaths.Logs))));
        host.Operations.Register<MailArgs, GmMailAnswer>(GmCalls.Mail, OperationAccess.GameMaster, Mail);
        host.Operations.Register<CopyArgs, GmCopyAnswer>(GmCalls.Copy, OperationAccess.GameMaster, Copy);
    }

    static async Task<GmMailAnswer> Mail(OperationCall call, MailArgs args)
    {
        var server = await RequireServer(call, args.Server).ConfigureAwait(false);
        var uid = GmKeys.IsUid(args.Uid) ? args.Uid! : throw new OperationRefusal(GmKeys.BadUidText);
        var campaign = GmKeys.IsCampaign(args.Campaign) ? args.Campaign! : throw new OperationRefusal(GmKeys.BadCampaignText);
        var key = MailKey(campaign);
        var mail = RecordJson.ToJson(new MailData { mailType = MailData.GIFT, mailData = CompensationReward, msg = CompensationMessage });
        var sent = false;
        await call.Host.RunTransaction(
        [
            DatabasePaths.UserRecord(server, uid, DatabasePaths.CharacterName),
            DatabasePaths.UserMail(server, uid, key),
            DatabasePaths.MainMailEntry(key),
            GmAudit.NewLinePath(call.Host),
        ], node =>
        {
            if (string.IsNullOrEmpty(node[0].AsString())) throw new OperationRefusal(NoPlayerText);
            // A server-wide mail of that key would lend the copy its own content and claim.
            if (node[1].Exists || node[2].Exists) return false;
            node[1].SetRawJson(mail);
            GmAudit.Write(node[3], call.Host, call.Uid!, MailAction, server, uid, campaign);
            sent = true;
            return true;
        }).ConfigureAwait(false);
        if (sent) Log.Info($"Game master {call.Uid} sent the compensation mail of \"{campaign}\" to {uid} on server {server}.");
        return new GmMailAnswer(sent, sent ? "Sent" : "Already in the mailbox");
    }

    static async Task<GmCopyAnswer> Copy(OperationCall call, CopyArgs args)
    {
        var server = await RequireServer(call, args.Server).ConfigureAwait(false);
        var targetServer = await RequireServer(call, args.TargetServer).ConfigureAwait(false);
        var targetUid = GmKeys.IsUid(args.TargetUid) ? args.TargetUid! : throw new OperationRefusal(GmKeys.BadUidText);
        var sourceUid = args.ByName ? await FindByName(call, server, args.Source ?? "").ConfigureAwait(false)
            : GmKeys.IsUid(args.Source) ? args.Source! : throw new OperationRefusal(GmKeys.BadUidText);
        if (sourceUid == null) return new GmCopyAnswer(false, "", false, "", false, "", "Not found");
        var source = DatabasePaths.User(server, sourceUid);
        var target = DatabasePaths.User(targetServer, targetUid);
        if (source == target)
        {
            // The record onto itself: it stays as it is (its guild and login code are its own).
            var found = (await call.Host.OperatorClient.Reference(source).GetValueAsync().ConfigureAwait(false)).HasChildren;
            return new GmCopyAnswer(found, sourceUid, found, "", found, "", found ? "Unchanged" : "Not found");
        }

        for (var attempt = 0; attempt < 8; attempt++)
        {
            // The target's name claim is read first, so that it can be let go in the same change.
            var claimMark = DatabasePaths.NameClaim(targetServer, targetUid);
            var earlier = (await call.Host.OperatorClient.Reference(claimMark).GetValueAsync().ConfigureAwait(false)).AsString();
            var sourceName = (await call.Host.OperatorClient.Reference(source + "/" + DatabasePaths.CharacterName).GetValueAsync().ConfigureAwait(false)).AsString() ?? "";
            var nameKey = sourceName.Length > 0 ? CharacterNameIndex.Key(sourceName) : null;
            var backupKey = PushKey.Next();
            var paths = new List<string> { source, target, DatabasePaths.GmBackup(targetServer, targetUid, backupKey), GmAudit.NewLinePath(call.Host), claimMark, DatabasePaths.ClaimedName(targetServer, targetUid) };
            if (nameKey != null) paths.Add(DatabasePaths.Names(targetServer) + "/" + nameKey);
            if (earlier != null && earlier != nameKey) paths.Add(DatabasePaths.Names(targetServer) + "/" + earlier);
            GmCopyAnswer? answer = null;
            var again = false;
            await call.Host.RunTransaction(paths, node =>
            {
                if (node[4].AsString() != earlier || (node[0].Child(DatabasePaths.CharacterName).AsString() ?? "") != sourceName)
                {
                    again = true;
                    return false;
                }
                if (!node[0].HasChildren)
                {
                    answer = new GmCopyAnswer(false, sourceUid, false, "", false, "", "Not found");
                    return false;
                }
                var targetName = node[1].Child(DatabasePaths.CharacterName).AsString() ?? "";
                if (node[1].Exists && !args.Confirmed)
                {
                    answer = new GmCopyAnswer(true, sourceUid, true, targetName, false, "", "Confirm");
                    return false;
                }
                var kept = node[1].GetRawJson();
                if (kept != null) node[2].SetRawJson(kept);
                node[1].SetRawJson(node[0].GetRawJson()!);
                // What would be false in the target: a guild that does not list it, and another device's login code.
                if (node[1].Child(DatabasePaths.Status + "/" + StatusKeys.GuildID).Exists) node[1].Child(DatabasePaths.Status + "/" + StatusKeys.GuildID).Value = "";
                if (node[1].Child(DatabasePaths.Status + "/" + StatusKeys.GuildName).Exists) node[1].Child(DatabasePaths.Status + "/" + StatusKeys.GuildName).Value = "";
                node[1].Child(DatabasePaths.LoginCode).Value = null;
                // The target now bears the source's name: it takes that name's claim on its server when the name is
                // free there (on the source's own server the source bears it still), and lets its earlier claim go.
                var holder = nameKey != null ? node[6].AsString() : null;
                var claims = nameKey != null && (holder == targetUid || (holder == null && targetServer != server));
                if (claims) node[6].Value = targetUid;
                node[4].Value = claims ? nameKey : null;
                node[5].Value = claims ? sourceName : null;
                if (node.Count > 7 && node[7].AsString() == targetUid) node[7].Value = null;
                var detail = "from " + GmAudit.Target(server, sourceUid) + (kept != null ? ", backup " + backupKey : "");
                GmAudit.Write(node[3], call.Host, call.Uid!, CopyAction, targetServer, targetUid, detail);
                answer = new GmCopyAnswer(true, sourceUid, kept != null, targetName, true, kept != null ? backupKey : "",
                    nameKey == null || claims ? "Complete" : NameTakenText);
                return true;
            }).ConfigureAwait(false);
            if (again) continue;
            if (answer!.Copied) Log.Info($"Game master {call.Uid} copied {GmAudit.Target(server, sourceUid)} over {GmAudit.Target(targetServer, targetUid)}.");
            return answer;
        }
        throw new OperationRefusal("The record kept changing under the copy. Please try again.");
    }

    /// <summary>The uid of the player with that character name on the server (names are unique there), or null.</summary>
    static async Task<string?> FindByName(OperationCall call, string server, string name) =>
        (await CharacterLookup.ByName(call.Host.OperatorClient, server, name).ConfigureAwait(false))?.Key;

    /// <summary>The server index as given, when it is one of the game's servers.</summary>
    static async Task<string> RequireServer(OperationCall call, string? server)
    {
        var count = (await call.Host.OperatorClient.Reference(DatabasePaths.ServerCount).GetValueAsync().ConfigureAwait(false)).AsInt();
        return GmKeys.IsServer(server, count) ? server! : throw new OperationRefusal(GmKeys.BadServerText(count));
    }

    sealed record NoArgs;
    sealed record MailArgs(string? Server, string? Uid, string? Campaign);
    sealed record CopyArgs(string? Server, string? Source, bool ByName, string? TargetServer, string? TargetUid, bool Confirmed);
}
