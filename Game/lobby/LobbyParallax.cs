using System.Numerics;
using Platform.Engine;
using Platform.World2D;

namespace Game.lobby;

/// <summary>A backdrop layer that follows the camera by its parallax share (1: stays with the camera, 0: fixed
/// to the ground), sideways only, so far layers drift slower than the path under the character.</summary>
public class LobbyParallax : Behaviour
{
    public float parallax;
    public Vector3 origin;

    protected override void OnCreate() => origin = Transform.Position;

    protected override void OnLateUpdate()
    {
        if (Camera.Main is not { } camera) return;
        var c = camera.Transform.Position;
        Transform.Position = origin + new Vector3(c.X * parallax, 0, 0);
    }
}
