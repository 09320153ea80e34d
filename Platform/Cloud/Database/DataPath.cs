namespace Platform.Cloud.Database;

/// <summary>
/// Paths of the database tree: keys joined with "/". Game code builds paths by concatenation (often with a
/// trailing "/"), and some keys come from other players, so every path is normalised and checked here before
/// it can reach the tree: a key that holds a reserved character would otherwise address a different node.
/// </summary>
public static class DataPath
{
    /// <summary>The longest key the tree accepts, in UTF-8 bytes.</summary>
    public const int MaxKeyBytes = 768;

    /// <summary>The deepest path the tree accepts (also bounds the recursion over nodes).</summary>
    public const int MaxDepth = 32;

    /// <summary>The connection-state node: a client answers it itself; it is never stored or sent.</summary>
    public const string ConnectedPath = ".info/connected";

    const string ForbiddenKeyCharacters = ".#$[]/";

    /// <summary>
    /// The canonical form of a path: no leading, trailing or doubled "/"; "" is the root. Throws an
    /// <see cref="ArgumentException"/> naming the key when a key is not allowed.
    /// </summary>
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Most paths are canonical already: checked in place, they are given back as they are.
        if (IsCanonical(path)) return path;
        var keys = Split(path);
        return keys.Length == 0 ? "" : string.Join('/', keys);
    }

    /// <summary>Whether a path is in its canonical form with every key allowed (false sends it the long way, which names the fault).</summary>
    static bool IsCanonical(string path)
    {
        if (path.Length == 0) return true;
        var depth = 1;
        var start = 0;
        for (var i = 0; i <= path.Length; i++)
        {
            if (i < path.Length && path[i] != '/')
            {
                var c = path[i];
                if (c is '.' or '#' or '$' or '[' or ']' || char.IsControl(c)) return false;
                continue;
            }
            // Keys of up to a quarter of the byte limit in characters are within it whatever they hold.
            if (i == start || i - start > MaxKeyBytes / 4) return false;
            if (i < path.Length && ++depth > MaxDepth) return false;
            start = i + 1;
        }
        return true;
    }

    /// <summary>The keys of a path (empty segments from repeated or edge slashes are dropped).</summary>
    public static string[] Split(string path)
    {
        var keys = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (keys.Length > MaxDepth) throw new ArgumentException($"The path \"{Shorten(path)}\" is deeper than {MaxDepth} keys.", nameof(path));
        foreach (var key in keys) CheckKey(key);
        return keys;
    }

    /// <summary>Throws when a single key is empty, too long, or holds a character keys may not hold.</summary>
    public static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ArgumentException("A database key must not be empty.", nameof(key));
        foreach (var c in key)
        {
            if (ForbiddenKeyCharacters.Contains(c) || char.IsControl(c))
                throw new ArgumentException($"The database key \"{Shorten(key)}\" holds the character '{Printable(c)}', which keys may not hold (\".\", \"#\", \"$\", \"[\", \"]\", \"/\" and control characters).", nameof(key));
        }
        if (System.Text.Encoding.UTF8.GetByteCount(key) > MaxKeyBytes)
            throw new ArgumentException($"The database key \"{Shorten(key)}\" is longer than {MaxKeyBytes} bytes.", nameof(key));
    }

    /// <summary>True when a key would be accepted (for checking ids that come from outside before use).</summary>
    public static bool IsValidKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        try
        {
            CheckKey(key);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Throws when one path of a multi-path write is another or lies below another: the parts of one write
    /// must be independent, or their order would decide the result.
    /// </summary>
    public static void CheckDisjoint(IEnumerable<string> paths)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
            if (!seen.Add(path)) throw new ArgumentException($"The path \"{Shorten(path)}\" is written twice in one update.");
        foreach (var path in seen)
            for (var up = Parent(path); up != null; up = Parent(up))
                if (seen.Contains(up)) throw new ArgumentException($"The update paths \"{Shorten(up)}\" and \"{Shorten(path)}\" overlap.");
    }

    public static string Join(string parent, string child) => parent.Length == 0 ? child : child.Length == 0 ? parent : parent + "/" + child;

    /// <summary>The last key of a path, or null for the root.</summary>
    public static string? LastKey(string path)
    {
        if (path.Length == 0) return null;
        var i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }

    /// <summary>The parent path, or null for the root.</summary>
    public static string? Parent(string path)
    {
        if (path.Length == 0) return null;
        var i = path.LastIndexOf('/');
        return i < 0 ? "" : path[..i];
    }

    static string Printable(char c) => char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString();

    /// <summary>The start of a key or path for a message, with control characters escaped (messages reach the log and other peers).</summary>
    static string Shorten(string text) => Platform.Core.Log.Escape(text.Length <= 80 ? text : text[..80] + "…");
}
