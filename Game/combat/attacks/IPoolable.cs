using Platform.Engine;

namespace Game.combat.attacks;

/// <summary>A behaviour of a pooled copy that puts itself back to its template's state when the copy is taken
/// from the pool again.</summary>
public interface IPoolable
{
    void OnRespawn(Behaviour template);
}
