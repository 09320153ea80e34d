using Game.character.profile;
using Platform.Engine;

namespace Game.chat.rows;

/// <summary>A name or picture that opens a player's profile: the player's uid and game server.</summary>
public sealed class Chat_Name_Click : Behaviour
{
    public string userID = "";
    public int server = -1;

    /// <summary>Opens the profile of the player named, while the scene has a profile window.</summary>
    public void ClickButton()
    {
        if (userID.Length > 0 && ProfileWindow.instance is { IsAlive: true } profile) profile.OpenWindow(userID, server);
    }
}
