using Platform.Cloud.Database;

namespace Game.shell.server;

/// <summary>
/// A list of lines under push keys that the server keeps to its last ones (a chat channel, a guild's log):
/// the keys grow with time, so the first keys are the oldest lines. Whatever a player's calls add, the list
/// stays as long as its cap, and so does what every reader loads and shows.
/// </summary>
public static class KeptLines
{
    /// <summary>Removes the oldest lines (the first keys) of <paramref name="list"/> beyond <paramref name="cap"/>.</summary>
    public static void KeepLast(MutableData list, int cap)
    {
        var keys = list.Children.Select(c => c.Key!).ToList();
        if (keys.Count <= cap) return;
        keys.Sort(KeyOrder.Instance);
        foreach (var old in keys.Take(keys.Count - cap)) list.Child(old).Value = null;
    }
}
