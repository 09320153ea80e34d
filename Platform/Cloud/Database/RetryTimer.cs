namespace Platform.Cloud.Database;

/// <summary>
/// When a store that refused a commit tries again: one pending try at a time, on the store's clock (a test's
/// manual one included). Used under the store's own lock.
/// </summary>
internal sealed class RetryTimer(TimeProvider clock, Action due)
{
    ITimer? timer;

    /// <summary>Has <c>due</c> run once after <paramref name="after"/>, in place of any try already pending.</summary>
    public void Schedule(TimeSpan after)
    {
        timer?.Dispose();
        timer = clock.CreateTimer(_ => due(), null, after, Timeout.InfiniteTimeSpan);
    }

    /// <summary>No try is pending any more.</summary>
    public void Cancel()
    {
        timer?.Dispose();
        timer = null;
    }
}
