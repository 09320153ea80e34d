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

    /// <summary>Completes with the player's answer; never completes when the player does not answer.</summary>
    public Task<TAnswer> Answer => answer.Task;

    public bool IsOpen => !answer.Task.IsCompleted;

    /// <summary>Runs the callback on the main thread once the player has answered.</summary>
    public void WhenAnswered(Action<TAnswer> callback) =>
        answer.Task.ContinueWith(t => MainThread.Post(() => callback(t.Result)), TaskScheduler.Default);

    protected bool Settle(TAnswer value) => answer.TrySetResult(value);
}
