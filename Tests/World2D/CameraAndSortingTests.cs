/*
 * Checks how the camera maps world points to pixels, which sprite quads a frame holds, in what
 * order and where, and how the follow camera moves. Each test builds a small scene with the
 * WorldTestKit helpers, then reads the quads from FrameRenderer.Build or the camera's position.
 * Sprites are recognised in a frame by texture name, which the helpers set to the sprite's name.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;
using static Tests.World2D.WorldTestKit;

namespace Tests.World2D;

public class CameraAndSortingTests : WorldFixture
{
    // The headless screen is 1280×720: with an orthographic size of 5 a world unit is 72 pixels.
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f, 640f, 360f)]
    [InlineData(0f, 0f, 5f, 1f, 1f, 712f, 288f)]
    [InlineData(2f, 1f, 5f, 2f, 1f, 640f, 360f)]
    [InlineData(2f, 1f, 2.5f, 0f, 0f, 352f, 504f)]
    [InlineData(0f, 0f, 5f, -8.888889f, 5f, 0f, 0f)]
    public void World_points_map_to_screen_pixels_and_back(float camX, float camY, float size, float x, float y, float screenX, float screenY)
    {
        // A point lands at 640 + (x - camX) · s across and 360 - (y - camY) · s down, with s = 720
        // / (2 · size). For size 2.5, s is 144, so the origin seen from (2, 1) lands at 640 - 288
        // = 352 and 360 + 144 = 504.
        var camera = MainCamera(size, new Vector2(camX, camY));
        var screen = camera.WorldToScreen(new Vector2(x, y));
        Assert.Equal(screenX, screen.X, 0.01f);
        Assert.Equal(screenY, screen.Y, 0.01f);
        var back = camera.ScreenToWorld(screen);
        Assert.Equal(x, back.X, 0.0001f);
        Assert.Equal(y, back.Y, 0.0001f);
        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void The_world_pass_sorts_by_layer_then_order_then_hierarchy_and_keeps_groups_together()
    {
        var camera = MainCamera();
        camera.CullingMask = ~(1 << 5);
        SpriteAt("a", Vector2.Zero, "Character", 0);
        SpriteAt("b", Vector2.Zero, "Background", 5);
        // c and d tie on layer and order, so their place in the hierarchy alone puts c first.
        SpriteAt("c", Vector2.Zero, SortingLayers.Default, 2);
        SpriteAt("d", Vector2.Zero, SortingLayers.Default, 2);
        var group = new SceneObject("Figure");
        // The group takes one place in the outer order, "Character" at -1, just before a at 0. The
        // children's own layers count only inside it: g2 in "Background" precedes g1 in "UI".
        group.AddBehaviour<SortingGroup>(g => { g.SortingLayer = "Character"; g.OrderInLayer = -1; });
        SpriteAt("g1", Vector2.Zero, "UI", 100, group);
        SpriteAt("g2", Vector2.Zero, "Background", 0, group);
        SpriteAt("hidden layer", Vector2.Zero, "Effect").Owner.Layer = 5;
        SpriteAt("off screen", new Vector2(30, 0), "Effect");
        SpriteAt("disabled", Vector2.Zero, "Effect").Enabled = false;
        SpriteAt("Typo layer", Vector2.Zero, "Nope", -100);

        var drawn = FrameRenderer.Build().Quads.Select(q => q.Texture.Name).ToList();

        // An unknown layer draws in "Default", after the background.
        Assert.Equal(["b", "Typo layer", "c", "d", "g2", "g1", "a"], drawn);
        Assert.Contains(Warnings, w => w.Contains("'Nope'"));
        Assert.Equal(camera.BackgroundColor, FrameRenderer.Current.Background);
    }

    /// <summary>
    /// Each row names a change and the order expected after it, starting from a, b, c with orders
    /// 0, 1, 1. A name that matches no case of the test's switch falls to the default branch, which
    /// moves b into the group.
    /// </summary>
    public static TheoryData<string, string[]> Reorders => new()
    {
        { "an order in layer", ["b", "c", "a"] },
        { "a sorting layer", ["a", "c", "b"] },
        { "an object hidden", ["a", "c"] },
        { "siblings swapped", ["a", "c", "b"] },
        { "a renderer disabled", ["b", "c"] },
        { "an object's layer the camera does not see", ["a", "b"] },
        { "into a sorting group", ["a", "c", "b"] },
    };

    [Theory]
    [MemberData(nameof(Reorders))]
    public void The_kept_drawing_order_follows_every_change_that_reorders_it_and_an_unchanged_frame_makes_no_garbage(string change, string[] order)
    {
        var camera = MainCamera();
        camera.CullingMask = ~(1 << 5);
        var parent = new SceneObject("Parent");
        var a = SpriteAt("a", Vector2.Zero, SortingLayers.Default, 0, parent);
        var b = SpriteAt("b", Vector2.Zero, SortingLayers.Default, 1, parent);
        var c = SpriteAt("c", Vector2.Zero, SortingLayers.Default, 1, parent);
        var group = new SceneObject("Group");
        group.AddBehaviour<SortingGroup>(g => g.SortingLayer = "Foreground");
        string[] Drawn() => [.. FrameRenderer.Build().Quads.Select(q => q.Texture.Name)];
        Assert.Equal(["a", "b", "c"], Drawn());
        // Drawn has already built this order once, so the ten measured frames find nothing
        // changed. They call Build directly because Drawn allocates an array of its own, and the
        // counter covers this thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) FrameRenderer.Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        switch (change)
        {
            case "an order in layer": a.OrderInLayer = 2; break;
            case "a sorting layer": b.SortingLayer = "Effect"; break;
            case "an object hidden": b.Owner.SetActive(false); break;
            // b and c tie at order 1, so sibling places decide: c moves from 2 to 1 and b falls
            // behind it.
            case "siblings swapped": c.Owner.SetSiblingIndex(1); break;
            case "a renderer disabled": a.Enabled = false; break;
            case "an object's layer the camera does not see": c.Owner.Layer = 5; break;
            default: b.Owner.SetParent(group); break;
        }
        Assert.Equal(order, Drawn());
    }

    [Fact]
    public void A_sprite_quad_is_placed_by_pivot_size_and_flip()
    {
        MainCamera();
        var o = new SceneObject("Sign");
        o.Transform.Position = new Vector3(1, 0, 0);
        var r = o.AddBehaviour<SpriteRenderer>(s => s.Sprite = Solid("sign", 100, 50, 100f, new Vector2(0, 0)));

        // At 72 pixels a unit the sprite covers 72×36 pixels, from (712, 360) up to y = 324. The
        // corners run A top left, B top right, C bottom right, D bottom left.
        var q = Assert.Single(FrameRenderer.Build().Quads);
        // Pivot at the bottom-left: the sprite spans 1×0.5 units up and to the right of (1, 0).
        Assert.Equal(new Vector2(712, 324), q.A.Position);
        Assert.Equal(new Vector2(784, 324), q.B.Position);
        Assert.Equal(new Vector2(784, 360), q.C.Position);
        Assert.Equal(new Vector2(712, 360), q.D.Position);
        Assert.Equal(new Vector2(0, 0), q.A.Uv);

        r.FlipX = true;
        var flipped = Assert.Single(FrameRenderer.Build().Quads);
        Assert.Equal(q.A.Position, flipped.A.Position);
        Assert.Equal(new Vector2(1, 0), flipped.A.Uv);

        // Mirrored by scale: the image mirrors, the corners keep a plain rectangle's order.
        r.FlipX = false;
        // Scaling by -1 about the pivot at x = 1 turns the span 1 to 2 into 0 to 1, so the left
        // edge falls at pixel 640. A is still the top left corner but now samples u = 1.
        o.Transform.LocalScale = new Vector3(-1, 1, 1);
        var mirrored = Assert.Single(FrameRenderer.Build().Quads);
        Assert.Equal(new Vector2(640, 324), mirrored.A.Position);
        Assert.Equal(new Vector2(1, 0), mirrored.A.Uv);
    }

    [Fact]
    public void The_follow_camera_reaches_its_target_and_keeps_the_view_inside_the_bounds()
    {
        var camera = MainCamera();
        var hero = new SceneObject("Character");
        var follow = camera.Owner.AddBehaviour<FollowCamera>(f =>
        {
            f.Target = hero;
            f.Offset = new Vector2(0, 2.4f);
            f.Smoothing = 4f;
        });
        hero.Transform.Position = new Vector3(3, 0, 0);
        Runtime.Step();
        var first = camera.Transform.Position;
        // A single step may cover only part of the way; arriving at 3 at once would mean no
        // smoothing.
        Assert.InRange(first.X, 0.01f, 2.99f);
        Runtime.RunFor(3);
        Assert.Equal(3f, camera.Transform.Position.X, 0.01f);
        Assert.Equal(2.4f, camera.Transform.Position.Y, 0.01f);
        Assert.Equal(-10f, camera.Transform.Position.Z);

        // The view is 17.8 × 10 units; bounds 40 × 12 from (-20, -6) allow centres x in ±11.1, y in ±1.
        follow.Bounds = new RectF(-20, -6, 40, 12);
        hero.Transform.Position = new Vector3(50, 50, 0);
        // Snapping needs no step and still obeys the bounds: with the hero far outside, the centre
        // stops at 20 - 8.889 = 11.111 across and 6 - 5 = 1 up.
        follow.SnapToTarget();
        Assert.Equal(20f - 640f / 72f, camera.Transform.Position.X, 0.001f);
        Assert.Equal(1f, camera.Transform.Position.Y, 0.001f);
    }
}
