/*
 * Queues delayed calls for behaviours and fires the due ones from RunFrame. Cancelling only marks
 * a timer, and RunFrame skips marked timers and removes them after its loop. An action may
 * therefore add or cancel timers while the list is being walked.
 */
namespace Platform.Engine;

/// <summary>Delayed and repeating calls of behaviours, in game seconds.</summary>
internal sealed class TimerScheduler(GameRuntime runtime)
{
    sealed class Timer
    {
        public required Behaviour Owner;
        public required Action Action;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    readonly List<Timer> timers = [];

    public void Add(Behaviour owner, Action action, float delay, float rate) =>
        timers.Add(new Timer { Owner = owner, Action = action, Due = runtime.Time + Math.Max(0f, delay), Rate = rate });

    public void CancelAll(Behaviour owner)
    {
        foreach (var t in timers)
            if (t.Owner == owner) t.Cancelled = true;
    }

    public void Cancel(Behaviour owner, Action action)
    {
        foreach (var t in timers)
            if (t.Owner == owner && t.Action == action) t.Cancelled = true;
    }

    public bool Any(Behaviour owner) => timers.Any(t => t.Owner == owner && !t.Cancelled);

    public void RunFrame()
    {
        // Timers added by an action lie beyond this count and wait for the next call.
        var count = timers.Count;
        for (var i = 0; i < count; i++)
        {
            var t = timers[i];
            if (t.Cancelled) continue;
            if (t.Owner.destroyed) { t.Cancelled = true; continue; }
            if (runtime.Time < t.Due) continue;
            // Stepping from the old due time avoids drift: due 1.0 with rate 0.5, run at 1.2, is
            // next due at 1.5.
            if (t.Rate > 0f) t.Due += t.Rate;
            else t.Cancelled = true;
            try { t.Action(); }
            catch (Exception e) { Core.Log.Error($"Timed call on {t.Owner} failed: {e}"); }
        }
        timers.RemoveAll(t => t.Cancelled);
    }
}
