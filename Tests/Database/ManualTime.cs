namespace Tests.Database;

/// <summary>A clock the test moves by hand (the sign-in service's, to let tokens and sessions expire).</summary>
internal sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (this) return now;
    }

    public void Advance(TimeSpan by)
    {
        lock (this) now += by;
    }
}
