using Platform.Cloud.Database;
using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>
/// The ad stand-in. A show puts an <see cref="AdCountdown"/> on <see cref="Videos"/>; tests script it there.
/// <see cref="ScriptedFailure"/> makes initialising and loading fail with that message. A video watched to its
/// end is signed by the ad service's side on the database server (as an ad network's servers would), so no
/// game can make a completion itself.
/// </summary>
public sealed class LocalAdService(Func<DatabaseClient>? database = null) : IAdService
{
    readonly object gate = new();
    readonly HashSet<string> loadedVideos = [];
    bool initialised;
    BannerState banner = new(false, false, BannerAnchor.BottomCenter);

    public QuestionBoard<AdCountdown> Videos { get; } = new();

    public string? ScriptedFailure { get; set; }

    public bool IsInitialised
    {
        get { lock (gate) return initialised; }
    }

    public BannerState Banner
    {
        get { lock (gate) return banner; }
    }

    public void Initialise(string gameId, bool testMode, Action completed, Action<string> failed)
    {
        var failure = ScriptedFailure ?? (string.IsNullOrWhiteSpace(gameId) ? "The game has no id at the ad service." : null);
        lock (gate) initialised = failure == null;
        if (failure != null) Log.Warning("Ads could not be initialised: " + failure);
        MainThread.Post(failure == null ? completed : () => failed(failure));
    }

    public void Load(string placement, Action<string> loaded, Action<string, string> failed)
    {
        var problem = LoadProblem(placement, AdPlacements.Rewarded);
        if (problem == null) lock (gate) loadedVideos.Add(placement);
        MainThread.Post(problem == null ? () => loaded(placement) : () => failed(placement, problem));
    }

    public void Show(string placement, Action<AdShowEnd> ended)
    {
        bool ready;
        lock (gate) ready = loadedVideos.Remove(placement);
        if (!ready)
        {
            Log.Warning("Ad " + placement + " was shown without being loaded.");
            MainThread.Post(() => ended(new AdShowEnd(placement, AdShowOutcome.Failed)));
            return;
        }
        var video = new AdCountdown(placement);
        video.WhenAnswered(outcome =>
        {
            if (outcome == AdShowOutcome.Finished) Sign(placement, ended);
            else ended(new AdShowEnd(placement, outcome));
        });
        Videos.Ask(video);
    }

    DatabaseClient Database => (database ?? (() => DatabaseClient.Default))();

    /// <summary>The service's side signs the finished show; the end comes on the main thread, without a completion when it cannot be reached.</summary>
    void Sign(string placement, Action<AdShowEnd> ended) =>
        Database.CallAsync<Signed>(AdCalls.Complete, new { placement }).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) Log.Warning("The finished video " + placement + " could not be signed: " + t.Exception?.GetBaseException().Message);
            var end = new AdShowEnd(placement, AdShowOutcome.Finished, t.IsCompletedSuccessfully ? t.Result.Completion : null);
            MainThread.Post(() => ended(end));
        }, TaskScheduler.Default);

    sealed record Signed(string Completion);

    public void LoadBanner(string placement, Action loaded, Action<string> failed)
    {
        var problem = LoadProblem(placement, AdPlacements.Banner);
        if (problem == null) lock (gate) banner = banner with { Loaded = true };
        MainThread.Post(problem == null ? loaded : () => failed(problem));
    }

    public void ShowBanner(BannerAnchor anchor)
    {
        lock (gate)
        {
            if (!banner.Loaded) Log.Warning("The banner was shown before it was loaded.");
            else banner = banner with { Visible = true, Anchor = anchor };
        }
    }

    public void HideBanner()
    {
        lock (gate) banner = banner with { Visible = false };
    }

    string? LoadProblem(string placement, string expected)
    {
        var problem = !IsInitialised ? "Ads are not initialised."
            : placement != expected ? "No placement called " + placement + "."
            : ScriptedFailure;
        if (problem != null) Log.Warning("Ad " + placement + " did not load: " + problem);
        return problem;
    }
}
