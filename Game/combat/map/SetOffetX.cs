using Platform.Engine;

namespace Game.combat.map;

/// <summary>Hands a target's x to a map as its offset every frame.</summary>
public class SetOffetX : Behaviour
{
    public MapController? map;
    public SceneObject? target;

    protected override void OnUpdate()
    {
        if (map != null && target is { IsAlive: true } t) map.offstX = t.Transform.Position.X;
    }
}
