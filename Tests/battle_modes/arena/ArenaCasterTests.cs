using Game.battle_modes.arena;
using Game.combat.skills;
using Game.combat.units;
using Game.items;
using Game.player;
using Platform.Engine;

namespace Tests.battle_modes.arena;

/// <summary>The arena's automatic caster on a fighter of its own, with abilities the test hands it: ability i
/// of every class is "skill i" with a 10 s cooldown and the range class the test gives it.</summary>
public class ArenaCasterTests : ArenaWorld
{
    readonly List<(double At, string Skill)> casts = [];

    CharacterCombat Caster(int[] slots, int[] ranges, float cooldownStat = 0)
    {
        ArenaSkills.Find = (k, index, level) => new ArenaSkills.Ability(new AbilityActionData { animationName = "skill " + index }, level ?? 1, ranges[index], [10f, 10f]);
        ArenaSkills.Cast = (unit, action) =>
        {
            unit.currentSkill = action;
            unit.CastingSpell = true;
            casts.Add((Runtime.Time, action.animationName));
        };
        var o = new SceneObject("Caster");
        o.SetActive(false);
        o.AddBehaviour<PlayerStatus>(p =>
        {
            (p.isPlayer, p.classPlayer, p.cooldown, p.INT_p) = (false, WeaponClass.Sword, cooldownStat, 0);
            p.UseSlot_Skill_0 = slots;
            p.abilitySkillLevel_0 = [1, 1, 1, 1];
        });
        var unit = o.AddBehaviour<CharacterCombat>();
        o.AddBehaviour<AutoSkillUsePVP>(c => c.isPlayer = false);
        o.SetActive(true);
        return unit;
    }

    AutoSkillUsePVP Of(CharacterCombat unit) => unit.GetBehaviour<AutoSkillUsePVP>()!;

    [Fact]
    public void A_pass_every_second_from_two_seconds_after_the_start_casts_the_first_ready_slot_only()
    {
        var unit = Caster([0, 1, -1, 2], [0, 0, 0], cooldownStat: 20);
        var caster = Of(unit);
        Assert.Null(caster.abilityActionDatas[2]);
        caster.startAutoSkill = true;
        var start = Runtime.Time;
        Seconds(1.875);
        Assert.Empty(casts);
        Frames(1);
        Assert.Equal([(start + 2, "skill 0")], casts);
        // A cooldown stat of 20 shortens the level's 10 s to 8; it runs while the unit is not casting.
        Assert.Equal(8f, caster.abilityActionDatas[0]!.coolDownTimer);

        // A pass that comes while the unit still casts casts nothing; the next one, a second later, casts the next slot.
        Seconds(1);
        Assert.Single(casts);
        unit.CastingSpell = false;
        Seconds(1);
        Assert.Equal((start + 4, "skill 1"), casts[1]);
        unit.CastingSpell = false;
        Seconds(1);
        Assert.Equal((start + 5, "skill 2"), casts[2]);
    }

    [Theory]
    [InlineData(0, -1f, true)]
    [InlineData(1, -1f, false)]
    [InlineData(2, 3.5f, false)]
    [InlineData(2, 3f, true)]
    [InlineData(5, 10f, true)]
    [InlineData(6, 0f, false)]
    public void A_slot_casts_only_within_its_range_class(int range, float distance, bool cast)
    {
        var unit = Caster([0, -1, -1, -1], [range]);
        Of(unit).startAutoSkill = true;
        for (var i = 0; i < 17; i++)
        {
            unit.targetDistance = distance;
            Frames(1);
        }
        Assert.Equal(cast, casts.Count == 1);
    }
}
