namespace Game.gm.logs;

/// <summary>
/// How the browser reads one purchase-log line: its key is the UTC time, " : " and the buyer's uid; its value
/// under "complete" is the product id, the platform (a level ticket's level in brackets after it), " : ", the
/// store's order id and the character's name; under "fail" the store's message and the name. A name holds no
/// space, so it is the value's last word. Lines of one player in one second are joined with " | ".
/// </summary>
public static class LogLine
{
    public const string Joint = " | ";

    /// <summary>The card's first text: the hour, " : ", the minute, " > " and the character's name.</summary>
    public static string CardTitle(string key, string value)
    {
        var parts = key.Split(':');
        var hour = parts[0];
        var minute = parts.Length > 1 ? parts[1] : "";
        return hour + " : " + minute + " > " + CharacterName(value);
    }

    /// <summary>The card's second text: the value up to its first ":" (the product and the platform).</summary>
    public static string CardDetail(string value)
    {
        var cut = value.IndexOf(':', StringComparison.Ordinal);
        return cut >= 0 ? value[..cut] : value;
    }

    /// <summary>The buyer's uid: the key's third word.</summary>
    public static string Buyer(string key) => Words(key) is { Length: >= 3 } w ? w[2] : "";

    /// <summary>The time of the line: the key up to its first space.</summary>
    public static string Time(string key) => Words(key) is { Length: > 0 } w ? w[0] : "";

    public static string CharacterName(string value) => Words(First(value)) is { Length: > 0 } w ? w[^1] : "";

    /// <summary>The value's first word: the store product id of a completed purchase.</summary>
    public static string Product(string value) => Words(value) is { Length: > 0 } w ? w[0] : "";

    /// <summary>The store's order id of a completed purchase: between " : " and the name.</summary>
    public static string Order(string value)
    {
        var line = First(value);
        var from = line.IndexOf(" : ", StringComparison.Ordinal);
        var to = line.LastIndexOf(' ');
        return from >= 0 && to > from + 3 ? line[(from + 3)..to] : "";
    }

    /// <summary>The first of the lines joined in one value.</summary>
    static string First(string value)
    {
        var cut = value.IndexOf(Joint, StringComparison.Ordinal);
        return cut >= 0 ? value[..cut] : value;
    }

    static string[] Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
