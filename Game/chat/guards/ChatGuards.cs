using System.Globalization;
using System.Text.RegularExpressions;
using Game.shell.language;
using Game.shell.ui;

namespace Game.chat.guards;

/// <summary>
/// What every chat sender checks before a message goes out, in this order: bad words, rich-text closing tags,
/// the length, the wait after a spam refusal and the spam window (<see cref="ChatSpamGuard"/>). The game runs
/// them before it asks the server, and the server runs them again on what it receives, with the same texts,
/// so a modified game gains nothing by skipping them.
/// </summary>
public static partial class ChatGuards
{
    public const string BadWordText = "Found a bad word!";
    public const string TagText = "Can not send this message";
    public const string SpamText = "Message Spam detected. Please wait 30 seconds.";
    public const string TooLongText = "This message is too long.";
    public const string NotLoadedLog = "ต้องไปเริ่มที่หน้า Login ถึงจะ Chat ได้";

    /// <summary>The closing tags a message may not hold (opening tags alone pass).</summary>
    public static readonly IReadOnlyList<string> ClosingTags = ["</color>", "</size>", "</b>", "</i>", "</material>"];

    /// <summary>The most characters (as a reader counts them: an emoji, a letter with its marks) a text message holds.</summary>
    public const int MaxTextLength = 100;

    /// <summary>Seconds a sender waits after a spam refusal.</summary>
    public const double WaitSeconds = 30;

    /// <summary>Seconds of the spam window, and the sends it lets through.</summary>
    public const double SpamWindowSeconds = 10;
    public const int SpamWindowSends = 5;

    /// <summary>"Please wait N seconds.", N the whole seconds left.</summary>
    public static string WaitText(double left) => "Please wait " + ((int)left).ToString(CultureInfo.InvariantCulture) + " seconds.";

    /// <summary>The refusal of a text's content (a listed bad word anywhere in it, a closing tag, or too many
    /// characters), or null when it may go on to the wait and spam checks. Bad words match exactly as listed.</summary>
    public static string? ContentRefusal(string text, IReadOnlyList<string> badWords)
    {
        foreach (var word in badWords)
            if (word.Length > 0 && text.Contains(word, StringComparison.Ordinal)) return BadWordText;
        foreach (var tag in ClosingTags)
            if (text.Contains(tag, StringComparison.Ordinal)) return TagText;
        return TooLong(text) ? TooLongText : null;
    }

    /// <summary>More characters than a message holds (or, whatever they are, more than four UTF-16 units each).</summary>
    public static bool TooLong(string text) => text.Length > 4 * MaxTextLength || new StringInfo(text).LengthInTextElements > MaxTextLength;

    /// <summary>A refusal in the player's language; the wait keeps its number.</summary>
    public static string Translate(string refusal)
    {
        var wait = WaitPattern().Match(refusal);
        return wait.Success ? string.Format(CultureInfo.InvariantCulture, L.T(WaitKey), wait.Groups[1].Value) : L.T(refusal);
    }

    /// <summary>Tells the player why a message did not go, in the one message box.</summary>
    public static void Tell(string refusal) => Warning_Window.ShowWarning(Translate(refusal), WarningAction.None, null, L.T("Close"));

    /// <summary>The translated wait text, with the seconds at "{0}".</summary>
    public const string WaitKey = "Please wait {0} seconds.";

    [GeneratedRegex(@"^Please wait (-?\d+) seconds\.$")]
    private static partial Regex WaitPattern();
}
