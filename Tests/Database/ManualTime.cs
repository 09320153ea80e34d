namespace Tests.Database;

/// <summary>
/// A clock the test moves by hand (the sign-in service's, to let tokens and sessions expire, and the server's
/// waits and sweeps): its timers fire inside <see cref="Advance"/> once their time has come.
/// </summary>
internal sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    readonly List<ManualTimer> timers = [];
    DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (timers) return now;
    }

    public void Advance(TimeSpan by)
    {
        DateTimeOffset until;
        lock (timers) until = now + by;
        // Timers fire in time order, each seeing the clock at its own moment; the last step reaches the target.
        while (true)
        {
            ManualTimer? next;
            lock (timers)
            {
                next = timers.Where(t => t.Due <= until).MinBy(t => t.Due);
                if (next == null)
                {
                    now = until;
                    return;
                }
                if (next.Due > now) now = next.Due;
                next.Due = next.Period > TimeSpan.Zero ? now + next.Period : DateTimeOffset.MaxValue;
            }
            next.Fire();
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    sealed class ManualTimer(ManualTime clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due = DateTimeOffset.MaxValue;
        public TimeSpan Period;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.timers)
            {
                Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
                Due = dueTime == Timeout.InfiniteTimeSpan ? DateTimeOffset.MaxValue : clock.now + dueTime;
                if (!clock.timers.Contains(this)) clock.timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (clock.timers) clock.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
