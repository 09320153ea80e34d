/*
 * Each scheduled notification sits beside its one-shot timer in a dictionary guarded by one lock.
 * A firing timer removes its entry, then posts the toast to the main thread. Cancelling disposes
 * the timers and empties the dictionary.
 */
using Platform.Core;

namespace Platform.Services.Notifications;

/// <summary>Notifications timed within the running game (they do not outlive it).</summary>
public sealed class LocalNotifications(TimeProvider? clock = null) : INotifications, IDisposable
{
    readonly TimeProvider clock = clock ?? TimeProvider.System;
    readonly object gate = new();
    readonly Dictionary<int, (LocalNotification Notification, ITimer Timer)> pending = [];
    int lastId;

    public IReadOnlyList<LocalNotification> Pending
    {
        get { lock (gate) return [.. pending.Values.Select(p => p.Notification).OrderBy(n => n.Due)]; }
    }

    public event Action<LocalNotification>? Toast;

    public void Initialise() => CancelAll();

    public int Schedule(string title, string text, double delaySeconds, string data = "")
    {
        // Negative, NaN and infinite delays become 0, so -5 falls due at once.
        var delay = TimeSpan.FromSeconds(Math.Max(0, double.IsFinite(delaySeconds) ? delaySeconds : 0));
        lock (gate)
        {
            var id = ++lastId;
            var notification = new LocalNotification(id, title, text, data, clock.GetUtcNow() + delay);
            // The lock is still held, so a zero-delay callback waits in FallDue until its entry is
            // stored.
            pending[id] = (notification, clock.CreateTimer(_ => FallDue(id), null, delay, Timeout.InfiniteTimeSpan));
            return id;
        }
    }

    public void CancelAll()
    {
        lock (gate)
        {
            foreach (var (_, timer) in pending.Values) timer.Dispose();
            pending.Clear();
        }
    }

    void FallDue(int id)
    {
        LocalNotification notification;
        lock (gate)
        {
            // A callback already under way when CancelAll ran finds no entry and raises nothing.
            if (!pending.Remove(id, out var entry)) return;
            entry.Timer.Dispose();
            notification = entry.Notification;
        }
        // Once posted, the toast is out of CancelAll's reach.
        MainThread.Post(() => Toast?.Invoke(notification));
    }

    public void Dispose() => CancelAll();
}
