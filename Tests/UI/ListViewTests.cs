/*
 * Checks three scrolling lists: a recycling list of equal cells, a chat list whose rows have
 * measured heights, and a page scroller that snaps. The first two get small data sources and row
 * types defined here; the tests then drag with the fixture's helpers, run frames and read which
 * rows are shown and where. Rows are reused, so a row's content has to be written whenever it is
 * handed out. Views are 400 by 300, placed 100 from the left and bottom, which on a 720-high
 * screen puts them between 320 and 620 from the top.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.UI;

using Text = Platform.UI.Widgets.Text;
using TextLayout = Platform.UI.Widgets.TextLayout;

public class ListViewTests : UiFixture
{
    sealed class Ranking(ListCell template, int count) : IListDataSource
    {
        /// <summary>
        /// Can be written so that a test shortens the data; the list takes notice on ReloadData.
        /// </summary>
        public int Count = count;
        public int GetCellCount(RecyclingList list) => Count;
        public float GetCellSize(RecyclingList list, int dataIndex) => 100;
        public ListCell GetCellView(RecyclingList list, int dataIndex)
        {
            // The list may hand back a cell that showed another index before, so the text is set
            // on each call.
            var cell = list.GetCellView(template);
            cell.Owner.Find("Name")!.GetBehaviour<Text>()!.Content = "Rank " + (dataIndex + 1);
            return cell;
        }
    }

    RecyclingList MakeRanking(out ScrollRect scroll, int count = 100)
    {
        var canvas = NewCanvas();
        scroll = UiFactory.ScrollView(canvas.Owner, "Ranking", withScrollbar: false);
        ((RectTransform)scroll.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        // A template stays out of the canvas and is only the pattern for the cells made from it.
        var template = SceneObject.CreateTemplate("Rank Row", new RectTransform());
        template.AddBehaviour<Image>();
        UiFactory.Label(template, "Name", "");
        var cell = template.AddBehaviour<ListCell>();
        var list = scroll.Owner.AddBehaviour<RecyclingList>();
        // Assigning the source is enough to fill the list: the first assertions on it run without
        // a frame in between. The template and its ListCell must be ready by then.
        list.DataSource = new Ranking(cell, count);
        return list;
    }

    static List<int> Shown(RecyclingList list) => list.ActiveCells.Select(c => c.DataIndex).ToList();

    [Fact]
    public void A_recycling_list_keeps_only_the_cells_in_view()
    {
        var list = MakeRanking(out var scroll);
        var content = scroll.Content!;
        // Cells of 100 in a view of 300: exactly three fit while the position is a multiple of
        // 100.
        Assert.Equal([0, 1, 2], Shown(list));
        Assert.Equal(100 * 100, content.Height);
        Assert.Equal("Rank 2", list.ActiveCells[1].Owner.Find("Name")!.GetBehaviour<Text>()!.Content);

        // Scroll through the whole list by dragging, in steps of 40 pixels.
        Runtime.Step();
        for (var step = 0; step < 40; step++)
        {
            Drag(Screen720(300, 120), Screen720(300, 360), steps: 6);
            Runtime.RunFrames(2);
            // Between two multiples of 100 a fourth cell shows partly, and the bound leaves room
            // for one more. A list that made new cells instead of reusing them would soon exceed
            // it, as the drags pass nearly a hundred rows.
            Assert.True(content.Owner.ChildCount <= 3 + 2, $"{content.Owner.ChildCount} cell views after {step} drags");
        }
        // Rounds down to the cell at the view's upper edge: a position of 9650 gives 96.
        var first = (int)(list.ScrollPosition / 100);
        Assert.Equal(first, Shown(list)[0]);
        // Cells hang from the content's top with y up, so index 50 belongs at -5000, whichever
        // view object happens to show it.
        foreach (var c in list.ActiveCells)
            Assert.Equal(-c.DataIndex * 100f, ((RectTransform)c.Transform).AnchoredPosition.Y);

        list.ScrollToIndex(50);
        Assert.Equal([50, 51, 52], Shown(list));
        var top = ((RectTransform)list.ActiveCells[0].Transform).ScreenRect;
        Assert.Equal(720 - 400, top.Y, 0.01);                 // the cell's top at the view's top
        Assert.Equal("Rank 51", list.ActiveCells[0].Owner.Find("Name")!.GetBehaviour<Text>()!.Content);

        ((Ranking)list.DataSource!).Count = 10;
        list.ReloadData();
        // Ten cells make 1000 units and the view takes 300, so 700 is the farthest position; the
        // old one was 5000.
        Assert.Equal(700, list.ScrollPosition);               // kept within the shorter list
        Assert.Equal([7, 8, 9], Shown(list));
    }

    public sealed class Message(string text) : IListModel
    {
        /// <summary>
        /// A plain field that tells nobody when it changes. Whoever writes it has to set the flag
        /// below if the row's height changes, and the list clears the flag once it has measured.
        /// </summary>
        public string Text = text;
        public bool HasPendingVisualSizeChange { get; set; }
    }

    public sealed class ChatRow : ListRow<Message>
    {
        public Text? Line;
        /// <summary>
        /// Has to run before UpdateFromModel, which relies on Line being set.
        /// </summary>
        public override void CollectViews() => Line = Root.Owner.Find("Text")!.GetBehaviour<Text>();
        public override void UpdateFromModel(Message model) => Line!.Content = model.Text;
    }

    public sealed class ChatList : ModelListView<Message>
    {
        /// <summary>
        /// Counts the rows really created, which shows whether rows are reused.
        /// </summary>
        public int RowsMade;
        protected override ListRow<Message> CreateRow()
        {
            RowsMade++;
            return new ChatRow();
        }
    }

    ChatList MakeChat()
    {
        var canvas = NewCanvas();
        var scroll = UiFactory.ScrollView(canvas.Owner, "Chat", withScrollbar: false);
        ((RectTransform)scroll.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        // A row grows with its wrapped text: 24 units a line, 40 characters a line.
        var row = SceneObject.CreateTemplate("Chat Row", new RectTransform());
        row.AddBehaviour<VerticalLayoutGroup>(g => g.ForceExpandChildHeight = false);
        // Together with the group above, this turns the wrapped text's height into the row's
        // height, which the list then measures.
        row.AddBehaviour<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        UiFactory.Label(row, "Text", "", alignment: Alignment.Left);
        return scroll.Owner.AddBehaviour<ChatList>(c =>
        {
            c.RowTemplate = row;
            c.Spacing = 4;
            // Differs from the real heights of 24, 48 and 72, so correct positions can only come
            // from measuring.
            c.EstimatedRowHeight = 30;
        });
    }

    /// <summary>
    /// A word has 3 digits and 35 letters, 38 characters. Two of them with a space exceed the 40 of
    /// a line, so each word takes its own line and the height is 24 times the count. The number
    /// keeps texts distinct, which RowOf needs.
    /// </summary>
    static Message Lines(int id, int lines) => new(string.Join(' ', Enumerable.Repeat(id.ToString("D3") + new string('x', 35), lines)));

    static RectF RowOf(ChatList chat, Message m)
    {
        var content = chat.ScrollRect.Content!.Owner;
        // Looks at active rows only, as an inactive one may still hold an old text. Single throws
        // if the message is not on view or appears twice.
        var row = content.Children.Single(c => c.ActiveSelf && c.Find("Text")!.GetBehaviour<Text>()!.Content == m.Text);
        return ((RectTransform)row.Transform).ScreenRect;
    }

    [Fact]
    public void A_chat_list_holds_its_end_edge_when_older_rows_come_in()
    {
        var chat = MakeChat();
        var messages = Enumerable.Range(0, 30).Select(i => Lines(i, 1 + i % 3)).ToList();
        chat.ResetItems(messages);
        Runtime.Step();
        Assert.True(chat.IsInitialized);
        Assert.Equal(0, chat.PositionFromEnd, 3);
        // The last row sits at the bottom of the view (screen y 620).
        Assert.Equal(620, RowOf(chat, messages[29]).YMax, 0.01);
        Assert.Equal(72, RowOf(chat, messages[29]).Height);      // three lines

        Drag(Screen720(300, 350), Screen720(300, 150), steps: 20);
        // Stops the movement left over from the drag; otherwise the position compared below would
        // keep changing by itself.
        chat.ScrollRect.StopMovement();
        Runtime.Step();
        var seen = messages.Where(m => chat.ScrollRect.Content!.Owner.Children.Any(c => c.ActiveSelf && c.Find("Text")!.GetBehaviour<Text>()!.Content == m.Text)).ToList();
        // A row from the middle of the view, so that it stays visible and away from the edges
        // where rows come and go.
        var watched = seen[seen.Count / 2];
        var before = RowOf(chat, watched);
        var fromEnd = chat.PositionFromEnd;
        Assert.True(fromEnd > 0 && fromEnd < 1);

        chat.InsertAtStart(Enumerable.Range(100, 20).Select(i => Lines(i, 2)));
        Runtime.Step();
        Assert.Equal(before, RowOf(chat, watched));
        Assert.Equal(50, chat.Count);
        Assert.True(chat.PositionFromEnd < fromEnd);            // further from the start, same distance from the end

        // Takes the 20 inserted rows and the five oldest original ones. The watched row is much
        // nearer the end and must not move.
        chat.RemoveFirst(25);
        Runtime.Step();
        Assert.Equal(before, RowOf(chat, watched));
        // The smallest row with its spacing takes 24 + 4 = 28, so about ten fit in 300; the
        // whole-number division gives 10, and 2 are allowed on top.
        Assert.True(chat.RowsMade <= 300 / 28 + 2, $"{chat.RowsMade} rows made");

        chat.SmoothScrollToEnd();
        Runtime.RunFor(0.3);
        Assert.Equal(0, chat.PositionFromEnd, 3);
        var newest = Lines(999, 2);
        chat.InsertAtEnd([newest]);
        Runtime.Step();
        Assert.Equal(620, RowOf(chat, newest).YMax, 0.01);       // at the end, a new row comes into view
    }

    [Fact]
    public void A_row_whose_model_reports_a_size_change_is_measured_again()
    {
        var chat = MakeChat();
        var messages = Enumerable.Range(0, 5).Select(i => Lines(i, 1)).ToList();
        chat.ResetItems(messages);
        Runtime.Step();
        var above = RowOf(chat, messages[3]);
        // The 60 letters do not fit a line of 40 and break into two, so with the first word the
        // row has three lines: 72 instead of 24.
        messages[4].Text += " " + new string('y', 60);
        messages[4].HasPendingVisualSizeChange = true;
        Runtime.Step();
        Assert.False(messages[4].HasPendingVisualSizeChange);
        Assert.Equal(72, RowOf(chat, messages[4]).Height);
        // Quad and screen rectangles have y running down, so the 48 units gained show as a smaller
        // y for the row above.
        Assert.Equal(above.Y - 48, RowOf(chat, messages[3]).Y, 0.01);   // the end stays; the rows above move up
    }

    [Fact]
    public void A_page_scroller_snaps_to_the_nearest_page_or_the_next_on_a_flick()
    {
        var canvas = NewCanvas();
        var scroll = UiFactory.ScrollView(canvas.Owner, "Promotion", vertical: false, withScrollbar: false);
        ((RectTransform)scroll.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        for (var i = 0; i < 4; i++) Picture(scroll.Content!.Owner, "Page " + i, 0, 0, 10, 10);
        var pages = scroll.Owner.AddBehaviour<PageScroller>();
        var changes = new List<int>();
        pages.OnPageChanged.AddListener(changes.Add);
        // Called once the pages are in place, as it has to count them. The listener is already
        // attached, so a page change raised here would appear in the list checked at the end.
        pages.Init();
        Runtime.Step();
        Assert.Equal(4, pages.PageCount);
        // Four pages as wide as the view, whatever size the pictures were made with.
        Assert.Equal(1600, scroll.Content!.Width);

        // A slow drag past half a page turns to the next page; a slow short drag springs back.
        Drag(Screen720(450, 250), Screen720(210, 250), steps: 40);
        Runtime.RunFor(1);
        Assert.Equal(1, pages.CurrentPage);
        Assert.Equal(-400, scroll.Content.AnchoredPosition.X, 0.01);
        Drag(Screen720(450, 250), Screen720(350, 250), steps: 40);
        Runtime.RunFor(1);
        Assert.Equal(1, pages.CurrentPage);
        Assert.Equal(-400, scroll.Content.AnchoredPosition.X, 0.01);

        // A quick flick of less than half a page still turns it.
        Drag(Screen720(450, 250), Screen720(300, 250), steps: 5);
        Runtime.RunFor(1);
        Assert.Equal(2, pages.CurrentPage);
        Assert.Equal(-800, scroll.Content.AnchoredPosition.X, 0.01);

        pages.PreviousPage();
        Runtime.RunFor(1);
        Assert.Equal(-400, scroll.Content.AnchoredPosition.X, 0.01);
        pages.ResetToFirst();
        // Checked without running a frame: the reset jumps and does not glide like PreviousPage.
        Assert.Equal(0, scroll.Content.AnchoredPosition.X);
        // The drag that sprang back left no entry, while the reset to page 0 is reported like any
        // other change.
        Assert.Equal([1, 2, 1, 0], changes);
    }
}
