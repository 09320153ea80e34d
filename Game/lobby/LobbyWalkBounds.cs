using System.Numerics;
using Platform.Engine;
using Platform.World2D;

namespace Game.lobby;

/// <summary>Keeps a walking body on the village path: between the two ends, at the path's height (the 2D world
/// has no solid ground, so the path is this rule).</summary>
public class LobbyWalkBounds : Behaviour
{
    public float minX, maxX, pathY;

    protected override void OnLateUpdate()
    {
        var p = Transform.Position;
        var x = Math.Clamp(p.X, minX, maxX);
        if (x != p.X && GetBehaviour<Rigidbody2D>() is { } body) body.Velocity = body.Velocity with { X = 0 };
        Transform.Position = new Vector3(x, pathY, p.Z);
    }
}
