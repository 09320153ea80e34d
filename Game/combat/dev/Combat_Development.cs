using Game.combat.attacks;
using Game.combat.battle;
using Game.combat.skills;
using Game.items;
using Game.player;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.dev;

/// <summary>
/// The developer panel of a developer battle (never of the player's game): a slider that sets every
/// ability's level, a no-cooldown switch, buttons that kill the first monster or the whole wave and that deal
/// the slots at random, and a class selector. Its changes are made in memory only.
/// </summary>
public class Combat_Development : Behaviour
{
    public Slider? slider;

    /// <summary>The no-cooldown mode; off until the developer turns it on.</summary>
    public bool isNoCooldown;

    /// <summary>What the host battle does when the chapter starts over (its wave and kill counters).</summary>
    public Action? onResetChapter;

    PlayerStatus? shownFor;

    protected override void OnStart() => slider?.OnValueChanged.AddListener(_ => onSliderChange());

    protected override void OnUpdate()
    {
        var player = PlayerStatus.instance;
        if (isNoCooldown && player != null) player.c_cooldown = 100;
        // A developer battle makes a new hero with each class change: the panel's skills go with it.
        if (player != null && !ReferenceEquals(player, shownFor))
        {
            shownFor = player;
            Equip(player);
        }
    }

    /// <summary>A new hero takes the slider's level in every ability and an ability in each slot.</summary>
    void Equip(PlayerStatus player)
    {
        for (var k = 0; k < SkillClass.Count; k++)
        {
            var slots = SkillClass.Slots(player, k);
            for (var i = 0; i < slots.Length; i++)
                if (slots[i] < 0) slots[i] = i;
        }
        onSliderChange();
    }

    /// <summary>Every ability of every class at the slider's level (truncated).</summary>
    public void onSliderChange()
    {
        if (PlayerStatus.instance is not { } player || slider == null) return;
        var level = (int)slider.Value;
        for (var k = 0; k < SkillClass.Count; k++)
        {
            var levels = SkillClass.Levels(player, k);
            for (var i = 0; i < SkillClass.SlotCount && i < levels.Length; i++) levels[i] = level;
        }
        Rebuild();
    }

    public void SetNoCoolDown(bool enabled)
    {
        isNoCooldown = enabled;
        if (enabled)
        {
            foreach (var slot in BattleSkills.Slots ?? [])
                if (slot != null) slot.coolDownTimer = 0.1f;
        }
        else if (PlayerStatus.instance is { } player) player.c_cooldown = 0;
    }

    /// <summary>The first monster takes ten times its maximum HP, past its armour and its dodge.</summary>
    public void KillMonster()
    {
        if (CombatManager.instance is not { IsAlive: true } battle || battle.team2_alife.Count == 0) return;
        Strike(battle.team2_alife[0]);
    }

    /// <summary>The chapter starts over and every monster present falls, each to a tenfold blow of its own.</summary>
    public void ResetToChapter_1()
    {
        onResetChapter?.Invoke();
        if (CombatManager.instance is not { IsAlive: true } battle) return;
        for (var i = 0; i < battle.team2_alife.Count; i++) Strike(battle.team2_alife[i]);
    }

    static void Strike(Game.combat.units.CharacterCombat unit)
    {
        if (unit.characterStatus is not { } status) return;
        var attack = new Attack { Attacker = PlayerStatus.instance?.combat, OutputDamage = 10 * status.GetMaxHp() };
        unit.TakeAttack(attack, 1.0f, IgnoreArmor: true, IgnoreDodge: true);
    }

    /// <summary>Slot i of every class holds an ability drawn from i to 2i - 1 (i itself where that is empty).</summary>
    public void Random_skill()
    {
        if (PlayerStatus.instance is not { } player) return;
        for (var k = 0; k < SkillClass.Count; k++)
        {
            var slots = SkillClass.Slots(player, k);
            for (var i = 0; i < slots.Length; i++) slots[i] = CombatRandom.Range(i, 2 * i);
        }
        Rebuild();
    }

    /// <summary>The hero takes another class: empty slots are filled, the battle's slots and the buttons follow.</summary>
    public void Change_class(int value)
    {
        if (PlayerStatus.instance is not { } player) return;
        for (var k = 0; k < SkillClass.Count; k++)
        {
            var slots = SkillClass.Slots(player, k);
            for (var i = 0; i < slots.Length; i++)
                if (slots[i] < 0) slots[i] = i;
        }
        player.classPlayer = (WeaponClass)value;
        var k2 = SkillClass.Of(player.classPlayer);
        if (k2 >= 0 && BattleSkills.instance is { IsAlive: true } battle && SkillStoreManager.instance is { IsAlive: true } store)
            battle.SetupAbilityActionData(SkillClass.Slots(player, k2), store.ClassList(k2));
        CoolDownSkill.instance?.InitSetup();
    }

    /// <summary>The battle's slots and the buttons from the changed levels and slots.</summary>
    static void Rebuild()
    {
        BattleSkills.instance?.SetupForPlayer();
        CoolDownSkill.instance?.InitSetup();
    }
}
