using Platform.Engine;
using Platform.World2D;

namespace Game.battle_modes.arena;

/// <summary>
/// The arena camera's distance as its view: the fight manager moves the camera's z between -23.5 (the fronts
/// close together) and -28.5 (far apart), and the flat camera shows as much more of the arena as it is further
/// back. Runs after the manager, so the frame shows where the camera went.
/// </summary>
[RunOrder(PVPManager.Order + 20)]
public class ArenaCamera : Behaviour
{
    /// <summary>Half the view's height per unit of distance: 4.2 at the closest, 5.1 at the furthest.</summary>
    public const float SizePerDistance = 0.18f;

    Camera? view;

    protected override void OnCreate() => view = GetBehaviour<Camera>();

    protected override void OnLateUpdate()
    {
        if (view != null) view.OrthographicSize = SizeAt(Transform.Position.Z);
    }

    public static float SizeAt(float z) => MathF.Max(1, -z * SizePerDistance);
}
