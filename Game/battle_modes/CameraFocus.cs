using Game.player;
using Platform.Engine;
using Platform.World2D;

namespace Game.battle_modes;

/// <summary>
/// Where the battle modes' windows point the lobby camera: closing a window hands the camera back to the
/// player's own unit. The lobby's camera follower installs its own target setter; until then the scene's
/// follow camera takes the unit when there is one.
/// </summary>
public static class CameraFocus
{
    /// <summary>Makes the lobby camera follow an object.</summary>
    public static Action<SceneObject> SetTarget { get; set; } = target =>
    {
        if (SceneObject.FindBehaviour<FollowCamera>() is { } follow) follow.Target = target;
    };

    /// <summary>The camera goes back to the player's fighting unit, where the scene has one.</summary>
    public static void BackToPlayer()
    {
        if (PlayerStatus.instance?.combat is { IsAlive: true } unit) SetTarget(unit.Owner);
    }
}
