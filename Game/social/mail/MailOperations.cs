using Game.items.server;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Data;

namespace Game.social.mail;

/// <summary>
/// The server's side of the mailbox. A claim is one trusted change: it finds the mail in the player's box
/// unread, reads its reward (a copy of a server-wide mail takes it from the operators' entry), places the
/// items in the stored bag as the game stacks them, adds the coins and diamonds and marks the mail read; a
/// mail already read, one whose reward cannot be read or one that does not fit in the bag pays nothing and
/// stays as it was. Two claims of one mail, from two devices at once, run one after the other, so the second
/// finds it read. The copy of the server-wide mails puts each entry of "MainMail" whose time lies ahead into
/// the player's box, as a record of default content, once: a box that holds the key already gets nothing.
/// </summary>
public static class MailOperations
{
    public const string NoMailText = "This mail is not in your mailbox.";
    public const string AlreadyClaimedText = "This mail has already been claimed.";
    public const string BrokenRewardText = "This mail's reward cannot be read, so it was not claimed.";

    public static void Register(DatabaseHost host)
    {
        host.Operations.Register<ClaimArgs, MailClaimAnswer>(MailCalls.Claim, OperationAccess.SignedIn, Claim);
        host.Operations.Register<CopyArgs, MailCopyAnswer>(MailCalls.Copy, OperationAccess.SignedIn, Copy);
    }

    static async Task<MailClaimAnswer> Claim(OperationCall call, ClaimArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var key = args.Key;
        if (!DataPath.IsValidKey(key)) throw new OperationRefusal(NoMailText);
        string Record(string path) => DatabasePaths.UserRecord(player.Server, player.Uid, path);
        var catalogue = ServerCatalogue.Shipped;
        MailClaimAnswer? answer = null;
        await call.Host.RunTransaction(
        [
            DatabasePaths.UserMail(player.Server, player.Uid, key!),
            DatabasePaths.MainMailEntry(key!),
            Record(DatabasePaths.Item + "/" + ItemKeys.InventorySlot),
            Record(DatabasePaths.Counter + "/" + ServerRaisedFields.VipLevel),
            Record(DatabasePaths.Status + "/" + StatusKeys.Coin),
            Record(DatabasePaths.Status + "/" + StatusKeys.Diamond),
        ], node =>
        {
            var mail = node[0];
            if (!mail.HasChildren) throw new OperationRefusal(NoMailText);
            if (mail.Child(MailKeys.Readed).ReadsAsTrue) throw new OperationRefusal(AlreadyClaimedText);
            var content = (MailData?)MailServer.ContentFor(key!, node[1]) ?? MailData.Read(key!, mail);
            var reward = MailReward.Read(content.mailData, catalogue);
            if (reward.Malformed.Count > 0) throw new OperationRefusal(BrokenRewardText);
            var placement = StoredBag.Place(node[2], node[3].AsInt(), [.. reward.Items.Select(i => i.Entry)], catalogue);
            if (!placement.Placed) throw new OperationRefusal(placement.Refusal!);
            mail.Child(MailKeys.Readed).Value = true;
            long? coin = null;
            int? diamond = null;
            if (reward.Coins > 0) node[4].Value = coin = node[4].AsLong() > long.MaxValue - reward.Coins ? long.MaxValue : node[4].AsLong() + reward.Coins;
            if (reward.Diamonds > 0) node[5].Value = diamond = (int)Math.Min(int.MaxValue, node[5].AsLong() + reward.Diamonds);
            answer = new MailClaimAnswer(placement.Slots, coin, diamond, reward.Unknown);
            return true;
        }).ConfigureAwait(false);
        return answer!;
    }

    static async Task<MailCopyAnswer> Copy(OperationCall call, CopyArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var mainMail = await call.Host.OperatorClient.Reference(DatabasePaths.MainMail).GetValueAsync().ConfigureAwait(false);
        var now = TrustedOperations.NowSeconds(call.Host);
        // A mail is handed out while its time lies at least a second ahead: no time (0) and -1 have passed.
        var keys = MailServer.All(mainMail).Where(m => m.timeout - now >= 1).Select(m => m.mailKey).Distinct().ToList();
        if (keys.Count == 0) return new MailCopyAnswer([]);
        var copied = new List<string>();
        var blank = RecordJson.ToJson(new MailData());
        await call.Host.RunTransaction([.. keys.Select(k => DatabasePaths.UserMail(player.Server, player.Uid, k))], node =>
        {
            copied.Clear();
            for (var i = 0; i < keys.Count; i++)
            {
                if (node[i].Exists) continue;
                node[i].SetRawJson(blank);
                copied.Add(keys[i]);
            }
            return copied.Count > 0;
        }).ConfigureAwait(false);
        return new MailCopyAnswer(copied);
    }

    sealed record ClaimArgs(string? Server, string? Key);
    sealed record CopyArgs(string? Server);
}
