using System.Globalization;

namespace Platform.Cloud.Database;

/// <summary>
/// Where a database server listens, as a game names it: "host:port" ("[::1]:7400" for an IPv6 address). A game
/// may be given several, separated by commas ("db.address", --db): processes of one world, any of which it may
/// play against.
/// </summary>
public sealed record ServerAddress(string Host, int Port)
{
    /// <summary>As it is written: "host:port", with an IPv6 host in brackets.</summary>
    public override string ToString() => (Host.Contains(':') ? "[" + Host + "]" : Host) + ":" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>One "host:port".</summary>
    /// <exception cref="ArgumentException">It is not one.</exception>
    public static ServerAddress Parse(string text)
    {
        var trimmed = text.Trim();
        var colon = trimmed.LastIndexOf(':');
        var host = colon > 0 ? trimmed[..colon].Trim() : "";
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        if (host.Length == 0 || host.Contains('[') || host.Contains(']') || host.Any(char.IsWhiteSpace)
            || !int.TryParse(trimmed[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            throw new ArgumentException($"A database server address must be \"host:port\", not \"{text.Trim()}\".", nameof(text));
        return new ServerAddress(host, port);
    }

    /// <summary>
    /// One address or several separated by commas, in their order (what is said of each address, such as its
    /// certificate's fingerprint, goes by that order); empty places (a comma at the end) are passed over.
    /// </summary>
    /// <exception cref="ArgumentException">One of them is not "host:port", or there is none.</exception>
    public static IReadOnlyList<ServerAddress> ParseList(string text)
    {
        var list = new List<ServerAddress>();
        foreach (var part in text.Split(','))
        {
            if (part.Trim().Length == 0) continue;
            list.Add(Parse(part));
        }
        return list.Count > 0 ? list : throw new ArgumentException("No database server address was given (\"host:port\", several separated by commas).", nameof(text));
    }
}
