namespace Game.chat.guards;

/// <summary>One row of the bad-word list: the word, exactly as it may not appear, and its language (for the
/// list's readers; the check does not read it).</summary>
[Serializable]
public sealed class BadWordRecord
{
    public string word = "";
    public string language = "";
}
