/*
 * Checks that reusing a canvas's kept drawing never shows in the result. Build makes one scene
 * with a part for each kind of change, and the changes table alters one property of it per test
 * case. The test draws the scene, applies the change, and compares each following frame with one
 * drawn after the kept drawings were thrown away. Hit tests are compared with a walk in the same
 * pass, since they rely on notes from the same drawing.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.UI;

using Text = Platform.UI.Widgets.Text;

/// <summary>A canvas whose looks did not change is drawn again as it was drawn; every change that shows draws
/// it afresh, so that what the frame draws is what a fresh walk of every canvas draws.</summary>
public class KeptCanvasTests : UiFixture
{
    /// <summary>
    /// Handles to the parts that the changes act on, so a change needs no search by name. Row is
    /// the second row of the list.
    /// </summary>
    sealed record Scene(Canvas Canvas, Canvas Top, Image Panel, Image Bar, Text Label, RawImage Photo, CanvasGroup Group,
        Button Button, ScrollRect Scroll, Image Row, RectTransform Turned);

    static readonly Texture atlas = new(64, 64, name: "kept canvas atlas");
    /// <summary>
    /// The left half of the atlas with borders of 8, which leaves a 16 by 16 middle to stretch; the
    /// plain sprite is the right half without borders.
    /// </summary>
    static readonly Sprite framed = new(atlas, new RectF(0, 0, 32, 32), border: new Vector4(8, 8, 8, 8));
    static readonly Sprite plain = new(atlas, new RectF(32, 0, 32, 32));

    /// <summary>
    /// The starting values are chosen so that each change can show. The panel is sliced, so the
    /// slices' scale matters; the bar is a partly filled circle sweep, so origin and direction
    /// matter; its 300 by 24 box differs from the square sprite, so keeping proportions matters.
    /// Badge lies over Panel, so the canvas order matters.
    /// </summary>
    static Scene Build()
    {
        var canvas = NewCanvas("Kept");
        var panel = Picture(canvas.Owner, "Panel", 40, 40, 400, 300);
        (panel.Sprite, panel.Type) = (framed, ImageType.Sliced);
        var bar = Picture(canvas.Owner, "Bar", 40, 360, 300, 24);
        (bar.Sprite, bar.Type, bar.FillMethod, bar.FillAmount) = (plain, ImageType.Filled, FillMethod.Radial360, 0.4f);
        var label = Box(canvas.Owner, "Label", 60, 400, 300, 40).Owner.AddBehaviour<Text>(t => t.Content = "Kept");
        var photo = Box(canvas.Owner, "Photo", 500, 40, 120, 120).Owner.AddBehaviour<RawImage>(r => r.Texture = atlas);
        var group = Box(canvas.Owner, "Group", 500, 200, 300, 200).Owner.AddBehaviour<CanvasGroup>();
        var button = UiFactory.Button(group.Owner, "Button", "Go");
        ((RectTransform)button.Transform).Place(Vector2.Zero, new Vector2(20, 20), new Vector2(160, 60));
        var scroll = UiFactory.ScrollList(canvas.Owner, "Scroll", withScrollbar: false);
        ((RectTransform)scroll.Transform).Place(Vector2.Zero, new Vector2(840, 40), new Vector2(300, 200));
        Image row = null!;
        // Six rows of 60 ask for 360 in a view of 200, so there is something to scroll. The second
        // row lies at 60 to 120, inside the view, so disabling it removes a visible quad.
        for (var i = 0; i < 6; i++)
        {
            var r = UiFactory.Element("Row " + i, scroll.Content!.Owner);
            r.Owner.AddBehaviour<LayoutElement>(l => l.PreferredHeight = 60);
            var image = r.Owner.AddBehaviour<Image>(img => img.Color = new Color(0.2f, 0.1f * i, 0.6f));
            if (i == 1) row = image;
        }
        var turned = Box(canvas.Owner, "Turned", 700, 500, 80, 80);
        turned.Owner.AddBehaviour<Image>(img => img.Sprite = plain);
        var top = NewCanvas("Top", order: 5);
        Picture(top.Owner, "Badge", 100, 100, 50, 50).Color = Color.Red;
        return new Scene(canvas, top, panel, bar, label, photo, group, button, scroll, row, turned);
    }

    /// <summary>
    /// The keys name the test cases and the actions do the work; a new entry becomes a case of its
    /// own. An entry that draws nothing different must also be listed in hitsOnly, or its test
    /// fails.
    /// </summary>
    static readonly Dictionary<string, Action<Scene>> changes = new()
    {
        ["colour"] = s => s.Panel.Color = Color.Red with { A = 0.5f },
        ["sprite"] = s => s.Panel.Sprite = plain,
        ["pressed look's sprite"] = s => s.Panel.OverrideSprite = plain,
        ["image type"] = s => s.Panel.Type = ImageType.Simple,
        ["slices' scale"] = s => s.Panel.PixelsPerUnitMultiplier = 2,
        ["fill amount"] = s => s.Bar.FillAmount = 0.7f,
        ["fill method"] = s => s.Bar.FillMethod = FillMethod.Horizontal,
        ["fill origin"] = s => s.Bar.FillOrigin = 2,
        ["fill direction"] = s => s.Bar.FillClockwise = false,
        ["kept proportions"] = s => s.Bar.PreserveAspect = true,
        ["text"] = s => s.Label.Content = "Changed",
        ["text style"] = s => s.Label.FontSize = 30,
        ["text colour"] = s => s.Label.Color = Color.Red,
        ["picture"] = s => s.Photo.Texture = Texture.WhitePixel,
        ["picture's part"] = s => s.Photo.UvRect = new RectF(0, 0, 0.5f, 0.5f),
        ["group alpha"] = s => s.Group.Alpha = 0.5f,
        ["group lets clicks through"] = s => s.Group.BlocksRaycasts = false,
        ["hit switched off"] = s => s.Panel.RaycastTarget = false,
        ["control tint"] = s => s.Button.Interactable = false,
        ["pressed shift"] = s => ((RectTransform)s.Button.Transform).VisualOffset = new Vector2(0, -4),
        ["anchored position"] = s => ((RectTransform)s.Panel.Transform).AnchoredPosition += new Vector2(5, 0),
        ["size"] = s => ((RectTransform)s.Panel.Transform).SizeDelta += new Vector2(0, 20),
        ["pivot"] = s => ((RectTransform)s.Panel.Transform).Pivot = new Vector2(0.5f, 0.5f),
        ["turn"] = s => s.Turned.LocalRotation = 12,
        ["scale"] = s => s.Turned.LocalScale = new Vector3(1.2f, 0.9f, 1),
        ["local position"] = s => s.Turned.LocalPosition += new Vector3(3, 2, 0),
        ["scrolled"] = s => s.Scroll.VerticalNormalizedPosition = 0.3f,
        ["hidden"] = s => s.Photo.Owner.SetActive(false),
        ["graphic disabled"] = s => s.Row.Enabled = false,
        ["sibling order"] = s => s.Panel.Owner.SetAsLastSibling(),
        ["window size"] = s => Screen.SetSize(1000, 700),
        ["canvas scaling"] = s => s.Canvas.ReferenceResolution = new Vector2(1000, 700),
        ["canvas order"] = s => s.Top.SortingOrder = -5,
    };

    /// <summary>Changes that move no quad, only what the pointer hits.</summary>
    static readonly string[] hitsOnly = ["group lets clicks through", "hit switched off"];

    public static TheoryData<string> Changes => [.. changes.Keys];

    /// <summary>
    /// Copies both lists, so the result stays as it was whatever a later Build does with its own
    /// list.
    /// </summary>
    static (List<DrawQuad> Quads, List<RectF> Clips) Drawn()
    {
        var list = FrameRenderer.Build();
        return ([.. list.Quads], [.. list.Clips]);
    }

    /// <summary>
    /// Clearing Kept forces a new walk of that canvas. Pass every canvas of the scene: one left out
    /// could be drawn from its kept drawing, and the comparison would then say nothing about it.
    /// </summary>
    static (List<DrawQuad> Quads, List<RectF> Clips) DrawnAfresh(params Canvas[] canvases)
    {
        foreach (var c in canvases) c.Kept = null;
        return Drawn();
    }

    /// <summary>
    /// Counts are compared before the loop, so the index fits both lists. The index is part of each
    /// compared pair, so a failure tells which quad differs.
    /// </summary>
    static void SameDrawing((List<DrawQuad> Quads, List<RectF> Clips) expected, (List<DrawQuad> Quads, List<RectF> Clips) actual)
    {
        Assert.Equal(expected.Clips, actual.Clips);
        Assert.Equal(expected.Quads.Count, actual.Quads.Count);
        for (var i = 0; i < expected.Quads.Count; i++) Assert.Equal((i, expected.Quads[i]), (i, actual.Quads[i]));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_shows_draws_what_a_fresh_walk_draws_and_the_hits_follow(string change)
    {
        var s = Build();
        Runtime.Step();
        var before = Drawn();
        // Nothing changed: drawn again as kept, the same.
        SameDrawing(before, Drawn());

        // Taken before the change, as the later comparison for hits-only changes needs the old
        // state.
        var hitsBefore = Points().Select(p => UiRaycaster.RaycastAll(p).Select(h => h.Graphic).ToList()).ToList();
        changes[change](s);
        // Changed after the frame's updates, then taken up by the next frame's (laid out, a control's look set): both
        // drawn as a fresh walk draws them.
        var showed = false;
        // The first pass draws with no update since the change, the second after the Step at the
        // end of the loop.
        for (var frame = 0; frame < 2; frame++)
        {
            // Must come before DrawnAfresh, which drops the kept drawings this call is meant to
            // test.
            var drawn = Drawn();
            // The hits taken from the drawing's notes are those a walk finds.
            var notes = UiRaycaster.NotesStand;
            foreach (var p in Points()) Assert.Equal(UiRaycaster.WalkAt(p, []), UiRaycaster.RaycastAll(p));
            var fresh = DrawnAfresh(s.Canvas, s.Top);
            SameDrawing(fresh, drawn);
            // Whether the notes can be used must depend on what is drawn, not on whether it was
            // kept or walked.
            Assert.Equal(notes, UiRaycaster.NotesStand);
            // One differing frame of the two is enough. The comparison minds the order, so a
            // canvas moved beneath another counts even when its quads are the same.
            showed |= !before.Quads.SequenceEqual(drawn.Quads);
            Runtime.Step();
        }
        // These changes leave the quads alone, so they have to prove themselves by different hits;
        // otherwise a change without any effect would pass.
        if (hitsOnly.Contains(change))
            Assert.NotEqual(hitsBefore, Points().Select(p => UiRaycaster.RaycastAll(p).Select(h => h.Graphic).ToList()).ToList());
        else Assert.True(showed, "The change drew nothing new.");
    }

    /// <summary>
    /// Reads the screen size at each call, so the grid follows a resized window. The 45-pixel step
    /// must stay small enough to land on the parts: at one pixel per canvas unit, (560, 235) falls
    /// in the button's 520 to 680 by 220 to 280.
    /// </summary>
    static IEnumerable<Vector2> Points()
    {
        for (var x = 20; x < Screen.Width; x += 45)
            for (var y = 10; y < Screen.Height; y += 45)
                yield return new Vector2(x, y);
    }
}
