using Game.battle_modes.arena;
using Game.combat.skills;
using Game.combat.units;
using Game.items;
using Game.player;
using Platform.Engine;

namespace Tests.battle_modes.arena;

/// <summary>The arena's automatic caster on a fighter of its own, with the skill store's abilities: ability i
/// of the Sword class is "skill i" with a 10 s cooldown at level 1 and the range class the test gives it.</summary>
public class ArenaCasterTests : ArenaWorld
{
    readonly List<(double At, string Skill)> casts = [];

    CharacterCombat Caster(int[] slots, int[] ranges, float cooldownStat = 0)
    {
        new SceneObject("Skills").AddBehaviour<SkillStoreManager>(s => (s.fromContent, s.class0) = (false, [.. ranges.Select((range, i) => (SkillData?)new SkillData
        {
            skillName = "skill " + i,
            abilityActionDatas = new AbilityActionData { name = "skill " + i, animationName = "skill " + i, PVP_SkillRange = range, skillLevelList = [new SkillLevel { coolDown = 10 }] },
        })]));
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
        o.AddBehaviour<CastRecorder>(r => (r.unit, r.cast) = (unit, skill => casts.Add((Runtime.Time, skill))));
        o.SetActive(true);
        return unit;
    }

    /// <summary>Notes each cast as it starts, after the caster's own step.</summary>
    [RunOrder(PVPManager.Order + 20)]
    sealed class CastRecorder : Behaviour
    {
        public CharacterCombat? unit;
        public Action<string>? cast;
        bool was;

        protected override void OnLateUpdate()
        {
            var now = unit!.CastingSpell;
            if (now && !was) cast!(unit.currentSkill!.animationName);
            was = now;
        }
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
