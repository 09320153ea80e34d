using Platform.Engine;

namespace Game.combat.attacks;

/// <summary>Marks a copy made by <see cref="SpawnPool"/>: the template it is a copy of, and whether it is parked.</summary>
public sealed class PooledCopy : Behaviour
{
    public SceneObject? template;
    public bool parked;

    /// <summary>Counts the copy's spawns, so that a holder can tell whether the copy is still the one it got.</summary>
    public int generation;
}
