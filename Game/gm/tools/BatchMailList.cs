namespace Game.gm.tools;

/// <summary>
/// The players of a compensation batch, from the text of its list: entries apart by "," or line breaks, each a
/// uid on the batch's server or "server:uid" for a player of another server (the server as its index, "0" for
/// the players' server 1). Spaces around an entry and its parts are dropped, and empty entries (a trailing
/// comma, a blank line) are no entries. Whether each names a real player is the server's to check.
/// </summary>
public static class BatchMailList
{
    public const string DefaultFile = "Assets/Resources/test.txt";

    public static List<BatchMailEntry> Read(string text, string server)
    {
        var entries = new List<BatchMailEntry>();
        foreach (var raw in text.Split([',', '\n', '\r'], StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var cut = raw.IndexOf(':', StringComparison.Ordinal);
            entries.Add(cut >= 0 ? new BatchMailEntry(raw[..cut].Trim(), raw[(cut + 1)..].Trim()) : new BatchMailEntry(server, raw));
        }
        return entries;
    }

    /// <summary>Where a list file named in the tool lies: relative paths from the working folder.</summary>
    public static string Resolve(string file) => Path.GetFullPath(string.IsNullOrWhiteSpace(file) ? DefaultFile : file.Trim(), Environment.CurrentDirectory);
}
