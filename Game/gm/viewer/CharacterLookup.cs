using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;

namespace Game.gm.viewer;

/// <summary>
/// Finds a character by name on a server, as the GM tool does wherever it looks one up: through the server's
/// names index (the name's entry holds its owner's uid), taking the record only when it bears that name, and
/// otherwise through the players' records' own index of their names (a record older than the names index, or
/// one whose name another player holds there). Names are unique on a server, so there is at most one.
/// </summary>
public static class CharacterLookup
{
    /// <summary>The node of a uid on the server (without children when there is no such player).</summary>
    public static async Task<DataSnapshot?> ByUid(DatabaseClient database, string server, string uid) =>
        await database.Reference(DatabasePaths.User(server, uid)).GetValueAsync().ConfigureAwait(false);

    /// <summary>The record (keyed by its uid) of the character of that name, or null when there is none.</summary>
    public static async Task<DataSnapshot?> ByName(DatabaseClient database, string server, string name)
    {
        if (name.Length == 0) return null;
        var holder = (await CharacterNameIndex.Entry(database, server, name).GetValueAsync().ConfigureAwait(false)).AsString();
        if (GmKeys.IsUid(holder))
        {
            var record = await database.Reference(DatabasePaths.User(server, holder!)).GetValueAsync().ConfigureAwait(false);
            if (record.Child(DatabasePaths.CharacterName).AsString() == name) return record;
        }
        var found = await database.Reference(DatabasePaths.Users(server)).OrderByChild(DatabasePaths.CharacterName).EqualTo(name)
            .GetValueAsync().ConfigureAwait(false);
        return found.Children.FirstOrDefault();
    }
}
