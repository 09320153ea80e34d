using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Server;

namespace Game.shell.signin;

/// <summary>
/// The server's side of <see cref="CharacterNameIndex.Claim"/>: a player holds one entry of a server's name
/// index, the name of its character. A claim is taken when the name is free or already the player's own; a
/// player whose character has a name keeps that one; claiming another name before the character exists lets
/// the earlier claim go in the same change. The server keeps which entry each player holds, and the name as
/// chosen, where no client reads or writes; no client writes the index itself, and the access rules let a
/// player's own record take no other name than the one kept here, so no player bears another's name.
/// </summary>
public static class CharacterNameClaimOperation
{
    public const string BadNameText = "That name cannot be used.";
    public const string NamedText = "This character already has a name.";
    const int MaxAttempts = 8;

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<ClaimArgs, NameClaimAnswer>(CharacterNameIndex.ClaimOperation, OperationAccess.SignedIn, Claim);

    static async Task<NameClaimAnswer> Claim(OperationCall call, ClaimArgs args)
    {
        var uid = await TrustedPlayer.RequireOnServer(call, args.Server).ConfigureAwait(false);
        var name = args.Name ?? "";
        var key = CharacterNameIndex.Key(name);
        if (name.Length == 0 || !Platform.Cloud.Database.DataPath.IsValidKey(key)) throw new OperationRefusal(BadNameText);
        var server = args.Server!;
        var mark = DatabasePaths.NameClaim(server, uid);
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            // The earlier claim is read first, so that its entry can be let go in the same change.
            var earlier = (await call.Host.OperatorClient.Reference(mark).GetValueAsync().ConfigureAwait(false)).AsString();
            var paths = new List<string> { DatabasePaths.Names(server) + "/" + key, mark, DatabasePaths.UserRecord(server, uid, DatabasePaths.CharacterName), DatabasePaths.ClaimedName(server, uid) };
            if (earlier != null && earlier != key) paths.Add(DatabasePaths.Names(server) + "/" + earlier);
            bool? claimed = null;
            await call.Host.RunTransaction(paths, node =>
            {
                if (node[1].AsString() != earlier) return false;
                var holder = node[0].AsString();
                if (holder != null && holder != uid)
                {
                    claimed = false;
                    return false;
                }
                var named = node[2].AsString();
                if (!string.IsNullOrEmpty(named) && named != name) throw new OperationRefusal(NamedText);
                // A new name must be one the game lets a player choose; a character keeps the one it bears.
                if (named != name && Scene_CreateCharacter.CheckName(name) != "Complete") throw new OperationRefusal(BadNameText);
                node[0].Value = uid;
                node[1].Value = key;
                node[3].Value = name;
                if (node.Count > 4 && node[4].AsString() == uid) node[4].Value = null;
                claimed = true;
                return true;
            }).ConfigureAwait(false);
            if (claimed is { } outcome) return new NameClaimAnswer(outcome);
        }
        throw new OperationRefusal("The name could not be claimed. Please try again.");
    }

    sealed record ClaimArgs(string? Server, string? Name);
}
