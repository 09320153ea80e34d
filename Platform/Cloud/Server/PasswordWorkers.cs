using System.Collections.Concurrent;
using Platform.Cloud.Auth;

namespace Platform.Cloud.Server;

/// <summary>
/// The threads that hash passwords, apart from the thread pool the database's reads, writes and listeners
/// run on, so that a flood of sign-ins slows only other sign-ins. The queue in front of them is bounded: a
/// sign-in beyond it is told that the service is busy.
/// </summary>
internal sealed class PasswordWorkers
{
    const int QueuedPerWorker = 64;

    static PasswordWorkers? shared;

    readonly BlockingCollection<Action> queue;

    PasswordWorkers(int workers)
    {
        queue = new BlockingCollection<Action>(workers * QueuedPerWorker);
        for (var i = 0; i < workers; i++)
            new Thread(Work) { IsBackground = true, Name = "password hashing " + (i + 1), Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>The process's workers (started with the first host's count).</summary>
    public static PasswordWorkers For(SignInLimits limits) => LazyInitializer.EnsureInitialized(ref shared, () => new PasswordWorkers(limits.HashWorkers));

    public Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var queued = queue.TryAdd(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        if (!queued) throw new OperationRefusal(SignInMessages.Busy);
        return done.Task;
    }

    void Work()
    {
        foreach (var item in queue.GetConsumingEnumerable()) item();
    }
}
