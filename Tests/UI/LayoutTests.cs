/*
 * Checks the rectangles that layout groups and size fitters give their children, with the expected
 * numbers written out as sums. A test makes a container with Box, adds a group and children, and
 * calls UiLayout.ForceRebuild to get the result at once; the wrapped-text test instead runs a
 * frame and lets the canvas do it. Rectangles are in the container's space with y up, so children
 * stacked from the top are counted down from its height.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.UI;

public class LayoutTests : UiFixture
{
    /// <summary>
    /// Makes a child whose LayoutElement states only the sizes passed in; -1 leaves a size
    /// unstated. The 30 by 30 size shows through wherever a group does not control that direction,
    /// as with the heights in the row test.
    /// </summary>
    static RectTransform Child(SceneObject parent, string name, float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1)
    {
        var rt = UiFactory.Element(name, parent);
        rt.SizeDelta = new Vector2(30, 30);
        rt.Owner.AddBehaviour<LayoutElement>(l =>
        {
            l.PreferredWidth = preferredWidth;
            l.PreferredHeight = preferredHeight;
            l.FlexibleWidth = flexibleWidth;
        });
        return rt;
    }

    [Fact]
    public void A_vertical_group_stacks_children_inside_its_padding()
    {
        var canvas = NewCanvas();
        var list = Box(canvas.Owner, "List", 0, 0, 300, 400);
        list.Owner.AddBehaviour<VerticalLayoutGroup>(g =>
        {
            // The order is left, right, top, bottom: the width left for children is 300 - 10 - 20
            // = 270, and the first one starts 30 below the top.
            g.Padding = new UiPadding(10, 20, 30, 0);
            g.Spacing = 5;
            // The children need less than the 400 available. Without this the rest would be shared
            // out among them and the heights would not be 50, 70 and 40.
            g.ForceExpandChildHeight = false;
        });
        var a = Child(list.Owner, "A", preferredHeight: 50);
        var b = Child(list.Owner, "B", preferredHeight: 70);
        var hidden = Child(list.Owner, "Hidden", preferredHeight: 70);
        hidden.Owner.SetActive(false);
        var c = Child(list.Owner, "C", preferredHeight: 40);
        UiLayout.ForceRebuild(list);

        // Rectangles in the list's space, y up: the first child just under the top padding.
        Assert.Equal(new RectF(10, 400 - 30 - 50, 270, 50), a.Rect);
        Assert.Equal(new RectF(10, 400 - 30 - 50 - 5 - 70, 270, 70), b.Rect);
        // 125 is A, the spacing and B: 50 + 5 + 70. Hidden lies between B and C yet takes neither
        // height nor a second spacing.
        Assert.Equal(new RectF(10, 400 - 30 - 125 - 5 - 40, 270, 40), c.Rect);
        Assert.Equal(30 + 50 + 5 + 70 + 5 + 40, UiLayout.GetPreferredHeight(list));
    }

    [Fact]
    public void A_horizontal_group_gives_the_surplus_to_flexible_children_or_aligns_the_row()
    {
        var canvas = NewCanvas();
        var row = Box(canvas.Owner, "Row", 0, 0, 500, 60);
        var group = row.Owner.AddBehaviour<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 10;
            g.ForceExpandChildWidth = false;
            g.ControlChildHeight = false;
            g.ChildAlignment = Alignment.Center;
        });
        var a = Child(row.Owner, "A", preferredWidth: 100);
        var b = Child(row.Owner, "B", preferredWidth: 50, flexibleWidth: 1);
        var c = Child(row.Owner, "C", preferredWidth: 100);
        UiLayout.ForceRebuild(row);
        Assert.Equal(new RectF(0, 15, 100, 30), a.Rect);          // height kept, centred vertically
        // The children ask for 100 + 50 + 100 and two gaps of 10, 270 in all. The 230 left of 500
        // go to B, the only flexible child, which pushes C to 100 + 10 + 280 + 10 = 400.
        Assert.Equal(new RectF(110, 15, 50 + 230, 30), b.Rect);
        Assert.Equal(new RectF(400, 15, 100, 30), c.Rect);

        // With no flexible child the surplus stays outside and the alignment places the row as a
        // block: 115 in front, then C at 115 + 100 + 10 + 50 + 10 = 285.
        b.Owner.GetBehaviour<LayoutElement>()!.FlexibleWidth = -1;
        UiLayout.ForceRebuild(row);
        Assert.Equal(115, a.Rect.X);                               // (500 - 270) / 2
        Assert.Equal(new RectF(285, 15, 100, 30), c.Rect);

        group.ForceExpandChildWidth = true;
        UiLayout.ForceRebuild(row);
        // Forced expansion treats the three as equally flexible, so each gains 230 / 3 and the row
        // again starts at 0.
        Assert.Equal(new RectF(0, 15, 100 + 230 / 3f, 30), a.Rect);
    }

    [Fact]
    public void A_grid_fills_rows_of_its_column_count_and_a_fitter_sizes_it()
    {
        var canvas = NewCanvas();
        var grid = Box(canvas.Owner, "Grid", 0, 0, 10, 10);
        grid.Pivot = new Vector2(0, 1);
        grid.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(100, 50);
            g.Spacing = new Vector2(10, 5);
            g.Padding = UiPadding.All(4);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
        });
        grid.Owner.AddBehaviour<ContentSizeFitter>(f =>
        {
            f.HorizontalFit = FitMode.PreferredSize;
            f.VerticalFit = FitMode.PreferredSize;
        });
        // Seven cells in three columns make rows of 3, 3 and 1; the incomplete last row still
        // counts in full for the height.
        var cells = Enumerable.Range(0, 7).Select(i => UiFactory.Element("Cell" + i, grid.Owner)).ToList();
        UiLayout.ForceRebuild(grid);

        // 328 by 168, in place of the 10 by 10 the box was made with.
        Assert.Equal(new Vector2(4 + 3 * 100 + 2 * 10 + 4, 4 + 3 * 50 + 2 * 5 + 4), grid.Size);
        var top = grid.Size.Y;
        Assert.Equal(new RectF(4, top - 4 - 50, 100, 50), cells[0].Rect);
        Assert.Equal(new RectF(4 + 2 * 110, top - 4 - 50, 100, 50), cells[2].Rect);
        // The fourth cell opens the second row. One row down is 50 + 5 = 55, one column across 100
        // + 10 = 110.
        Assert.Equal(new RectF(4, top - 4 - 55 - 50, 100, 50), cells[3].Rect);
        Assert.Equal(new RectF(4, top - 4 - 110 - 50, 100, 50), cells[6].Rect);
    }

    [Fact]
    public void A_fitter_grows_a_list_of_wrapped_texts_once_widths_are_known()
    {
        var canvas = NewCanvas();
        var list = Box(canvas.Owner, "List", 0, 0, 200, 10);
        list.Owner.AddBehaviour<VerticalLayoutGroup>(g => g.ForceExpandChildHeight = false);
        // The list's height depends on the line count of its texts, and that on their width, so
        // widths have to be settled before heights are summed.
        list.Owner.AddBehaviour<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // 40 characters of 10 units at font size 20 wrap into two lines of 24 units in 200 units.
        var text = UiFactory.Label(list.Owner, "Line", new string('x', 19) + " " + new string('y', 20));
        var one = UiFactory.Label(list.Owner, "Short", "short");

        Runtime.Step(); // the canvas lays itself out after the late updates
        Assert.Equal(200, text.RectTransform.Width);
        Assert.Equal(48, text.RectTransform.Height);
        Assert.Equal(24, one.RectTransform.Height);
        // 48 + 24, with no spacing or padding set.
        Assert.Equal(72, list.Height);
    }
}
