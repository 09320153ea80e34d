using Game.shell.signin;
using Platform.Engine;

namespace Tests.shell.time;

public class PlayerLifeTests
{
    /// <summary>
    /// A player plays every day for nine days from a Thursday: each midday energy is spent and counted, and
    /// by the evening it is full again; each midnight the day's counts and flags go back to zero in the
    /// database, on the Monday the week's too, while the all-time count keeps growing. At the end a second
    /// device signs in and this one is signed out.
    /// </summary>
    [Fact]
    public void A_player_lives_through_days_and_weeks()
    {
        var start = new DateTimeOffset(2023, 11, 9, 9, 0, 0, TimeSpan.Zero);
        using var world = new ClockWorld(start);
        var c = world.Counter;
        for (var day = 0; day < 9; day++)
        {
            var date = start.Date.AddDays(day);
            var noon = new DateTimeOffset(date, TimeSpan.Zero).AddHours(12);
            world.RunUntil(noon, frame: 30);
            Assert.Equal(20, world.Status.ENERGY);
            world.Status.ENERGY -= 8;
            c.AddValueToCounter("energy_spend", 8);
            c.daily_boss[0] = 1;
            c.SaveValueToDatabase("daily_boss/0", 1, true);
            world.RunUntil(noon.AddHours(3), frame: 30);
            Assert.Equal(20, world.Status.ENERGY);
            Assert.Equal(8, world.Counted("energy_spend/0").AsInt());
            Assert.Equal(8 * (day + 1), world.Counted("energy_spend/3").AsInt());

            var midnight = new DateTimeOffset(date.AddDays(1), TimeSpan.Zero);
            world.RunUntil(midnight.AddMinutes(-2), frame: 30);
            world.RunUntil(midnight.AddMinutes(2), frame: 5);
            Assert.Equal(0, world.Counted("energy_spend/0").AsInt());
            Assert.Equal(0, world.Counted("daily_boss/0").AsInt());
            var sinceMonday = (int)midnight.DayOfWeek == 1 ? 0 : (midnight - new DateTimeOffset(2023, 11, 13, 0, 0, 0, TimeSpan.Zero)).Days;
            var weekDays = midnight < new DateTimeOffset(2023, 11, 13, 0, 0, 0, TimeSpan.Zero) ? day + 1 : sinceMonday;
            Assert.Equal(8 * weekDays, world.Counted("energy_spend/1").AsInt());
            Assert.Equal(midnight.ToUnixTimeSeconds(), world.Read("Time/Start_Day_Time").AsLong());
        }
        var played = (int)(world.Now - start).TotalSeconds;
        Assert.InRange(world.Counted("online_time/3").AsInt(), played - 120, played);

        world.SecondDeviceSignsIn();
        world.Runtime.RunFor(11);
        Assert.Null(world.SignIn.Uid);
        Assert.Equal("2_Login", Scenes.ActiveSceneName);
        Assert.False(Online_LoadData.isLoadData);
    }
}
