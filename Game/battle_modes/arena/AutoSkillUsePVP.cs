using Game.combat.units;
using Game.items;
using Game.player;
using Platform.Engine;

namespace Game.battle_modes.arena;

/// <summary>
/// The arena's automatic caster of a fighter's four slotted abilities. Once the fight manager starts it, a
/// casting pass runs every second (the first two seconds after the start): the first ready slot whose range
/// fits the distance to the target is cast, and its cooldown, shortened by the caster's cooldown stat, starts.
/// The copies and their cooldowns are the caster's own.
/// </summary>
[RunOrder(PVPManager.Order + 10)]
public class AutoSkillUsePVP : Behaviour
{
    public const int SlotCount = 4;

    /// <summary>Reads the signed-in player's own data; otherwise the status on its own unit (a duel opponent).</summary>
    public bool isPlayer = true;

    /// <summary>The four slots; an empty slot holds nothing.</summary>
    public readonly ArenaSkillSlot?[] abilityActionDatas = new ArenaSkillSlot?[SlotCount];

    /// <summary>Made at creation and never read: the slots keep their levels.</summary>
    public int[] skillLevel = new int[SlotCount];

    public CharacterCombat? character_combat;
    public PlayerStatus? status;

    /// <summary>Set by the fight manager when the fight is set up.</summary>
    public bool startAutoSkill;

    /// <summary>Time toward the next casting pass.</summary>
    public float timeout = -1;

    protected override void OnCreate()
    {
        character_combat = GetBehaviour<CharacterCombat>();
        status = isPlayer ? PlayerStatus.instance : GetBehaviour<PlayerStatus>();
        SetupAbilityActionData();
    }

    /// <summary>Fills the four slots from the class's slot list, skill list and levels.</summary>
    public void SetupAbilityActionData()
    {
        Array.Clear(abilityActionDatas);
        if (status == null) return;
        var (slots, skillClass, levels) = status.classPlayer switch
        {
            WeaponClass.Archer => (status.UseSlot_Skill_2, 2, status.abilitySkillLevel_2),
            WeaponClass.Knight => (status.UseSlot_Skill_3, 3, status.abilitySkillLevel_3),
            WeaponClass.Mage => (status.UseSlot_Skill_1, 1, status.abilitySkillLevel_1),
            WeaponClass.Sword => (status.UseSlot_Skill_0, 0, status.abilitySkillLevel_0),
            _ => (status.UseSlot_Skill_0, 0, null),
        };
        for (var k = 0; k < SlotCount && k < slots.Length; k++)
        {
            var index = slots[k];
            if (index < 0) continue;
            int? level = levels == null ? null : index < levels.Length ? levels[index] : 0;
            if (ArenaSkills.Find(skillClass, index, level) is { } ability) abilityActionDatas[k] = new ArenaSkillSlot(ability);
        }
    }

    protected override void OnLateUpdate()
    {
        if (character_combat is not { IsAlive: true } unit) return;
        var dt = Clock.DeltaTime;
        if (startAutoSkill) timeout += dt;
        if (timeout >= 1)
        {
            CastingPass(unit, dt);
            timeout = 0;
        }
        // A slot the pass counted down above loses the frame's time here once more.
        foreach (var slot in abilityActionDatas)
            if (slot is { coolDownTimer: > 0 } && !unit.CastingSpell) slot.coolDownTimer -= dt;
    }

    /// <summary>One pass over the slots in order: at most one cast.</summary>
    void CastingPass(CharacterCombat unit, float dt)
    {
        foreach (var slot in abilityActionDatas)
        {
            if (slot == null || unit.CastingSpell) continue;
            if (slot.coolDownTimer > 0)
            {
                slot.coolDownTimer -= dt;
                continue;
            }
            // An ability without an entry for its level has no cooldown to spend: it is not cast.
            if (!ArenaSkills.InRange(slot.PVP_SkillRange, unit.targetDistance) || slot.LevelCoolDown is not { } coolDown) continue;
            ArenaSkills.Cast(unit, slot.ability.action);
            slot.coolDownTimer = coolDown * (1 - (status?.GetCooldown() ?? 0) / 100);
            return;
        }
    }
}
