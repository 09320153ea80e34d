using Game.character.rewardcodes;
using Platform.Cloud.Database;
using Tests.shell.time;
using static Tests.shell.time.WorldBossTests;

namespace Tests.character.rewardcodes;

/// <summary>A reward code claimed on the server: once per player, also from two devices at once, and never logged.</summary>
public class RewardCodeTests
{
    static readonly DateTimeOffset Noon = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);
    const string Rewards = "diamond|50|,coin|1000|,IRON|3|";

    static ClockWorld World()
    {
        var world = new ClockWorld(Noon);
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/status/characterName").SetValue("Hero"));
        return world;
    }

    static void MakeCode(ClockWorld world, string code, object timeout, string data = Rewards) =>
        ClockWorld.Wait(world.Operator.Reference("GlobalData/Code/" + code).SetValue(new Dictionary<string, object> { ["data"] = data, ["timeout"] = timeout }));

    static RewardCodeRedeem Redeem(ClockWorld world, string code)
    {
        var redeem = new RewardCodeRedeem(code);
        world.Run(redeem.Run());
        return redeem;
    }

    static string? Refusal(Task call)
    {
        try { ClockWorld.Wait(call); }
        catch (DatabaseException e) { return e.Message; }
        return null;
    }

    [Fact]
    public void A_code_pays_once_and_is_refused_the_second_time()
    {
        using var world = World();
        MakeCode(world, "SPRING24", -1);
        MakeCode(world, "AUTUMN24", "1800000000");

        var first = Redeem(world, "SPRING24");
        Assert.Equal(new RewardCodeAnswer(Rewards, "SPRING24,"), first.Answer);
        Assert.Equal("SPRING24,", world.Counter.rewardCodeList);
        // Until the game's payment takes the server's note away, this device is answered the same again.
        Assert.Equal(first.Answer, Redeem(world, "SPRING24").Answer);
        Assert.Equal(RewardCodeRedeem.UsedText, Refusal(RewardCodeRedeem.Call(world.Player, "1", "SPRING24", "another device")));
        ClockWorld.Wait(world.Player.Reference(ClockWorld.UserPath + "/counter/" + RewardCodeRedeem.UnpaidKey("SPRING24")).Remove());
        Assert.Equal(RewardCodeRedeem.UsedText, Redeem(world, "SPRING24").Refusal);
        Assert.Equal("AUTUMN24,", Redeem(world, "AUTUMN24").Answer!.RewardCodeList[^9..]);
        Assert.Equal("SPRING24,AUTUMN24,", world.Counted("rewardCodeList").AsString());
        // The record itself never changes; the game saving the list as the server left it changes nothing.
        Assert.Equal(Rewards, world.Read("GlobalData/Code/SPRING24/data").AsString());
        world.Counter.SaveValueToDatabase("rewardCodeList", world.Counter.rewardCodeList, true);
        world.Runtime.RunFrames(2);
        Assert.Equal("SPRING24,AUTUMN24,", world.Counted("rewardCodeList").AsString());
        Assert.DoesNotContain(world.LogLines, l => l.Contains("failed") || l.Contains("SPRING24") || l.Contains("AUTUMN24") || l.Contains("IRON|3|"));
    }

    /// <summary>Each refusal says why with the player's text and leaves the used list as it was.</summary>
    [Theory]
    [InlineData("GONE5", null, RewardCodeRedeem.InvalidText)]
    [InlineData("ABCD", -1L, RewardCodeRedeem.InvalidText)]        // four characters are not a code
    [InlineData("AB,CD", -1L, RewardCodeRedeem.InvalidText)]       // the used list is comma-separated
    [InlineData("OLD2023", -60L, RewardCodeRedeem.ExpiredText)]    // a minute past its time
    [InlineData("NOW2023", 0L, RewardCodeRedeem.ExpiredText)]      // valid while now is before the time, not at it
    [InlineData("SOON2023", 60L, null)]
    [InlineData("ODD2023", "soon", RewardCodeRedeem.InvalidText)]  // a record outside the form
    public void A_code_that_is_missing_malformed_or_expired_pays_nothing(string code, object? timeout, string? refusal)
    {
        using var world = World();
        var now = Noon.ToUnixTimeSeconds();
        if (timeout is long shift && code != "ABCD" && code != "AB,CD") MakeCode(world, code, shift == -1 ? -1 : now + shift);
        else if (timeout is string text) MakeCode(world, code, text);

        var redeem = Redeem(world, code);

        Assert.Equal(refusal, redeem.Refusal);
        Assert.Equal(refusal == null ? code + "," : null, world.Counted("rewardCodeList").AsString());
        Assert.Equal(refusal == null ? code + "," : "", world.Counter.rewardCodeList);
    }

    [Fact]
    public void Two_devices_claiming_one_code_at_once_get_it_once()
    {
        using var world = World();
        using var second = DatabaseClient.ForEngine(world.Engine);
        second.RunAs(ClockWorld.Uid);
        var expected = "";
        for (var round = 0; round < 20; round++)
        {
            var code = "GIFT" + round.ToString("D3");
            MakeCode(world, code, -1);
            var both = new[] { (world.Player, "phone"), (second, "tablet") }.Select(c => Task.Run(() => RewardCodeRedeem.Call(c.Item1, "1", code, c.Item2))).ToArray();
            Assert.Equal(1, both.Count(t => Accepted(t)));
            var refused = both.Single(t => !t.IsCompletedSuccessfully);
            Assert.Equal(RewardCodeRedeem.UsedText, refused.Exception!.GetBaseException().Message);
            expected += code + ",";
        }
        Assert.Equal(expected, world.Counted("rewardCodeList").AsString());
    }
}
