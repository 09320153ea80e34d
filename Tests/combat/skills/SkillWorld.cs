using Game.combat.battle;
using Game.combat.buffs;
using Game.combat.skills;
using Game.combat.units;
using Game.items;
using Game.player;
using Platform.Engine;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Tests.combat.skills;

/// <summary>
/// A battle with the hero's skills: a skill store of the test's own abilities, the battle's four slots and
/// the skill buttons on a HUD canvas, and a hero whose figure has a 0.6 s skill state "Skill" (its event at
/// 0.2 s calls SkillTrigger("Hit")) and a cast state "Cast" (SkillTrigger("Cast") at 0.3 s). The hero's
/// cooldown stat is 0 unless a test sets it; its VIP level is 0.
/// </summary>
public abstract class SkillWorld : CombatWorld
{
    protected readonly SkillStoreManager Store;
    protected readonly BattleSkills Slots;
    protected readonly GameCounter Counter;
    protected CoolDownSkill? Hud;
    protected SkillButtonsLayout.Parts? Buttons;

    protected SkillWorld()
    {
        CombatManager.isAutoSkill = false;
        Counter = new SceneObject("Counter").AddBehaviour<GameCounter>();
        GameCounter.instance = Counter;
        Store = new SceneObject("Skills").AddBehaviour<SkillStoreManager>(s => s.fromContent = false);
        Slots = new SceneObject("Battle Skills").AddBehaviour<BattleSkills>();
    }

    public override void Dispose()
    {
        CombatManager.isAutoSkill = false;
        GameCounter.instance = null;
        base.Dispose();
    }

    /// <summary>The hero (the player's unit, class Sword) at <paramref name="x"/>, with attack 101 and cooldown stat 0.</summary>
    protected CharacterCombat Hero(float x = 0, Action<PlayerStatus>? stats = null)
    {
        var hero = Unit("Hero", Team.Team1, x, s =>
        {
            var p = (PlayerStatus)s;
            p.GET_INT = 0;
            p.i_attack = 96;
            p.classPlayer = WeaponClass.Sword;
            stats?.Invoke(p);
        }, player: true);
        hero.Owner.Find("Figure")!.GetBehaviour<Animator>()!.Controller = SkillController();
        return hero;
    }

    protected static PlayerStatus Player => PlayerStatus.instance!;

    /// <summary>An ability of the test: each level's cooldown and actions; the cast plays <paramref name="state"/>.</summary>
    protected static SkillData Ability(string name, float[] cooldowns, Func<int, SkillAction[]> actions, string state = "Skill", int range = 0) => new()
    {
        skillName = name,
        maxLevel = cooldowns.Length,
        requiredLevel = [.. Enumerable.Repeat(1, cooldowns.Length)],
        paymentSkill = [.. Enumerable.Repeat(10, cooldowns.Length)],
        abilityActionDatas = new AbilityActionData
        {
            name = name,
            animationName = state,
            PVP_SkillRange = range,
            skillLevelList = [.. cooldowns.Select((c, i) => new SkillLevel { coolDown = c, skillActions = [.. actions(i + 1)] })],
        },
    };

    protected static SkillAction Spell(SceneObject obj, float multiplier = 1, int amount = 1, float frequency = 0.5f, string stat = "GetAttack", string eventName = "Hit") => new()
    {
        eventName = eventName,
        actionTypeIndex = 0,
        obj = obj,
        spawn_path = "Figure/Hand",
        amount = amount,
        frequency = frequency,
        modifly_value = multiplier,
        modifly_status = stat,
    };

    protected static SkillAction GiveBuff(Buff buff, int target, string eventName = "Hit") => new() { eventName = eventName, actionTypeIndex = 2, buff = buff, buffTargetIndex = target };

    /// <summary>Puts abilities into the Sword list, learns them at <paramref name="level"/> and slots them in
    /// order (null leaves a slot empty), then fills the battle's slots as a battle start does.</summary>
    protected void Equip(int level, params SkillData?[] abilities)
    {
        Store.class0.Clear();
        Store.class0.AddRange(abilities.Where(a => a != null));
        var index = 0;
        for (var slot = 0; slot < SkillClass.SlotCount; slot++)
        {
            var ability = slot < abilities.Length ? abilities[slot] : null;
            Player.UseSlot_Skill_0[slot] = ability == null ? -1 : index;
            if (ability != null) Player.abilitySkillLevel_0[index++] = level;
        }
        Slots.SetupForPlayer();
    }

    /// <summary>The skill buttons on a HUD canvas, casting through the hero.</summary>
    protected CoolDownSkill BuildButtons(CharacterCombat hero)
    {
        Buttons = SkillButtonsLayout.Build(UiFactory.Canvas("Battle HUD", 5).Owner);
        Hud = SkillButtonsLayout.ForBattle(Buttons, () => hero);
        return Hud;
    }

    protected static string Label(int slot) => CoolDownSkill.instance!.textCoolDown[slot]!.Content;

    protected static SceneObject Button(int slot) => CoolDownSkill.instance!.skillPanel!.Find(CoolDownSkill.ButtonPath(slot))!;

    /// <summary>The test unit's controller with the two skill states.</summary>
    static AnimationController SkillController()
    {
        var c = Controller();
        var skill = new AnimationClip { Name = "skill", Length = 0.6f };
        skill.Events.Add(new AnimationEvent { Time = 0.2f, Name = "SkillTrigger", Text = "Hit" });
        var cast = new AnimationClip { Name = "cast", Length = 0.6f };
        cast.Events.Add(new AnimationEvent { Time = 0.3f, Name = "SkillTrigger", Text = "Cast" });
        c.Clips.AddRange([skill, cast]);
        foreach (var (state, clip) in new[] { ("Skill", "skill"), ("Cast", "cast") })
            c.States.Add(new AnimationState { Name = state, Clip = clip, Transitions = [new() { To = CharacterCombat.IdleState, HasExitTime = true, ExitTime = 1 }] });
        return c;
    }
}
