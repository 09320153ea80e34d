/*
 * Checks the geometry that TextLayout produces: line breaking, alignment, line spacing, mark
 * placement, and the styles and sprites that reach the result. Most tests lay text out through
 * TestFonts.Layout, whose default settings have no wrapping width and a font size of 20, then read
 * Lines, Glyphs, Sprites and Size. A line's characters leave out its line break but keep trailing
 * spaces, whereas its Width ignores those spaces; several checks depend on that difference. Y
 * grows downwards, and the tolerances absorb floating point rounding.
 */
using Platform.Text;

namespace Tests.Text;

public class TextLayoutTests
{
    const string Sentence = "The quick brown fox jumps over the lazy dog while the guild master counts the gold coins again";

    [Theory]
    [InlineData(120f)]
    [InlineData(200f)]
    [InlineData(333f)]
    public void Wrapping_keeps_lines_within_the_width_and_breaks_at_spaces(float width)
    {
        var layout = TestFonts.Layout(Sentence, new TextSettings { Width = width });
        var lines = TestFonts.LineTexts(layout);

        Assert.True(lines.Length > 1);
        // Joining the lines gives back the whole sentence, so wrapping neither drops nor repeats a
        // character; the space at a break stays with the line it ends.
        Assert.Equal(Sentence, string.Concat(lines));
        Assert.All(layout.Lines, l => Assert.InRange(l.Width, 1, width + 0.01f));
        // The last line is left out because the sentence does not end in a space.
        Assert.All(lines[..^1], t => Assert.EndsWith(" ", t));
        Assert.All(lines, t => Assert.False(t.StartsWith(' ')));
        // Greedy: the next word would not have fitted on the line before.
        for (var i = 0; i + 1 < lines.Length; i++)
        {
            // The line still carries its trailing space, so adding the first word of the next line
            // gives what a longer line would have held. It is laid out without a width, and its
            // size must exceed the limit.
            var joined = lines[i] + lines[i + 1].Split(' ')[0];
            Assert.True(TestFonts.Layout(joined.TrimEnd()).Size.Width > width, $"'{lines[i + 1].Split(' ')[0]}' fits after '{lines[i]}'");
        }
    }

    [Fact]
    public void Without_a_width_or_with_wrapping_off_text_stays_on_one_line()
    {
        Assert.Single(TestFonts.Layout(Sentence).Lines);
        // The width is far too small for the sentence, so only the WordWrap setting keeps it on
        // one line.
        Assert.Single(TestFonts.Layout(Sentence, new TextSettings { Width = 100, WordWrap = false }).Lines);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_between_letters()
    {
        var layout = TestFonts.Layout("Supercalifragilisticexpialidocious", new TextSettings { Width = 60 });
        // The word offers no space to break at, so more than two lines can only come from cuts
        // inside it.
        Assert.True(layout.Lines.Count > 2);
        Assert.All(layout.Lines, l => Assert.InRange(l.Width, 1, 60.01f));
    }

    [Fact]
    public void Thai_wraps_between_clusters_and_never_parts_a_mark_from_its_base()
    {
        // The phrase has no spaces, so breaks have to be found between letter clusters.
        const string thai = "ผู้เล่นที่ได้รับรางวัลจะต้องกลับไปที่หมู่บ้านเพื่อรับของขวัญพิเศษ";
        var layout = TestFonts.Layout(thai, new TextSettings { Width = 90 });
        var lines = TestFonts.LineTexts(layout);

        Assert.True(lines.Length > 2);
        Assert.Equal(thai, string.Concat(lines));
        Assert.All(layout.Lines, l => Assert.InRange(l.Width, 1, 90.01f));
        foreach (var line in lines)
        {
            Assert.False(Scripts.IsMark(line[0]), $"line starts with a mark: {line}");
            // These signs belong to the consonant before them, so a line may not start with one.
            // The vowels in the next check are written before the consonant they belong to, so a
            // line may not end with one.
            Assert.DoesNotContain(line[0], "ะาำๅๆ");
            Assert.DoesNotContain(line[^1], "เแโใไ");
        }
    }

    [Fact]
    public void Chinese_and_Japanese_wrap_between_characters_but_not_before_closing_punctuation()
    {
        const string text = "今日は村で祭りがあります。皆さん、ぜひ来てください！关闭窗口，返回大厅。";
        var layout = TestFonts.Layout(text, new TextSettings { Width = 100 });
        var lines = TestFonts.LineTexts(layout);

        Assert.True(lines.Length > 3);
        Assert.Equal(text, string.Concat(lines));
        Assert.All(layout.Lines, l => Assert.InRange(l.Width, 1, 100.01f));
        // Closing marks must stay with the character before them, even where a break between
        // characters would otherwise be allowed.
        Assert.All(lines, t => Assert.DoesNotContain(t[0], "。、，！"));
    }

    [Theory]
    [InlineData(HorizontalTextAlignment.Left, VerticalTextAlignment.Top, 0, 0)]
    [InlineData(HorizontalTextAlignment.Center, VerticalTextAlignment.Middle, 0.5, 0.5)]
    [InlineData(HorizontalTextAlignment.Right, VerticalTextAlignment.Bottom, 1, 1)]
    [InlineData(HorizontalTextAlignment.Right, VerticalTextAlignment.Top, 1, 0)]
    [InlineData(HorizontalTextAlignment.Left, VerticalTextAlignment.Middle, 0, 0.5)]
    public void Alignment_places_the_lines_in_the_box(HorizontalTextAlignment h, VerticalTextAlignment v, double fx, double fy)
    {
        var settings = new TextSettings { Width = 300, Height = 100, Horizontal = h, Vertical = v };
        var layout = TestFonts.Layout("Hello\nto the village", settings);

        Assert.Equal(2, layout.Lines.Count);
        // The two lines differ in width, and each is aligned by its own width. Vertically the
        // block moves as a whole, so below only the first line's top is compared with the free
        // height.
        foreach (var line in layout.Lines)
            Assert.Equal((300 - line.Width) * fx, line.X, 0.01);
        Assert.Equal((100 - layout.Size.Height) * fy, layout.Lines[0].Top, 0.01);
        Assert.Equal(layout.Lines[0].Top, layout.Bounds.Y, 0.01);
        var first = layout.Glyphs[layout.Lines[0].GlyphStart];
        Assert.Equal(layout.Lines[0].X, first.X, 0.01);
    }

    [Fact]
    public void Trailing_spaces_hang_past_the_alignment_edge()
    {
        var plain = TestFonts.Layout("Gold", new TextSettings { Width = 200, Horizontal = HorizontalTextAlignment.Right });
        var spaced = TestFonts.Layout("Gold   ", new TextSettings { Width = 200, Horizontal = HorizontalTextAlignment.Right });
        // The three spaces add nothing to Width, so both words end at the right edge and the
        // spaces run past it.
        Assert.Equal(plain.Lines[0].Width, spaced.Lines[0].Width, 0.01);
        Assert.Equal(plain.Lines[0].X, spaced.Lines[0].X, 0.01);
    }

    [Fact]
    public void Line_breaks_start_lines_and_line_spacing_stretches_the_distance_between_baselines()
    {
        var single = TestFonts.Layout("a\nb\r\nc\n\nd");
        // BreakAfter puts back the break that a line's text leaves out. A carriage return with
        // line feed counts as one break, and the two line feeds after c give an empty line with no
        // glyphs that still takes its place.
        Assert.Equal(["a\n", "b\r\n", "c\n", "\n", "d"], TestFonts.LineTexts(single).Select((t, i) => t + BreakAfter(single, i)).ToArray());
        Assert.Equal(0, single.Lines[3].GlyphCount);
        var step = single.Lines[1].Baseline - single.Lines[0].Baseline;
        Assert.True(step > 20 && step < 40, $"line step {step} at 20 px");
        for (var i = 1; i < single.Lines.Count; i++)
            Assert.Equal(step, single.Lines[i].Baseline - single.Lines[i - 1].Baseline, 0.01);
        // Five lines have four steps between their baselines, and the last line's own height
        // completes the block.
        Assert.Equal(4 * step + single.Lines[4].Height, single.Size.Height, 0.01);

        var spaced = TestFonts.Layout("a\nb", new TextSettings { LineSpacing = 1.5f });
        // LineSpacing multiplies the normal step: a step of 26 would become 39.
        Assert.Equal(step * 1.5, spaced.Lines[1].Baseline - spaced.Lines[0].Baseline, 0.01);
    }

    /// <summary>The line break characters between line i and the next (the line's own text leaves them out).</summary>
    static string BreakAfter(TextLayout layout, int i)
    {
        var end = layout.Lines[i].CharStart + layout.Lines[i].CharLength;
        var next = i + 1 < layout.Lines.Count ? layout.Lines[i + 1].CharStart : layout.Text.Length;
        return layout.Text[end..next];
    }

    [Fact]
    public void Thai_tone_marks_are_shaped_above_the_upper_vowel()
    {
        // Mai ek alone over tho thahan, and over sara ii: shaping must raise it clear of the vowel.
        var low = TestFonts.System.Atlas.BuildQuads(TestFonts.Layout("ท่"));
        var high = TestFonts.System.Atlas.BuildQuads(TestFonts.Layout("ที่"));
        Assert.Equal(2, low.Count);
        Assert.Equal(3, high.Count);
        // Glyphs come in the order base, vowel, tone mark, so the tone mark is at index 2 here and
        // at index 1 in the text without a vowel.
        var vowel = high[1].Destination;
        var markOverVowel = high[2].Destination;
        var markAlone = low[1].Destination;
        // Each picture has a pixel of margin, so touching inks overlap their boxes by two pixels.
        Assert.True(markOverVowel.Bottom <= vowel.Top + 2, $"mark bottom {markOverVowel.Bottom} should sit on vowel top {vowel.Top}");
        // A smaller Top is higher on the screen. The mark has to rise by more than 2 pixels when a
        // vowel lies beneath it.
        Assert.True(markOverVowel.Top < markAlone.Top - 2, $"mark over the vowel {markOverVowel.Top} should stand higher than alone {markAlone.Top}");

        // The marks take no advance: they stand over their base, unlike a naive left-to-right run.
        var layout = TestFonts.Layout("ที่");
        Assert.All(layout.Glyphs.Skip(1), g => Assert.Equal(0, g.Advance));
        // The three characters form one cluster, and its glyphs report the index of the cluster's
        // first character.
        Assert.All(layout.Glyphs, g => Assert.Equal(0, g.CharIndex));
        Assert.InRange(markOverVowel.Left, high[0].Destination.Left, high[0].Destination.Right);
    }

    [Fact]
    public void Vietnamese_and_French_accented_letters_are_single_glyphs_or_stacked_marks()
    {
        // Decomposed "e" + circumflex + acute must come out like the precomposed letter.
        var composed = TestFonts.Layout("Việt ế");
        var decomposed = TestFonts.Layout("Vie\u0323\u0302t e\u0302\u0301");
        // Only the widths are compared, so a font may use one glyph or stacked marks. A mark that
        // took an advance of its own would make the decomposed text wider.
        Assert.Equal(composed.Size.Width, decomposed.Size.Width, 0.5);
    }

    [Fact]
    public void Sizes_colours_and_styles_from_tags_reach_the_glyphs()
    {
        var layout = TestFonts.Layout("<size=40>Big</size> <color=#FF0000>red</color> <b>bold</b>", new TextSettings { Color = Rgba.Black });
        // Finds the first glyph of a character, so the letters asked for must first occur in the
        // word meant: B in "Big", r in "red", o in "bold".
        PlacedGlyph Of(char c) => layout.Glyphs.First(g => layout.Text[g.CharIndex] == c);
        Assert.Equal(40, Of('B').Size);
        Assert.Equal(20, Of('r').Size);
        Assert.Equal(new Rgba(255, 0, 0), Of('r').Color);
        Assert.Equal(Rgba.Black, Of('B').Color);
        Assert.True(Of('o').Face.Face.IsBold);
        Assert.False(Of('B').Face.Face.IsBold);
        // The largest size on a line sets its height: 40 against the default 20 should come close
        // to double, and 1.8 leaves some room.
        Assert.True(layout.Lines[0].Height > TestFonts.Layout("small").Lines[0].Height * 1.8);
    }

    [Fact]
    public void Inline_sprites_take_a_square_of_the_line_height_in_the_flow()
    {
        var layout = TestFonts.Layout("Price 100 <sprite name=coin> each");
        var sprite = Assert.Single(layout.Sprites);
        var line = layout.Lines[0];

        Assert.Equal("coin", sprite.Name);
        Assert.Equal(sprite.Rect.Width, sprite.Rect.Height);
        Assert.Equal(line.Height, sprite.Rect.Height, 0.5);
        Assert.Equal(line.Top, sprite.Rect.Top, 0.5);
        // The neighbours are the spaces on either side of the sprite's placeholder character. The
        // sprite must begin where the first one's advance ends, and the text must go on at its
        // right edge.
        var before = layout.Glyphs.Last(g => g.CharIndex < sprite.CharIndex);
        var after = layout.Glyphs.First(g => g.CharIndex > sprite.CharIndex);
        Assert.Equal(before.X + before.Advance, sprite.Rect.Left, 0.01);
        Assert.Equal(sprite.Rect.Right, after.X, 0.5);
        Assert.Equal(3, TestFonts.Layout("<sprite=3>").Sprites[0].Index);
    }

    [Fact]
    public void A_tab_shows_as_a_space_not_as_a_missing_glyph()
    {
        var tab = TestFonts.Layout("a\tb");
        // Glyph 0 is the font's missing-glyph box, which a raw tab would show if it were looked up
        // like a letter.
        Assert.All(tab.Glyphs, g => Assert.NotEqual(0, g.GlyphId));
        Assert.Equal(TestFonts.Layout("a b").Size.Width, tab.Size.Width, 0.01);
    }

    [Fact]
    public void Empty_text_has_no_lines_and_no_size()
    {
        var layout = TestFonts.Layout("");
        Assert.Empty(layout.Lines);
        Assert.Equal(0, layout.Size.Width);
        Assert.Equal(0, layout.Size.Height);
    }
}
