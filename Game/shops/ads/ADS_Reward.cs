using System.Collections;
using System.Globalization;
using Game.player;
using Game.progression.tutorial;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Ads;
using Platform.UI.Widgets;

namespace Game.shops.ads;

/// <summary>
/// The diamond shop's free-diamond button: each video watched to its end pays 5 diamonds, up to ten a day.
/// The diamonds come from outside the game, so the database server pays them against the ad service's signed
/// completion and keeps the day's count itself; the button takes over what it wrote and shows the videos left
/// as "n/10", hiding once none is left. A press while a tutorial step shows does nothing; a load or show that
/// fails, is skipped or never answers ends the wait and pays nothing, and a new press starts over.
/// </summary>
public class ADS_Reward : Behaviour
{
    public const string Loadads = "Loadads";
    public const string HeaderText = "VIDEO REWARD";
    public const string CountSuffix = "/10";

    public SceneObject? freeDiamondBTN;
    public Text? countText;
    public string _adUnitId = "";
    public string status = "";

    /// <summary>The signed completion of the last video watched to its end (what the server pays against).</summary>
    string? completion;

    // A new press starts a new round: answers for an older one (a show skipped long ago) change nothing.
    int round;

    /// <summary>A press is being worked through (load, show, the server's payment).</summary>
    public bool IsBusy { get; private set; }

    protected override void OnCreate() => _adUnitId = AdPlacements.Rewarded;

    protected override void OnStart()
    {
        if (DiamondShopCounter.instance != null) Refresh();
    }

    protected override void OnEnabled()
    {
        if (DiamondShopCounter.instance != null) Refresh();
    }

    /// <summary>The button's action.</summary>
    public void ShowADS()
    {
        if (T_Static.isShowing) return;
        StartRoutine(StartWaiting());
    }

    public void LoadAd()
    {
        var mine = round;
        var service = ServiceRegistry.Ads;
        if (service.IsInitialised) Load(service, mine);
        else ADS_Manager.Start(service, () => Load(service, mine), message =>
        {
            Log.Warning("The video service did not start: " + message);
            if (mine == round) status = ADS.LoadFail;
        });
    }

    void Load(IAdService service, int mine) => service.Load(_adUnitId, placement =>
    {
        Log.Info("Ad Loaded: " + placement);
        if (mine == round && placement == _adUnitId) status = ADS.LoadComplete;
    }, (_, message) =>
    {
        Log.Warning("The video did not load: " + message);
        if (mine == round) status = ADS.LoadFail;
    });

    public void ShowAd()
    {
        var mine = round;
        AdVideoPanel.Ensure();
        ServiceRegistry.Ads.Show(_adUnitId, end =>
        {
            if (mine != round || end.Placement != _adUnitId) return;
            Log.Info("Ad shown to its end: " + (end.Outcome == AdShowOutcome.Finished));
            completion = end.Completion;
            // A skipped or failed video ends the wait as a failed load does, and earns nothing.
            status = end.Outcome == AdShowOutcome.Finished ? ADS.AdsComplete : ADS.LoadFail;
        });
    }

    IEnumerator StartWaiting()
    {
        status = Loadads;
        var mine = ++round;
        completion = null;
        if (DiamondShopCounter.instance is not { } shop || shop.daily_free_diamond < 1)
        {
            Refresh();
            yield break;
        }
        IsBusy = true;
        LoadAd();
        Loading_Window.OpenWindow(L.T(ADS.LoadVideoText));
        var giveUp = Clock.UnscaledTime + ADS.LoadTimeout;
        while (mine == round && status == Loadads && Clock.UnscaledTime < giveUp) yield return null;
        Loading_Window.CloseWindow();
        if (mine != round) yield break;
        if (status != ADS.LoadComplete)
        {
            Warning_Window.ShowWarning(L.T(ADS.LoadVideoFail), WarningAction.None, null, L.T("Close"));
            Done();
            yield break;
        }
        ShowAd();
        giveUp = Clock.UnscaledTime + ADS.ShowTimeout;
        while (mine == round && status == ADS.LoadComplete && Clock.UnscaledTime < giveUp) yield return null;
        if (mine != round) yield break;
        if (status == ADS.AdsComplete) yield return Pay(shop);
        Done();
    }

    /// <summary>The server pays the watched video; the game takes over the diamonds and the day's count it wrote.</summary>
    IEnumerator Pay(DiamondShopCounter shop)
    {
        Loading_Window.OpenWindow(L.T(ADS.LoadVideoText));
        var call = VideoRewardOperation.Call(Online_LoadData.Database, Online_Login.server, completion);
        yield return Wait.For(call);
        Loading_Window.CloseWindow();
        if (!call.IsCompletedSuccessfully)
        {
            var error = call.Exception?.GetBaseException();
            Log.Warning("The video was not paid: " + error?.Message);
            var text = error is DatabaseException { IsServerAnswer: true } ? error.Message : VideoRewardOperation.ForgedText;
            Warning_Window.ShowWarning(L.T(text), WarningAction.None, null, L.T("Close"));
            yield break;
        }
        var paid = call.Result;
        PlayerStatus.instance?.AdoptCurrencies(null, paid.Diamond);
        if (RewardManager.instance is { } rewards)
        {
            rewards.ShowPaid(RewardType.Diamond, null, VideoRewardOperation.Diamonds);
            rewards.SetHeader(L.T(HeaderText));
            rewards.Fetch(2);
        }
        shop.AdoptFreeDiamonds(paid.Left, paid.DayStart);
        if (GameCounter.instance is { } counter) counter.dailyVideoAdsWatch = paid.Watched;
    }

    void Done()
    {
        IsBusy = false;
        Refresh();
    }

    /// <summary>Shows the videos left as "n/10", or hides the button once none is left today.</summary>
    public void Refresh()
    {
        if (DiamondShopCounter.instance is not { } shop) return;
        var left = shop.daily_free_diamond;
        freeDiamondBTN?.SetActive(left >= 1);
        if (left >= 1 && countText != null) countText.Content = left.ToString(CultureInfo.InvariantCulture) + CountSuffix;
    }
}
