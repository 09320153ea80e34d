using Game.shell.dev;
using Platform.Engine;

namespace Game.social;

/// <summary>
/// A developer scene, off the player's road: the developer lobby (a database of its own in memory, every click
/// logged) with the developer by the mail stand, a mailbox holding three mails and a friend list with a gift to
/// collect, a friend to send one to and a request to answer, to check the social windows' look and that each
/// of their buttons takes its taps before the HUD does.
/// </summary>
public static class SocialDevScene
{
    public const string SceneName = "Dev_Social";

    public static void Build(Scene scene)
    {
        LobbyDevScene.Build(scene);
        StandByTheMailStand();
    }

    /// <summary>Puts the lobby's character, and the camera over it, just before the mail stand.</summary>
    public static void StandByTheMailStand() => LobbyDevScene.StandBefore(SocialWindows.MailStand, StandDistance);

    const float StandDistance = 2.5f;
}
