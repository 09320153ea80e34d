namespace Tests.shell.time;

public class EnergyTests
{
    static readonly DateTimeOffset Noon = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(0, 19, 295, 19)]   // not yet
    [InlineData(0, 19, 305, 20)]   // one point after 300 s, then held at the cap
    [InlineData(3, 19, 1_205, 23)] // VIP 3 raises the cap to 23
    [InlineData(0, 25, 900, 25)]   // above the cap (a reward gave more): nothing
    public void Energy_fills_one_point_per_300_seconds_up_to_the_cap(int vip, int energy, int seconds, int expected)
    {
        using var world = new ClockWorld(Noon);
        world.Counter.currentVIP_level = vip;
        world.Status.ENERGY = energy;
        world.Runtime.ManualFrameTime = 0.25f;
        world.Runtime.RunFor(seconds);
        Assert.Equal(expected, world.Status.ENERGY);
        world.Runtime.RunFor(600);
        Assert.Equal(Math.Max(expected, 20 + vip), world.Status.ENERGY);
        Assert.Equal(0, world.Counter.time_countdown_add_enegey);
    }

    [Fact]
    public void Spent_energy_fills_again_and_the_countdown_is_saved()
    {
        using var world = new ClockWorld(Noon);
        world.Status.ENERGY -= 5;
        world.Counter.AddValueToCounter("energy_spend", 5);
        world.Runtime.ManualFrameTime = 0.5f;
        world.Runtime.RunFor(160);
        Assert.Equal(15, world.Status.ENERGY);
        var saved = world.Counted("time_countdown_add_enegey").AsFloat();
        Assert.InRange(saved, 150f, 160f);
        world.Runtime.RunFor(5 * 300);
        Assert.Equal(20, world.Status.ENERGY);
        Assert.Equal(5, world.Counted("energy_spend/0").AsInt());
    }

    /// <summary>The credit for the time away at the data load; the away time never counts as negative.</summary>
    [Theory]
    [InlineData(1_000, 150f, 15, 18, 250f, 1_000)] // three points, the rest kept, the idle time banked
    [InlineData(255, 150f, 15, 16, 105f, 0)]       // too short to bank idle time
    [InlineData(-500, 150f, 15, 15, 150f, 0)]      // saved exit after the load time: nothing taken away
    [InlineData(100, -400f, 15, 15, 100f, 0)]      // a negative stored remainder counts as none
    [InlineData(5_000, 0f, 20, 20, 0f, 5_000)]     // at the cap: energy and remainder untouched
    [InlineData(5_000, 120f, 25, 25, 0f, 5_000)]   // above the cap: the remainder is dropped
    public void Offline_credit_adds_the_time_away_and_never_takes_energy(long away, float remainder, int energy, int expectedEnergy, float expectedRemainder, int expectedStack)
    {
        using var world = new ClockWorld(Noon);
        var c = world.Counter;
        var load = Noon.ToUnixTimeSeconds() + 7_200;
        c.last_exit_time = load - away;
        c.time_countdown_add_enegey = remainder;
        c.time_afk_stack = 0;
        world.Status.ENERGY = energy;
        c.CreditOfflineEnergy(load);
        Assert.Equal(expectedEnergy, world.Status.ENERGY);
        Assert.Equal(expectedEnergy, world.Read(ClockWorld.UserPath + "/status/energy").AsInt());
        Assert.Equal(expectedRemainder, c.time_countdown_add_enegey);
        Assert.Equal(expectedStack, c.time_afk_stack);
        if (expectedStack > 0) Assert.Equal(expectedStack, world.Counted("time_afk_stack").AsInt());
        if (energy != 20) Assert.Equal(expectedRemainder, world.Counted("time_countdown_add_enegey").AsFloat());
    }
}
