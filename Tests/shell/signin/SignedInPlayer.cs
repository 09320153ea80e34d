using Game.shell.signin;
using Platform.Cloud.Database;

namespace Tests.shell.signin;

/// <summary>
/// What signing a player in leaves in the game's statics: the loaded player's references, the server index, the
/// login code and the game's database client. A test world that signed a player in puts them back, or a later
/// test's game counts its player as loaded and saves into that world's database in the background.
/// </summary>
internal static class SignedInPlayer
{
    public static void PutBack()
    {
        Online_LoadData.ClearReferences();
        Online_Login.server = "1";
        Online_Login.RANDOMCODE = "";
        // The next user of the default client makes it again from the settings.
        DatabaseClient.Default = null!;
    }
}
