using Game.shell.signin;
using Platform.Engine;

namespace Tests.shell.time;

public class DeviceGuardTests
{
    static DateTimeOffset At(int hour, int minute) => new(2023, 11, 15, hour, minute, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(12, 0)]
    [InlineData(23, 45)] // the last 20 minutes of the server day are guarded as well
    public void The_older_device_signs_out_within_the_ten_second_check(int hour, int minute)
    {
        using var world = new ClockWorld(At(hour, minute));
        world.Runtime.RunFor(15);
        Assert.Equal(ClockWorld.Uid, world.SignIn.Uid);

        world.SecondDeviceSignsIn();
        world.Runtime.RunFor(10.5);
        Assert.Null(world.SignIn.Uid);
        Assert.Null(Online_LoadData.userRef);
        Assert.False(Online_LoadData.isLoadData);
        Assert.Equal("2_Login", Scenes.ActiveSceneName);
        Assert.Contains("LOGOUT RANDOMCODE NOT CORRECT", world.LogLines);
        // Neither device's code reaches the log.
        var stored = world.Counted("last_random_code").AsString()!;
        Assert.DoesNotContain(world.LogLines, l => l.Contains(stored) || l.Contains(Online_Login.RANDOMCODE));
    }

    [Fact]
    public void The_load_scene_does_not_sign_out_and_a_missing_code_fails_closed()
    {
        using var world = new ClockWorld(At(12, 0));
        world.Runtime.LoadSceneNow(world.Runtime.FindScene("LoadData")!);
        world.SecondDeviceSignsIn();
        world.Runtime.RunFor(12);
        Assert.Equal(ClockWorld.Uid, world.SignIn.Uid);

        world.Runtime.LoadSceneNow(world.Runtime.FindScene("4_Lobby")!);
        // The load scene's own load (of a world without records) has let go of the player's data; the lobby has it again.
        Online_LoadData.BuildReferences("1", ClockWorld.Uid, "0010");
        Online_LoadData.isLoaded = true;
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/counter/last_random_code").Remove());
        var exit = world.Counted("last_exit_time").AsLong();
        world.Runtime.RunFor(25);
        Assert.Equal(ClockWorld.Uid, world.SignIn.Uid);
        Assert.Contains(world.LogLines, l => l.Contains("Fail to connect to time server!"));
        Assert.Equal(exit, world.Counted("last_exit_time").AsLong());
    }

    [Theory]
    [InlineData("own", true)]
    [InlineData("other", false)] // another device signed in since
    [InlineData("", true)]       // no device has claimed the account
    [InlineData(null, false)]    // no code at all: refused, and the player is told
    public void CheckCanBuy_refuses_once_another_device_signed_in(string? stored, bool allowed)
    {
        using var world = new ClockWorld(At(12, 0));
        var code = world.Operator.Reference(ClockWorld.UserPath + "/counter/last_random_code");
        if (stored == "other") world.SecondDeviceSignsIn();
        else if (stored == "") ClockWorld.Wait(code.SetValue(""));
        else if (stored == null) ClockWorld.Wait(code.Remove());

        world.Run(world.Counter.CheckCanBuy());
        Assert.Equal(allowed, world.Counter.canBuy);
        Assert.Equal(stored == null, world.LogLines.Any(l => l.Contains("Fail to connect to time server!")));
    }
}
