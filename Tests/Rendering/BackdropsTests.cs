using System.Numerics;
using Platform.Rendering;

namespace Tests.Rendering;

public class BackdropsTests
{
    const int Width = 1280, Height = 720;

    static readonly Texture sky = Painted("sky");
    static readonly Texture wall = Painted("wall");

    static Texture Painted(string name)
    {
        var t = new Texture(4, 4, name: name);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                t.SetPixel(x, y, Color.White);
        return t;
    }

    /// <summary>A sky, a house wall behind the figure, a badge far away, and the figure breathing.</summary>
    sealed record Scene(float Breath, Color WallTint, bool BadgeBefore = false, bool ShadowUnder = false, bool NoWall = false, bool BehindWall = false,
        float FigureWidth = 60);

    static DrawList Build(Scene s)
    {
        var list = new DrawList();
        list.AddRect(sky, new RectF(0, 0, Width, Height), Vector2.Zero, Vector2.One, Color.White);
        if (s.BadgeBefore) list.AddFill(new RectF(1100, 40, 30, 30), Color.Yellow);
        if (s.BehindWall) list.AddFill(new RectF(350, 350, 100, 100), Color.Green);
        if (!s.NoWall) list.AddRect(wall, new RectF(300, 300, 200, 200), Vector2.Zero, Vector2.One, s.WallTint);
        if (s.ShadowUnder) list.AddFill(new RectF(380, 480, 60, 10), Color.Black.WithAlpha(0.3f));
        list.AddFill(new RectF(380, 400, s.FigureWidth, 80 + s.Breath), Color.Grey);
        return list;
    }

    /// <summary>The window's round for one frame: what changed, how each area is painted, the frame kept.</summary>
    static List<Backdrops.Use> Show(PresentedFrame shown, Backdrops backdrops, DrawList list)
    {
        var (areas, uses) = (new List<RectF>(), new List<Backdrops.Use>());
        shown.ChangedAreas(list, Width, Height, areas);
        backdrops.Plan(list, areas, shown, Width, Height, uses);
        shown.Remember(list, Width, Height);
        return uses;
    }

    static (PresentedFrame, Backdrops) Breathing(float breaths)
    {
        var (shown, backdrops) = (new PresentedFrame(), new Backdrops());
        shown.Remember(Build(new Scene(0, Color.White)), Width, Height);
        for (var b = 1; b <= breaths; b++) Show(shown, backdrops, Build(new Scene(b, Color.White)));
        return (shown, backdrops);
    }

    [Fact]
    public void What_lies_behind_a_part_that_keeps_moving_is_painted_once_and_then_copied()
    {
        var (shown, backdrops) = Breathing(0);
        // A change once is painted as it is.
        var first = Assert.Single(Show(shown, backdrops, Build(new Scene(1, Color.White))));
        Assert.Equal(0, first.Behind);
        // Changing again: the sky and the wall (the two quads before the figure) are painted into a region
        // around the area, kept.
        var second = Assert.Single(Show(shown, backdrops, Build(new Scene(2, Color.White))));
        Assert.True(second.Paint);
        Assert.Equal(2, second.Behind);
        Assert.True(second.Region.Contains(second.Area));
        Assert.Equal(new PixelRect(second.Area.X0 - 12, second.Area.Y0 - 12, second.Area.X1 + 12, second.Area.Y1 + 12), second.Region);
        // From then on it is copied from the region.
        for (var b = 3; b < 8; b++)
        {
            var later = Assert.Single(Show(shown, backdrops, Build(new Scene(b, Color.White))));
            Assert.Equal((false, 2, second.Region), (later.Paint, later.Behind, later.Region));
        }
        // A quad added far away, before the figure in the list: the region still holds, the figure comes later.
        var shifted = Show(shown, backdrops, Build(new Scene(8, Color.White, BadgeBefore: true)));
        Assert.Contains(shifted, u => u is { Paint: false, Behind: 3 } && u.Region == second.Region);
        Assert.Equal(1, backdrops.Count);
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "the wall's tint", true },
        { "the wall's pixels", true },
        { "the wall taken away", true },
        { "a quad put between the sky and the wall", true },
        // In front of what the region holds: painted over the copy with the figure.
        { "a shadow put over the wall, under the figure", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_region_is_painted_afresh_once_anything_it_holds_changes(string change, bool afresh)
    {
        var (shown, backdrops) = Breathing(4);
        var scene = new Scene(5, Color.White);
        switch (change)
        {
            case "the wall's tint": scene = scene with { WallTint = Color.Hex("#FFFFFE") }; break;
            case "the wall's pixels": wall.MarkChanged(); break;
            case "the wall taken away": scene = scene with { NoWall = true }; break;
            case "a quad put between the sky and the wall": scene = scene with { BehindWall = true }; break;
            default: scene = scene with { ShadowUnder = true }; break;
        }
        var use = Assert.Single(Show(shown, backdrops, Build(scene)));
        Assert.Equal(afresh, use.Paint);
        Assert.True(use.Behind > 0);
        // The region is copied in the next frame.
        var next = Assert.Single(Show(shown, backdrops, Build(scene with { Breath = 6 })));
        Assert.Equal((false, use.Behind, use.Region), (next.Paint, next.Behind, next.Region));
    }

    /// <summary>A loading screen's round: the same, its areas painted as they are.</summary>
    static List<Backdrops.Use> ShowPlain(PresentedFrame shown, Backdrops backdrops, DrawList list)
    {
        var (areas, uses) = (new List<RectF>(), new List<Backdrops.Use>());
        shown.ChangedAreas(list, Width, Height, areas);
        backdrops.PlanPlain(areas, Width, Height, uses);
        shown.Remember(list, Width, Height);
        return uses;
    }

    [Fact]
    public void A_loading_screens_frames_keep_nothing_and_leave_the_kept_regions_for_later_frames()
    {
        var (shown, backdrops) = Breathing(0);
        // Moving frame after frame on a loading screen: each frame painted as it is, no region made.
        for (var b = 1; b <= 4; b++)
        {
            var plain = Assert.Single(ShowPlain(shown, backdrops, Build(new Scene(b, Color.White))));
            Assert.Equal((0, false), (plain.Behind, plain.Paint));
        }
        Assert.Equal(0, backdrops.Count);
        // The first frame after it does not count the loading screen's last change as the frame before.
        Assert.Equal(0, Assert.Single(Show(shown, backdrops, Build(new Scene(5, Color.White)))).Behind);
        var made = Assert.Single(Show(shown, backdrops, Build(new Scene(6, Color.White))));
        Assert.True(made.Paint);
        // A region kept before a loading frame is neither used nor dropped by it, and is copied again after it.
        Assert.Equal(0, Assert.Single(ShowPlain(shown, backdrops, Build(new Scene(7, Color.White)))).Behind);
        Assert.Equal(1, backdrops.Count);
        var again = Assert.Single(Show(shown, backdrops, Build(new Scene(8, Color.White))));
        Assert.Equal((false, made.Behind, made.Region), (again.Paint, again.Behind, again.Region));
    }

    [Fact]
    public void A_part_that_grows_out_of_its_region_gets_a_new_one_and_a_change_over_most_of_the_window_none()
    {
        var (shown, backdrops) = Breathing(4);
        var wider = Assert.Single(Show(shown, backdrops, Build(new Scene(5, Color.White, FigureWidth: 100))));
        Assert.True(wider.Paint);
        Assert.True(wider.Region.Contains(wider.Area));
        Assert.Equal(1, backdrops.Count);

        // The sky moving changes the whole window: painted as it is, nothing kept for it.
        var list = Build(new Scene(6, Color.White, FigureWidth: 100));
        var moved = new DrawList();
        moved.AddRect(sky, new RectF(1, 0, Width, Height), Vector2.Zero, Vector2.One, Color.White);
        foreach (var q in list.Quads.Skip(1)) moved.Add(q);
        var all = Assert.Single(Show(shown, backdrops, moved));
        Assert.Equal((0, false), (all.Behind, all.Paint));
    }
}
