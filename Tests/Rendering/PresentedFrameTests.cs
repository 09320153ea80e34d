/*
 * Checks how a remembered frame is compared with a newly built draw list. A test stores one list
 * with Remember, then asks Differs whether another list at a given window size would look
 * different, or asks ChangedAreas and ChangedArea which parts need drawing again. The lists are
 * built anew for every call, so equality has to come from their content and not from the list
 * object. Expected areas follow one rule: the old and new places of a changed quad, cut to clip
 * and window, then one pixel wider on each side where the window leaves room.
 */
using System.Numerics;
using Platform.Rendering;

namespace Tests.Rendering;

public class PresentedFrameTests
{
    /// <summary>
    /// Shared by the tests of this class, one of which marks it changed. A test must therefore
    /// remember its own frame before it compares, and not count on a fixed texture version.
    /// </summary>
    static readonly Texture sheet = new(4, 4, name: "sheet");
    static readonly Texture other = new(4, 4, name: "other");

    // Two quads, the second clipped: the same frame each time it is built.
    static DrawList Frame(Action<DrawList>? change = null)
    {
        var list = new DrawList();
        list.AddRect(sheet, new RectF(10, 10, 50, 20), Vector2.Zero, Vector2.One, Color.White);
        list.PushClip(new RectF(0, 0, 100, 100));
        list.AddFill(new RectF(20, 40, 30, 30), Color.Hex("#336699"));
        list.PopClip();
        // The change runs after the clip is popped, so quads it adds lie outside the clip above.
        // It may also empty the list, as the Clear case does.
        change?.Invoke(list);
        return list;
    }

    /// <summary>
    /// Only the names go to the theory; the test looks the delegate up by name, so each case shows
    /// under a readable name.
    /// </summary>
    public static TheoryData<string> Changes => [.. changes.Keys];

    static readonly Dictionary<string, Action<DrawList>> changes = new()
    {
        ["a quad moved by a tenth of a pixel"] = l => l.AddRect(sheet, new RectF(70.1f, 10, 5, 5), Vector2.Zero, Vector2.One, Color.White),
        ["another texture"] = l => l.AddRect(other, new RectF(70, 10, 5, 5), Vector2.Zero, Vector2.One, Color.White),
        ["another colour"] = l => l.AddRect(sheet, new RectF(70, 10, 5, 5), Vector2.Zero, Vector2.One, Color.Hex("#FFFFFE")),
        ["another clip"] = l =>
        {
            // The narrower clip still holds the whole quad (70..75 across), so the picture would
            // be the same, yet the frame must count as different: clips are compared as they were
            // set.
            l.PushClip(new RectF(0, 0, 90, 100));
            l.AddRect(sheet, new RectF(70, 10, 5, 5), Vector2.Zero, Vector2.One, Color.White);
            l.PopClip();
        },
        ["another background"] = l => l.Background = Color.Hex("#000000"),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_that_shows_anything_else_differs(string change)
    {
        var shown = new PresentedFrame();
        // The reference frame holds the extra quad too, unchanged, so that only the named difference remains.
        var reference = Frame(l => l.AddRect(sheet, new RectF(70, 10, 5, 5), Vector2.Zero, Vector2.One, Color.White));
        shown.Remember(reference, 1280, 720);
        // The control: an equal frame must not differ, or the assertion after it would pass even
        // if Differs returned true every time.
        Assert.False(shown.Differs(Frame(l => l.AddRect(sheet, new RectF(70, 10, 5, 5), Vector2.Zero, Vector2.One, Color.White)), 1280, 720));
        Assert.True(shown.Differs(Frame(changes[change]), 1280, 720));
    }

    [Fact]
    public void Pixels_changed_in_a_drawn_texture_a_new_window_size_or_a_forgotten_frame_differ()
    {
        var shown = new PresentedFrame();
        // With nothing remembered yet, any frame differs, so the first one gets drawn.
        Assert.True(shown.Differs(Frame(), 1280, 720));
        shown.Remember(Frame(), 1280, 720);
        Assert.False(shown.Differs(Frame(), 1280, 720));
        Assert.True(shown.Differs(Frame(), 1280, 721));
        Assert.True(shown.Differs(Frame(l => l.Clear()), 1280, 720));

        // The list stays equal here and only the pixels behind it change. Remembering the frame
        // again takes in the texture's new state, after which it no longer differs.
        sheet.MarkChanged();
        Assert.True(shown.Differs(Frame(), 1280, 720));
        shown.Remember(Frame(), 1280, 720);
        Assert.False(shown.Differs(Frame(), 1280, 720));

        shown.Forget();
        Assert.True(shown.Differs(Frame(), 1280, 720));
    }

    /// <summary>
    /// Null means nothing needs drawing. The grown quad (70..120) is cut to its clip (80..100),
    /// giving 79..101. The quad at the window's edge was out of sight at 1300 and now shows at
    /// 1270..1280; its margin is added on the left but cut at 1280, so the area is 11 wide.
    /// </summary>
    public static TheoryData<string, RectF?> Areas => new()
    {
        // Old place (20..60, 200..220) and new place (30..70, 205..225), out to whole pixels and one more.
        { "a quad moved", new RectF(19, 199, 52, 27) },
        { "a quad put between the others", new RectF(299, 299, 12, 12) },
        { "a quad that grew past its clip", new RectF(79, 79, 22, 22) },
        { "a quad moved off the window", new RectF(1269, 19, 11, 12) },
        { "a quad its clip hides, moved", null },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Only_the_area_the_changed_quads_covered_before_and_cover_now_is_drawn_again(string change, RectF? area)
    {
        DrawList Build(bool changed)
        {
            var list = new DrawList();
            list.AddFill(new RectF(0, 0, 10, 10), Color.White);
            list.AddFill(change == "a quad moved" && changed ? new RectF(30, 205, 40, 20) : new RectF(20, 200, 40, 20), Color.White);
            // The insertion moves every later quad one place down the list. Those quads must still
            // be matched with their old selves, or their places would join the expected area.
            if (change == "a quad put between the others" && changed) list.AddFill(new RectF(300, 300, 10, 10), Color.White);
            list.PushClip(new RectF(80, 80, 20, 20));
            list.AddFill(change == "a quad that grew past its clip" && changed ? new RectF(70, 70, 50, 50) : new RectF(85, 85, 5, 5), Color.White);
            list.AddFill(change == "a quad its clip hides, moved" && changed ? new RectF(500, 500, 5, 5) : new RectF(400, 400, 5, 5), Color.White);
            list.PopClip();
            list.AddFill(change == "a quad moved off the window" && changed ? new RectF(1270, 20, 40, 10) : new RectF(1300, 20, 40, 10), Color.White);
            list.AddFill(new RectF(600, 600, 10, 10), Color.White);
            return list;
        }

        var shown = new PresentedFrame();
        shown.Remember(Build(changed: false), 1280, 720);
        Assert.Equal(area, shown.ChangedArea(Build(changed: true), 1280, 720));
    }

    [Fact]
    public void Changes_far_apart_stay_separate_areas_and_quads_between_them_or_added_elsewhere_are_left_alone()
    {
        // A figure at the left, a badge at the top right, and fifty quads between them in the list.
        DrawList Build(float breath, bool badgeUp, bool withExtra)
        {
            var list = new DrawList();
            // One pixel of growth redraws the whole figure, not just the new row: 400..521 down,
            // with the margin 399..522, a height of 123.
            list.AddFill(new RectF(100, 400, 80, 120 + breath), Color.White);
            for (var i = 0; i < 50; i++) list.AddFill(new RectF(300 + i * 10, 300, 8, 8), Color.Grey);
            // Placed after the fifty quads and before the badge, so the badge has to be matched
            // although its index has shifted.
            if (withExtra) list.AddFill(new RectF(600, 600, 10, 10), Color.Red);
            list.AddFill(new RectF(1100, badgeUp ? 40 : 42, 30, 30), Color.Yellow);
            return list;
        }

        var shown = new PresentedFrame();
        shown.Remember(Build(0, badgeUp: false, withExtra: false), 1280, 720);
        var areas = new List<RectF>();
        Assert.True(shown.ChangedAreas(Build(1, badgeUp: true, withExtra: true), 1280, 720, areas));
        // Sorted by X because the order in which areas are reported is not part of what is
        // checked. The badge spans its two places, 40..70 and 42..72, so 39..73 with the margin.
        Assert.Equal(
            [new RectF(99, 399, 82, 123), new RectF(599, 599, 12, 12), new RectF(1099, 39, 32, 34)],
            areas.OrderBy(a => a.X));
        // The single area is the box around all three: 99..1131 across and 39..611 down. It takes
        // in the unchanged quads between them, which the separate areas avoid.
        Assert.Equal(new RectF(99, 39, 1032, 572), shown.ChangedArea(Build(1, badgeUp: true, withExtra: true), 1280, 720));
    }

    [Fact]
    public void A_change_behind_an_opaque_quad_changes_nothing_and_one_it_uncovers_changes_what_shows()
    {
        // A figure breathing behind a window, and a badge breathing beside it.
        DrawList Build(float breath, float windowX = 100, float windowAlpha = 1)
        {
            var list = new DrawList();
            list.AddFill(new RectF(200, 200, 80, 120 + breath), Color.Grey);
            list.AddFill(new RectF(700, 200, 30, 30 + breath), Color.Yellow);
            // Added last and so painted over the others. At its default place it spans 100..600 by
            // 100..500, which hides the whole figure but leaves the badge at 700 in view.
            list.AddFill(new RectF(windowX, 100, 500, 400), Color.White.WithAlpha(windowAlpha));
            return list;
        }

        var shown = new PresentedFrame();
        shown.Remember(Build(0), 1280, 720);
        var areas = new List<RectF>();
        Assert.True(shown.ChangedAreas(Build(1), 1280, 720, areas));
        Assert.Equal([new RectF(699, 199, 32, 33)], areas);
        // Behind a translucent window the figure's breath shows.
        shown.Remember(Build(0, windowAlpha: 0.9f), 1280, 720);
        // The same list is passed again and must end up with just this call's areas; the badge's
        // area from the call before may not remain as an extra entry.
        Assert.True(shown.ChangedAreas(Build(1, windowAlpha: 0.9f), 1280, 720, areas));
        Assert.Equal([new RectF(199, 199, 82, 123), new RectF(699, 199, 32, 33)], areas.OrderBy(a => a.X));
        // The window slid off the figure: its old and new places change, the figure's breath with them.
        shown.Remember(Build(0), 1280, 720);
        // The window's places, 100..600 and 250..750, join to 100..750. Figure and badge both lie
        // inside that, so they add nothing to the box.
        Assert.Equal(new RectF(99, 99, 652, 402), shown.ChangedArea(Build(1, windowX: 250), 1280, 720));
    }
}
