using Game.combat.skills;
using Game.combat.units;
using Game.player;
using Platform.Engine;

namespace Game.battle_modes.arena;

/// <summary>
/// The arena's automatic caster of a fighter's four slotted abilities. Once the fight manager starts it, a
/// casting pass runs every second (the first two seconds after the start): the first ready slot whose range
/// fits the distance to the target is cast, and its cooldown, shortened by the caster's cooldown stat, starts.
/// The copies of the abilities and their cooldowns are the caster's own, apart from the skill buttons' and
/// from the shared skill data.
/// </summary>
[RunOrder(PVPManager.Order + 10)]
public class AutoSkillUsePVP : Behaviour
{
    public const int SlotCount = SkillClass.SlotCount;

    /// <summary>Reads the signed-in player's own data; otherwise the status on its own unit (a duel opponent).</summary>
    public bool isPlayer = true;

    /// <summary>The four slots, each a copy of its ability's casting data; an empty slot holds nothing.</summary>
    public readonly AbilityActionData?[] abilityActionDatas = new AbilityActionData?[SlotCount];

    /// <summary>Made at creation and never read: the copies keep their levels.</summary>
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

    /// <summary>
    /// Fills the four slots from the class's slot list, skill list and levels: a new copy of each slotted
    /// ability's casting data, its timer at 0 and its level the caster's level of it. A fighter of no class
    /// takes the Sword lists and keeps the levels the skill data holds.
    /// </summary>
    public void SetupAbilityActionData()
    {
        Array.Clear(abilityActionDatas);
        if (status == null || SkillStoreManager.instance is not { IsAlive: true } store) return;
        var k = SkillClass.Of(status.classPlayer);
        var skills = store.ClassList(Math.Max(k, 0));
        var slots = SkillClass.Slots(status, Math.Max(k, 0));
        int[]? levels = k >= 0 ? SkillClass.Levels(status, k) : null;
        for (var i = 0; i < SlotCount; i++)
        {
            var entry = SkillClass.At(slots, i, -1);
            if (entry < 0 || entry >= skills.Count || skills[entry]?.abilityActionDatas is not { } ability) continue;
            var copy = ability.Copy();
            copy.coolDownTimer = 0;
            if (levels != null) copy.skillLevel = SkillClass.At(levels, entry);
            abilityActionDatas[i] = copy;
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
            // An ability slotted but not learnt has no level, and so no cooldown to spend: it is not cast.
            if (!AutoSkillRange.Reaches(slot.PVP_SkillRange, unit.targetDistance) || slot.Level(slot.skillLevel) is not { } level) continue;
            unit.currentSkill = slot;
            unit.CastSpell();
            slot.coolDownTimer = status != null ? SkillMath.Cooldown(level, status) : level.coolDown;
            return;
        }
    }
}
