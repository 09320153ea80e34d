namespace Platform.Services.Ads;

/// <summary>
/// Rewarded videos and the banner. Every callback runs on the main thread. A video must be loaded before
/// each show; showing an unloaded one ends at once as <see cref="AdShowOutcome.Failed"/>.
/// A video watched to its end is answered with a completion signed by the service's side on the database
/// server, which the game hands on to be paid, never pays itself.
/// </summary>
public interface IAdService
{
    bool IsInitialised { get; }

    BannerState Banner { get; }

    /// <summary>Starts the service for the game's id at it; a service started once stays started.</summary>
    void Initialise(string gameId, bool testMode, Action completed, Action<string> failed);

    void Load(string placement, Action<string> loaded, Action<string, string> failed);

    /// <summary>Shows a loaded video; the end is answered once, a finished video's with its signed completion.</summary>
    void Show(string placement, Action<AdShowEnd> ended);

    void LoadBanner(string placement, Action loaded, Action<string> failed);

    /// <summary>Shows the loaded banner at the anchor (the game's default is bottom centre).</summary>
    void ShowBanner(BannerAnchor anchor);

    /// <summary>Hides the banner; it stays loaded and can be shown again.</summary>
    void HideBanner();
}
