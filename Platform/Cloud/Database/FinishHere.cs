using System.Runtime.CompilerServices;

namespace Platform.Cloud.Database;

/// <summary>
/// Awaited by a loop that has something to finish: the rest of the loop is handed to the pool, and the thread
/// that awaits runs <paramref name="finish"/> (and whatever continues from it) itself. A connection's reading
/// loop finishes an answered request this way: the request's caller goes on at once, on the thread that read the
/// answer, and the reading never waits for what the caller does next. The loop goes in this thread's own queue:
/// a caller that is quickly done takes it back itself, one that blocks or takes long has it taken by another
/// pool thread.
/// </summary>
internal readonly struct FinishHere(Action finish) : ICriticalNotifyCompletion
{
    public FinishHere GetAwaiter() => this;

    public bool IsCompleted => false;

    public void GetResult() { }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        ThreadPool.UnsafeQueueUserWorkItem(static c => c(), continuation, preferLocal: true);
        finish();
    }
}
