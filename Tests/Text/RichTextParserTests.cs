/*
 * Checks how RichTextParser turns markup into plain text, style ranges and inline sprites.
 * Describe flattens a parse into one string, so a table row can compare text, range borders,
 * styles and sprite positions at once. The remaining tests cover the two ways to show tags as
 * typed: turning rich text off for the whole string, and wrapping a part with
 * RichTextParser.Literal or noparse inside other markup.
 */
using Platform.Text;

namespace Tests.Text;

public class RichTextParserTests
{
    /// <summary>The parse as "segment{style}|segment" with sprites as " @index:name", so a table row reads at a glance.</summary>
    static string Describe(RichText rt)
    {
        // Tags are added in a fixed order of bold, italic, colour, size, whatever order the markup
        // opened them in, so expected values must follow it. Colours print with their alpha, which
        // is why #F00 is expected as #FF0000FF.
        var parts = rt.Ranges.Select(r =>
        {
            var s = r.Style;
            var tags = new List<string>();
            if (s.Bold) tags.Add("b");
            if (s.Italic) tags.Add("i");
            if (s.Color is { } c) tags.Add(c.ToString());
            if (s.Size is { } z) tags.Add("s" + z.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var seg = rt.Text.Substring(r.Start, r.Length).Replace(RichText.SpriteChar, '@');
            return tags.Count == 0 ? seg : seg + "{" + string.Join(",", tags) + "}";
        });
        // CharIndex counts in the parsed text, where a sprite is one character: in "{0} <sprite
        // name=coin>" it is 4. A sprite without a name prints its number, as in "#3".
        var sprites = rt.Sprites.Select(s => $" @{s.CharIndex}:{s.Name ?? "#" + s.Index}");
        return string.Join("|", parts) + string.Concat(sprites);
    }

    /// <summary>
    /// Neighbouring text of equal style forms one range: in
    /// "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;z" the inner closing tag leaves the outer bold
    /// open, so x and y come out together as "xy{b}". Tags need not nest cleanly: in
    /// "&lt;b&gt;a&lt;color=red&gt;b&lt;/b&gt;c&lt;/color&gt;" closing bold leaves the colour
    /// running, so c is red only.
    /// </summary>
    [Theory]
    // Tags the game's texts use.
    [InlineData("<color=#999999>Attack</color> <color=#ffffff>100</color><color=#FFC036>+11</color>",
        "Attack{#999999FF}| |100{#FFFFFFFF}|+11{#FFC036FF}")]
    [InlineData("<size=28>Ticket</size>\n12:00", "Ticket{s28}|\n12:00")]
    [InlineData("<b>bold <i>both</i></b> plain", "bold {b}|both{b,i}| plain")]
    [InlineData("<color=#FF000080>half", "half{#FF000080}")]
    [InlineData("<color=#F00>short</color>", "short{#FF0000FF}")]
    [InlineData("<color=\"#00FF00\">q</color><COLOR=Yellow>n</COLOR>", "q{#00FF00FF}|n{#FFFF00FF}")]
    [InlineData("<B>upper</B>", "upper{b}")]
    // Nesting: a closing tag ends the innermost of its kind; open tags run to the end.
    [InlineData("<color=red>a<color=#0000FF>b</color>c</color>d", "a{#FF0000FF}|b{#0000FFFF}|c{#FF0000FF}|d")]
    [InlineData("<size=30>a<size=10>b</size>c", "a{s30}|b{s10}|c{s30}")]
    [InlineData("<b><b>x</b>y</b>z", "xy{b}|z")]
    [InlineData("<b>a<color=red>b</b>c</color>", "a{b}|b{b,#FF0000FF}|c{#FF0000FF}")]
    // Malformed or unknown: shown as typed.
    [InlineData("<colour=#FF0000>x", "<colour=#FF0000>x")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>")]
    [InlineData("<color=#FF00>x", "<color=#FF00>x")]
    [InlineData("<color=>x", "<color=>x")]
    [InlineData("<size=abc>x<size=-3>y<size=0>", "<size=abc>x<size=-3>y<size=0>")]
    [InlineData("</b>alone</color>", "</b>alone</color>")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<b", "<b")]
    [InlineData("<<b>x", "<|x{b}")]
    [InlineData("<material=glow>m</material>", "<material=glow>m</material>")]
    [InlineData("<color=#FF0000 >x", "<color=#FF0000 >x")]
    // Inline sprites: one placeholder character each.
    [InlineData("{0} <sprite name=coin>", "{0} @ @4:coin")]
    [InlineData("<sprite name=\"diamond\">x", "@x @0:diamond")]
    [InlineData("<sprite name=currency_10><sprite=3>", "@@ @0:currency_10 @1:#3")]
    [InlineData("<color=red><sprite name=coin></color>", "@{#FF0000FF} @0:coin")]
    [InlineData("<sprite name=>x<sprite=-1><sprite name=a b><sprite=x>", "<sprite name=>x<sprite=-1><sprite name=a b><sprite=x>")]
    [InlineData("", "")]
    public void Parses_tags_and_shows_malformed_ones_as_typed(string markup, string expected)
    {
        Assert.Equal(expected, Describe(RichTextParser.Parse(markup)));
    }

    [Fact]
    public void Literal_mode_shows_every_tag_as_typed()
    {
        const string typed = "<color=#FF3333><b>GM</b></color> <sprite name=coin> <size=99>";
        var rt = RichTextParser.Parse(typed, richText: false);
        Assert.Equal(typed, rt.Text);
        Assert.Empty(rt.Sprites);
        // Stronger than comparing the text: Describe would add a bar between ranges or braces for
        // a style, so equality also shows that no tag split or styled the text.
        Assert.Equal(typed, Describe(rt));
    }

    /// <summary>A player's text inside the game's own marks: its tags show as typed, in the marks' style, and
    /// nothing it holds ends the literal part early.</summary>
    [Theory]
    [InlineData("<b>GM</b>", "<b>GM</b>")]
    [InlineData("a</noparse><color=red>b", "a</noparse><color=red>b")]
    [InlineData("</NOPARSE></noparse><noparse>", "</NOPARSE></noparse><noparse>")]
    [InlineData("", "")]
    public void A_literal_inside_markup_shows_as_typed(string typed, string shown)
    {
        // The brackets belong to the surrounding markup, so there is coloured text to check even
        // when the typed part is empty.
        var rt = RichTextParser.Parse("<color=#FFE700>[" + RichTextParser.Literal(typed) + "]</color>");
        Assert.Equal("[" + shown + "]", rt.Text);
        Assert.True(Rgba.TryParse("#FFE700", out var gold));
        // A tag that leaked out of the literal part would show here: the red in the second row
        // would give b another colour than gold.
        Assert.All(rt.Ranges, r => Assert.Equal(gold, r.Style.Color));
        // An unclosed noparse runs to the end of the text, so the bold tag after it stays visible.
        Assert.Equal("x<b>y", RichTextParser.Parse("<noparse>x<b>y").Text);
    }
}
