using Platform.Core;

namespace Platform.Services;

/// <summary>
/// Where one service's questions to the player appear. The window layer listens to <see cref="Asked"/> and
/// draws the question; a headless run or a test sets <see cref="Script"/>, which answers each question in
/// place of the player. Both run on the main thread.
/// </summary>
public sealed class QuestionBoard<TQuestion> where TQuestion : class
{
    public event Action<TQuestion>? Asked;

    public Action<TQuestion>? Script { get; set; }

    /// <summary>The question asked last (the window layer may start after it was asked).</summary>
    public TQuestion? Current { get; private set; }

    public void Ask(TQuestion question) => MainThread.Post(() =>
    {
        Current = question;
        if (Script != null) Script(question);
        else Asked?.Invoke(question);
    });
}
