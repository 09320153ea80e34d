using System.Globalization;
using Game.shell.language;
using Platform.Rendering;
using Platform.Text;

namespace Game.guild.logs;

/// <summary>
/// How the logs tab shows a line of each type: its text (players' names and the data they chose show as they
/// stand, inside the game's own colour marks), its size and weight, and whether an age line goes beneath it.
/// A line of a type this game does not know keeps the card's own text.
/// </summary>
public sealed record GuildLogLine(string Text, float Size, bool Bold, bool HasAge)
{
    public const float Heading = 25;
    public const float Plain = 20;

    /// <summary>The line for a stored entry; null for a type the game does not show.</summary>
    public static GuildLogLine? For(string type, string data, string player)
    {
        var d = RichTextParser.Literal(data);
        return type switch
        {
            "s" => new GuildLogLine(d, Heading, true, false),
            "c" => new GuildLogLine(RichTextParser.Literal(player) + " : " + d, Plain, false, true),
            "k" => new GuildLogLine("<color=#FF3333>" + d + L.T(" : has been kicked") + "</color>", Plain, false, true),
            "kq" => new GuildLogLine(L.T("Reset Kick Quota ") + d + " / 3", Heading, true, false),
            "l" => new GuildLogLine("<color=#FF3333>" + d + L.T(" : has left the guild") + "</color>", Plain, false, true),
            "j" => new GuildLogLine("<color=#33FF33>" + d + L.T(" : has joined the guild") + "</color>", Plain, false, true),
            "Set" => new GuildLogLine("<color=#3333FF>" + d + "</color>", Plain, false, true),
            "don" => new GuildLogLine(d + L.T(" wood to the guild"), Plain, false, true),
            _ => null,
        };
    }

    /// <summary>How long ago a line was written: "Just Now" up to 9 s (and for a time ahead), then seconds, minutes, hours and days, rounded down.</summary>
    public static string Age(long seconds) => seconds switch
    {
        <= 9 => L.T("Just Now"),
        < 60 => N(seconds) + L.T(" sec Ago"),
        < 3600 => N(seconds / 60) + L.T(" min Ago"),
        < 86400 => N(seconds / 3600) + L.T(" hour Ago"),
        _ => N(seconds / 86400) + L.T(" day Ago"),
    };

    /// <summary>The age of a stored time (decimal seconds) at <paramref name="now"/>; a time that is no number reads as now.</summary>
    public static string AgeOf(string time, long now) =>
        Age(long.TryParse(time, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? now - t : 0);

    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The colour of the age line.</summary>
    public static readonly Color AgeColor = new(0.55f, 0.5f, 0.45f);
}
