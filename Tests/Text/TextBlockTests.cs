/*
 * Checks that TextBlock keeps its layout and quads until something that affects them changes, and
 * that the rebuild hook can alter the result. Reading Quads or calling Refresh brings a block up
 * to date; TextShaper.ShapeCount and the block's Version show whether work was done. The last test
 * times TextLayout.Create directly, without a block's stored result.
 */
using System.Diagnostics;
using Platform.Text;
using Xunit.Abstractions;

namespace Tests.Text;

public class TextBlockTests(ITestOutputHelper output)
{
    [Fact]
    public void An_unchanged_block_is_not_shaped_again()
    {
        var block = new TextBlock(TestFonts.System) { Text = "Attack <color=#FFC036>+11</color>" };
        // The first read builds the block, so the counters below are taken after that work and the
        // loop must leave them unchanged.
        _ = block.Quads;
        var shaped = TextShaper.ShapeCount;
        var version = block.Version;

        for (var frame = 0; frame < 100; frame++)
        {
            _ = block.Quads;
            _ = block.Size;
            block.Text = "Attack <color=#FFC036>+11</color>";
            block.Settings = new TextSettings(); // equal by value
            // Refresh reports whether it rebuilt anything. The setters above ran with equal
            // values, so the answer stays false.
            Assert.False(block.Refresh());
        }
        Assert.Equal(shaped, TextShaper.ShapeCount);
        Assert.Equal(version, block.Version);

        block.Text = "Attack <color=#FFC036>+12</color>";
        Assert.True(block.Refresh());
        Assert.True(TextShaper.ShapeCount > shaped);
        shaped = TextShaper.ShapeCount;

        block.Settings = block.Settings with { FontSize = 28 };
        _ = block.Quads;
        Assert.True(TextShaper.ShapeCount > shaped);
        // One step for the new text and one for the new font size; the hundred unchanged frames
        // added none.
        Assert.Equal(version + 2, block.Version);
    }

    [Fact]
    public void The_rebuild_hook_sees_every_character_quad_and_may_move_them()
    {
        var block = new TextBlock(TestFonts.System) { Text = "a\u3000b" };
        var calls = 0;
        // The handler receives the block's quad list and may edit it in place. The with
        // expressions make changed copies, so the result has to be stored back at index 2 or the
        // move is lost.
        block.OnGlyphsRebuilt += quads =>
        {
            calls++;
            Assert.Equal([0, 1, 2], quads.Select(q => q.CharIndex));
            var placeholder = quads[1];
            Assert.True(placeholder.IsBlank);
            Assert.True(placeholder.Destination.Width > 10, "the ideographic space keeps its advance box");
            quads[2] = quads[2] with { Destination = quads[2].Destination with { Y = quads[2].Destination.Y + 3 } };
        };
        // Lays out the same text without a block, and so without the hook, to learn where "b"
        // stands before it is moved down by 3.
        var before = TextLayout.Create(TestFonts.Fonts, "a\u3000b", new TextSettings());
        var unmoved = TestFonts.System.Atlas.BuildQuads(before)[2].Destination.Y;

        // This read triggers the build and with it the hook. The next read uses the stored quads,
        // so calls stays at 1 until Invalidate forces a rebuild of the same text.
        Assert.Equal(unmoved + 3, block.Quads[2].Destination.Y);
        _ = block.Quads;
        Assert.Equal(1, calls);
        block.Invalidate();
        _ = block.Quads;
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Literal_blocks_show_user_text_as_typed()
    {
        var block = new TextBlock(TestFonts.System) { Text = "<b>[GM]</b>", Settings = new TextSettings { RichText = false } };
        Assert.Equal("<b>[GM]</b>", block.Layout.Text);
        // Text equality alone would miss a bold tag that was shown and applied as well, so the
        // faces are checked too.
        Assert.All(block.Layout.Glyphs, g => Assert.False(g.Face.Face.IsBold));
    }

    [Fact]
    public void Shaping_a_typical_label_is_cheap()
    {
        var fonts = TestFonts.Fonts;
        string[] labels = ["Attack <color=#FFC036>+11</color>", "ปิดหน้าต่าง", "Guild Master : <color=#FFFF00>Hero</color>", "关闭窗口", "{0} <sprite name=coin>"];
        // Pays the one-time costs, such as JIT compilation, before timing starts.
        foreach (var l in labels) TextLayout.Create(fonts, l, new TextSettings()); // warm up
        const int rounds = 200;
        foreach (var label in labels)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < rounds; i++) TextLayout.Create(fonts, label, new TextSettings());
            // The average over 200 layouts, which evens out single slow rounds; the limit of 5 ms
            // allows one label a second in total.
            var ms = watch.Elapsed.TotalMilliseconds / rounds;
            output.WriteLine($"{ms:F3} ms  {label}");
            Assert.True(ms < 5, $"laying out '{label}' took {ms:F3} ms");
        }
    }
}
