using System.Numerics;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.UI;

public class UiBoxTests : UiFixture
{
    /// <summary>Children laid out in a 400×200 parent and again after the parent grew to 600×300: shares scale,
    /// spacing and insets stay the same number of units.</summary>
    [Fact]
    public void Rows_columns_and_grids_follow_the_parent_with_fixed_spacing()
    {
        var canvas = NewCanvas();
        var parent = Box(canvas.Owner, "Parent", 0, 0, 400, 200);
        var header = UiFactory.Element("Header", parent.Owner);
        var left = UiFactory.Element("Left", parent.Owner);
        var right = UiFactory.Element("Right", parent.Owner);
        var cells = Enumerable.Range(0, 5).Select(i => UiFactory.Element("Cell " + i, parent.Owner)).ToArray();

        var rows = UiBox.Whole.Inset(10).Rows(20, 1, 3);
        rows[0].Apply(header);
        var columns = rows[1].Columns(20, 1, 2);
        columns[0].Apply(left);
        columns[1].PlaceGrid(3, 10, cells);

        // Inner 380×180, less one 20 gap: the header takes a quarter of 160, the body the rest.
        Assert.Equal(new RectF(10, 150, 380, 40), header.Rect);
        // The body row's 380 less a 20 gap: a third for the left column.
        Assert.Equal(new RectF(10, 10, 120, 120), left.Rect);
        // Five cells, three to a row, in the 240 wide right column: (240 - 2*10) / 3 wide, (120 - 10) / 2 high.
        Assert.Equal(new RectF(150, 75, 220 / 3f, 55), cells[0].Rect, new RectComparer());
        Assert.Equal(new RectF(150 + 2 * (220 / 3f + 10), 75, 220 / 3f, 55), cells[2].Rect, new RectComparer());
        Assert.Equal(new RectF(150 + 220 / 3f + 10, 10, 220 / 3f, 55), cells[4].Rect, new RectComparer());

        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new RectF(10, 225, 580, 65), header.Rect);
        Assert.Equal(new RectF(10, 10, 186.66667f, 195), left.Rect, new RectComparer());
        // The element's names and parents are its own: nothing was put between.
        Assert.All(cells, c => Assert.Same(parent.Owner, c.Owner.Parent));
        Assert.Same(cells[3].Owner, parent.Owner.Find("Cell 3"));
    }

    [Fact]
    public void Centered_keeps_its_shares_and_apply_keeps_the_pivot()
    {
        var canvas = NewCanvas();
        var parent = Box(canvas.Owner, "Parent", 0, 0, 400, 200);
        var child = UiFactory.Element("Child", parent.Owner);
        child.Pivot = new Vector2(0, 1);
        UiBox.Whole.Inset(new UiPadding(0, 0, 20, 0)).Centered(0.5f, 0.5f).Apply(child);

        Assert.Equal(new RectF(100, 45, 200, 90), child.Rect);
        Assert.Equal(new Vector2(0, 1), child.Pivot);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_share_must_be_positive(float share) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => UiBox.Whole.Rows(0, 1, share));

    sealed class RectComparer : IEqualityComparer<RectF>
    {
        public bool Equals(RectF a, RectF b) =>
            MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

        public int GetHashCode(RectF r) => 0;
    }
}
