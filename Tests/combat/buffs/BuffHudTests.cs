/*
 * Checks the row of buff icons that follows a unit, and the texts that buffs write about
 * themselves. The icon tests add and remove buffs on a unit's status and read the row's child
 * objects, whose names are those of the cloned buffs. A row exists only after the unit has run a
 * frame, so each of these tests runs one before looking it up. The description test needs no unit
 * and works on templates alone.
 */
using Game.combat.buffs;
using Game.combat.units;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Tests.combat.buffs;

public class BuffHudTests : CombatWorld
{
    /// <summary>
    /// Single fails the test when a unit has no row, or more than one.
    /// </summary>
    static Buff_HUD Row(CharacterCombat unit) => SceneObject.FindBehaviours<Buff_HUD>().Single(h => h.follow == unit);

    /// <summary>
    /// The names come in the order in which the icons stand in the row.
    /// </summary>
    static List<string> Icons(Buff_HUD row) => row.Owner.Children.Select(c => c.Name).ToList();

    [Fact]
    public void A_unit_shows_one_icon_per_buff_in_the_buff_or_debuff_colour_with_its_time_and_stacks()
    {
        var hero = Unit("Hero", Team.Team1, 0, s => s.moveSpeed = 0);
        var enemy = Unit("Enemy", Team.Team2, 3, s => s.moveSpeed = 0);
        Frames(1);
        var s = hero.characterStatus!;
        var row = Row(hero);
        // A duration of 10 seconds read after 2.5 leaves 7.5, hence the fill of 0.75 below.
        s.AddBuff(BuffTemplate("Haste", b => (b.expire, b.expire_time) = (Buff_Expire.Duration, 10)), s, true);
        s.AddBuff(BuffTemplate("Rage", b => b.max_stack = 3), s, true);
        // The second Rage joins the first as a stack, so the row shows one icon marked "2". Having
        // no duration, it stays completely filled, and a single stack such as Haste shows no
        // number.
        s.AddBuff(BuffTemplate("Rage", b => b.max_stack = 3), s, true);
        // The source decides the colour: coming from the enemy, this one is a debuff.
        s.AddBuff(BuffTemplate("Curse"), enemy.characterStatus, true);
        s.AddBuff(BuffTemplate("Hidden", b => b.showIcon = false), s, true);
        Seconds(2.5);

        Assert.Equal(["Haste(Clone)", "Rage(Clone)", "Curse(Clone)"], Icons(row));
        Image Frame(string n) => row.Owner.Find(n)!.GetBehaviour<Image>()!;
        string Count(string n) => row.Owner.Find(n + "/Text")!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content;
        Assert.Equal(0.75f, Frame("Haste(Clone)").FillAmount, 2);
        Assert.Equal((1f, "2", ""), (Frame("Rage(Clone)").FillAmount, Count("Rage(Clone)"), Count("Haste(Clone)")));
        Assert.Equal((row.Buff_Color, row.DeBuff_Color), (Frame("Haste(Clone)").Color, Frame("Curse(Clone)").Color));

        s.RemoveBuff(s.buffList.First(b => b!.BuffName == "Haste(Clone)"));
        // No frame runs in between, so the row must react to the removal itself.
        Assert.Equal(["Rage(Clone)", "Curse(Clone)"], Icons(row));
    }

    [Fact]
    public void Two_buffs_of_one_name_share_an_icon_that_goes_with_the_last_of_them()
    {
        var hero = Unit("Hero", Team.Team1, 0, s => s.moveSpeed = 0);
        Frames(1);
        var s = hero.characterStatus!;
        var source = s.AddBuff(BuffTemplate("Ward"), s, true)!;
        var row = Row(hero);
        // Cloning the live buff, not its template, adds a second "(Clone)" to the name. The two
        // clones are separate buffs with one name, and so one icon, which must outlast the removal
        // of a.
        var a = s.AddBuffByClone(source, s);
        var b = s.AddBuffByClone(source, s);
        Assert.Equal(["Ward(Clone)", "Ward(Clone)(Clone)"], Icons(row));
        s.RemoveBuff(a);
        Assert.Equal(["Ward(Clone)", "Ward(Clone)(Clone)"], Icons(row));
        s.RemoveBuff(b);
        Assert.Equal(["Ward(Clone)"], Icons(row));
    }

    [Fact]
    public void The_row_shows_buffs_added_before_it_skipping_those_without_icons_and_empties_at_death()
    {
        var hero = Unit("Hero", Team.Team1, 0, s => s.moveSpeed = 0);
        Frames(1);
        var s = hero.characterStatus!;
        var row = Row(hero);
        // Cuts the row off from the unit's buff events, so the additions below pass unnoticed, as
        // if the row had come later.
        row.RemoveTrigger(null);
        s.AddBuff(BuffTemplate("Quiet", b => b.showIcon = false), s, true);
        s.AddBuff(BuffTemplate("Loud"), s, true);
        Assert.Empty(Icons(row));
        // Init connects the row to the status, and forceToShowBuff then draws the buffs already
        // there. Quiet stays out because its showIcon is false.
        row.Init(s);
        row.forceToShowBuff();
        Assert.Equal(["Loud(Clone)"], Icons(row));

        s._hp_p = 0;
        hero.CheckCharacterIsDead();
        // The icons go at the moment of death, while the row itself is destroyed within the next
        // 3.1 seconds.
        Assert.Empty(Icons(row));
        Seconds(3.1);
        Assert.False(row.IsAlive);
    }

    [Fact]
    public void Descriptions_are_written_from_the_buffs_settings()
    {
        var poison = BuffTemplate("Poison");
        // The action only calls another buff, so its text is the target followed by that buff's
        // name.
        var callOnly = BuffTemplate("Venom", null, new BuffAction { buffActionType = BuffActionType.CallBuff, CallBuffData = poison });
        Assert.Equal("This unit  <color=blue>Poison</color> ", callOnly.GenerateDescription(false));

        // Sets every part of the sentence at once, to fix their order: trigger, chance, target,
        // change, duration, stacks.
        var mend = BuffTemplate("Mend", b => (b.trigger, b.trigger_time, b.condition, b.condition_percent, b.expire, b.expire_time, b.max_stack) =
            (Buff_Trigger_Type.Every_Seconds, 2.5f, Buff_Condition.Percent, 30, Buff_Expire.Duration, 10, 3), Change(BuffActionParameter.hp, 20));
        Assert.Equal("Every 2.5 sec. have 30% chance to This unit <color=#00FF00>heal 20.</color> for 10 sec. (can stack 3 times.)", mend.GenerateDescription(false));
        // The figure here is the 30 percent chance, not the 20 points healed.
        Assert.Equal(["M,Change", "30"], mend.GetDictionaryData());

        // Both operations used here, 1 and 3, must read as a decrease although the amounts are
        // positive.
        var slow = BuffTemplate("Slow", b => (b.expire, b.expire_time) = (Buff_Expire.Duration, 3), Change(BuffActionParameter.moveSpeed, 2, operation: 1));
        var sunder = BuffTemplate("Sunder", b => (b.trigger, b.target, b.expire, b.remove_after_triggered_times, b.isLoseStackInstead_Destroy) =
                (Buff_Trigger_Type.OnHit, Buff_Target.AttackingEnemy, Buff_Expire.Times, 2, true),
            new BuffAction { parametor = BuffActionParameter.defend, operation = 3, parametorType = BuffActionParamatorType.PercentOfOwnerStatus, percentOf = BuffActionPercentOf.PercentOfAttack, value = 10 },
            new BuffAction { buffActionType = BuffActionType.CallBuff, CallBuffData = slow });
        // A called buff that has settings of its own is written out in full after "and" on a new
        // line, here with its 3 seconds, before the end condition of the outer buff.
        Assert.Equal(
            "When Your Attack Hit The Enemy(OnHit) Attacking enemy get <color=#FF4444>decrease defend  equal 10% attack </color>.and \n"
            + "This unit <color=#FF4444>decrease move speed 2.</color> for 3 sec. for 2 times.lose 1 stack Times",
            sunder.GenerateDescription(true));
        Assert.Equal(["M,defend", "10"], sunder.buffActions[0].GetDictionaryData());
        Assert.Equal(["", ""], sunder.buffActions[1].GetDictionaryData());
    }
}
