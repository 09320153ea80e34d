/*
 * Checks what UI widgets put into the draw list: positions, texture coordinates, colours, clips
 * and order, and how often a text is laid out. A test places widgets on a canvas, runs a frame
 * where layout has to settle, calls FrameRenderer.Build and picks its quads out of the list by
 * colour or texture, so the colours within a test must stay distinct. Widgets are placed with y
 * measured up from the bottom of a 720-unit screen, while quads have y running down from the top:
 * a widget at y with height h has its upper edge at 720 - y - h.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.UI;

using Text = Platform.UI.Widgets.Text;
using TextLayout = Platform.UI.Widgets.TextLayout;

public class DrawingTests : UiFixture
{
    /// <summary>
    /// Compares the first corner's colour exactly, alpha included, so a faded widget is found only
    /// by its faded colour.
    /// </summary>
    static List<DrawQuad> QuadsOf(DrawList list, Color color) => list.Quads.Where(q => q.A.Color == color).ToList();

    /// <summary>
    /// Takes the smallest and largest coordinates of the four corners, so the result does not
    /// depend on the order in which a quad lists them.
    /// </summary>
    static RectF Bounds(DrawQuad q)
    {
        Vector2[] p = [q.A.Position, q.B.Position, q.C.Position, q.D.Position];
        return RectF.FromMinMax(new Vector2(p.Min(v => v.X), p.Min(v => v.Y)), new Vector2(p.Max(v => v.X), p.Max(v => v.Y)));
    }

    [Fact]
    public void A_scroll_view_draws_its_rows_clipped_to_the_viewport()
    {
        var canvas = NewCanvas();
        var scroll = UiFactory.ScrollList(canvas.Owner, "Scroll View", withScrollbar: false);
        ((RectTransform)scroll.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200));
        var rowColour = new Color(0.2f, 0.4f, 0.6f);
        for (var i = 0; i < 10; i++)
        {
            var row = UiFactory.Element("Row " + i, scroll.Content!.Owner);
            row.Owner.AddBehaviour<LayoutElement>(l => l.PreferredHeight = 60);
            row.Owner.AddBehaviour<Image>(img => img.Color = rowColour);
        }
        Runtime.Step();

        var list = FrameRenderer.Build();
        var rows = QuadsOf(list, rowColour);
        // Rows start 8 below the top, 68 apart: the first three reach into the 200-unit view, the rest are left out.
        Assert.Equal(3, rows.Count);
        // The view stands 100 above the bottom and is 200 high, so its clip runs from 720 - 300 =
        // 420 to 620.
        Assert.All(rows, q => Assert.Equal(new RectF(100, 720 - 300, 300, 200), list.Clips[q.Clip]));
        // Row 2 starts at 420 + 8 + 2 * 68 = 564 and ends at 624. Its quad keeps the full height
        // of 60 although the view ends at 620: the clip does the cutting, not the geometry. Row 3
        // would start at 632 and gets no quad.
        Assert.Equal(new RectF(108, 428 + 136, 284, 60), Bounds(rows[2]));
        Assert.Equal(-1, QuadsOf(list, new Color(0, 0, 0, 0.15f)).Single().Clip);

        // 0 is the lower end of the content. Row 9 then ends 8 above the view's bottom, at 612,
        // and row 7 still reaches in with 416 to 476, so three rows are drawn again.
        scroll.VerticalNormalizedPosition = 0;
        list = FrameRenderer.Build();
        Assert.Equal(3, QuadsOf(list, rowColour).Count);
        Assert.Equal(720 - 100 - 8 - 60, Bounds(QuadsOf(list, rowColour)[^1]).Y, 0.01);
    }

    [Fact]
    public void Images_draw_sliced_and_filled()
    {
        var canvas = NewCanvas();
        // The border takes 10 of the 40 texels on each side, which puts the inner edges at 0.25
        // and 0.75 in texture coordinates.
        var sprite = new Sprite(new Texture(40, 40), new RectF(0, 0, 40, 40), border: new Vector4(10, 10, 10, 10));
        var sliced = Picture(canvas.Owner, "Panel", 0, 0, 200, 100);
        sliced.Sprite = sprite;
        sliced.Type = ImageType.Sliced;
        sliced.Color = Color.Red;
        var bar = Picture(canvas.Owner, "HP", 0, 200, 200, 20);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        bar.Color = Color.Green;
        var rounded = Picture(canvas.Owner, "Progress", 0, 300, 400, 20);
        rounded.Sprite = sprite;
        rounded.Type = ImageType.Filled;
        rounded.FillMethod = FillMethod.Horizontal;
        rounded.FillAmount = 0.5f;
        rounded.Color = Color.White;
        var clock = Picture(canvas.Owner, "Cooldown", 300, 0, 100, 100);
        // FillMethod stays at its default here, which the sweep asserted below shows to be a
        // radial fill starting at the bottom.
        clock.Type = ImageType.Filled;
        clock.FillAmount = 0.3f;
        clock.Color = Color.Blue;

        var list = FrameRenderer.Build();
        var nine = QuadsOf(list, Color.Red);
        // Three by three, with index 0 at the lower left and 4 in the middle. The panel spans 620
        // to 720, so 10 off at both ends leaves the centre 630 to 710.
        Assert.Equal(9, nine.Count);
        Assert.Equal(new RectF(0, 710, 10, 10), Bounds(nine[0]));       // the lower-left corner keeps its size
        Assert.Equal(new RectF(10, 630, 180, 80), Bounds(nine[4]));     // the centre stretches
        Assert.Equal(new Vector2(0.25f, 0.25f), nine[4].A.Uv);            // its top-left, inside the top and left borders

        var hp = QuadsOf(list, Color.Green).Single();
        // A quarter of 200 is 50. The texture coordinates are cut at the same fraction, so the
        // picture is uncovered rather than squeezed.
        Assert.Equal(new RectF(0, 500, 50, 20), Bounds(hp));
        Assert.Equal(new Vector2(0.25f, 0), hp.B.Uv);

        // A bordered bar fills as a sliced image of half its length: its left cap keeps its 10 units.
        var progress = QuadsOf(list, Color.White);
        Assert.Equal(6, progress.Count); // two rows: the 20-unit bar is all top and bottom border
        Assert.Equal(new RectF(0, 410, 10, 10), Bounds(progress[0]));
        Assert.Equal(200, progress.Max(q => Bounds(q).XMax));

        // 30% of a turn clockwise from the bottom: the quarter down-to-left, then 0.2 of a turn into the next.
        var sweep = QuadsOf(list, Color.Blue);
        // 0.3 of a turn is 108 degrees: the first quad covers 90 and the second the remaining 18,
        // a fifth of the next quarter.
        Assert.Equal(2, sweep.Count);
        Assert.Equal(new Vector2(350, 670), sweep[0].A.Position);       // the centre
        Assert.Equal(new Vector2(350, 720), sweep[0].B.Position);       // starts straight down
        Assert.Equal(new Vector2(300, 720), sweep[0].C.Position);
        Assert.Equal(new Vector2(300, 670), sweep[0].D.Position);
        Assert.Equal(300, sweep[1].D.Position.X, 3);
        Assert.Equal(670 - 50 * MathF.Tan(18 * MathF.PI / 180), sweep[1].D.Position.Y, 3);  // 18 degrees up from the left
    }

    [Fact]
    public void Canvas_order_group_alpha_and_the_pressed_look_show_in_the_quads()
    {
        // The higher canvas is made first, so the draw order asserted below has to come from the
        // order value and not from creation.
        var top = NewCanvas("Top", order: 10);
        var bottom = NewCanvas("Bottom", order: 0);
        var popup = Picture(top.Owner, "Popup", 0, 0, 50, 50);
        popup.Color = Color.Yellow;
        popup.Owner.AddBehaviour<CanvasGroup>(g => g.Alpha = 0.5f);
        var button = UiFactory.Button(bottom.Owner, "OK", "OK");
        ((RectTransform)button.Transform).Place(Vector2.Zero, new Vector2(300, 300), new Vector2(200, 64));
        Runtime.Step();

        var list = FrameRenderer.Build();
        var face = list.Quads.First(q => q.Texture == UiTheme.ButtonSprite(ButtonStyle.Green).Texture);
        // The higher canvas draws later (on top), its group's alpha in the vertex colour.
        var popupQuad = QuadsOf(list, Color.Yellow.WithAlpha(0.5f)).Single();
        Assert.True(list.Quads.ToList().IndexOf(popupQuad) > list.Quads.ToList().IndexOf(face));

        Down(Screen720(400, 330));
        list = FrameRenderer.Build();
        var pressed = list.Quads.First(q => q.Texture == UiTheme.ButtonSprite(ButtonStyle.Green).Texture);
        // Quads have y running down, so +2 means the pressed face sits two units lower.
        Assert.Equal(face.A.Position + new Vector2(0, 2), pressed.A.Position);
        Assert.True(pressed.A.Color.R < face.A.Color.R);
        Up(Screen720(400, 330));
        Assert.Equal(face.A.Position, FrameRenderer.Build().Quads.First(q => q.Texture == face.Texture).A.Position);
    }

    public sealed class GlyphCounter : Behaviour, ITextGlyphReceiver
    {
        /// <summary>
        /// One entry per rebuild, holding that layout's glyph count, so the list shows both how
        /// often and with what the text was laid out.
        /// </summary>
        public readonly List<int> Rebuilds = [];
        public void OnGlyphsRebuilt(Text text, TextLayout layout) => Rebuilds.Add(layout.Glyphs.Count);
    }

    [Fact]
    public void Text_is_laid_out_again_only_when_it_changes()
    {
        var canvas = NewCanvas();
        var label = UiFactory.Label(canvas.Owner, "Coins", "1.23m coins");
        ((RectTransform)label.Transform).Place(Vector2.Zero, new Vector2(0, 0), new Vector2(400, 40));
        var counter = label.Owner.AddBehaviour<GlyphCounter>();
        Runtime.RunFrames(3);
        FrameRenderer.Build();
        // The 11 characters make 10 glyphs, as the space has none. A single entry after three
        // frames and a build shows that neither repeats the layout.
        Assert.Equal([10], counter.Rebuilds);

        label.Color = Color.Red;                                    // a colour is not a new layout
        Runtime.Step();
        label.Content = "<color=#FF0000>Can't Sell</color>";
        // Both changes fall before the same frame and cost one rebuild between them. With rich
        // text off the tags are plain characters: 15 + 5 + 4 + 8 = 32 glyphs, the space again left
        // out.
        label.RichText = false;
        Runtime.Step();
        Assert.Equal([10, 32], counter.Rebuilds);
        // The red comes from label.Color set above, since the tag is no longer read as markup.
        Assert.Equal(32, FrameRenderer.Build().Quads.Count(q => q.A.Color == Color.Red));
    }
}
