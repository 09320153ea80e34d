using SkiaSharp;

namespace Game.art.painting;

/// <summary>The values of the look tables as text: colours "#RRGGBB" (or "#AARRGGBB"; an optional colour may
/// be "" for none) and the names of the painters' cuts and styles.</summary>
internal static class LookText
{
    public static bool IsColor(string? text, bool optional) =>
        string.IsNullOrEmpty(text) ? optional : text[0] == '#' && SKColor.TryParse(text, out _);

    public static bool IsName<T>(string text) where T : struct, Enum => Enum.GetNames<T>().Contains(text, StringComparer.Ordinal);

    public static SKColor Color(string text) => SKColor.Parse(text);

    public static SKColor? ColorOrNone(string text) => string.IsNullOrEmpty(text) ? null : SKColor.Parse(text);

    /// <summary>The first of the named colours that is not one, for a record's check.</summary>
    public static string? FirstBadColor(params (string Name, string? Text, bool Optional)[] colours) =>
        colours.FirstOrDefault(c => !IsColor(c.Text, c.Optional)) is { Name: { } name } bad
            ? $"\"{name}\" is not a colour (\"{bad.Text}\")"
            : null;
}
