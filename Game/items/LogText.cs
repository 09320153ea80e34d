using System.Text;

namespace Game.items;

/// <summary>Outside text (item strings, formulas) as it may appear in the log: quoted, short, control characters escaped.</summary>
internal static class LogText
{
    const int Shown = 80;

    public static string Quote(string text)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in text.Length > Shown ? text[..Shown] : text)
        {
            if (char.IsControl(c)) sb.Append($"\\u{(int)c:x4}");
            else if (c == '"') sb.Append("\\\"");
            else sb.Append(c);
        }
        sb.Append(text.Length > Shown ? "\"..." : "\"");
        return sb.ToString();
    }
}
