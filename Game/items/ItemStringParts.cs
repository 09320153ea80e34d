using System.Globalization;

namespace Game.items;

/// <summary>
/// The fields of one item string, checked but not yet looked up in the catalogue:
/// code "|" count "|" then per rolled option statusCode "!" star "|", then "+" upgrade when it is 1 or more.
/// Item strings come from the database, mails, chat links and other players' trade offers, so every field
/// is checked before anything is built from it.
/// </summary>
internal sealed record ItemStringParts(string Code, int Count, IReadOnlyList<(string StatusType, int Star)> Options, int Upgrade)
{
    /// <summary>Longer than anything the writer makes for a code of 40 characters with five options.</summary>
    public const int MaxLength = 160;

    /// <summary>The forge's limit: option stones give at most five lines.</summary>
    public const int MaxOptions = 5;

    /// <summary>The highest upgrade level the forge reaches.</summary>
    public const int MaxUpgrade = 20;

    /// <summary>Splits and checks an item string; null with the reason when it is malformed.</summary>
    public static ItemStringParts? TryParse(string data, out string problem)
    {
        problem = "";
        if (data.Length > MaxLength) return Bad(out problem, $"longer than {MaxLength} characters");
        if (data.Contains(',')) return Bad(out problem, "it holds ',' (a list, not one item)");

        var upgrade = 0;
        var plus = data.IndexOf('+');
        if (plus >= 0)
        {
            var text = data[(plus + 1)..];
            if (!TryDigits(text, out upgrade)) return Bad(out problem, $"upgrade level '{text}' is not a whole number");
            if (upgrade > MaxUpgrade) return Bad(out problem, $"upgrade level {upgrade} is above {MaxUpgrade}");
            data = data[..plus];
        }

        var fields = data.Split('|');
        if (fields.Length < 2) return Bad(out problem, "it needs a code and a count");
        var code = fields[0];
        if (code.Length == 0) return Bad(out problem, "the item code is empty");
        if (!TryDigits(fields[1], out var count)) return Bad(out problem, $"count '{fields[1]}' is not a whole number");
        if (count < 1) return Bad(out problem, "the count is below 1");

        var options = new List<(string, int)>();
        // The writer ends every option with "|", so options are only read when there are four or more fields:
        // "code|1|ATK!2" (three fields) carries no option.
        if (fields.Length >= 4)
        {
            for (var i = 2; i < fields.Length; i++)
            {
                if (fields[i].Length == 0) continue;
                var halves = fields[i].Split('!');
                if (halves.Length != 2 || halves[0].Length == 0) return Bad(out problem, $"option '{fields[i]}' is not code!star");
                if (!TryDigits(halves[1], out var star) || star > ItemOptionData.MaxStar)
                    return Bad(out problem, $"option star '{halves[1]}' is not 0 to {ItemOptionData.MaxStar}");
                if (options.Count == MaxOptions) return Bad(out problem, $"more than {MaxOptions} options");
                options.Add((halves[0], star));
            }
        }
        return new ItemStringParts(code, count, options, upgrade);
    }

    /// <summary>Reads a decimal number of plain ASCII digits (no sign, no spaces) that fits an int.</summary>
    public static bool TryDigits(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    static ItemStringParts? Bad(out string problem, string why)
    {
        problem = why;
        return null;
    }
}
