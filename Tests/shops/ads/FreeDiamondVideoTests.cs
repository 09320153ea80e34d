/*
 * Drives the diamond tab's video button with a scripted ad service and compares the label, the
 * player's status in memory and the database record after a press. A test builds its own lobby
 * with World, reaches the button through Button, sets Ads.Videos.Script to choose how the video
 * ends, and then calls Press. The script has to be set before the press, since the video runs
 * inside it.
 */
using Game.player;
using Game.progression.tutorial;
using Game.shell.rewards;
using Game.shell.time;
using Game.shell.ui;
using Game.shops;
using Game.shops.ads;
using Game.shops.diamondshop;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Ads;
using Tests.progression;
using Tests.shell.signin;

namespace Tests.shops.ads;

/// <summary>The diamond shop's free-diamond button headless in the lobby, the server paying each video.</summary>
public class FreeDiamondVideoTests
{
    static long Today => Online_Time.DayStart(SignInWorld.Start.ToUnixTimeSeconds());

    /// <summary>
    /// Without an argument no store record is seeded, and the label then starts at 10/10;
    /// World(left: 1) seeds one video dated to the world's own day, which reads 1/10.
    /// </summary>
    static LobbyWorld World(int? left = null) => new(w =>
    {
        w.Seed("status/level", 30);
        if (left is { } n) w.Seed("store", new Dictionary<string, object> { ["daily_free_diamond"] = n, ["daily_free_diamond_start"] = Today });
    });

    static ADS_Reward Button(LobbyWorld q)
    {
        q.Play(1.5);
        DiamondShop_window.instance!.OpenWindow_tab_diamond();
        q.W.Runtime.RunFrames(2);
        return SceneObject.FindBehaviour<ADS_Reward>(true)!;
    }

    static LocalAdService Ads => (LocalAdService)ServiceRegistry.Ads;

    /// <summary>
    /// Waits for the button and for pending record changes alike, so that the database reads after
    /// it see the finished payment.
    /// </summary>
    static void Press(LobbyWorld q, ADS_Reward reward)
    {
        reward.ShowADS();
        q.W.StepUntil(() => !reward.IsBusy && !RecordChange.IsPending, "the video's end");
    }

    [Fact]
    public void A_watched_video_pays_5_diamonds_from_the_server_and_a_skipped_one_nothing()
    {
        using var q = World();
        var reward = Button(q);
        Assert.Equal("10/10", reward.countText!.Content);
        // The lobby's manager started the service with the game's Android id; a second manager starts nothing.
        var manager = ADS_Manager.instance!;
        Assert.Equal("realm-online-android", manager._gameId);
        new SceneObject("Second Manager").AddBehaviour<ADS_Manager>();
        q.W.Runtime.RunFrames(1);
        Assert.Same(manager, ADS_Manager.instance);
        Assert.Null(SceneObject.FindByPath("Second Manager"));
        var diamonds = PlayerStatus.instance!.DIAMOND;

        // One second past the countdown counts as watched to the end; the script further down
        // closes the video without a tick, which counts as skipped.
        Ads.Videos.Script = v => v.Tick(AdCountdown.Seconds + 1);
        Press(q, reward);
        Assert.Equal("9/10", reward.countText.Content);
        Assert.Equal(diamonds + 5, PlayerStatus.instance.DIAMOND);
        Assert.Equal(diamonds + 5, q.Read("status/diamond").AsInt());
        Assert.Equal(ADS_Reward.HeaderText, RewardManager.instance!.header!.Content);
        // One paid video moves two counts in opposite directions: the videos left go from 10 to 9,
        // the videos watched from 0 to 1.
        Assert.Equal((9, 1), (q.Read("store/daily_free_diamond").AsInt(), q.Read("counter/dailyVideoAdsWatch").AsInt()));
        Assert.Equal(1, GameCounter.instance!.dailyVideoAdsWatch);
        Assert.False(q.Read("counter/diamond_purchase/3").AsInt() > 0, "a video's diamonds were counted as bought");

        Ads.Videos.Script = v => v.Close();
        Press(q, reward);
        // A skipped video costs nothing either: the label stays at 9/10.
        Assert.Equal((ADS.LoadFail, "9/10"), (reward.status, reward.countText.Content));
        Assert.Equal(diamonds + 5, PlayerStatus.instance.DIAMOND);

        // While a tutorial step shows, a press does nothing at all.
        T_Static.isShowing = true;
        // The flag is static and would outlive this test, so it is cleared even when an assertion
        // fails.
        try
        {
            reward.ShowADS();
            q.W.Runtime.RunFrames(2);
            // LoadFail is left over from the skipped video; a press that had started anything
            // would have changed it.
            Assert.Equal(ADS.LoadFail, reward.status);
        }
        finally
        {
            T_Static.isShowing = false;
        }
    }

    [Fact]
    public void The_last_video_of_the_day_hides_the_button_and_a_press_then_loads_nothing()
    {
        using var q = World(left: 1);
        var reward = Button(q);
        Assert.Equal("1/10", reward.countText!.Content);
        Ads.Videos.Script = v => v.Tick(AdCountdown.Seconds + 1);
        Press(q, reward);
        Assert.False(reward.freeDiamondBTN!.ActiveSelf);
        Assert.Equal(0, q.Read("store/daily_free_diamond").AsInt());

        // The script now only counts the videos it is handed, so 0 shows that the press never got
        // as far as a video.
        var asked = 0;
        Ads.Videos.Script = _ => asked++;
        reward.ShowADS();
        q.W.Runtime.RunFrames(3);
        Assert.Equal((ADS_Reward.Loadads, 0), (reward.status, asked));
        Assert.False(Loading_Window.instance!.window!.ActiveSelf);
    }
}
