using System.Text.Json.Serialization;
using Game.chat.sending;
using Game.shell.data;
using Game.shell.time;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.chat.privatechat;

/// <summary>
/// The server's side of opening a private conversation. The pair has one room of each form (the
/// conversation list's, the direct messages'): the room either side's entry names, when its header names both
/// players, or else a new one with its header. The caller's entry about the partner is written whole when
/// absent (the partner's name from their record, now as its last activity), and otherwise points at that room
/// and is marked read and shown. The direct messages also write the partner's entry about the caller, hidden,
/// when absent; an entry that exists is never rewritten whole and its trade keys are never touched. Two
/// openings of one pair at once give one room: trusted changes run one at a time and each checks that the
/// entries it decided on are still as it read them.
/// </summary>
public static class PrivateChatOpenOperation
{
    public const string BusyText = "The conversation could not be opened. Please try again.";

    const int Attempts = 5;

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<OpenArgs, PrivateChatOpenAnswer>(PrivateChatCalls.Open, OperationAccess.SignedIn, Open);

    static async Task<PrivateChatOpenAnswer> Open(OperationCall call, OpenArgs args)
    {
        var pair = await PrivateChatPair.Require(call, args.Server, args.Form, args.Partner).ConfigureAwait(false);
        var trusted = call.Host.OperatorClient;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var own = await trusted.Reference(pair.OwnEntry).GetValueAsync().ConfigureAwait(false);
            var theirs = await trusted.Reference(pair.PartnerEntry).GetValueAsync().ConfigureAwait(false);
            var ownRoom = PrivateChatPair.RoomKey(own.Child(PrivateChatKeys.ChatID).AsString());
            var theirRoom = PrivateChatPair.RoomKey(theirs.Child(PrivateChatKeys.ChatID).AsString());
            string?[] candidates = [.. new[] { ownRoom, theirRoom }.Where(r => r != null).Distinct()];
            var fresh = PushKey.Next();
            var paths = new List<string> { pair.OwnEntry, pair.PartnerEntry };
            foreach (var room in candidates.Append(fresh)) paths.AddRange(PrivateChatPair.HeaderPaths(room!));

            var now = Online_Time.ServerSeconds(call.Host.Engine.NowMs);
            PrivateChatOpenAnswer? answer = null;
            await call.Host.RunTransaction(paths, nodes =>
            {
                answer = null;
                var (ownNode, theirNode) = (nodes[0], nodes[1]);
                // Another opening of the pair went first: decide again on what it wrote.
                if (PrivateChatPair.RoomKey(ownNode.Child(PrivateChatKeys.ChatID).AsString()) != ownRoom
                    || PrivateChatPair.RoomKey(theirNode.Child(PrivateChatKeys.ChatID).AsString()) != theirRoom) return false;
                string? room = null;
                for (var i = 0; i < candidates.Length && room == null; i++)
                    if (pair.Named(nodes[2 + 2 * i], nodes[3 + 2 * i])) room = candidates[i];
                var created = room == null;
                if (created)
                {
                    room = fresh;
                    nodes[^2].Value = pair.Player.Uid;
                    nodes[^1].Value = pair.PartnerUid;
                }
                var partnerHad = theirNode.Exists;
                if (!ownNode.Exists)
                    ownNode.SetRawJson(new PrivateChatData { chatID = room!, userName = pair.PartnerName, readed = true, show = true, lastTime = now, server = pair.PartnerNumber }.StoredJson());
                else
                {
                    if (ownNode.Child(PrivateChatKeys.ChatID).AsString() != room) ownNode.Child(PrivateChatKeys.ChatID).Value = room;
                    ownNode.Child(PrivateChatKeys.Readed).Value = true;
                    ownNode.Child(PrivateChatKeys.Show).Value = true;
                }
                if (pair.Direct && !partnerHad)
                    theirNode.SetRawJson(new PrivateChatData { chatID = room!, userName = pair.Player.CharacterName, readed = false, show = false, lastTime = now, server = pair.Player.ServerNumber }.StoredJson());
                else if (partnerHad && theirNode.Child(PrivateChatKeys.ChatID).AsString() != room)
                    theirNode.Child(PrivateChatKeys.ChatID).Value = room;
                answer = new PrivateChatOpenAnswer(room!, created, partnerHad, pair.PartnerName);
                return true;
            }).ConfigureAwait(false);
            if (answer != null) return answer;
        }
        throw new OperationRefusal(BusyText);
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed record OpenArgs(string? Server, string? Form, string? Partner);
}
