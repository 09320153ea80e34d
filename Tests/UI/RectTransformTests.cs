/*
 * Pins down the arithmetic that turns anchors, pivot, position and size into a rectangle, and the
 * canvas scaling that maps it to the screen. Elements are built under a canvas, often inside a
 * parent of known size, and read back both in parent units with y up and in screen pixels with y
 * down. Tests that use another window size set it before creating the canvas; the fixture restores
 * 1280×720 afterwards.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.UI;

public class RectTransformTests : UiFixture
{
    // A 400×200 parent at the canvas's lower-left; each case gives anchors, pivot, position and size delta.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 150, 75, 100, 50)]     // centred point anchor
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]                       // lower-left corner
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 290, 130, 100, 50)]                    // upper-right corner, pivot there
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 100, 50, 200, 50, 100, 50)]             // pivot top-left at the centre
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 380, 160)]                  // stretch with an inset
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, -10, 0, 30, 0, 160, 400, 30)]                       // top strip
    public void Anchors_pivot_and_position_give_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var canvas = NewCanvas();
        var parent = Box(canvas.Owner, "Parent", 0, 0, 400, 200);
        var rt = UiFactory.Element("Child", parent.Owner);
        rt.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);

        // The size delta is added to the span between the anchors. In the stretch case that is 400
        // - 20 = 380 by 200 - 40 = 160, and the centred pivot puts the lower-left corner at 200 -
        // 190 = 10 and 100 - 80 = 20.
        Assert.Equal(new RectF(x, y, w, h), rt.Rect);
        // The screen sees the same rectangle (y down), the canvas being 1:1 at 1280×720.
        Assert.Equal(new RectF(x, 720 - y - h, w, h), rt.ScreenRect);
    }

    [Fact]
    public void Offsets_set_the_corners_and_follow_the_parent_when_stretched()
    {
        var canvas = NewCanvas();
        var parent = Box(canvas.Owner, "Parent", 100, 100, 400, 200);
        var rt = UiFactory.Element("Child", parent.Owner);
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // Each offset is measured from its own anchor corner, so the width is 400 - 10 - 30 = 360
        // and the height 200 - 20 - 40 = 140.
        Assert.Equal(new RectF(10, 20, 360, 140), rt.Rect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);

        // Growing the parent keeps the insets and stretches the child: 600 - 40 = 560 by 300 - 60
        // = 240.
        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new RectF(10, 20, 560, 240), rt.Rect);
        // The base transform follows, so world points are screen pixels (y up) of the pivot.
        Assert.Equal(new Vector3(100 + 10 + 280, 100 + 20 + 120, 0), rt.Position);
    }

    [Fact]
    public void Setting_a_local_position_moves_the_anchored_position()
    {
        var canvas = NewCanvas();
        var parent = Box(canvas.Owner, "Parent", 0, 0, 400, 200);
        var rt = Box(parent.Owner, "Child", 0, 0, 100, 50);
        // The depth of 5 has no place in the two-dimensional anchored position, which must still
        // read zero.
        rt.LocalPosition = new Vector3(0, 0, 5);          // parent's pivot is its lower-left corner
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
        // Parent and canvas both start at the screen's origin at scale 1, so the world point is
        // also the child's lower-left corner in the parent.
        rt.Position = new Vector3(250, 120, 0);
        Assert.Equal(new RectF(250, 120, 100, 50), rt.Rect);
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421354f)]
    public void The_canvas_scales_from_the_reference_resolution(int width, int height, float match, float scale)
    {
        Screen.SetSize(width, height);
        var canvas = NewCanvas();
        canvas.MatchWidthOrHeight = match;
        // The match value blends the width and height ratios as powers, not as a plain average: at
        // 2560×720 the ratios are 2 and 1, and a match of 0.5 gives the square root of 2, not 1.5.
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(new Vector2(width, height) / scale, canvas.Size);
    }

    [Fact]
    public void At_another_window_size_elements_keep_their_place_in_canvas_units()
    {
        Screen.SetSize(1920, 1080);
        var canvas = NewCanvas();
        var rt = UiFactory.Element("TopRight", canvas.Owner);
        rt.Place(Vector2.One, new Vector2(-24, -24), new Vector2(100, 40));
        Runtime.Step();

        // The scale is 1.5. The left edge lies 24 + 100 = 124 units from the right, so at 1920 -
        // 186 = 1734 pixels, and the top edge at 36.
        Assert.Equal(new RectF(1920 - 124 * 1.5f, 24 * 1.5f, 150, 60), rt.ScreenRect);
        // This is the element's lower-left corner: 1734 / 1.5 = 1156, and with y flipped (1080 -
        // 96) / 1.5 = 656.
        Assert.Equal(new Vector2(1156, 656), canvas.ScreenToCanvas(new Vector2(1734, 96)));
        Assert.Equal(new Vector2(1734, 96), canvas.CanvasToScreen(new Vector2(1156, 656)));
        Assert.True(rt.ContainsScreenPoint(new Vector2(1800, 60)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(1700, 60)));
    }

    [Fact]
    public void A_copy_keeps_the_rectangle()
    {
        var canvas = NewCanvas();
        var template = SceneObject.CreateTemplate("Row", new RectTransform());
        ((RectTransform)template.Transform).Place(new Vector2(0, 1), new Vector2(5, -5), new Vector2(80, 30));
        var copy = SceneObject.Instantiate(template, canvas.Owner);
        // The copy must keep the template's kind of transform, or its anchors and size would be
        // lost.
        var rt = Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal(new RectF(5, 720 - 35, 80, 30), rt.Rect);
    }
}
