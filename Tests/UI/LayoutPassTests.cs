/*
 * Checks when a canvas is laid out again and that the result is complete. Build makes a small
 * screen with a content-sized row and a stretched panel, and the entries in the changes table each
 * alter one thing on it. The tests compare Canvas.LayoutPasses before and after some frames, and
 * compare the rectangles with those of a forced full layout. The counter covers all canvases
 * together, so only differences are meaningful, and the first frames must have settled before it
 * is read.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using UiText = Platform.UI.Widgets.Text;

namespace Tests.UI;

/// <summary>A canvas lays out only after a frame in which something of it changed, and what it lays out then
/// is what a full layout of the whole canvas gives.</summary>
public class LayoutPassTests : UiFixture
{
    /// <summary>
    /// Keeps hold of the parts that the table of changes and the idle test write to, so that they
    /// need not look them up in the tree.
    /// </summary>
    sealed class Screenful
    {
        public required Canvas Canvas;
        public required RectTransform Row, Stretched;
        public required UiText Label;
        public required LayoutElement Fixed;
        public required Image Picture;
        public required HorizontalLayoutGroup Group;
        public required ContentSizeFitter Fitter;
    }

    // A row sized to its content (a text, an element of fixed width, a picture) and a panel stretched over the canvas.
    static Screenful Build()
    {
        var canvas = NewCanvas();
        // The width of 10 does not last: the fitter below replaces it with the preferred width of
        // the children plus the spacing. A change to a child therefore moves its siblings and
        // resizes the row too.
        var row = Box(canvas.Owner, "Row", 10, 10, 10, 40);
        var group = row.Owner.AddBehaviour<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 4;
            g.ForceExpandChildWidth = false;
        });
        var fitter = row.Owner.AddBehaviour<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        var label = UiFactory.Label(row.Owner, "Label", "ab");
        var fixedWidth = UiFactory.Element("Fixed", row.Owner).Owner.AddBehaviour<LayoutElement>(e => e.PreferredWidth = 50);
        var picture = UiFactory.Image(row.Owner, "Picture");
        var stretched = UiFactory.Element("Stretched", canvas.Owner);
        stretched.Stretch(new UiPadding(20, 20, 20, 20));
        return new Screenful
        {
            Canvas = canvas,
            Row = row,
            Stretched = stretched,
            Label = label,
            Fixed = fixedWidth,
            Picture = picture,
            Group = group,
            Fitter = fitter,
        };
    }

    /// <summary>
    /// Lists the rectangles in tree order, so a child added, removed or moved shows up as a
    /// difference just as a changed size does. Objects under the canvas must have a RectTransform,
    /// or the cast throws.
    /// </summary>
    static List<RectF> Rects(Canvas canvas) => [.. canvas.Owner.SelfAndDescendants().Select(o => ((RectTransform)o.Transform).Rect)];

    static readonly Sprite wide = new(new Texture(64, 8), new RectF(0, 0, 64, 8));

    /// <summary>
    /// A property and not a field: static fields are set in the order they are written, and a field
    /// here would read the table below while it is still null.
    /// </summary>
    public static TheoryData<string> Changes => [.. changes.Keys];

    /// <summary>
    /// The key names the test case and the action makes the change. An entry has to move or resize
    /// something on the screen from Build, since the test also demands different rectangles.
    /// Setting spacing to 4, for example, would fail because the group already has that value.
    /// </summary>
    static readonly Dictionary<string, Action<Screenful>> changes = new()
    {
        ["a text's string"] = s => s.Label.Content = "a much longer label",
        ["a text's size"] = s => s.Label.FontSize = 40,
        ["a layout element's width"] = s => s.Fixed.PreferredWidth = 90,
        ["a layout element switched off"] = s => s.Fixed.Enabled = false,
        ["a group's spacing"] = s => s.Group.Spacing = 30,
        ["a group's padding"] = s => s.Group.Padding = new UiPadding(12, 0, 0, 0),
        ["a fitter's mode"] = s => s.Fitter.VerticalFit = FitMode.PreferredSize,
        ["a picture of another size"] = s => s.Picture.Sprite = wide,
        ["a child hidden"] = s => s.Label.Owner.SetActive(false),
        ["a child moved to the end"] = s => s.Label.Owner.SetAsLastSibling(),
        ["a child added"] = s => UiFactory.Element("Extra", s.Row.Owner).Owner.AddBehaviour<LayoutElement>(e => e.PreferredWidth = 25),
        ["a child taken to another parent"] = s => s.Fixed.Owner.SetParent(s.Stretched.Owner, keepWorldPosition: false),
        ["a child destroyed"] = s => SceneObject.DestroyNow(s.Fixed.Owner),
        ["a layout element added"] = s => s.Picture.Owner.AddBehaviour<LayoutElement>(e => e.PreferredWidth = 70),
        ["an element's anchors"] = s => s.Stretched.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1)),
        ["the window's size"] = s => Screen.SetSize(1600, 720),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_lays_the_canvas_out_once_as_a_full_layout_would(string change)
    {
        var s = Build();
        // Lets the layout of the newly built screen finish, so that its passes are not counted
        // against the change.
        for (var i = 0; i < 3; i++) Frame();
        var before = Rects(s.Canvas);
        var passes = Canvas.LayoutPasses;

        changes[change](s);
        Frame();
        Assert.Equal(1, Canvas.LayoutPasses - passes);
        // Taken before the forced layout below, which serves as the reference: if the single pass
        // had missed a dependent element, the two lists would differ.
        var after = Rects(s.Canvas);
        Assert.NotEqual(before, after);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(Rects(s.Canvas), after);

        // Read again so that the forced layout is not counted. The two idle frames then show that
        // the change does not keep the canvas dirty.
        passes = Canvas.LayoutPasses;
        Frame();
        Frame();
        Assert.Equal(0, Canvas.LayoutPasses - passes);
    }

    [Fact]
    public void Idle_frames_and_values_set_again_unchanged_lay_out_nothing()
    {
        var s = Build();
        var other = NewCanvas("Other", 1);
        UiFactory.Label(other.Owner, "Counter", "0");
        for (var i = 0; i < 3; i++) Frame();
        var passes = Canvas.LayoutPasses;
        // Repeated so that a setter which marks the canvas dirty without comparing values shows up
        // as passes. The values match those from Build; the label, for instance, is already the
        // first sibling. The colour need not match, as it only affects drawing.
        for (var i = 0; i < 20; i++)
        {
            s.Label.Content = "ab";
            s.Label.FontSize = s.Label.FontSize;
            s.Fixed.PreferredWidth = 50;
            s.Group.Spacing = 4;
            s.Row.AnchoredPosition = s.Row.AnchoredPosition;
            s.Row.LocalPosition = s.Row.LocalPosition;
            s.Stretched.Stretch(new UiPadding(20, 20, 20, 20));
            s.Label.Owner.SetActive(true);
            s.Label.Owner.SetAsFirstSibling();
            s.Picture.Sprite = null;
            s.Picture.Color = Color.Hex("#FF0000");
            Frame();
        }
        Assert.Equal(0, Canvas.LayoutPasses - passes);

        // A change on one canvas lays out that canvas only.
        other.Owner.Find("Counter")!.GetBehaviour<UiText>()!.Content = "1";
        Frame();
        // The difference was 0 a moment ago, so passes can still serve as the base. Two passes
        // here would mean that the untouched canvas was laid out as well.
        Assert.Equal(1, Canvas.LayoutPasses - passes);
    }
}
