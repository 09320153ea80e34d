using Game.combat.units;
using Game.player;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.skills;

/// <summary>
/// The four skill buttons of an arena battle, which has no adventure slots: it keeps copies of the equipped
/// abilities of its own, counts their cooldowns down and casts through the hero set on it. Unlike the
/// adventure buttons it does not test that the hero is alive or stunned; a press while the hero casts
/// spends nothing.
/// </summary>
public class CoolDownSkill_BossDungion : Behaviour
{
    public SceneObject? skillPanel;
    public static CoolDownSkill_BossDungion? instance;
    public Image?[] cooldown = new Image?[SkillClass.SlotCount];
    public Text?[] textCoolDown = new Text?[SkillClass.SlotCount];
    public AbilityActionData?[] SetAbilityActionDatas = new AbilityActionData?[SkillClass.SlotCount];
    public CharacterCombat? characterCombat;
    public PlayerStatus? characterStatus;

    protected override void OnStart()
    {
        instance = this;
        CoolDownSkill.TakeParts(skillPanel, cooldown, textCoolDown);
        SetAbilityActionDatas = new AbilityActionData?[SkillClass.SlotCount];
        var player = characterStatus ?? PlayerStatus.instance;
        var k = player != null ? SkillClass.Of(player.classPlayer) : -1;
        if (player != null && k >= 0 && SkillStoreManager.instance is { IsAlive: true } store) SetupAbilityActionData(SkillClass.Slots(player, k), store.ClassList(k));
        InitSetup();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Fresh copies of the equipped abilities, their timers at 0; an empty slot or an ability without
    /// casting data gives an empty slot.</summary>
    public void SetupAbilityActionData(int[] usedSkillSlot, IReadOnlyList<SkillData?> skillClass)
    {
        for (var i = 0; i < SetAbilityActionDatas.Length; i++)
        {
            var entry = SkillClass.At(usedSkillSlot, i, -1);
            var level = (characterStatus ?? PlayerStatus.instance) is { } player ? SkillClass.LevelInSlot(player, i) : 0;
            // As in the adventure: an ability without a level to cast leaves its slot empty.
            SetAbilityActionDatas[i] = entry >= 0 && entry < skillClass.Count && skillClass[entry]?.abilityActionDatas is { } ability && ability.Level(level) != null ? ability.Copy() : null;
        }
    }

    public void InitSetup() => CoolDownSkill.ShowButtons(skillPanel, cooldown, SetAbilityActionDatas);

    protected override void OnLateUpdate()
    {
        for (var i = 0; i < SetAbilityActionDatas.Length; i++)
            if (SetAbilityActionDatas[i] is { } slot) CoolDownSkill.CountDown(slot, cooldown[i], textCoolDown[i]);
    }

    /// <summary>An arena skill button: the slot's ability at the player's level of it, when ready and when the
    /// hero can start a cast (only then is the cooldown spent).</summary>
    public void OnSkill(int index)
    {
        if (index < 0 || index >= SetAbilityActionDatas.Length || SetAbilityActionDatas[index] is not { } slot) return;
        var status = characterStatus ?? PlayerStatus.instance;
        slot.skillLevel = status != null ? SkillClass.LevelInSlot(status, index) : 0;
        if (slot.Level(slot.skillLevel) is not { } level)
        {
            Log.Warning(CharacterCombat.MissingSkillLevel);
            return;
        }
        if (slot.coolDownTimer > 0 || characterCombat is not { } hero || !hero.CanCast(slot)) return;
        slot.coolDownTimer = status != null ? SkillMath.Cooldown(level, status) : level.coolDown;
        hero.currentSkill = slot;
        hero.CastSpell();
    }
}
