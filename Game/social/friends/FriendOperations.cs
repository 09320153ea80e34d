using System.Globalization;
using Game.shell.data;
using Game.shell.server;
using Game.shell.time;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Data;

namespace Game.social.friends;

/// <summary>
/// The server's side of friends, as trusted changes of both players' friend nodes. A request carries the
/// requester's name and level as their record has them; accepting writes both list entries and removes the
/// request and any crossed one, the requester taken from the request's key; unfriending removes both
/// entries; the energy gift raises the friend's "isGet" (with its time) once per pair and server day, by the
/// server's own note of the day it was last sent, so that a player clearing their own "isSend" sends no
/// second gift. A new friendship counts as the day's gift in both directions: neither player gives before
/// the next day. Another player is named by their key (server number, "," and uid), each part checked to
/// be one key before it goes into any path.
/// </summary>
public static class FriendOperations
{
    public const string NoUserText = "This user does not exist";
    public const string AlreadyFriendsText = "You are already friends";
    public const string SelfText = "You cannot be your own friend.";
    public const string NoRequestText = "This friend request is no longer there.";
    public const string NotFriendText = "This player is not your friend.";
    public const string AlreadySentText = "You have already sent energy to this friend today.";

    public static void Register(DatabaseHost host)
    {
        host.Operations.Register<RequestArgs, FriendAnswer>(FriendCalls.Request, OperationAccess.SignedIn, Request);
        host.Operations.Register<KeyArgs, FriendAnswer>(FriendCalls.Accept, OperationAccess.SignedIn, Accept);
        host.Operations.Register<KeyArgs, FriendAnswer>(FriendCalls.Remove, OperationAccess.SignedIn, Remove);
        host.Operations.Register<KeyArgs, FriendAnswer>(FriendCalls.Gift, OperationAccess.SignedIn, Gift);
    }

    /// <summary>Another player's key split into their server and uid; null when it is not "server,uid" with a server number and a uid that is one key.</summary>
    public static (string Server, string Uid)? SplitKey(string? key)
    {
        var parts = (key ?? "").Split(',');
        if (parts.Length != 2 || !TrustedPlayer.IsServerNumber(parts[0]) || !DataPath.IsValidKey(parts[1])) return null;
        return (parts[0], parts[1]);
    }

    static async Task<FriendAnswer> Request(OperationCall call, RequestArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        // The typed id is one key of a server that exists, or no user at all.
        if (!TrustedPlayer.IsServerNumber(args.TargetServer) || !DataPath.IsValidKey(args.TargetUid)) throw new OperationRefusal(NoUserText);
        var (server, uid) = (args.TargetServer!, args.TargetUid!);
        if (uid == player.Uid) throw new OperationRefusal(SelfText);
        var trusted = call.Host.OperatorClient;
        var name = await trusted.Reference(DatabasePaths.UserRecord(server, uid, DatabasePaths.CharacterName)).GetValueAsync().ConfigureAwait(false);
        if (string.IsNullOrEmpty(name.AsString())) throw new OperationRefusal(NoUserText);
        var level = await LevelOf(trusted, player.Server, player.Uid).ConfigureAwait(false);
        var theirKey = DatabasePaths.PlayerKey(server, uid);
        var request = RecordJson.ToJson(new FriendRequest { userName = player.CharacterName, level = level, server = player.ServerNumber });
        await call.Host.RunTransaction(
        [
            DatabasePaths.FriendEntry(player.Server, player.Uid, theirKey),
            DatabasePaths.FriendRequestEntry(server, uid, DatabasePaths.PlayerKey(player.Server, player.Uid)),
        ], node =>
        {
            if (node[0].Exists) throw new OperationRefusal(AlreadyFriendsText);
            node[1].SetRawJson(request);
            return true;
        }).ConfigureAwait(false);
        return new FriendAnswer(theirKey);
    }

    static async Task<FriendAnswer> Accept(OperationCall call, KeyArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        if (SplitKey(args.Key) is not var (server, uid)) throw new OperationRefusal(NoRequestText);
        if (uid == player.Uid) throw new OperationRefusal(SelfText);
        var trusted = call.Host.OperatorClient;
        var name = (await trusted.Reference(DatabasePaths.UserRecord(server, uid, DatabasePaths.CharacterName)).GetValueAsync().ConfigureAwait(false)).AsString();
        if (string.IsNullOrEmpty(name)) throw new OperationRefusal(NoUserText);
        var theirLevel = await LevelOf(trusted, server, uid).ConfigureAwait(false);
        var ownLevel = await LevelOf(trusted, player.Server, player.Uid).ConfigureAwait(false);
        var (theirKey, ownKey) = (args.Key!, DatabasePaths.PlayerKey(player.Server, player.Uid));
        var today = TrustedOperations.Today(call.Host);
        var theirs = RecordJson.ToJson(new FriendData { userName = name, level = theirLevel, server = int.Parse(server, CultureInfo.InvariantCulture) });
        var own = RecordJson.ToJson(new FriendData { userName = player.CharacterName, level = ownLevel, server = player.ServerNumber });
        await call.Host.RunTransaction(
        [
            DatabasePaths.FriendRequestEntry(player.Server, player.Uid, theirKey),
            DatabasePaths.FriendEntry(player.Server, player.Uid, theirKey),
            DatabasePaths.FriendEntry(server, uid, ownKey),
            DatabasePaths.FriendRequestEntry(server, uid, ownKey),
            DatabasePaths.FriendGiftDay(player.Server, player.Uid, theirKey),
            DatabasePaths.FriendGiftDay(server, uid, ownKey),
        ], node =>
        {
            if (!node[0].Exists) throw new OperationRefusal(NoRequestText);
            node[0].Value = null;
            node[1].SetRawJson(theirs);
            node[2].SetRawJson(own);
            node[3].Value = null;
            node[4].Value = today;
            node[5].Value = today;
            return true;
        }).ConfigureAwait(false);
        return new FriendAnswer(theirKey);
    }

    static async Task<FriendAnswer> Remove(OperationCall call, KeyArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        if (SplitKey(args.Key) is not var (server, uid)) throw new OperationRefusal(NotFriendText);
        await call.Host.RunTransaction(
        [
            DatabasePaths.FriendEntry(player.Server, player.Uid, args.Key!),
            DatabasePaths.FriendEntry(server, uid, DatabasePaths.PlayerKey(player.Server, player.Uid)),
        ], node =>
        {
            if (!node[0].Exists && !node[1].Exists) throw new OperationRefusal(NotFriendText);
            node[0].Value = null;
            node[1].Value = null;
            return true;
        }).ConfigureAwait(false);
        return new FriendAnswer(args.Key!);
    }

    static async Task<FriendAnswer> Gift(OperationCall call, KeyArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        if (SplitKey(args.Key) is not var (server, uid)) throw new OperationRefusal(NotFriendText);
        var today = TrustedOperations.Today(call.Host);
        var now = Online_Time.ServerSeconds(call.Host.Engine.NowMs);
        await call.Host.RunTransaction(
        [
            DatabasePaths.FriendEntry(player.Server, player.Uid, args.Key!),
            DatabasePaths.FriendEntry(server, uid, DatabasePaths.PlayerKey(player.Server, player.Uid)),
            DatabasePaths.FriendGiftDay(player.Server, player.Uid, args.Key!),
        ], node =>
        {
            // Both entries or neither: a gift never makes an entry in the list of someone who unfriended the player.
            if (!node[0].HasChildren || !node[1].HasChildren) throw new OperationRefusal(NotFriendText);
            if (node[2].AsLong(-1) >= today) throw new OperationRefusal(AlreadySentText);
            node[0].Child(FriendKeys.IsSend).Value = true;
            node[1].Child(FriendKeys.IsGet).Value = true;
            node[1].Child(FriendKeys.GetTime).Value = now;
            node[2].Value = today;
            return true;
        }).ConfigureAwait(false);
        return new FriendAnswer(args.Key!);
    }

    /// <summary>A player's level as their record has it.</summary>
    static async Task<int> LevelOf(DatabaseClient trusted, string server, string uid) =>
        (await trusted.Reference(DatabasePaths.UserRecord(server, uid, DatabasePaths.Status + "/" + StatusKeys.Level)).GetValueAsync().ConfigureAwait(false)).AsInt(1);

    sealed record RequestArgs(string? Server, string? TargetServer, string? TargetUid);
    sealed record KeyArgs(string? Server, string? Key);
}
