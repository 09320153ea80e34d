using Platform.Engine;

namespace Game.combat.map;

/// <summary>
/// The scrolling map of one biome's battle: the distance travelled (which decides when waves spawn), the
/// scrolling speed the battle controller sets every frame, and the offset (the battle camera's x) it hands
/// to its parallax layers. Its sky (its first child, <see cref="drift"/>) drifts after the offset.
/// </summary>
public class MapController : Behaviour
{
    public static MapController? instance;

    public float speed = 1;
    public float position;
    public float offstX;
    public Map_Scroller_Manager[] map_Scroller_Managers = [];

    /// <summary>The layer that drifts after the offset, as the map's layout made it.</summary>
    public Transform? drift;

    protected override void OnStart()
    {
        map_Scroller_Managers = [.. Owner.GetBehavioursInChildren<Map_Scroller_Manager>(includeInactive: true)];
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnLateUpdate()
    {
        position += Clock.DeltaTime * 5 * speed;
        foreach (var layer in map_Scroller_Managers)
        {
            layer.multipleSpeed = speed;
            layer.offstX = offstX;
        }
        if (drift == null) return;
        var p = drift.LocalPosition;
        drift.LocalPosition = p with { X = p.X + (offstX - p.X) / 100 };
    }
}
