using System.Numerics;
using Platform.Engine;
using Platform.World2D;

namespace Platform.UI.Events;

/// <summary>Lets taps that no UI caught reach the 2D world: the collider under the point, through the main camera.</summary>
public sealed class WorldPointerTarget : IPointerWorldTarget
{
    public SceneObject? ObjectAt(Vector2 screenPoint) => Physics2D.ColliderAtScreenPoint(screenPoint)?.Owner;
}
