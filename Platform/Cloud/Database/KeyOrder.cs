namespace Platform.Cloud.Database;

/// <summary>
/// The order of keys among siblings: keys that are 32-bit integers in canonical form come first, by value,
/// then all other keys by ordinal text. Lists stored as objects keyed "0", "1", ..., "10" therefore read in
/// list order, and push keys (fixed length, time first) read in creation order.
/// </summary>
public sealed class KeyOrder : IComparer<string>
{
    public static readonly KeyOrder Instance = new();

    KeyOrder() { }

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x == null) return -1;
        if (y == null) return 1;
        var xi = TryIndex(x, out var xv);
        var yi = TryIndex(y, out var yv);
        if (xi && yi) return xv != yv ? xv.CompareTo(yv) : 0;
        if (xi) return -1;
        if (yi) return 1;
        return string.CompareOrdinal(x, y);
    }

    /// <summary>
    /// The same order, against a key <paramref name="y"/> whose integer reading (<see cref="TryIndex"/>) is
    /// known already: a search among sorted keys reads the key it seeks once.
    /// </summary>
    internal static int Compare(string x, string y, bool yIsIndex, int yValue)
    {
        if (ReferenceEquals(x, y)) return 0;
        var xIsIndex = TryIndex(x, out var xValue);
        if (xIsIndex && yIsIndex) return xValue.CompareTo(yValue);
        if (xIsIndex) return -1;
        if (yIsIndex) return 1;
        return string.CompareOrdinal(x, y);
    }

    /// <summary>The integer a key stands for, when it is one written the canonical way ("7", not "07").</summary>
    public static bool TryIndex(string key, out int value)
    {
        value = 0;
        if (key.Length == 0 || key.Length > 11) return false;
        var start = key[0] == '-' ? 1 : 0;
        if (start == key.Length) return false;
        if (key[start] == '0' && (key.Length > start + 1 || start == 1)) return false;
        // Read here rather than parsed: every lookup among siblings compares keys, often integer ones. At most
        // eleven digits fit a long, so the range is checked once at the end.
        long number = 0;
        for (var i = start; i < key.Length; i++)
        {
            var digit = key[i] - '0';
            if ((uint)digit > 9) return false;
            number = number * 10 + digit;
        }
        if (start == 1) number = -number;
        if (number is < int.MinValue or > int.MaxValue) return false;
        value = (int)number;
        return true;
    }
}
