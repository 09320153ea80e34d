using Platform.Core;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Ads;

namespace Game.shops.ads;

/// <summary>
/// The rewarded-video object that screens hold (the battle's result panel, the dungeon stages): a caller asks
/// it to load, polls <see cref="status"/> until the video is loaded or failed, asks it to show, and takes
/// "adsComplete" as a video watched to the end. It pays nothing itself. The service's answers come on the main
/// thread and only set the status.
/// </summary>
public class ADS : Behaviour
{
    public const string IsLoad = "isLoad";
    public const string LoadComplete = "loadComplete";
    public const string AdsComplete = "adsComplete";
    public const string LoadFail = "loadFail";

    /// <summary>How long a caller waits for a video to load, and to be watched, before it gives up (real seconds).</summary>
    public const float LoadTimeout = 20f;
    public const float ShowTimeout = 90f;

    public const string LoadVideoText = "Load Video";
    public const string LoadVideoFail = "Load Video Fail!";

    /// <summary>Empty at creation, then one of the four states.</summary>
    public string status = "";

    public string _adUnitId = "";

    // A new load starts a new round: answers of an older round (a show that ended late) change nothing.
    int round;

    protected override void OnCreate() => _adUnitId = AdPlacements.Rewarded;

    /// <summary>Starts loading the video; the service is started first when no manager has started it yet.</summary>
    public void LoadAd()
    {
        status = IsLoad;
        var mine = ++round;
        var service = ServiceRegistry.Ads;
        if (service.IsInitialised) Load(service, mine);
        else ADS_Manager.Start(service, () => Load(service, mine), message =>
        {
            Log.Warning("The video service did not start: " + message);
            if (mine == round) status = LoadFail;
        });
    }

    void Load(IAdService service, int mine) => service.Load(_adUnitId, placement =>
    {
        if (mine == round && placement == _adUnitId) status = LoadComplete;
    }, (_, message) =>
    {
        Log.Warning("The video did not load: " + message);
        if (mine == round) status = LoadFail;
    });

    /// <summary>Shows the loaded video; nothing happens unless one is loaded.</summary>
    public void ShowAd()
    {
        if (status != LoadComplete) return;
        var mine = round;
        AdVideoPanel.Ensure();
        ServiceRegistry.Ads.Show(_adUnitId, end =>
        {
            if (mine != round || end.Placement != _adUnitId) return;
            // A video closed before its end ends the caller's wait as a failed one does, and earns nothing.
            status = end.Outcome == AdShowOutcome.Finished ? AdsComplete : LoadFail;
        });
    }
}
