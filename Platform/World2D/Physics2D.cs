using System.Numerics;

namespace Platform.World2D;

/// <summary>
/// Queries over the live 2D colliders (triggers included; colliders of bodies that are not simulated left
/// out) and the world's gravity. Where several colliders qualify equally, the one nearest the camera (lowest
/// z) comes first, then the one that came alive first.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    /// <summary>World units per second squared; dynamic bodies scale it by their gravity scale.</summary>
    public static Vector2 Gravity { get; set; } = new(0, -9.81f);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => OverlapPointAll(point, layerMask).FirstOrDefault();

    public static List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = AllLayers) =>
        Candidates(layerMask).Where(c => c.OverlapPoint(point)).OrderBy(c => c.Transform.Position.Z).ToList();

    /// <summary>The first collider along a ray within <paramref name="distance"/>; a zero direction tests the
    /// origin point alone.</summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = RaycastAll(origin, direction, distance, layerMask);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Every collider along a ray, nearest first.</summary>
    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (direction == Vector2.Zero)
            return OverlapPointAll(origin, layerMask).Select(c => new RaycastHit2D(c, origin, Vector2.Zero, 0)).ToList();
        var unit = Vector2.Normalize(direction);
        var hits = new List<RaycastHit2D>();
        foreach (var c in Candidates(layerMask))
            if (c.WorldShape().Raycast(origin, unit, distance, out var d, out var normal))
                hits.Add(new RaycastHit2D(c, origin + unit * d, normal, d));
        return hits.OrderBy(h => h.Distance).ThenBy(h => h.Collider.Transform.Position.Z).ToList();
    }

    /// <summary>The collider under a screen pixel as the main camera sees it (on a layer the camera draws),
    /// or null: what a tap on the world hits once the UI has let it through. Of several there, the first the
    /// ray from the camera meets: the nearest the camera, and of equally near ones the one drawn in front (a
    /// figure before a stand takes the tap, whichever of the two came alive first).</summary>
    public static Collider2D? ColliderAtScreenPoint(Vector2 screenPoint)
    {
        if (Camera.Main is not { } camera) return null;
        var world = camera.ScreenToWorld(screenPoint);
        var point = new Vector2(world.X, world.Y);
        // One pass, nothing made: the event system asks every frame where the pointer is.
        Collider2D? best = null;
        var (bestZ, bestFront, frontKnown) = (0f, 0L, false);
        var colliders = PhysicsWorld.Current.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.InWorld || (camera.CullingMask & (1 << c.Layer)) == 0 || !c.OverlapPoint(point)) continue;
            var z = c.Transform.Position.Z;
            if (best != null && z > bestZ) continue;
            if (best != null && z == bestZ)
            {
                // Of colliders at one depth the one drawn in front; of those, the first to come alive stays.
                if (!frontKnown) (bestFront, frontKnown) = (WorldPass.FrontOf(best.Owner, camera), true);
                var front = WorldPass.FrontOf(c.Owner, camera);
                if (front <= bestFront) continue;
                (best, bestFront) = (c, front);
                continue;
            }
            (best, bestZ, frontKnown) = (c, z, false);
        }
        return best;
    }

    static IEnumerable<Collider2D> Candidates(int layerMask) =>
        PhysicsWorld.Current.Colliders.Where(c => c.InWorld && (layerMask & (1 << c.Layer)) != 0);
}
