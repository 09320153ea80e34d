using Game.player;
using Game.shell.time;
using Game.shell.ui;
using Game.shops;
using Game.shops.idle;
using Platform.Engine;
using Tests.Database;
using Tests.progression;

namespace Tests.shops.idle;

/// <summary>The idle bonus headless in the lobby: what the seconds banked away pay, when the window opens, and the claim.</summary>
public class IdleBonusTests
{
    static AFK_Bonus_Window? Afk => SceneObject.FindByPath(ShopsLobby.AfkObject)?.GetBehaviour<AFK_Bonus_Window>();

    /// <summary>The worked example (level 30, VIP 3, 4.5 h), the ten-minute threshold, the six-hour cap with VIP 10's rate.</summary>
    [Theory]
    [InlineData(30, 1_200, 16_200, "04:30 / 06:00 Hour", "+5500 / Hour\n(+20% VIP)", 24_750, 9)]
    [InlineData(1, 0, 600, "00:10 / 06:00 Hour", "+105 / Hour", 17, 0)]
    [InlineData(1, 120_000, 36_000, "06:00 / 06:00 Hour", "+108 / Hour\n(+60% VIP)", 648, 12)]
    public void The_window_opens_from_ten_minutes_away_and_the_claim_pays_up_to_six_hours_and_empties_the_stack(
        int level, int recharged, int stack, string time, string coinRate, int coins, int diamonds)
    {
        using var q = new LobbyWorld(w =>
        {
            w.Seed("status/level", level);
            w.Seed("counter/diamond_purchase", new[] { 0, 0, 0, recharged, 0, 0, 0, 0 });
            w.Seed("counter/time_afk_stack", stack);
        });
        q.Play(1.5);
        var afk = Afk!;
        Assert.True(afk.window!.ActiveSelf);
        Assert.True(WindowsBase.isOpen);
        Assert.Equal((time, coinRate, "+2 / Hour"), (afk.timeText!.Content, afk.coin_detail!.Content, afk.diamond_detail!.Content));
        Assert.Equal((coins.ToString(), diamonds.ToString()), (afk.coin_show!.Content, afk.diamond_show!.Content));

        var player = PlayerStatus.instance!;
        var (coin, diamond) = (player.COIN, player.DIAMOND);
        afk.ClaimReward();
        q.W.StepUntil(() => Afk == null && !RecordChange.IsPending, "the VIP gift check after the claim");
        Assert.Equal((coin + coins, diamond + diamonds), (player.COIN, player.DIAMOND));
        Assert.Equal((0, 0), (GameCounter.instance!.time_afk_stack, q.Read("counter/time_afk_stack").AsInt()));
        Assert.False(afk.window.ActiveSelf);
        Assert.False(WindowsBase.isOpen);
    }

    /// <summary>Below ten minutes no window opens and the VIP gift is checked at once; a device clock set ten hours
    /// ahead banks nothing, since the time away is the server's.</summary>
    [Theory]
    [InlineData(599, false)]
    [InlineData(0, true)]
    public void Below_ten_minutes_the_gift_is_checked_at_once_and_the_device_clock_pays_nothing(int stack, bool deviceAhead)
    {
        var device = Online_Time.DeviceClock;
        if (deviceAhead) Online_Time.DeviceClock = new ManualTime(DateTimeOffset.UtcNow.AddHours(10));
        try
        {
            using var q = new LobbyWorld(w => w.Seed("counter/time_afk_stack", stack));
            var window = Afk!.window!;
            q.W.StepUntil(() => Afk == null, "the VIP gift check");
            Assert.False(window.ActiveSelf);
            Assert.Equal(stack, q.Read("counter/time_afk_stack").AsInt());
        }
        finally
        {
            Online_Time.DeviceClock = device;
        }
    }
}
