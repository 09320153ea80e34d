using Game.lobby;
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
    public static void StandByTheMailStand()
    {
        if (SceneObject.FindByPath("Character") is not { } character || SceneObject.FindByPath(SocialWindows.MailStand) is not { } stand) return;
        var at = stand.Transform.Position - new System.Numerics.Vector3(StandDistance, 0, 0);
        character.Transform.Position = at with { Y = character.Transform.Position.Y };
        if (SceneObject.FindByPath("Main Camera") is { } camera)
            camera.Transform.Position = new System.Numerics.Vector3(at.X, at.Y + CharacterSpawnPosition.CameraRise, camera.Transform.Position.Z);
    }

    const float StandDistance = 2.5f;
}
