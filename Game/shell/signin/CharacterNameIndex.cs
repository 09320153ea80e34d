using Game.shell.data;
using Platform.Cloud.Database;

namespace Game.shell.signin;

/// <summary>
/// The names taken on each server: "Names/" + server + "/" + name holds the uid of the player who claimed
/// it. A name is claimed in a transaction, so two players who press create at the same moment cannot both
/// get it, and no player has to read other players' records to learn whether a name is free. Names compare
/// as exact text, within one server.
/// </summary>
public static class CharacterNameIndex
{
    public static DatabaseReference Entry(DatabaseClient db, string server, string name) => db.Reference(DatabasePaths.Names(server)).ChildKey(name);

    /// <summary>Committed when the name was free or is already this player's; aborted when another player holds it.</summary>
    public static Task<TransactionOutcome> Claim(DatabaseClient db, string server, string name, string uid) =>
        Entry(db, server, name).RunTransaction(node =>
        {
            var holder = node.AsString();
            if (holder != null && holder != uid) return false;
            node.Value = uid;
            return true;
        });
}
