using Platform.Engine;
using Platform.Services;

namespace Game.shell.ui;

/// <summary>
/// A panel that answers a service's choice questions (an account picker, a file picker) in place of a system
/// dialog: it listens to the services' question boards while enabled, shows each question as it is asked (or
/// the one already waiting), and hands the player's pick or backing out to it, closing once the question takes
/// the answer. A subclass names its boards and fills the panel for a question.
/// </summary>
public abstract class ChooserPanel<TQuestion> : Behaviour where TQuestion : ChoiceQuestion
{
    public SceneObject? window;

    TQuestion? open;
    readonly List<QuestionBoard<TQuestion>> boards = [];

    /// <summary>The question boards this panel answers.</summary>
    protected abstract IEnumerable<QuestionBoard<TQuestion>> Boards();

    /// <summary>Fills the panel for a question about to be shown.</summary>
    protected abstract void Fill(TQuestion question);

    protected override void OnEnabled()
    {
        foreach (var board in Boards())
        {
            board.Asked += Show;
            boards.Add(board);
            if (board.Current is { IsOpen: true } waiting) Show(waiting);
        }
    }

    protected override void OnDisabled()
    {
        foreach (var board in boards) board.Asked -= Show;
        boards.Clear();
    }

    void Show(TQuestion question)
    {
        open = question;
        Fill(question);
        window?.SetActive(true);
    }

    /// <summary>Answers with a pick; one the question refuses keeps the panel open.</summary>
    public void Choose(string text)
    {
        if (open == null || !open.Choose(text)) return;
        Close();
    }

    public void Cancel()
    {
        open?.Cancel();
        Close();
    }

    void Close()
    {
        open = null;
        window?.SetActive(false);
    }
}
