namespace Platform.Services;

/// <summary>
/// A question the player answers with one text picked or typed (an account's name, a file's path), or backs
/// out of. The answer is that text as the question takes it, or null for backing out.
/// </summary>
public abstract class ChoiceQuestion : PlayerQuestion<string?>
{
    /// <summary>Answers with the text; false, with the question still open, when it cannot be taken.</summary>
    public abstract bool Choose(string text);

    public void Cancel() => Settle(null);
}
