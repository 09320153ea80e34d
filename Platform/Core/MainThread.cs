using System.Collections.Concurrent;

namespace Platform.Core;

/// <summary>
/// Work handed to the main thread. Service clients complete on worker threads; whatever the game must see
/// (listener callbacks, sign-in events, ad callbacks) is posted here and run by the frame loop, once per
/// frame, before the behaviours update. Without a running loop a test calls <see cref="RunPending"/>.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();
    static int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Declares the calling thread to be the main thread (the frame loop does this at start-up).</summary>
    public static void Adopt() => mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public static void Post(Action action) => queue.Enqueue(action);

    public static int PendingCount => queue.Count;

    /// <summary>Runs what has been posted so far; work posted while running waits for the next call.</summary>
    public static int RunPending()
    {
        var n = queue.Count;
        var ran = 0;
        for (var i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error("Main-thread callback failed: " + e); }
            ran++;
        }
        return ran;
    }

    /// <summary>Drops everything queued (between tests).</summary>
    public static void Clear()
    {
        while (queue.TryDequeue(out _)) { }
    }
}
