/*
 * Checks what the skill buttons show and when they change: visibility, cooldown text and fill, the
 * auto skill button, and the arena's own panel. The player's slot array names an ability by index,
 * with -1 for an empty slot. BattleSkills turns it into action data in SetupForPlayer, and the
 * battle buttons read that data. A test that edits the player after this step has to run it again
 * before the buttons can follow.
 */
using Game.combat.skills;
using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Tests.combat.skills;

public class SkillButtonTests : SkillWorld
{
    /// <summary>
    /// Halves go to the even neighbour, so 2.5 shows 2 while 3.5 shows 4; with 0.4 s still to run
    /// the text is already 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(0.4f, "0")]
    [InlineData(7.6f, "8")]
    public void The_seconds_left_round_halves_to_the_even_number(float seconds, string shown) => Assert.Equal(shown, CoolDownSkill.SecondsLeft(seconds));

    [Fact]
    public void An_ability_in_two_slots_runs_down_once_a_frame_and_only_its_first_button_is_redrawn()
    {
        var hero = Hero();
        var twice = Ability("Twice", [8], _ => [Spell(AttackObject("Bolt"))]);
        Equip(1, twice);
        Player.UseSlot_Skill_0 = [0, -1, 0, -1];
        Slots.SetupForPlayer();
        BuildButtons(hero);
        Frames(2);
        Assert.Equal([true, false, true, false], Enumerable.Range(0, 4).Select(i => Button(i).ActiveSelf));
        Assert.Same(Slots.SetAbilityActionDatas[0], Slots.SetAbilityActionDatas[2]);

        Slots.SetAbilityActionDatas[0]!.coolDownTimer = 6.05f;
        // Both slots hold the same action data. Counting it down once per slot would take off 0.05
        // s twice and leave 5.95 instead of 6.
        Runtime.Step(0.05f);
        Assert.Equal(6f, Slots.SetAbilityActionDatas[0]!.coolDownTimer, 3);
        // 6 s left of a level cooldown of 8 s.
        Assert.Equal(0.75f, CoolDownSkill.instance!.cooldown[0]!.FillAmount, 3);
        Assert.Equal("6", Label(0));
        Assert.Equal(0f, CoolDownSkill.instance.cooldown[2]!.FillAmount);
        Assert.Equal(" ", Label(2));
    }

    [Fact]
    public void A_player_without_a_class_sees_no_skill_buttons_and_the_auto_skill_button_waits_for_an_equipped_slot()
    {
        var hero = Hero(stats: p => p.classPlayer = WeaponClass.None);
        Equip(1, Ability("Any", [8], _ => [Spell(AttackObject("Bolt"))]));
        BuildButtons(hero);
        SkillButtonsLayout.BindAutoSkill(Buttons!, () => hero);
        Frames(2);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(Button(i).ActiveSelf));
        Assert.False(Buttons!.AutoSkill.Owner.ActiveSelf);

        Player.classPlayer = WeaponClass.Sword;
        Slots.SetupForPlayer();
        // Order matters: the slots must be filled for the new class before the buttons read them.
        CoolDownSkill.instance!.InitSetup();
        Frames(1);
        Assert.True(Button(0).ActiveSelf);
        Assert.True(Buttons.AutoSkill.Owner.ActiveSelf);
        // Below VIP 1 the button only shows its notice.
        Buttons.AutoSkill.OnClick.Invoke();
        Assert.True(Buttons.AutoSkillAlert.ActiveSelf);
        Assert.False(Buttons.AutoSkillOn.ActiveSelf);
        Counter.currentVIP_level = 1;
        Buttons.AutoSkill.OnClick.Invoke();
        Frames(1);
        Assert.True(Buttons.AutoSkillOn.ActiveSelf);
    }

    [Fact]
    public void An_ability_slotted_before_it_is_learnt_leaves_its_slot_and_button_empty_at_the_battles_start()
    {
        var hero = Hero();
        Equip(0, Ability("Unlearnt", [8], _ => [Spell(AttackObject("Bolt"))]), null, Ability("Learnt", [8], _ => [Spell(AttackObject("Bolt"))]));
        // Levels are counted by ability, not by slot. The empty slot in the middle takes no index,
        // so the ability in slot 2 is number 1.
        Player.abilitySkillLevel_0[1] = 1;
        Slots.SetupForPlayer();
        BuildButtons(hero);
        Frames(2);
        Assert.Null(Slots.SetAbilityActionDatas[0]);
        Assert.Equal("Learnt", Slots.SetAbilityActionDatas[2]!.name);
        Assert.True(Slots.HasAnySkill);
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(i => Button(i).ActiveSelf));
        Assert.Contains(Warnings, w => w.Contains("Unlearnt") && w.Contains("no level 0"));
        hero.OnSkill(0);
        Assert.False(hero.CastingSpell);
    }

    [Fact]
    public void The_skill_buttons_wait_for_a_battle_that_holds_skill_slots()
    {
        var hero = Hero();
        Equip(1, Ability("Late", [8], _ => [Spell(AttackObject("Bolt"))]));
        SceneObject.DestroyNow(Slots.Owner);
        BuildButtons(hero);
        Frames(2);
        Assert.True(Button(0).ActiveSelf, "built shown, nothing has set them up yet");
        new SceneObject("Battle Skills").AddBehaviour<BattleSkills>();
        // Changed after the behaviour is added and still expected to count, so the slots are read
        // in a later frame. The 0.3 s give the waiting buttons time to find them.
        Player.UseSlot_Skill_0 = [-1, 0, -1, -1];
        Seconds(0.3);
        Assert.False(Button(0).ActiveSelf);
        Assert.True(Button(1).ActiveSelf);
    }

    [Fact]
    public void The_arena_buttons_count_copies_of_their_own_and_a_press_while_the_hero_casts_spends_nothing()
    {
        var hero = Hero();
        var ability = Ability("Own", [5], _ => [Spell(AttackObject("Bolt"))]);
        Equip(1, ability);
        var panel = SkillButtonsLayout.Build(UiFactory.Canvas("Arena HUD", 5).Owner).Panel;
        var arena = panel.AddBehaviour<CoolDownSkill_BossDungion>(a => (a.skillPanel, a.characterCombat, a.characterStatus) = (panel, hero, Player));
        Frames(2);
        var own = arena.SetAbilityActionDatas[0]!;
        // The arena works on a copy, so its timer leaves the ability's shared data alone; the
        // check for 0 on that data below depends on this.
        Assert.NotSame(ability.abilityActionDatas, own);

        hero.CastingSpell = true;
        arena.OnSkill(0);
        // A press during a cast must not start the cooldown, or the skill would be spent without
        // being cast.
        Assert.True(own.coolDownTimer <= 0);
        hero.CastingSpell = false;
        arena.OnSkill(0);
        Assert.True(hero.CastingSpell);
        Assert.Equal(5f, own.coolDownTimer, 3);
        Assert.Equal(0f, ability.abilityActionDatas!.coolDownTimer);
        Seconds(1);
        Assert.InRange(own.coolDownTimer, 3.5f, 4.1f);
        Assert.Equal("4", arena.textCoolDown[0]!.Content);
    }
}
