using System.Globalization;

namespace Game.chat.privatechat;

/// <summary>How long ago a conversation was last active, as its row says it: "Just Now" up to 9 seconds (and
/// for a time ahead of the clock), then whole seconds, minutes, hours or days.</summary>
public static class PrivateChatAge
{
    public const string JustNow = "Just Now";

    public static string Text(long seconds) => seconds switch
    {
        <= 9 => JustNow,
        < 60 => Whole(seconds) + " sec Ago",
        < 3600 => Whole(seconds / 60) + " min Ago",
        < 86400 => Whole(seconds / 3600) + " hour Ago",
        _ => Whole(seconds / 86400) + " day Ago",
    };

    static string Whole(long n) => n.ToString(CultureInfo.InvariantCulture);
}
