using System.Net;
using Platform.Core;

namespace Platform.Cloud.Server;

/// <summary>
/// Counts password sign-ins by address and by account and says how long each new one waits before its
/// password is checked (<see cref="SignInLimits"/>). An attempt counts when it arrives, so that many sent at
/// once wait as long as many sent one after another; a success clears both counts. An address's attempts
/// queue behind each other (each waits its own doubling after the one before it starts); an account's wait
/// starts from the attempt's arrival, so that its owner waits no longer than the account's longest wait
/// however many guesses others keep queued.
/// </summary>
internal sealed class SignInThrottle(TimeProvider clock, SignInLimits limits)
{
    /// <summary>Counts kept before the forgotten ones are swept out.</summary>
    const int SweepAbove = 10_000;

    readonly Dictionary<string, Track> tracks = new(StringComparer.Ordinal);

    /// <summary>How long an attempt from <paramref name="address"/> (null in process) on <paramref name="account"/> waits.</summary>
    public TimeSpan Admit(IPAddress? address, string account)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        lock (tracks)
        {
            if (tracks.Count > SweepAbove) Sweep(now);
            var fromThere = address == null ? 0 : Reserve("address " + address, now, limits.AddressMaxWait, queued: true);
            var onIt = Reserve("account " + account, now, limits.AccountMaxWait, queued: false);
            var wait = TimeSpan.FromMilliseconds(Math.Max(fromThere, onIt));
            if (wait > TimeSpan.Zero)
                Log.Warning($"E-mail sign-in for {Log.Escape(account)}{(address == null ? "" : " from " + address)} waits {wait.TotalSeconds:0.#} s after repeated failures.");
            return wait;
        }
    }

    /// <summary>A sign-in succeeded: its address and its account start again.</summary>
    public void Succeeded(IPAddress? address, string account)
    {
        lock (tracks)
        {
            if (address != null) tracks.Remove("address " + address);
            tracks.Remove("account " + account);
        }
    }

    long Reserve(string key, long now, TimeSpan cap, bool queued)
    {
        if (!tracks.TryGetValue(key, out var t) || now - t.LastMs >= limits.Forgotten.TotalMilliseconds) tracks[key] = t = new Track();
        var k = t.Attempts++;
        t.LastMs = now;
        var start = now;
        if (k >= limits.FreeFailures)
        {
            var doublings = Math.Min(k - limits.FreeFailures, 30);
            var wait = Math.Min((long)cap.TotalMilliseconds, (long)limits.FirstWait.TotalMilliseconds << doublings);
            start = (queued ? Math.Max(now, t.NextStartMs) : now) + wait;
        }
        t.NextStartMs = Math.Max(t.NextStartMs, start);
        return start - now;
    }

    void Sweep(long now)
    {
        foreach (var key in tracks.Where(kv => now - kv.Value.LastMs >= limits.Forgotten.TotalMilliseconds && kv.Value.NextStartMs <= now).Select(kv => kv.Key).ToList())
            tracks.Remove(key);
    }

    sealed class Track
    {
        public int Attempts;
        public long NextStartMs;
        public long LastMs;
    }
}
