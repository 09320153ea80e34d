namespace Platform.Services.Ads;

/// <summary>
/// Rewarded videos and the banner. Every callback runs on the main thread. A video must be loaded before
/// each show; showing an unloaded one ends at once as <see cref="AdShowOutcome.Failed"/>.
/// </summary>
public interface IAdService
{
    bool IsInitialised { get; }

    BannerState Banner { get; }

    void Initialise(bool testMode, Action completed, Action<string> failed);

    void Load(string placement, Action<string> loaded, Action<string, string> failed);

    void Show(string placement, Action<string, AdShowOutcome> ended);

    void LoadBanner(string placement, Action loaded, Action<string> failed);

    /// <summary>Shows the loaded banner at the anchor (the game's default is bottom centre).</summary>
    void ShowBanner(BannerAnchor anchor);

    /// <summary>Hides the banner; it stays loaded and can be shown again.</summary>
    void HideBanner();
}
