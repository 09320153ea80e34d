using Platform.Core;

namespace Platform.Services;

/// <summary>
/// Something a service asks the player: a purchase confirmation, an account chooser, an ad countdown. The
/// window layer draws it and calls the subclass's answer methods; headless runs answer by script (see
/// <see cref="QuestionBoard{TQuestion}"/>). The first answer counts; later ones are ignored.
/// </summary>
public abstract class PlayerQuestion<TAnswer>
{
    readonly TaskCompletionSource<TAnswer> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly List<Action<TAnswer>> waiting = [];

    /// <summary>Completes with the player's answer; never completes when the player does not answer.</summary>
    public Task<TAnswer> Answer => answer.Task;

    public bool IsOpen => !answer.Task.IsCompleted;

    /// <summary>Runs the callback on the main thread, in the frame after the player has answered.</summary>
    public void WhenAnswered(Action<TAnswer> callback)
    {
        lock (waiting)
        {
            if (!answer.Task.IsCompleted)
            {
                waiting.Add(callback);
                return;
            }
        }
        var value = answer.Task.Result;
        MainThread.Post(() => callback(value));
    }

    // The callbacks are posted here rather than from a continuation: one that waits for a pool thread comes
    // a frame or several late when the pool is busy, after the game has gone on as if no answer had come.
    protected bool Settle(TAnswer value)
    {
        Action<TAnswer>[] callbacks;
        lock (waiting)
        {
            if (!answer.TrySetResult(value)) return false;
            callbacks = [.. waiting];
            waiting.Clear();
        }
        foreach (var callback in callbacks) MainThread.Post(() => callback(value));
        return true;
    }
}
