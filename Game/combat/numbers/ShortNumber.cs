namespace Game.combat.numbers;

/// <summary>
/// The short number form of damage and heal texts (the game's whole-number short form with no decimals:
/// "950", "12K", "3M", "1,234B") written into a buffer, so that a hit makes no new string.
/// </summary>
public static class ShortNumber
{
    /// <summary>The longest text: a sign, nineteen digits with their group commas, and a letter.</summary>
    public const int MaxLength = 28;

    /// <summary>Writes the short form of <paramref name="number"/>, after <paramref name="prefix"/>, into
    /// <paramref name="into"/> (at least <see cref="MaxLength"/> + the prefix long); returns the length.</summary>
    public static int Write(long number, Span<char> into, string prefix = "")
    {
        prefix.AsSpan().CopyTo(into);
        var at = prefix.Length;
        if (number > 1_000_000_000) return WriteShort(number, 1_000_000_000, 'B', into, at);
        if (number > 1_000_000) return WriteShort(number, 1_000_000, 'M', into, at);
        if (number > 10_000) return WriteShort(number, 1_000, 'K', into, at);
        return at + WriteDigits(number, into[at..], grouped: false);
    }

    static int WriteShort(long number, long unit, char letter, Span<char> into, int at)
    {
        // Halves go away from zero, as the game's number texts do.
        var whole = number / unit;
        if (number % unit * 2 >= unit) whole++;
        at += WriteDigits(whole, into[at..], grouped: true);
        into[at] = letter;
        return at + 1;
    }

    static int WriteDigits(long value, Span<char> into, bool grouped)
    {
        Span<char> reversed = stackalloc char[MaxLength];
        var n = 0;
        var negative = value < 0;
        var rest = negative ? -(Int128)value : value;
        var digits = 0;
        do
        {
            if (grouped && digits > 0 && digits % 3 == 0) reversed[n++] = ',';
            reversed[n++] = (char)('0' + (int)(rest % 10));
            rest /= 10;
            digits++;
        } while (rest > 0);
        if (negative) reversed[n++] = '-';
        for (var i = 0; i < n; i++) into[i] = reversed[n - 1 - i];
        return n;
    }
}
