using System.Numerics;
using Platform.Rendering;

namespace Tests.Rendering;

public class VisiblePartsTests
{
    static readonly RectF window = new(0, 0, 1280, 720);

    /// <summary>A texture whose rows from <paramref name="opaqueFrom"/> down are opaque and those above clear.</summary>
    static Texture Belt(int width, int height, int opaqueFrom)
    {
        var t = new Texture(width, height, name: $"belt from {opaqueFrom}");
        for (var y = opaqueFrom; y < height; y++)
            for (var x = 0; x < width; x++)
                t.SetPixel(x, y, Color.White);
        return t;
    }

    static readonly Texture solid = Belt(16, 16, 0);

    static void Add(DrawList list, Texture t, RectF at, float alpha = 1) => list.AddRect(t, at, Vector2.Zero, Vector2.One, Color.White.WithAlpha(alpha));

    [Fact]
    public void A_quad_under_an_opaque_one_is_left_out_and_one_under_a_translucent_one_is_kept()
    {
        var list = new DrawList();
        Add(list, solid, new RectF(100, 100, 200, 200));
        Add(list, solid, new RectF(500, 100, 200, 200));
        Add(list, solid, new RectF(50, 50, 300, 300));
        Add(list, solid, new RectF(450, 50, 300, 300), alpha: 0.99f);
        var parts = new VisibleParts();
        parts.Work(list, window);
        Assert.False(parts.Shows(0));
        Assert.True(parts.Shows(1));
        Assert.Equal(new PixelRect(0, 0, 1280, 720), parts.Scissor(1));
        Assert.True(parts.Shows(2) && parts.Shows(3));
        Assert.False(parts.AreaCovered);

        // Painted plainly, every quad keeps its clip.
        parts.Work(list, window, cut: false);
        Assert.True(parts.Shows(0));
        Assert.Equal(parts.WholePixels, parts.PaintedPixels);
    }

    [Fact]
    public void Backdrop_layers_cut_what_lies_behind_them_to_the_band_that_shows_and_a_full_cover_needs_no_clear()
    {
        // Sky over the whole window, a hill belt opaque from its middle down (two tiles side by side, as a
        // scrolling layer is drawn), and the ground, wholly opaque.
        var hill = Belt(64, 64, 32);
        var list = new DrawList();
        Add(list, solid, window);
        Add(list, hill, new RectF(0, 200, 640, 320));
        Add(list, hill, new RectF(640, 200, 640, 320));
        Add(list, solid, new RectF(0, 500, 1280, 220));
        var parts = new VisibleParts();
        parts.Work(list, window);

        var sky = parts.Scissor(0);
        // The sky is drawn down to where the hills turn opaque (row 360, less the rows a smooth sample blends).
        Assert.Equal((0, 0, 1280), (sky.X0, sky.Y0, sky.X1));
        Assert.InRange(sky.Y1, 360, 372);
        // The hills down to the ground, from where their texels have colour (row 360, less the reach of a
        // smooth sample and a pixel to spare).
        Assert.Equal(new PixelRect(0, 351, 640, 500), parts.Scissor(1));
        Assert.Equal(new PixelRect(640, 351, 1280, 500), parts.Scissor(2));
        // The ground, in front of everything, keeps its clip.
        Assert.Equal(new PixelRect(0, 0, 1280, 720), parts.Scissor(3));
        Assert.True(parts.PaintedPixels < parts.WholePixels * 0.75);

        // An opaque quad over the whole area: nothing under it is painted, and the area needs no clearing.
        Add(list, solid, window);
        parts.Work(list, window);
        Assert.True(parts.AreaCovered);
        Assert.Equal([false, false, false, false, true], Enumerable.Range(0, 5).Select(parts.Shows));
    }

    public static TheoryData<string> NoCovers => ["turned", "small", "translucent texels"];

    [Theory]
    [MemberData(nameof(NoCovers))]
    public void Only_upright_large_wholly_opaque_quads_cover_anything(string cover)
    {
        var list = new DrawList();
        Add(list, solid, new RectF(100, 100, 40, 40));
        switch (cover)
        {
            case "turned":
                // A square turned by a few degrees over the small quad.
                var c = new Vector2(120, 120);
                Vector2 Corner(float x, float y) => c + Vector2.Transform(new Vector2(x, y), Matrix3x2.CreateRotation(0.1f));
                list.Add(new DrawQuad(solid, new DrawVertex(Corner(-200, -200), Vector2.Zero, Color.White), new DrawVertex(Corner(200, -200), Vector2.UnitX, Color.White),
                    new DrawVertex(Corner(200, 200), Vector2.One, Color.White), new DrawVertex(Corner(-200, 200), Vector2.UnitY, Color.White)));
                break;
            case "small":
                Add(list, solid, new RectF(90, 90, 60, 60));
                break;
            default:
                var speckled = Belt(16, 16, 0);
                // Over the rows the small quad lies in.
                speckled.SetPixel(7, 4, Color.White.WithAlpha(0.5f));
                Add(list, speckled, new RectF(0, 0, 400, 400));
                break;
        }
        var parts = new VisibleParts();
        parts.Work(list, window);
        Assert.True(parts.Shows(0));
        Assert.Equal(new PixelRect(0, 0, 1280, 720), parts.Scissor(0));
    }

    [Fact]
    public void Within_a_changed_area_the_scissors_stay_inside_it()
    {
        var list = new DrawList();
        Add(list, solid, window);
        Add(list, Belt(64, 64, 32), new RectF(0, 200, 1280, 320));
        var area = new RectF(600, 300, 100, 200);
        var parts = new VisibleParts();
        parts.Work(list, area);
        for (var i = 0; i < 2; i++)
            Assert.True(!parts.Shows(i) || new PixelRect(600, 300, 700, 500).Contains(parts.Scissor(i)), $"quad {i}: {parts.Scissor(i)}");
        Assert.Equal(new PixelRect(600, 300, 700, 367), parts.Scissor(0));
    }

    /// <summary>A 64×64 sprite clear but for a 16×16 block of colour at texels 20..36 across and 8..24 down.</summary>
    static readonly Texture speck = Speck();

    static Texture Speck()
    {
        var t = new Texture(64, 64, name: "speck");
        for (var y = 8; y < 24; y++)
            for (var x = 20; x < 36; x++)
                t.SetPixel(x, y, Color.White.WithAlpha(0.5f));
        return t;
    }

    [Fact]
    public void A_quad_paints_only_around_its_texels_with_colour_and_not_at_all_where_it_has_none()
    {
        var list = new DrawList();
        // Upright at four times its size: the block lies at 180..244 across and 132..196 down.
        Add(list, speck, new RectF(100, 100, 256, 256));
        // Turned by a quarter about its centre (200, 600), mirrored: the block lands at 232..296 across and 552..616 down.
        list.Add(new DrawQuad(speck, new DrawVertex(new Vector2(328, 472), Vector2.Zero, Color.White), new DrawVertex(new Vector2(328, 728), Vector2.UnitX, Color.White),
            new DrawVertex(new Vector2(72, 728), Vector2.One, Color.White), new DrawVertex(new Vector2(72, 472), Vector2.UnitY, Color.White)));
        // A part of the sprite that holds no colour, and a plain fill, which is colour everywhere.
        list.AddRect(speck, new RectF(600, 100, 128, 64), new Vector2(0, 0.5f), Vector2.One, Color.White);
        list.AddFill(new RectF(800, 100, 100, 100), Color.Red);
        // At its own size the margin saves too little to end a batch for: painted within the clip, it still
        // changes only its block.
        Add(list, speck, new RectF(1000, 100, 64, 64));
        var parts = new VisibleParts();
        parts.Work(list, window);
        Assert.Equal(new PixelRect(0, 0, 1280, 720), parts.Scissor(4));
        Assert.Equal(new PixelRect(1017, 105, 1039, 127), parts.Shown(4));
        // Out by the reach of a smooth sample (1.5 texels, six pixels here) and one pixel more.
        Assert.Equal(new PixelRect(173, 125, 251, 203), parts.Scissor(0));
        Assert.Equal(new PixelRect(225, 545, 303, 623), parts.Scissor(1));
        Assert.False(parts.Shows(2));
        Assert.Equal(new PixelRect(0, 0, 1280, 720), parts.Scissor(3));

        // Painted plainly, nothing is cut.
        parts.Work(list, window, cut: false);
        Assert.True(parts.Shows(2));
        Assert.Equal(new PixelRect(100, 100, 356, 356), parts.Shown(0));
    }

    [Fact]
    public void Worked_out_up_to_a_count_the_quads_after_it_neither_show_nor_hide_anything()
    {
        var list = new DrawList();
        Add(list, solid, new RectF(100, 100, 200, 200));
        Add(list, solid, new RectF(50, 50, 300, 300));
        var parts = new VisibleParts();
        parts.Work(list, window, count: 1);
        Assert.Equal(1, parts.Count);
        Assert.True(parts.Shows(0));
        Assert.False(parts.Shows(1));
        parts.Work(list, window);
        Assert.False(parts.Shows(0));
    }

    /// <summary>Worked out from a quad on (what lies behind it kept painted), every quad from there shows what a
    /// whole working out gives it, in the window and in a small area, and the quads before it still count whole.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Worked_out_from_a_quad_on_the_quads_from_there_show_what_they_would_and_those_before_count_whole(int from)
    {
        // Sky, a hill belt in two tiles, the ground, a figure on it and a translucent shade over part of it.
        var hill = Belt(64, 64, 32);
        var list = new DrawList();
        Add(list, solid, window);
        Add(list, hill, new RectF(0, 200, 640, 320));
        Add(list, hill, new RectF(640, 200, 640, 320));
        Add(list, solid, new RectF(0, 500, 1280, 220));
        Add(list, hill, new RectF(600, 420, 100, 150));
        Add(list, solid, new RectF(560, 400, 200, 100), alpha: 0.5f);
        foreach (var area in new[] { window, new RectF(590, 410, 130, 170) })
        {
            var (whole, part) = (new VisibleParts(), new VisibleParts());
            whole.Work(list, area);
            part.Work(list, area, from: from);
            for (var i = from; i < list.Quads.Count; i++)
                Assert.Equal((whole.Shows(i), whole.Scissor(i), whole.Shown(i)), (part.Shows(i), part.Scissor(i), part.Shown(i)));
            for (var i = 0; i < from; i++) Assert.False(part.Shows(i));
            Assert.Equal(whole.WholePixels, part.WholePixels);
        }
    }

    static readonly Texture hill = Belt(64, 64, 32);

    /// <summary>A scene of many quads: sky, a hill belt, the ground, a row of small figures over it, opaque and
    /// translucent panels in front, more figures on the panels. <paramref name="edit"/> changes it.</summary>
    static DrawList Scene(string edit)
    {
        var list = new DrawList();
        Add(list, solid, window);
        Add(list, hill, new RectF(0, 200, 1280, 320));
        Add(list, solid, new RectF(0, 500, 1280, 220));
        for (var i = 0; i < 30; i++)
        {
            if (edit == "a figure behind moved" && i == 7) Add(list, hill, new RectF(40 * i + 3, 430, 30, 90));
            else if (edit == "a figure behind left" && i == 7) continue;
            else Add(list, hill, new RectF(40 * i, 430, 30, 90));
            if (edit == "figures added behind" && i == 12)
                for (var k = 0; k < 20; k++) Add(list, solid, new RectF(10 * k, 600, 8, 8), alpha: 0.5f);
        }
        if (edit == "a panel in front moved") Add(list, solid, new RectF(110, 60, 400, 500));
        else Add(list, solid, new RectF(100, 60, 400, 500));
        Add(list, solid, new RectF(700, 300, 500, 300), alpha: 0.6f);
        for (var i = 0; i < 40; i++) Add(list, hill, new RectF(120 + 9 * i, 80 + 11 * i, 64, 64));
        return list;
    }

    static int SameTail(DrawList a, DrawList b)
    {
        var end = 0;
        while (end < Math.Min(a.Quads.Count, b.Quads.Count) && a.Quads[^(end + 1)] == b.Quads[^(end + 1)]) end++;
        return end;
    }

    /// <summary>A list worked out again from the quads that end it as the list before did gives, for every quad,
    /// what a fresh working out gives: changed, moved, added or taken away behind, or in front.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("a figure behind moved")]
    [InlineData("a figure behind left")]
    [InlineData("figures added behind")]
    [InlineData("a panel in front moved")]
    public void Worked_out_again_behind_the_quads_that_stayed_every_quad_shows_what_a_fresh_working_out_finds(string edit)
    {
        var (before, after) = (Scene(""), Scene(edit));
        Assert.InRange(SameTail(before, after), 40, before.Quads.Count);
        foreach (var (firstArea, area) in new[] { (window, window), (new RectF(0, 0, 640, 720), window) })
        {
            var (again, fresh) = (new VisibleParts(), new VisibleParts());
            again.Work(before, firstArea);
            again.WorkAgain(after, area, SameTail(before, after));
            fresh.Work(after, area);
            Assert.Equal(fresh.Count, again.Count);
            for (var i = 0; i < after.Quads.Count; i++)
                Assert.Equal((i, fresh.Shows(i), fresh.Scissor(i), fresh.Shown(i)), (i, again.Shows(i), again.Scissor(i), again.Shown(i)));
            Assert.Equal((fresh.PaintedPixels, fresh.WholePixels, fresh.AreaCovered), (again.PaintedPixels, again.WholePixels, again.AreaCovered));
            // And once more, back to the first list.
            again.WorkAgain(before, area, SameTail(before, after));
            fresh.Work(before, area);
            for (var i = 0; i < before.Quads.Count; i++)
                Assert.Equal((i, fresh.Scissor(i), fresh.Shown(i)), (i, again.Scissor(i), again.Shown(i)));
            Assert.Equal((fresh.PaintedPixels, fresh.WholePixels), (again.PaintedPixels, again.WholePixels));
        }
    }
}
