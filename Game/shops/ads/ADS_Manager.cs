using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Ads;

namespace Game.shops.ads;

/// <summary>
/// Starts the video advertising service once, when its object is made, with the game's id for the device's
/// platform and the test flag (settings "ads.android_game_id", "ads.ios_game_id", "ads.test_mode"). Kept across
/// scenes; a second manager (the lobby built again) removes itself and starts nothing.
/// </summary>
public class ADS_Manager : Behaviour
{
    public static ADS_Manager? instance;

    public string _androidGameId = "";
    public string _iOSGameId = "";
    public bool _testMode;

    /// <summary>The id the service was started with.</summary>
    public string _gameId = "";

    protected override void OnCreate()
    {
        if (instance is { IsAlive: true })
        {
            SceneObject.Destroy(Owner);
            return;
        }
        instance = this;
        Owner.KeepAcrossLoads();
        (_androidGameId, _iOSGameId, _testMode) = (Settings.Get("ads.android_game_id").Trim(), Settings.Get("ads.ios_game_id").Trim(), AdPlacements.TestMode);
        InitializeAds();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitializeAds()
    {
        _gameId = string.Equals(DeviceInfo.Platform, "iOS", StringComparison.OrdinalIgnoreCase) ? _iOSGameId : _androidGameId;
        ServiceRegistry.Ads.Initialise(_gameId, _testMode, OnInitializationComplete, OnInitializationFailed);
    }

    public void OnInitializationComplete() { }

    public void OnInitializationFailed(string message) => Log.Warning("The video ads did not start: " + message);

    /// <summary>Starts the service for a video asked for before any manager started it (a scene without one).</summary>
    public static void Start(IAdService service, Action completed, Action<string> failed) =>
        service.Initialise(AdPlacements.GameId, AdPlacements.TestMode, completed, failed);
}
