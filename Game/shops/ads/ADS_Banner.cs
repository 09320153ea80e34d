using Platform.Core;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Ads;
using Platform.UI.Widgets;

namespace Game.shops.ads;

/// <summary>
/// Loads, shows and hides the ad service's banner through three buttons of its own: only the load button works
/// at first; once the banner has loaded, show and hide work too. A load error is only logged. The banner itself
/// is the service's (<see cref="AdBannerView"/> draws the stand-in's).
/// </summary>
public class ADS_Banner : Behaviour
{
    public Button? _loadBannerButton;
    public Button? _showBannerButton;
    public Button? _hideBannerButton;
    public BannerAnchor _bannerPosition = BannerAnchor.BottomCenter;
    public string _adUnitId = "";

    protected override void OnStart()
    {
        _adUnitId = AdPlacements.Banner;
        if (_showBannerButton != null) _showBannerButton.Interactable = false;
        if (_hideBannerButton != null) _hideBannerButton.Interactable = false;
        if (_loadBannerButton == null) return;
        _loadBannerButton.OnClick.AddListener(LoadBanner);
        _loadBannerButton.Interactable = true;
    }

    public void LoadBanner()
    {
        var service = ServiceRegistry.Ads;
        if (service.IsInitialised) service.LoadBanner(_adUnitId, OnBannerLoaded, OnBannerError);
        else ADS_Manager.Start(service, () => service.LoadBanner(_adUnitId, OnBannerLoaded, OnBannerError), OnBannerError);
    }

    public void OnBannerLoaded()
    {
        Log.Info("Banner loaded");
        if (_showBannerButton != null)
        {
            _showBannerButton.OnClick.RemoveAllListeners();
            _showBannerButton.OnClick.AddListener(ShowBannerAd);
            _showBannerButton.Interactable = true;
        }
        if (_hideBannerButton != null)
        {
            _hideBannerButton.OnClick.RemoveAllListeners();
            _hideBannerButton.OnClick.AddListener(HideBannerAd);
            _hideBannerButton.Interactable = true;
        }
    }

    public void OnBannerError(string message) => Log.Warning("Banner Error: " + message);

    /// <summary>Shows the banner at its place; its click, shown and hidden reports need nothing here.</summary>
    public void ShowBannerAd() => ServiceRegistry.Ads.ShowBanner(_bannerPosition);

    /// <summary>Hides the banner; it stays loaded.</summary>
    public void HideBannerAd() => ServiceRegistry.Ads.HideBanner();

    protected override void OnDestroyed()
    {
        _loadBannerButton?.OnClick.RemoveAllListeners();
        _showBannerButton?.OnClick.RemoveAllListeners();
        _hideBannerButton?.OnClick.RemoveAllListeners();
    }
}
