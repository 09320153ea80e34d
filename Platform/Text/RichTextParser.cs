using System.Globalization;
using System.Text;

namespace Platform.Text;

/// <summary>
/// Reads the markup of the game's texts: &lt;color=#RRGGBB&gt; (also #RGB, #RRGGBBAA, a few names, quoted or not),
/// &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; with their closing tags, and inline sprites &lt;sprite name=X&gt;,
/// &lt;sprite name="X"&gt; and &lt;sprite=N&gt;. Anything else that looks like a tag (unknown names, bad values,
/// a closing tag with nothing open) stays in the text as typed, so a typo shows instead of vanishing.
/// Closing tags end the innermost open tag of their kind; tags left open run to the end. Everything between
/// &lt;noparse&gt; and &lt;/noparse&gt; (or the end) shows as it stands, in the style around it: that is how
/// a player's text goes inside the game's own marks (see <see cref="Literal"/>).
/// </summary>
public static class RichTextParser
{
    const string NoParse = "<noparse>";
    const string NoParseEnd = "</noparse>";

    public static RichText Parse(string markup)
    {
        var state = new ParseState();
        var i = 0;
        while (i < markup.Length)
        {
            var c = markup[i];
            if (c == '<' && markup.AsSpan(i).StartsWith(NoParse, StringComparison.OrdinalIgnoreCase))
            {
                var end = markup.IndexOf(NoParseEnd, i + NoParse.Length, StringComparison.OrdinalIgnoreCase);
                var stop = end < 0 ? markup.Length : end;
                for (var k = i + NoParse.Length; k < stop; k++) state.Append(markup[k]);
                i = end < 0 ? markup.Length : end + NoParseEnd.Length;
                continue;
            }
            if (c == '<' && TryTag(markup, i, state, out var next))
            {
                i = next;
                continue;
            }
            state.Append(c);
            i++;
        }
        return state.Finish();
    }

    /// <summary>
    /// Markup that shows <paramref name="text"/> exactly as it stands, whatever tags it holds, so that a
    /// player's name or message can sit inside the game's own colour and bold tags. A "&lt;/noparse&gt;" in
    /// the text is split so that it cannot end the literal part.
    /// </summary>
    public static string Literal(string text)
    {
        var b = new StringBuilder(NoParse, text.Length + 2 * NoParse.Length + 1);
        var at = 0;
        for (var end = text.IndexOf(NoParseEnd, StringComparison.OrdinalIgnoreCase); end >= 0; end = text.IndexOf(NoParseEnd, at, StringComparison.OrdinalIgnoreCase))
        {
            b.Append(text, at, end - at + 1).Append(NoParseEnd).Append(NoParse);
            at = end + 1;
        }
        return b.Append(text, at, text.Length - at).Append(NoParseEnd).ToString();
    }

    /// <summary>Parses <paramref name="text"/> as markup, or takes it literally when <paramref name="richText"/> is false.</summary>
    public static RichText Parse(string text, bool richText) => richText ? Parse(text) : RichText.Literal(text);

    static bool TryTag(string markup, int open, ParseState state, out int next)
    {
        next = open;
        var close = markup.IndexOf('>', open + 1);
        if (close < 0) return false;
        var inner = markup.IndexOf('<', open + 1, close - open - 1);
        if (inner >= 0) return false; // "a < b <b>": this '<' is text, the later one may be a tag
        var body = markup.AsSpan(open + 1, close - open - 1);
        if (!Apply(body, state)) return false;
        next = close + 1;
        return true;
    }

    static bool Apply(ReadOnlySpan<char> body, ParseState state)
    {
        if (Is(body, "b")) { state.Bold++; return true; }
        if (Is(body, "i")) { state.Italic++; return true; }
        if (Is(body, "/b")) return Close(ref state.Bold);
        if (Is(body, "/i")) return Close(ref state.Italic);
        if (Is(body, "/color")) return state.Colors.TryPop(out _);
        if (Is(body, "/size")) return state.Sizes.TryPop(out _);
        if (TryValue(body, "color", out var colorText))
        {
            if (!Rgba.TryParse(colorText, out var color)) return false;
            state.Colors.Push(color);
            return true;
        }
        if (TryValue(body, "size", out var sizeText))
        {
            if (!float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || float.IsInfinity(size)) return false;
            state.Sizes.Push(size);
            return true;
        }
        if (TryValue(body, "sprite", out var indexText))
        {
            if (!int.TryParse(indexText, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return false;
            state.AddSprite(null, index);
            return true;
        }
        if (body.Length > 7 && body.StartsWith("sprite ", StringComparison.OrdinalIgnoreCase) &&
            TryValue(body[7..].TrimStart(), "name", out var name) && name.Length > 0 && name.IndexOfAny([' ', '"', '\'']) < 0)
        {
            state.AddSprite(name, -1);
            return true;
        }
        return false;
    }

    static bool Close(ref int depth)
    {
        if (depth == 0) return false;
        depth--;
        return true;
    }

    static bool Is(ReadOnlySpan<char> body, string name) => body.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads "name=value", "name=\"value\"" or "name='value'".</summary>
    static bool TryValue(ReadOnlySpan<char> body, string name, out string value)
    {
        value = "";
        if (body.Length <= name.Length + 1 || !body.StartsWith(name, StringComparison.OrdinalIgnoreCase) || body[name.Length] != '=') return false;
        var v = body[(name.Length + 1)..];
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        if (v.Length == 0 || v.IndexOfAny('"', '\'') >= 0) return false;
        value = v.ToString();
        return true;
    }

    sealed class ParseState
    {
        readonly StringBuilder text = new();
        readonly List<StyledRange> ranges = [];
        readonly List<InlineSprite> sprites = [];
        public readonly Stack<Rgba> Colors = new();
        public readonly Stack<float> Sizes = new();
        public int Bold;
        public int Italic;

        SpanStyle Current => new(Colors.Count > 0 ? Colors.Peek() : null, Bold > 0, Italic > 0, Sizes.Count > 0 ? Sizes.Peek() : null);

        public void Append(char c)
        {
            var style = Current;
            var start = text.Length;
            text.Append(c);
            if (ranges.Count > 0 && ranges[^1].Style == style && ranges[^1].End == start)
                ranges[^1] = ranges[^1] with { Length = ranges[^1].Length + 1 };
            else
                ranges.Add(new StyledRange(start, 1, style));
        }

        public void AddSprite(string? name, int index)
        {
            sprites.Add(new InlineSprite(text.Length, name, index));
            Append(RichText.SpriteChar);
        }

        public RichText Finish() => new(text.ToString(), ranges, sprites);
    }
}
