/*
 * Checks shelf packing and the glyph atlas, using fonts from TestFonts. ShelfPacker is tested
 * alone with random rectangles; the other tests lay out text, hand the layout to
 * GlyphAtlas.BuildQuads and then inspect the quads, the page pixels or the page's change tracking.
 * A quad's Source is a rectangle on the page numbered by its Page, while Destination is the place
 * in the layout. Tests of repeat use build twice on one atlas, because a glyph already drawn must
 * not change it again.
 */
using System.Drawing;
using Platform.Text;

namespace Tests.Text;

public class GlyphAtlasTests
{
    /// <summary>
    /// Compares pairs only within one page, since rectangles on different pages may share
    /// coordinates. IntersectsWith is false for rectangles that merely touch, so glyphs packed edge
    /// to edge pass.
    /// </summary>
    static void AssertNoOverlap(IReadOnlyList<(int page, Rectangle rect)> placed, int pageSize)
    {
        foreach (var (page, rect) in placed)
            Assert.True(new Rectangle(0, 0, pageSize, pageSize).Contains(rect), $"{rect} leaves page {page}");
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
                if (placed[i].page == placed[j].page)
                    Assert.False(placed[i].rect.IntersectsWith(placed[j].rect), $"{placed[i].rect} overlaps {placed[j].rect}");
    }

    [Fact]
    public void Shelf_packing_never_overlaps_and_refuses_when_full()
    {
        // The fixed seed keeps the sequence the same between runs on one runtime. Random.Next
        // leaves out its upper bound, so widths run from 3 to 29 and heights from 3 to 39.
        var packer = new ShelfPacker(256, 256);
        var random = new Random(7);
        var placed = new List<(int, Rectangle)>();
        var refused = 0;
        // The average rectangle is about 16 by 21, or 336 pixels, so 600 of them ask for roughly
        // 200,000 pixels of a page that has 65,536. Refusals are therefore certain.
        for (var i = 0; i < 600; i++)
        {
            if (packer.TryPack(random.Next(3, 30), random.Next(3, 40), out var rect)) placed.Add((0, rect));
            else refused++;
        }
        Assert.True(placed.Count > 100, $"only {placed.Count} packed");
        Assert.True(refused > 0);
        AssertNoOverlap(placed, 256);
        // Refused for size and not for lack of room: 257 is one wider than the page, and a width
        // of zero is no rectangle to place.
        Assert.False(packer.TryPack(257, 1, out _));
        Assert.False(packer.TryPack(0, 5, out _));
    }

    [Fact]
    public void Emoji_come_from_the_colour_font_in_their_own_colours_and_sequences_stay_one_glyph()
    {
        var fonts = TestFonts.Fonts;
        using var atlas = new GlyphAtlas(512);
        // "Hi " fills indexes 0 to 2, so the pictures begin at CharIndex 3. Indexes count UTF-16
        // units: the first emoji takes two, the astronaut five.
        const string text = "Hi 😀 👍🏽 👩‍🚀 ❤️";
        var layout = TextLayout.Create(fonts, text, new TextSettings { FontSize = 32, Color = new Rgba(20, 20, 20, 200) });
        var quads = atlas.BuildQuads(layout);

        // The spaces between the emoji also lie in this range and may come from a text face, so
        // Latin faces are left out of the colour check.
        var emoji = layout.Glyphs.Where(g => g.CharIndex >= 3).Select(g => g.Face.Face).Distinct().ToList();
        Assert.All(emoji.Where(f => f.Script != TextScript.Latin), f => Assert.True(f.IsColor));
        // Each of the four sequences is one picture: skin tone and the astronaut (woman + ZWJ + rocket) joined by the font, the heart with its
        // presentation selector.
        var pictures = quads.Where(q => !q.IsBlank && q.CharIndex >= 3).ToList();
        Assert.Equal(4, pictures.Count);
        foreach (var q in pictures)
        {
            Assert.Equal(new Rgba(255, 255, 255, 200), q.Color); // untinted, the text's transparency kept
            var pixels = atlas.Pages[q.Page].CopyRegion(q.Source);
            // A pixel is four bytes with alpha last. It counts as coloured when it is more than
            // half opaque and its first three bytes are not all equal, so white or grey ink would
            // not pass for a colour picture.
            var coloured = Enumerable.Range(0, pixels.Length / 4).Count(i => pixels[i * 4 + 3] > 128 && (pixels[i * 4] != pixels[i * 4 + 1] || pixels[i * 4 + 1] != pixels[i * 4 + 2]));
            var opaque = Enumerable.Range(0, pixels.Length / 4).Count(i => pixels[i * 4 + 3] > 128);
            Assert.True(coloured > 50, $"the picture of {text[q.CharIndex..]} ({q.Source}, glyph of {layout.Glyphs.First(g => g.CharIndex == q.CharIndex).Face.Face}) has {coloured} coloured pixels of {opaque}");
        }
        Assert.All(quads.Where(q => !q.IsBlank && q.CharIndex < 2), q => Assert.Equal(new Rgba(20, 20, 20, 200), q.Color));

        // In the interface, a letter takes the label's colour and an emoji stays white (its own colours).
        var ui = new Platform.UI.Widgets.ShapedTextRenderer(TestFonts.System).Layout("a😀", new Platform.UI.Widgets.TextStyle { FontSize = 24 }, new System.Numerics.Vector2(200, 40));
        Assert.Equal([null, Platform.Rendering.Color.White], ui.Glyphs.OrderBy(g => g.CharIndex).Select(g => g.Color));
    }

    [Fact]
    public void Glyphs_are_drawn_once_packed_without_overlap_and_spill_onto_new_pages()
    {
        var fonts = TestFonts.Fonts;
        using var atlas = new GlyphAtlas(128);
        var layout = TextLayout.Create(fonts, "ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz ภาษาไทย 中文한국어", new TextSettings { FontSize = 24 });
        var quads = atlas.BuildQuads(layout);

        Assert.True(atlas.Pages.Count > 1, "a 128 px page should overflow");
        var inked = quads.Where(q => !q.IsBlank).ToList();
        // A repeated character reuses its Source rectangle, which would count as overlapping
        // itself, so duplicates are dropped first.
        AssertNoOverlap(inked.DistinctBy(q => (q.Page, q.Source)).Select(q => (q.Page, q.Source)).ToList(), 128);
        Assert.All(quads.Where(q => layout.Text[q.CharIndex] == ' '), q => Assert.True(q.IsBlank));

        // The pictures hold white ink with coverage in alpha.
        foreach (var q in inked)
        {
            var pixels = atlas.Pages[q.Page].CopyRegion(q.Source);
            Assert.Contains(pixels.Where((_, i) => i % 4 == 3), a => a > 128);
            // Reads the first byte of each pixel, transparent ones included: that channel stays
            // 255 and only alpha carries the shape.
            Assert.All(pixels.Where((_, i) => i % 4 == 0), r => Assert.Equal(255, r));
        }

        var count = atlas.GlyphCount;
        var again = atlas.BuildQuads(layout);
        Assert.Equal(count, atlas.GlyphCount);
        // Compares the quads one by one, so the second build must return the same pages,
        // rectangles and places without adding a glyph.
        Assert.Equal(quads, again);
    }

    [Fact]
    public void A_page_reports_what_changed_until_it_is_taken()
    {
        using var atlas = new GlyphAtlas(256);
        var a = atlas.BuildQuads(TextLayout.Create(TestFonts.Fonts, "A", new TextSettings()))[0];
        var page = atlas.Pages[a.Page];
        var version = page.Version;
        Assert.True(page.DirtyRegion.Contains(a.Source));
        // Arguments are evaluated from left to right, so DirtyRegion is read before
        // TakeDirtyRegion returns the same area and clears it.
        Assert.Equal(page.DirtyRegion, page.TakeDirtyRegion());
        Assert.True(page.DirtyRegion.IsEmpty);

        // The same letter at the same size is already on the page, so neither the version nor the
        // changed region may move.
        atlas.BuildQuads(TextLayout.Create(TestFonts.Fonts, "A", new TextSettings()));
        Assert.Equal(version, page.Version);
        Assert.True(page.DirtyRegion.IsEmpty);

        var b = atlas.BuildQuads(TextLayout.Create(TestFonts.Fonts, "B", new TextSettings()))[0];
        Assert.True(page.Version > version);
        // The region equals B's rectangle alone because A's was taken earlier; without that take
        // it would still cover A too.
        Assert.Equal(b.Source, page.DirtyRegion);
    }

    [Fact]
    public void Sizes_and_raster_scale_give_separate_sharp_glyphs_at_the_same_layout_place()
    {
        using var atlas = new GlyphAtlas(512);
        var small = atlas.BuildQuads(TextLayout.Create(TestFonts.Fonts, "H", new TextSettings()))[0];
        var layout = TextLayout.Create(TestFonts.Fonts, "H", new TextSettings { RasterScale = 2 });
        var big = atlas.BuildQuads(layout)[0];

        Assert.Equal(2, atlas.GlyphCount);
        // The range leaves room for margins and rounding, which do not double with the scale: ink
        // 15 high with a pixel on either side gives 17, and at double scale 32, within 31 to 37.
        Assert.InRange(big.Source.Height, small.Source.Height * 2 - 3, small.Source.Height * 2 + 3);
        Assert.Equal(small.Destination.Height, big.Destination.Height, 1.0);
        Assert.Equal(small.Destination.Left, big.Destination.Left, 1.0);
    }

    [Fact]
    public void A_glyph_larger_than_a_page_is_skipped_not_fatal()
    {
        using var log = new LogCapture();
        using var atlas = new GlyphAtlas(32);
        // The first W at size 200 cannot fit a 32 pixel page, while the second at the default size
        // can. The skipped glyph keeps its entry as a blank quad, so later quads hold their
        // positions in the list, and one line is logged.
        var quads = atlas.BuildQuads(TextLayout.Create(TestFonts.Fonts, "<size=200>W</size>W", new TextSettings()));
        Assert.True(quads[0].IsBlank);
        Assert.False(quads[1].IsBlank);
        Assert.Single(log.Lines);
    }
}
