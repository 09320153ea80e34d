using Game.shell.data;
using Platform.Cloud.Database;

namespace Game.shell.signin;

/// <summary>
/// The names taken on each server: "Names/" + server + "/" + the name's key holds the uid of the player who
/// claimed it. The database server claims a name for the player (<see cref="CharacterNameClaimOperation"/>),
/// one at a time, so two players who press create at the same moment cannot both get it, a player holds the
/// entry of one name only, and no player has to read other players' records to learn whether a name is free.
/// Names compare as exact text, within one server.
/// </summary>
public static class CharacterNameIndex
{
    public static DatabaseReference Entry(DatabaseClient db, string server, string name) => db.Reference(DatabasePaths.Names(server)).ChildKey(Key(name));

    /// <summary>
    /// The name as one database key, whatever it holds: each character a key may not hold (".", "#", "$",
    /// "[", "]", "/", control characters) and the escape mark "~" itself become "~" and two hex digits, so
    /// different names never share a key and a name never reaches the path as a separator. Names of
    /// letters, digits and marks, the only ones earlier versions allowed, are their own key.
    /// </summary>
    public static string Key(string name)
    {
        var key = new System.Text.StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (c is '.' or '#' or '$' or '[' or ']' or '/' or '~' || char.IsControl(c)) key.Append('~').Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else key.Append(c);
        }
        return key.ToString();
    }

    public const string ClaimOperation = "names.claim";

    /// <summary>True when the name was free or is already the signed-in player's; false when another player holds it.</summary>
    public static async Task<bool> Claim(DatabaseClient db, string server, string name) =>
        (await db.CallAsync<NameClaimAnswer>(ClaimOperation, new { server, name }).ConfigureAwait(false)).Claimed;
}
