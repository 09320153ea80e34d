using System.Globalization;
using System.Text.Json.Serialization;
using Game.chat.guards;
using Game.chat.messages;
using Game.chat.privatechat;
using Game.guild;
using Game.items;
using Game.shell.data;
using Game.shell.server;
using Game.shell.time;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Engine;

namespace Game.chat.sending;

/// <summary>
/// The server's side of a chat message, for every channel: the player it works for is the caller its session
/// proves, with a character on the game server named; the message is checked again (bad words, closing tags,
/// the length; a shared item must be in the sender's stored bag; an emoji is one of the chat's), then the wait
/// and the spam window of that player's sender of this kind (public, guild, private, direct), on the server's
/// clock, counted in the tree (under "ServerData") in the change that writes the message, so that they hold
/// however the player's sends are spread over the server processes of one world. A guild message needs the
/// sender to be a member of that guild now. The server stamps the message with the sender's server, GM mark
/// (the account's role or the record's flag, which only game masters set), VIP level (which only purchases
/// raise), uid and character name, writes it under a new key and drops the channel's oldest messages beyond
/// its length, in one change. A private message goes into the room of an opened conversation
/// with both players' entries in the same change (a room keeps every message); the direct messages are bounded
/// only in length and by the spam window, and carry no GM mark. No player can write a channel or a room any
/// other way.
/// </summary>
public static class ChatSendOperation
{
    /// <summary>The messages a public channel keeps, and a guild's.</summary>
    public const int PublicCap = 150;
    public const int GuildCap = 80;

    /// <summary>
    /// Seconds the server's spam window is shorter than the game's: sends arrive with the network's delays, so
    /// five sends that the game saw within its window may reach the server a little further apart or closer
    /// together; the shorter window never refuses what the game let through.
    /// </summary>
    public const double WindowSlack = 1;

    public const string NotInBagText = "This item is not in your bag.";
    public const string NotMemberText = "You are not a member of this guild.";
    public const string NoEmojiText = "There is no such emoji.";
    public const string NoChannelText = "There is no such chat channel.";
    public const string EmptyText = "There is nothing to send.";
    public const string NoRoomText = "Open the conversation first.";

    /// <summary>Tries of a private message when an opening of the same conversation changes it meanwhile.</summary>
    const int PrivateAttempts = 5;

    // The keys of a sender's spam counters (those of ChatSpamGuard).
    const string WindowOpen = "open";
    const string WindowStart = "start";
    const string WindowSends = "sends";
    const string WaitFrom = "wait";

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<SendArgs, ChatSendAnswer>(ChatSend.Operation, OperationAccess.SignedIn, Send);

    static async Task<ChatSendAnswer> Send(OperationCall call, SendArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var msg = args.Msg ?? "";
        var trusted = call.Host.OperatorClient;
        var serverNumber = player.ServerNumber;
        string? channel = null;
        var cap = 0;
        PrivateChatPair? pair = null;
        switch (args.Channel)
        {
            case ChatSend.Public when args.Target is { } region && ChatKeys.Regions.Contains(region):
                channel = DatabasePaths.PublicChannel(serverNumber, region);
                cap = PublicCap;
                break;
            case ChatSend.Guild when args.Target is { } guild && DataPath.IsValidKey(guild):
                if (!await GuildMembership.IsMember(trusted, player.Server, player.Uid, guild).ConfigureAwait(false)) throw new OperationRefusal(NotMemberText);
                channel = DatabasePaths.GuildChat(GuildMembership.Realm(serverNumber), guild);
                cap = GuildCap;
                break;
            case ChatSend.Private or ChatSend.Direct:
                pair = await PrivateChatPair.Of(call, player, args.Channel, args.Target).ConfigureAwait(false);
                break;
            default:
                throw new OperationRefusal(NoChannelText);
        }

        if (pair is { Direct: true })
            DirectBounds(args.Type, msg);
        else
            await Checked(trusted, player, args.Type, msg).ConfigureAwait(false);

        var now = call.Host.Engine.NowMs / 1000.0;
        var counters = DatabasePaths.ChatSpam(player.Uid, args.Channel!);

        var user = DatabasePaths.User(player.Server, player.Uid);
        var isGM = await trusted.Reference(user + "/" + DatabasePaths.Status + "/" + StatusKeys.IsGM).GetValueAsync().ConfigureAwait(false);
        var vip = await trusted.Reference(user + "/" + DatabasePaths.Counter + "/" + CounterKeys.CurrentVipLevel).GetValueAsync().ConfigureAwait(false);
        var message = new ChatData
        {
            server = serverNumber,
            isGM = pair is not { Direct: true } && (call.Role == DatabaseHost.GameMasterRole || isGM.AsBool()),
            vip = Math.Max(0, vip.AsInt()),
            type = args.Type,
            msg = msg,
            id = player.Uid,
            name = player.CharacterName,
        };
        var key = PushKey.Next();
        string? spam = null;
        if (pair != null)
            spam = await PrivateWrite(call, pair, key, pair.Direct ? message.DirectJson() : message.StoredJson(), counters, now).ConfigureAwait(false);
        else
        {
            var json = message.StoredJson();
            await call.Host.RunTransaction([channel!, counters], node =>
            {
                spam = CountSend(node[1], now, out var counted);
                if (spam != null) return counted;
                node[0].Child(key).SetRawJson(json);
                KeptLines.KeepLast(node[0], cap);
                return true;
            }).ConfigureAwait(false);
        }
        if (spam != null) throw new OperationRefusal(spam);
        return new ChatSendAnswer(key);
    }

    /// <summary>
    /// Counts a send at <paramref name="now"/> in the sender's spam counters of its kind: null when it may go,
    /// else the refusal. <paramref name="counted"/> says whether the counters moved (as they do for every send
    /// that goes and for the refusal that starts the wait), so that the change stores them.
    /// </summary>
    static string? CountSend(MutableData counters, double now, out bool counted)
    {
        var guard = new ChatSpamGuard(ChatGuards.SpamWindowSeconds - WindowSlack)
        {
            spamWordDetectStart = counters.Child(WindowOpen).AsBool(),
            spamWordTimeout = counters.Child(WindowStart).AsDouble(),
            sendCount = counters.Child(WindowSends).AsInt(),
            banTimeout = counters.Child(WaitFrom).AsDouble(-ChatGuards.WaitSeconds),
        };
        var before = (guard.spamWordDetectStart, guard.spamWordTimeout, guard.sendCount, guard.banTimeout);
        var refusal = guard.Count(now);
        counted = before != (guard.spamWordDetectStart, guard.spamWordTimeout, guard.sendCount, guard.banTimeout);
        if (counted)
        {
            counters.Value = new Dictionary<string, object>
            {
                [WindowOpen] = guard.spamWordDetectStart,
                [WindowStart] = guard.spamWordTimeout,
                [WindowSends] = guard.sendCount,
                [WaitFrom] = guard.banTimeout,
            };
        }
        return refusal;
    }

    /// <summary>The checks of a message to a channel or a conversation of the list: its content, a shared
    /// item in the sender's stored bag, an emoji of the chat's.</summary>
    static async Task Checked(DatabaseClient trusted, TrustedPlayer player, int type, string msg)
    {
        switch (type)
        {
            case ChatData.Text:
                if (ChatGuards.ContentRefusal(msg, BanBadWord.Shared.badWord) is { } refusal) throw new OperationRefusal(refusal);
                if (msg.Length == 0) throw new OperationRefusal(EmptyText);
                break;
            case ChatData.Item:
                if (ItemStringParts.TryParse(msg, out _) == null || !await InBag(trusted, player, msg).ConfigureAwait(false)) throw new OperationRefusal(NotInBagText);
                break;
            case ChatData.Emoji:
                if (!int.TryParse(msg, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= ChatData.EmojiCount
                    || index.ToString(CultureInfo.InvariantCulture) != msg) throw new OperationRefusal(NoEmojiText);
                break;
            default:
                throw new OperationRefusal(NoChannelText);
        }
    }

    /// <summary>The direct messages' bounds: a text or an item string, not empty and not too long; what it says is
    /// the sender's (its readers show it literally).</summary>
    static void DirectBounds(int type, string msg)
    {
        if (type is not (ChatData.Text or ChatData.Item)) throw new OperationRefusal(NoChannelText);
        if (msg.Length == 0) throw new OperationRefusal(EmptyText);
        if (ChatGuards.TooLong(msg)) throw new OperationRefusal(ChatGuards.TooLongText);
    }

    /// <summary>
    /// A message into the pair's room, with both entries, in one change: the sender's entry is marked active now,
    /// read and shown; the partner's gets the room, the sender's name from its record, the time, unread and shown
    /// (created with these keys alone in the list, whole in the direct messages, when absent). The room is the
    /// one the sender's entry names, and its header must name the two of them: a conversation is opened first.
    /// The send is counted in the sender's spam <paramref name="counters"/> in the same change; a send they
    /// refuse changes only them, and its refusal is returned.
    /// </summary>
    static async Task<string?> PrivateWrite(OperationCall call, PrivateChatPair pair, string key, string json, string counters, double at)
    {
        for (var attempt = 0; attempt < PrivateAttempts; attempt++)
        {
            var own = await call.Host.OperatorClient.Reference(pair.OwnEntry).GetValueAsync().ConfigureAwait(false);
            var room = PrivateChatPair.RoomKey(own.Child(PrivateChatKeys.ChatID).AsString()) ?? throw new OperationRefusal(NoRoomText);
            List<string> paths = [.. PrivateChatPair.HeaderPaths(room), pair.OwnEntry, pair.PartnerEntry, DatabasePaths.PrivateRoomMessages(room) + "/" + key, counters];
            var now = Online_Time.ServerSeconds(call.Host.Engine.NowMs);
            string? spam = null;
            var counted = false;
            var written = await call.Host.RunTransaction(paths, nodes =>
            {
                var (ownNode, theirNode) = (nodes[2], nodes[3]);
                (spam, counted) = (null, false);
                if (PrivateChatPair.RoomKey(ownNode.Child(PrivateChatKeys.ChatID).AsString()) != room) return false;
                if (!pair.Named(nodes[0], nodes[1])) throw new OperationRefusal(NoRoomText);
                spam = CountSend(nodes[5], at, out counted);
                if (spam != null) return counted;
                nodes[4].SetRawJson(json);
                ownNode.Child(PrivateChatKeys.LastTime).Value = now;
                ownNode.Child(PrivateChatKeys.Readed).Value = true;
                ownNode.Child(PrivateChatKeys.Show).Value = true;
                if (pair.Direct) ownNode.Child(PrivateChatKeys.Server).Value = (long)pair.PartnerNumber;
                if (pair.Direct && !theirNode.Exists)
                {
                    theirNode.SetRawJson(new PrivateChatData { chatID = room, userName = pair.Player.CharacterName, readed = false, show = true, lastTime = now, server = pair.Player.ServerNumber }.StoredJson());
                    return true;
                }
                if (!pair.Direct)
                {
                    theirNode.Child(PrivateChatKeys.ChatID).Value = room;
                    theirNode.Child(PrivateChatKeys.UserName).Value = pair.Player.CharacterName;
                }
                theirNode.Child(PrivateChatKeys.LastTime).Value = now;
                theirNode.Child(PrivateChatKeys.Readed).Value = false;
                theirNode.Child(PrivateChatKeys.Show).Value = true;
                if (pair.Direct) theirNode.Child(PrivateChatKeys.Server).Value = (long)pair.Player.ServerNumber;
                return true;
            }).ConfigureAwait(false);
            if (written || spam != null) return spam;
        }
        throw new OperationRefusal(ChatSend.NotSentText);
    }

    /// <summary>Whether one slot of the player's stored bag holds exactly this item string.</summary>
    static async Task<bool> InBag(DatabaseClient trusted, TrustedPlayer player, string item)
    {
        var bag = await trusted.Reference(DatabasePaths.UserRecord(player.Server, player.Uid, DatabasePaths.Item + "/" + ItemKeys.InventorySlot)).GetValueAsync().ConfigureAwait(false);
        return bag.Children.Any(slot => slot.AsString() == item);
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed record SendArgs(string? Server, string? Channel, string? Target, int Type, string? Msg);
}
