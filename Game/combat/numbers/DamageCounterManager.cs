using System.Numerics;
using Game.combat.attacks;
using Game.combat.battle;
using Game.combat.units;
using Platform.Engine;
using Platform.World2D;

namespace Game.combat.numbers;

/// <summary>
/// The scene's maker of floating combat texts, one template per kind. Texts over the player's side drift
/// left, over the enemies right, heals stand still; none are shown in the adventure battle's energy saver.
/// A newer manager replaces an older one.
/// </summary>
public class DamageCounterManager : Behaviour
{
    public SceneObject? template_normal;
    public SceneObject? template_shield;
    public SceneObject? template_miss;
    public SceneObject? template_heal;
    public SceneObject? template_critical;

    public static DamageCounterManager? instance;

    protected override void OnCreate()
    {
        if (instance is { IsAlive: true } older && !ReferenceEquals(older, this)) SceneObject.Destroy(older);
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void CreateDamageCounter(DamageCounterType damageType, Team team, Vector3 position, string msg) =>
        Spawn(damageType, team, position)?.UpdateText(msg);

    /// <summary>A number in the short form ("+" first for a heal), written without making a string.</summary>
    public static void CreateDamageNumber(DamageCounterType damageType, Team team, Vector3 position, long number, bool plus) =>
        Spawn(damageType, team, position)?.UpdateNumber(number, plus);

    static FontDamageCounter? Spawn(DamageCounterType damageType, Team team, Vector3 position)
    {
        if (CombatManager.InCombatScene && CombatManager.instance is { IsAlive: true, isSaverMode: true }) return null;
        if (instance is not { IsAlive: true } manager || manager.Template(damageType) is not { } template) return null;
        var copy = SpawnPool.Spawn(template, position);
        copy.Transform.LocalRotation = 0;
        var counter = copy.GetBehaviour<FontDamageCounter>();
        if (counter == null) return null;
        if (damageType == DamageCounterType.miss) counter.miss?.SetBool("IsMiss", true);
        counter.Direction = damageType == DamageCounterType.heal ? 0 : team == Team.Team1 ? -1 : 1;
        return counter;
    }

    SceneObject? Template(DamageCounterType kind) => kind switch
    {
        DamageCounterType.normal => template_normal,
        DamageCounterType.shield => template_shield,
        DamageCounterType.miss => template_miss,
        DamageCounterType.heal => template_heal,
        DamageCounterType.critical => template_critical,
        _ => null,
    };
}
