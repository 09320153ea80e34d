using System.Net;
using Platform.Core;

namespace Platform.Cloud.Server;

/// <summary>
/// Counts password sign-ins by address and by account and says how long each new one waits before its
/// password is checked (<see cref="SignInLimits"/>). An attempt counts when it arrives, so that many sent at
/// once wait as long as many sent one after another; a success clears both counts. An address's attempts
/// queue behind each other (each waits its own doubling after the one before it starts); an account's wait
/// starts from the attempt's arrival, so that its owner waits no longer than the account's longest wait
/// however many guesses others keep queued. The counts live in memory, or, for server processes that share
/// one store, in that store (<paramref name="shared"/>), so that guesses spread over the processes count as
/// on one.
/// </summary>
internal sealed class SignInThrottle(TimeProvider clock, SignInLimits limits, AccountStore? shared = null)
{
    /// <summary>Counts kept before the forgotten ones are swept out.</summary>
    const int SweepAbove = 10_000;

    /// <summary>How often (sign-in clock milliseconds) one process sweeps the forgotten counts out of the shared store.</summary>
    const long SharedSweepMs = 60_000;

    readonly Dictionary<string, SignInCount> counts = new(StringComparer.Ordinal);
    long lastSharedSweep;

    /// <summary>How long an attempt from <paramref name="address"/> (null in process) on <paramref name="account"/> waits.</summary>
    /// <exception cref="Database.DatabaseException">The shared store cannot be reached (the attempt is refused).</exception>
    public TimeSpan Admit(IPAddress? address, string account)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        long fromThere, onIt;
        if (shared != null)
        {
            if (now - Interlocked.Read(ref lastSharedSweep) >= SharedSweepMs)
            {
                Interlocked.Exchange(ref lastSharedSweep, now);
                shared.SweepSignInCounts(now - (long)limits.Forgotten.TotalMilliseconds, now);
            }
            // Address before account, in every process, so that no two attempts wait on each other's rows.
            fromThere = address == null ? 0 : ReserveShared("address " + address, now, limits.AddressMaxWait, queued: true);
            onIt = ReserveShared("account " + account, now, limits.AccountMaxWait, queued: false);
        }
        else
        {
            lock (counts)
            {
                if (counts.Count > SweepAbove) Sweep(now);
                fromThere = address == null ? 0 : Reserve("address " + address, now, limits.AddressMaxWait, queued: true);
                onIt = Reserve("account " + account, now, limits.AccountMaxWait, queued: false);
            }
        }
        var wait = TimeSpan.FromMilliseconds(Math.Max(fromThere, onIt));
        if (wait > TimeSpan.Zero)
            Log.Warning($"E-mail sign-in for {Log.Escape(account)}{(address == null ? "" : " from " + address)} waits {wait.TotalSeconds:0.#} s after repeated failures.");
        return wait;
    }

    /// <summary>A sign-in succeeded: its address and its account start again.</summary>
    public void Succeeded(IPAddress? address, string account)
    {
        string[] keys = address == null ? ["account " + account] : ["address " + address, "account " + account];
        if (shared != null)
        {
            foreach (var key in keys) shared.ForgetSignInCount(key);
            return;
        }
        lock (counts)
            foreach (var key in keys) counts.Remove(key);
    }

    long Reserve(string key, long now, TimeSpan cap, bool queued)
    {
        counts[key] = Next(counts.TryGetValue(key, out var c) ? c : null, now, cap, queued, out var wait);
        return wait;
    }

    long ReserveShared(string key, long now, TimeSpan cap, bool queued)
    {
        long wait = 0;
        shared!.StepSignInCount(key, c => Next(c, now, cap, queued, out wait));
        return wait;
    }

    /// <summary>The count after one more attempt at <paramref name="now"/>, and how long that attempt waits.</summary>
    SignInCount Next(SignInCount? counted, long now, TimeSpan cap, bool queued, out long wait)
    {
        var c = counted is { } known && now - known.LastMs < limits.Forgotten.TotalMilliseconds ? known : default;
        var start = now;
        if (c.Attempts >= limits.FreeFailures)
        {
            var doublings = Math.Min(c.Attempts - limits.FreeFailures, 30);
            var pause = Math.Min((long)cap.TotalMilliseconds, (long)limits.FirstWait.TotalMilliseconds << doublings);
            start = (queued ? Math.Max(now, c.NextStartMs) : now) + pause;
        }
        wait = start - now;
        return new SignInCount(c.Attempts + 1, Math.Max(c.NextStartMs, start), now);
    }

    void Sweep(long now)
    {
        foreach (var key in counts.Where(kv => now - kv.Value.LastMs >= limits.Forgotten.TotalMilliseconds && kv.Value.NextStartMs <= now).Select(kv => kv.Key).ToList())
            counts.Remove(key);
    }
}
