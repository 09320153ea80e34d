using Game.battle_modes;
using Game.battle_modes.arena;
using Game.battle_modes.soultower;
using Game.combat.skills;
using Platform.Engine;
using Platform.UI.Widgets;
using static Tests.battle_modes.BattleModesWorld;

namespace Tests.battle_modes.arena;

/// <summary>The skills of a real arena fight: the game's skill store, the lobby's knight (the class of the weapon worn) with Iron Guard (range "All")
/// learnt and slotted.</summary>
public class ArenaFightSkillTests
{
    [Fact]
    public void The_fighter_casts_its_slotted_skill_on_a_copy_of_its_own_and_the_skill_buttons_keep_theirs()
    {
        using var world = new BattleModesWorld(w =>
        {
            Weak(110)(w);
            w.Seed("status/UseSlot_Skill_3", new List<object> { 1, -1, -1, -1 });
            w.Seed("status/abilitySkillLevel_3", new List<object> { 0, 1 });
        });
        world.Tap(BattleModesLobby.TowerNpc);
        SceneObject.FindBehaviour<SoulTower_Window>()!.FightBTN!.GetBehaviour<Button>()!.OnClick.Invoke();
        world.W.StepUntil(() => world.W.Scene == ArenaScene.TowerScene && PVPManager.instance is { isSetup: true }, "the fight set up");

        var fighter = PVPManager.instance!.team1_alife[0];
        var caster = fighter.GetBehaviour<AutoSkillUsePVP>()!;
        var shared = SkillStoreManager.instance!.class3[1]!.abilityActionDatas!;
        var mine = caster.abilityActionDatas[0]!;
        var buttons = CoolDownSkill_BossDungion.instance!;
        Assert.Equal((shared.animationName, 1), (mine.animationName, mine.skillLevel));
        Assert.NotSame(shared, mine);
        Assert.NotSame(mine, buttons.SetAbilityActionDatas[0]);
        Assert.All(caster.abilityActionDatas[1..], Assert.Null);

        // Two seconds after the set-up the caster casts it; the buttons' copy stays ready for the player.
        world.W.StepUntil(() => mine.coolDownTimer > 0, "the automatic cast");
        Assert.Same(mine, fighter.currentSkill);
        Assert.True(fighter.CastingSpell);
        Assert.Equal(0, buttons.SetAbilityActionDatas[0]!.coolDownTimer);
        Assert.Equal(0, shared.coolDownTimer);
    }
}
