/*
 * Drives the local ad service through initialising, loading and showing, with scripts standing in
 * for the player watching a video. Callbacks arrive through the main thread's queue, so a test has
 * to pump that queue before it can see a result. The order is fixed: initialise, load a placement,
 * then show it, and each show uses up its load. ReadyAds does the first step for the tests that
 * need a working service.
 */
using Platform.Core;
using Platform.Services.Ads;

namespace Tests.Services;

public class AdServiceTests
{
    [Theory]
    [InlineData("close at 2 s", AdShowOutcome.Skipped)]
    [InlineData("watch 5 s", AdShowOutcome.Finished)]
    [InlineData("fail", AdShowOutcome.Failed)]
    public void ShownVideoReportsHowItEnded(string script, AdShowOutcome expected)
    {
        using var scope = new ServiceTestScope();
        var ads = ReadyAds();
        // The script plays the viewer. Two seconds and a close is a skip, while 2 + 2.5 + 0.5
        // reaches the five seconds that count as finished.
        ads.Videos.Script = video =>
        {
            if (script == "fail") { video.Fail(); return; }
            video.Tick(2f);
            if (script == "close at 2 s") video.Close();
            else { video.Tick(2.5f); video.Tick(0.5f); }
        };
        var ended = new List<(string, AdShowOutcome)>();
        // Show is called from within the loaded callback, so this also covers starting a video
        // while the queue is being run.
        ads.Load(AdPlacements.Rewarded, _ => ads.Show(AdPlacements.Rewarded, e => ended.Add((e.Placement, e.Outcome))), (_, m) => Assert.Fail(m));

        ServiceTestScope.PumpUntil(() => ended.Count == 1);
        Assert.Equal((AdPlacements.Rewarded, expected), ended[0]);
    }

    // The video's end is queued for the game's next frame as the video closes: a continuation waiting for a
    // pool thread would come whole frames late on a busy machine, and the game would run on as if the video
    // were still playing.
    [Fact]
    public void AVideosEndIsQueuedForTheNextFrameAsItCloses()
    {
        using var scope = new ServiceTestScope();
        var ads = ReadyAds();
        // Starts at -1 so that a script that never ran cannot be taken for an empty queue.
        var queuedAtClose = -1;
        ads.Videos.Script = video =>
        {
            video.Close();
            // Read straight after Close, on the same call, so the end must already be queued by
            // the time Close returns.
            queuedAtClose = MainThread.PendingCount;
        };
        var loaded = false;
        ads.Load(AdPlacements.Rewarded, _ => loaded = true, (_, m) => Assert.Fail(m));
        ServiceTestScope.PumpUntil(() => loaded);
        var ended = new List<AdShowOutcome>();
        ads.Show(AdPlacements.Rewarded, e => ended.Add(e.Outcome));

        // This run plays the script, which queues the end. Work queued during a run waits for the
        // next one, so the end has not been reported yet and arrives with the second run.
        MainThread.RunPending();
        Assert.Equal(1, queuedAtClose);
        Assert.Empty(ended);
        MainThread.RunPending();
        Assert.Equal([AdShowOutcome.Skipped], ended);
    }

    [Fact]
    public void VideoNeedsALoadBeforeEachShowAndAKnownPlacement()
    {
        using var scope = new ServiceTestScope();
        var ads = ReadyAds();
        ads.Videos.Script = video => video.Tick(AdCountdown.Seconds);
        var events = new List<string>();
        // Waits until the action has reported something before the next one starts; otherwise the
        // events could mix and their order would prove nothing.
        void Step(Action act)
        {
            var before = events.Count;
            act();
            ServiceTestScope.PumpUntil(() => events.Count > before);
        }
        Step(() => ads.Show(AdPlacements.Rewarded, e => events.Add(e.Outcome.ToString())));
        Step(() => ads.Load("Rewarded_iOS", p => events.Add("loaded " + p), (p, _) => events.Add("load failed " + p)));
        Step(() => ads.Load(AdPlacements.Rewarded, p => events.Add("loaded " + p), (p, _) => events.Add("load failed " + p)));
        Step(() => ads.Show(AdPlacements.Rewarded, e => events.Add(e.Outcome.ToString())));
        // The load was used up by the show before it, so this one fails just as the first show
        // without a load did.
        Step(() => ads.Show(AdPlacements.Rewarded, e => events.Add(e.Outcome.ToString())));
        Assert.Equal(["Failed", "load failed Rewarded_iOS", "loaded Rewarded_Android", "Finished", "Failed"], events);
    }

    [Fact]
    public void BannerShowsAtEachAnchorAndHides()
    {
        using var scope = new ServiceTestScope();
        var ads = ReadyAds();
        // Without a loaded banner the call leaves nothing visible.
        ads.ShowBanner(BannerAnchor.TopLeft);
        Assert.False(ads.Banner.Visible);

        var loaded = false;
        ads.LoadBanner(AdPlacements.Banner, () => loaded = true, Assert.Fail);
        ServiceTestScope.PumpUntil(() => loaded);
        foreach (var anchor in Enum.GetValues<BannerAnchor>())
        {
            ads.ShowBanner(anchor);
            Assert.Equal(new BannerState(true, true, anchor), ads.Banner);
        }
        ads.HideBanner();
        // Hiding clears only the visible flag. The banner stays loaded and keeps the last anchor
        // the loop set.
        Assert.Equal(new BannerState(true, false, BannerAnchor.BottomRight), ads.Banner);
    }

    [Fact]
    public void ScriptedFailureFailsInitialising()
    {
        using var scope = new ServiceTestScope();
        var ads = new LocalAdService { ScriptedFailure = "no network" };
        string? failure = null;
        // Success sets an empty string, so the wait ends either way and a wrong success shows up
        // as a failed comparison.
        ads.Initialise("test-game", true, () => failure = "", m => failure = m);
        ServiceTestScope.PumpUntil(() => failure != null);
        Assert.Equal("no network", failure);
        Assert.False(ads.IsInitialised);
    }

    static LocalAdService ReadyAds()
    {
        var ads = new LocalAdService();
        var done = false;
        ads.Initialise("test-game", true, () => done = true, Assert.Fail);
        ServiceTestScope.PumpUntil(() => done);
        return ads;
    }
}
