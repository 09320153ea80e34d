using Platform.Cloud.Database;

namespace Game.character;

/// <summary>
/// The database nodes the player's own development reads and writes apart from the player's record
/// (whose children each feature names by key): the reward codes the operators publish and the claims that
/// mark a code used for one player.
/// </summary>
public static class CharacterPaths
{
    public const string Codes = "GlobalData/Code";
    public const string CodeClaims = "GlobalData/CodeClaim";

    /// <summary>A reward code's record; the typed code is one key, never a path.</summary>
    public static DatabaseReference Code(DatabaseClient db, string code) => db.Reference(Codes).ChildKey(code);

    /// <summary>The mark that the player of that server and uid has claimed the code.</summary>
    public static DatabaseReference CodeClaim(DatabaseClient db, string code, string server, string uid) =>
        db.Reference(CodeClaims).ChildKey(code).ChildKey(server).ChildKey(uid);
}
