namespace Platform.Services.Ads;

/// <summary>
/// The stand-in's video: an overlay counting down five seconds. The window layer draws it and ticks it with
/// real (unscaled) frame time; closing it before the end is a skip.
/// </summary>
public sealed class AdCountdown(string placement) : PlayerQuestion<AdShowOutcome>
{
    public const float Seconds = 5f;

    float left = Seconds;

    public string Placement { get; } = placement;

    public float SecondsLeft => left;

    public void Tick(float realSeconds)
    {
        if (!IsOpen) return;
        left = Math.Max(0f, left - realSeconds);
        if (left == 0f) Settle(AdShowOutcome.Finished);
    }

    public void Close() => Settle(left > 0f ? AdShowOutcome.Skipped : AdShowOutcome.Finished);

    /// <summary>The video could not be played (to try the failure path).</summary>
    public void Fail() => Settle(AdShowOutcome.Failed);
}
