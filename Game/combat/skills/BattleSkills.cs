using System.Collections;
using Game.combat.battle;
using Game.combat.units;
using Game.player;
using Platform.Core;
using Platform.Engine;

namespace Game.combat.skills;

/// <summary>
/// The hero's four skill slots of a battle scene: the equipped abilities' casting data (the shared assets
/// themselves, with the level of the player's skill filled in), read by the hero's casts, the skill buttons
/// and the developer panel. Any battle scene that lets the hero cast hosts one; it fills itself from the
/// player's equipped skills when the scene starts, puts the passives' buffs on the hero once the hero stands
/// in the battle, and holds the auto-skill switch.
/// </summary>
public class BattleSkills : Behaviour
{
    /// <summary>The VIP level from which the hero casts by itself.</summary>
    public const int AutoSkillVipLevel = 1;

    public static BattleSkills? instance;

    /// <summary>The four slots; an empty slot is null.</summary>
    public AbilityActionData?[] SetAbilityActionDatas = new AbilityActionData?[SkillClass.SlotCount];

    /// <summary>At least one slot is equipped (the auto-skill button shows then).</summary>
    public bool HasAnySkill { get; private set; }

    /// <summary>The slots of the running battle, or null where no battle hosts them.</summary>
    public static AbilityActionData?[]? Slots => instance is { IsAlive: true } b ? b.SetAbilityActionDatas : null;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        SetupForPlayer();
        StartRoutine(PassivesOnTheHero());
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Fills the slots from the player's equipped skills of the player's own class; a player of class
    /// None gets four empty slots. True when a slot is equipped.</summary>
    public bool SetupForPlayer()
    {
        var k = PlayerStatus.instance is { } p ? SkillClass.Of(p.classPlayer) : -1;
        if (k < 0 || PlayerStatus.instance is not { } player || SkillStoreManager.instance is not { IsAlive: true } store)
        {
            Array.Clear(SetAbilityActionDatas);
            return HasAnySkill = false;
        }
        return SetupAbilityActionData(SkillClass.Slots(player, k), store.ClassList(k));
    }

    /// <summary>
    /// Fills the four slots from a slot array (ability indices into <paramref name="skillClass"/>, -1 empty):
    /// each equipped ability's casting data with its cooldown cleared and the player's level of it. True when
    /// a slot is equipped, even with an ability that has no casting data or no level to cast.
    /// </summary>
    public bool SetupAbilityActionData(int[] usedSkillSlot, IReadOnlyList<SkillData?> skillClass)
    {
        var any = false;
        for (var i = 0; i < SetAbilityActionDatas.Length; i++)
        {
            SetAbilityActionDatas[i] = null;
            var entry = SkillClass.At(usedSkillSlot, i, -1);
            if (entry == -1) continue;
            any = true;
            if (entry < 0 || entry >= skillClass.Count || skillClass[entry]?.abilityActionDatas is not { } ability) continue;
            var level = PlayerStatus.instance is { } player ? SkillClass.LevelInSlot(player, i) : 0;
            // An ability slotted but not learnt (or beyond its levels) has no level to cast: the slot stays empty.
            if (ability.Level(level) == null)
            {
                Log.Warning($"The skill {ability.name} in slot {i + 1} has no level {level}; the slot stays empty.");
                continue;
            }
            ability.coolDownTimer = 0;
            ability.skillLevel = level;
            SetAbilityActionDatas[i] = ability;
        }
        return HasAnySkill = any;
    }

    /// <summary>
    /// The auto-skill switch: from VIP level 1 it turns the hero's own casting on or off and says true;
    /// below it changes nothing and says false (the battle then shows its notice).
    /// </summary>
    public static bool TryToggleAutoSkill(CharacterCombat? hero)
    {
        if ((GameCounter.instance?.currentVIP_level ?? 0) < AutoSkillVipLevel) return false;
        CombatManager.isAutoSkill = !CombatManager.isAutoSkill;
        if (hero != null) hero.isAutoSkill = CombatManager.isAutoSkill;
        return true;
    }

    /// <summary>The passives' buffs bind to the hero's fighting unit, which the battle makes after the scene
    /// starts: they go on once it is set up.</summary>
    IEnumerator PassivesOnTheHero()
    {
        while (PlayerStatus.instance is not { combat: { IsAlive: true, eventTriggerManager: not null } }) yield return null;
        SkillStoreManager.instance?.UpdateAndResetPassiveSkill();
    }
}
