using Platform.Engine;
using Platform.World2D;

namespace Game.character;

/// <summary>Where the lobby camera looks: a window may point it at its own spot and gives it back to the
/// player's figure when it closes. Scenes without a follow camera ignore both.</summary>
public static class CameraFocus
{
    public static void LookAt(SceneObject? target)
    {
        if (target != null && SceneObject.FindBehaviour<FollowCamera>() is { } camera) camera.Target = target;
    }

    public static void BackToPlayer()
    {
        if (SceneObject.FindBehaviour<FollowCamera>() is { } camera && SceneObject.FindWithTag("Player") is { } player) camera.Target = player;
    }
}
