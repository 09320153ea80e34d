/*
 * Follows damage numbers from their text to their return to the pool. ShortNumber writes into a
 * buffer and is compared with the string form from NumberSorter. The other tests ask
 * DamageCounterManager for a number, find its FontDamageCounter in the scene and let time pass to
 * see it drift, expire and be used again. Which manager answers and whether the energy saver is on
 * are shared state, so the tests set these before creating a number.
 */
using System.Numerics;
using Game.art.battle;
using Game.combat.attacks;
using Game.combat.numbers;
using Game.combat.units;
using Game.shell.numbers;
using Platform.Engine;

namespace Tests.combat.numbers;

public class DamageNumberTests : CombatWorld
{
    [Theory]
    [InlineData(0L)]
    [InlineData(950L)]
    [InlineData(10_000L)]
    [InlineData(10_001L)]
    [InlineData(12_500L)]
    [InlineData(999_499L)]
    [InlineData(1_000_001L)]
    [InlineData(2_500_000L)]
    [InlineData(1_234_567_890_123L)]
    [InlineData(long.MaxValue)]
    [InlineData(-42L)]
    public void Numbers_are_written_in_the_games_short_form_without_making_strings(long number)
    {
        // The extra character is room for the "+" written in front; MaxLength covers the number
        // alone.
        Span<char> buffer = stackalloc char[ShortNumber.MaxLength + 1];
        var length = ShortNumber.Write(number, buffer, "+");
        Assert.Equal("+" + number.NumberSorter(0), buffer[..length].ToString());
    }

    [Theory]
    [InlineData(DamageCounterType.normal, Team.Team1, -1)]
    [InlineData(DamageCounterType.critical, Team.Team2, 1)]
    [InlineData(DamageCounterType.heal, Team.Team2, 0)]
    [InlineData(DamageCounterType.miss, Team.Team1, -1)]
    public void A_number_drifts_away_from_the_battle_line_heals_stand_still_and_each_lives_one_and_a_half_seconds(DamageCounterType kind, Team team, int drift)
    {
        DamageCounterManager.CreateDamageCounter(kind, team, new Vector3(2, 1, 0), "7");
        var number = SceneObject.FindBehaviours<FontDamageCounter>().Single();
        Seconds(1.0);
        // The drift is one unit a second from x = 2: a number over Team1 is at 1 after a second,
        // one over Team2 at 3, and a heal still at 2.
        Assert.Equal(2 + drift * 1.0f, number.Transform.Position.X, 1);
        Assert.Equal("7", number.Owner.Find("animator/text")!.GetBehaviour<DamageText>()!.Shown.ToString());
        // The shown alpha is replaced by the expected one, so only red, green and blue are
        // compared and a fade does not matter.
        Assert.Equal(CombatArt.NumberColor(kind), number.Owner.Find("animator/text/g0")!.GetBehaviour<Platform.World2D.SpriteRenderer>()!.Color with { A = CombatArt.NumberColor(kind).A });
        if (kind == DamageCounterType.miss) Assert.True(number.Owner.GetChild(0).GetBehaviour<Platform.World2D.Animator>()!.GetBool("IsMiss"));
        // Together with the first second this makes 1.55 s, just past the lifetime of 1.5 s. The
        // object is then parked in the pool, not destroyed.
        Seconds(0.55);
        Assert.True(SpawnPool.IsParked(number.Owner));
        Assert.Empty(Numbers());
    }

    [Fact]
    public void The_energy_saver_hides_the_numbers_and_a_newer_manager_takes_over()
    {
        Manager.isSaverMode = true;
        DamageCounterManager.CreateDamageCounter(DamageCounterType.normal, Team.Team1, Vector3.Zero, "1");
        Assert.Empty(Numbers());
        Manager.isSaverMode = false;

        // The newer manager gets the heal template as its normal one, so the name of the clone
        // shows which manager made the number. The frame that follows gives it time to take over.
        var newer = new SceneObject("Other numbers").AddBehaviour<DamageCounterManager>(m => m.template_normal = CombatArt.DamageNumberTemplate(DamageCounterType.heal));
        Frames(1);
        DamageCounterManager.CreateDamageCounter(DamageCounterType.normal, Team.Team1, Vector3.Zero, "2");
        Assert.Same(newer, DamageCounterManager.instance);
        Assert.Equal("Damage heal(Clone)", SceneObject.FindBehaviours<FontDamageCounter>().Single().Owner.Name);
    }

    [Fact]
    public void Numbers_go_back_to_the_pool_and_come_out_again_as_new()
    {
        DamageCounterManager.CreateDamageNumber(DamageCounterType.normal, Team.Team1, Vector3.Zero, 123, plus: false);
        var first = SceneObject.FindBehaviours<FontDamageCounter>().Single();
        Seconds(1.6);
        // The second number differs from the first in team, place and value, so anything left over
        // from the first use would show: the direction must turn to 1 and the time must be full
        // again.
        DamageCounterManager.CreateDamageNumber(DamageCounterType.normal, Team.Team2, Vector3.One, 45_000, plus: false);
        var again = SceneObject.FindBehaviours<FontDamageCounter>().Single();
        Assert.Same(first, again);
        Assert.Equal(("45K", FontDamageCounter.LifeTime, 1), (again.text, again.time, again.Direction));
        Assert.Equal(Vector3.One, again.Transform.Position);
    }
}
