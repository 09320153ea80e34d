/*
 * Builds the item windows headless and plays them as a user would, with pointer input passed
 * through whole frames instead of direct calls to handlers. The constructor sets up the screen,
 * the sign-in, the player objects and a canvas; tests fill the bag with Put, build a window on the
 * canvas and advance it with Frame, using Centre to aim the pointer. Windows and input live in
 * static fields, so Dispose clears them between tests.
 */
using System.Numerics;
using Game.items;
using Game.player;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Xunit;

namespace Tests.items;

/// <summary>The built windows: every path the window classes look up is there, the open inventory draws its
/// cells, and a drag through the event system from a bag cell onto the weapon cell equips the item.</summary>
public sealed class ItemWindowLayoutTests : InventoryFixture
{
    readonly Canvas canvas;

    public ItemWindowLayoutTests()
    {
        InputState.Reset();
        // A fixed size keeps the pointer positions and the distances dragged the same on each run.
        Screen.SetSize(1280, 720);
        SignIn();
        PlayerStatus.instance = new SceneObject("Player").AddBehaviour<PlayerStatus>();
        GameCounter.instance = new SceneObject("Counter").AddBehaviour<GameCounter>();
        canvas = UiFactory.Canvas("Canvas");
    }

    /// <summary>
    /// These statics would otherwise hand the next test windows of this one, whose objects are
    /// gone, or a button still held down.
    /// </summary>
    public override void Dispose()
    {
        InputState.Reset();
        DragIcon.dragIcon = null;
        ItemDetailsWindow.instance = null;
        ItemValueSelectWindow.instance = null;
        ConfirmItemUseWindow.instance = null;
        Storage_Window.instance = null;
        Game.shell.ui.WindowsBase.isOpen = false;
        Game.shell.ui.WindowsBase.openWindowObjectList.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Inactive children are counted because some tabs are hidden at first. A wrong path fails here
    /// with a null reference rather than a count of 0.
    /// </summary>
    static int Cells(SceneObject root, string path) => root.Find(path)!.GetBehavioursInChildren<SlotObject>(includeInactive: true).Count;

    [Fact]
    public void Each_window_has_the_cells_and_panels_its_class_looks_up()
    {
        var inventory = InventoryWindowLayout.Build(canvas);
        var storage = Storage_WindowLayout.Build(canvas);
        var root = inventory.window!;
        Assert.Equal(9, Cells(root, "Wearing slot/Wearing tab/Wearing"));
        Assert.Equal(9, Cells(root, "Wearing slot/Skin Tab/Wear_skin"));
        Assert.Equal(9, Cells(root, "ShowSkinWindows/Skin Tab/Wear_skin"));
        Assert.Equal(60, Cells(root, "Inventory_Slot/Scroll View/Viewport/Content"));
        Assert.NotNull(root.Find("Wearing slot/" + SlotObject.CharacterViewName));
        Assert.NotNull(root.Find("Footer/" + SlotObject.SellButtonName));
        Assert.Equal(60, Cells(storage.window!, "Inventory/Inventory_Slot/Scroll View/Viewport/Content"));
        Assert.Equal(70, Cells(storage.window!, "Storage/StorateSlot/Scroll View/Viewport/Content/Content"));
        Assert.NotNull(storage.border!.Owner.Find("Button/Text"));

        // Code reaches into a cell by child position, so the number and order of its children
        // matter: 2 holds the icon and 4 the count, as the drag test relies on.
        var cell = root.Find("Inventory_Slot/Scroll View/Viewport/Content")!.GetChild(0);
        Assert.Equal(SlotObject.TemplateName, cell.Name);
        Assert.Equal(7, cell.ChildCount);
        Assert.NotNull(cell.GetChild(3).GetChild(0).GetBehaviour<Platform.UI.Widgets.Text>());

        var tooltip = ItemDetailsWindow.instance!;
        foreach (var path in (string[])["Head/Name", "Head/Upgrade", "Head/Lable", "Head/CanCraft", "Head/CanNotUseStone", "Head/Color Rank",
                     "Require/require/Text require_lv", "Require/require/Text require_Int", "Line0", "Detail/Lable", "Line1", "Line2", "Line3", "Status", "Option"])
            Assert.True(tooltip.item_detail!.Find(path) != null, path);
        // The panel for several items has eight fixed slots, ItemSlot0 to ItemSlot7, each with a
        // text for its count.
        for (var j = 0; j < 8; j++) Assert.NotNull(tooltip.item_detail_mul!.Find("Require/ItemSlot" + j + "/Text"));
        Assert.NotNull(tooltip.statusSlot!.Find("s3"));
        Assert.NotNull(DragIcon.dragIcon!.icon);
    }

    /// <summary>
    /// One frame. The input goes between BeginFrame and Step, so that the step sees it as belonging
    /// to this frame.
    /// </summary>
    void Frame(Action? input = null)
    {
        InputState.BeginFrame();
        input?.Invoke();
        Runtime.Step();
    }

    /// <summary>
    /// The middle of the object on screen, for aiming the pointer: a rectangle at (100, 50) of size
    /// 40 x 40 gives (120, 70). It is only right once the object has been laid out.
    /// </summary>
    static Vector2 Centre(SceneObject o)
    {
        var r = ((RectTransform)o.Transform).ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void The_open_inventory_shows_its_items_and_a_drag_onto_the_weapon_cell_equips_it()
    {
        Put(0, "SM0001|1");
        Put(1, "IRON|5");
        var window = InventoryWindowLayout.Build(canvas);
        RunUntil(() => true);
        window.OpenWindow();
        for (var i = 0; i < 30; i++) Frame();

        var bag = window.inventorySlot;
        var sword = bag[0]!.Owner;
        Assert.True(sword.GetChild(2).ActiveSelf);
        Assert.Same(Bag(0).itemData!.itemIcon, sword.GetChild(2).GetBehaviour<Image>()!.Sprite);
        Assert.True(bag[1]!.Owner.GetChild(4).ActiveSelf);
        Assert.Equal("5", bag[1]!.Owner.GetChild(4).GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
        Assert.False(bag[2]!.Owner.GetChild(2).ActiveSelf);
        // Counts filled cells, not pieces: one sword and a stack of 5 iron make 2.
        Assert.Equal("2/30", window.itemCountText!.Content);

        var from = Centre(sword);
        var to = Centre(window.itemSlot[3]!.Owner);
        Frame(() => { InputState.SetPointer(from); InputState.SetButton(PointerButton.Left, true); });
        // The pointer moves in six parts, so that the event system sees a drag and not a jump. The
        // division is in floats, and step 6 gives exactly 1, so the last move ends on the weapon
        // cell.
        for (var step = 1; step <= 6; step++) Frame(() => InputState.SetPointer(Vector2.Lerp(from, to, step / 6f)));
        Frame(() => InputState.SetButton(PointerButton.Left, false));
        // The equip is not taken to be finished on the frame of the release, so the test waits for
        // the slot to fill before it looks at the item.
        RunUntil(() => CharacterInventory.itemSlot[3].itemData != null);

        Assert.Equal("SM0001", CharacterInventory.itemSlot[3].itemData!.itemCode);
        Assert.Null(Bag(0).itemData);
        // The stored text ends with a bar although the item was put in without one, because it is
        // written anew by the item. This is waited for separately, as the slot can fill before the
        // store does.
        RunUntil(() => StoredAt("itemSlot/3") == "SM0001|1|");
        Assert.True(window.itemSlot[3]!.Owner.GetChild(2).ActiveSelf);
        Assert.False(sword.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void Holding_a_reward_icon_shows_its_tooltip_and_a_drag_on_it_scrolls_its_list()
    {
        ItemOverlayLayout.Ensure();
        var list = UiFactory.ScrollList(canvas.Owner, "Rewards", vertical: false, withScrollbar: false);
        ((RectTransform)list.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        // Each icon asks for 100 units of width. The nine made below need at least 900 in a list
        // 300 wide, so there is something to scroll.
        ItemDetailsButton Icon(string name, Action<ItemDetailsButton> fill)
        {
            var icon = UiFactory.Image(list.Content!.Owner, name, null);
            icon.Owner.AddBehaviour<LayoutElement>(l => (l.PreferredWidth, l.PreferredHeight) = (100, 100));
            return icon.Owner.AddBehaviour<ItemDetailsButton>(fill);
        }
        var sword = Icon("Sword", b => b.item = New("SM0001|1"));
        // Page 1 selects the panel for several items. Counts go with items by position: 5 iron and
        // 1 sword.
        var pack = Icon("Pack", b => (b.page, b.item_mul, b.itemNum_mul, b.mul_name) = (1, [New("IRON|1"), New("SM0001|1")], [5, 1], "Starter pack"));
        Icon("Empty", _ => { });
        for (var i = 0; i < 6; i++) Icon("Filler " + i, b => b.item = New("IRON|1"));
        RunUntil(() => true);
        Frame();
        var tooltip = ItemDetailsWindow.instance!;

        // Open on the frame after the press, closed by the release; the list page shows its counts.
        foreach (var (icon, panel) in new[] { (sword.Owner, tooltip.item_detail!), (pack.Owner, tooltip.item_detail_mul!) })
        {
            var at = Centre(icon);
            Frame(() => { InputState.SetPointer(at); InputState.SetButton(PointerButton.Left, true); });
            Frame();
            Assert.True(tooltip.IsShowing);
            Assert.True(panel.ActiveSelf);
            if (icon == pack.Owner)
            {
                Assert.Equal("Starter pack", panel.Find("Head/Name")!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
                Assert.Equal("x5", panel.Find("Require/ItemSlot0/Text")!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
                // The pack has two items, which take slots 0 and 1; the rest of the eight must be
                // hidden.
                Assert.False(panel.Find("Require/ItemSlot2")!.ActiveSelf);
            }
            else Assert.Equal(New("SM0001|1").GetItemName(), panel.Find("Head/Name")!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
            Frame(() => InputState.SetButton(PointerButton.Left, false));
            Assert.False(tooltip.IsShowing);
            Assert.False(panel.ActiveSelf);
        }

        // An icon with nothing to show opens nothing; a drag that starts on an icon moves the list.
        var empty = Centre(list.Content!.Owner.Find("Empty")!);
        Frame(() => { InputState.SetPointer(empty); InputState.SetButton(PointerButton.Left, true); });
        Frame();
        Assert.False(tooltip.IsShowing);
        Frame(() => InputState.SetButton(PointerButton.Left, false));
        var from = Centre(sword.Owner);
        // Read just before the press, since only the distance moved from here counts.
        var before = list.Content.AnchoredPosition.X;
        Frame(() => { InputState.SetPointer(from); InputState.SetButton(PointerButton.Left, true); });
        // Moves left by 30 a frame, 180 in all. The check below asks for more than 100, which
        // leaves room for movement used up before the drag begins.
        for (var step = 1; step <= 6; step++) Frame(() => InputState.SetPointer(from - new Vector2(30 * step, 0)));
        Frame(() => InputState.SetButton(PointerButton.Left, false));
        Assert.True(list.Content.AnchoredPosition.X < before - 100, $"the list did not scroll ({before} to {list.Content.AnchoredPosition.X})");
        Assert.False(tooltip.IsShowing);
    }

    [Fact]
    public void An_idle_open_inventory_lays_out_nothing_and_draws_the_same_frame_until_its_items_change()
    {
        Put(0, "SM0001|1");
        var window = InventoryWindowLayout.Build(canvas);
        RunUntil(() => true);
        window.OpenWindow();
        // Lets the opening of the window settle; a layout still pending would be counted as a pass
        // of the idle frames.
        for (var i = 0; i < 60; i++) Frame();
        var shown = new PresentedFrame();
        shown.Remember(FrameRenderer.Build(), Screen.Width, Screen.Height);
        // The counter is static and shared by all canvases, so only its growth from here on has
        // meaning.
        var passes = Canvas.LayoutPasses;

        for (var i = 0; i < 120; i++) Frame();
        Assert.Equal(0, Canvas.LayoutPasses - passes);
        Assert.False(shown.Differs(FrameRenderer.Build(), Screen.Width, Screen.Height));

        Put(1, "IRON|5");
        // Put changes the data only; the window shows it after UpdateSlot.
        window.UpdateSlot();
        Frame();
        // The icon, the count and the header text change together and must still cost a single
        // pass.
        Assert.Equal(1, Canvas.LayoutPasses - passes);
        Assert.Equal("2/30", window.itemCountText!.Content);
        Assert.True(shown.Differs(FrameRenderer.Build(), Screen.Width, Screen.Height));
    }

    [Fact]
    public void The_windows_follow_a_change_of_language()
    {
        var manager = new SceneObject("Language Manager").AddBehaviour<Game.shell.language.LanguageManager>(m => m.databaseList = Game.shell.language.LanguageDatabase.BuiltIn);
        var window = InventoryWindowLayout.Build(canvas);
        for (var i = 0; i < 3; i++) Frame();
        // Found by its English text, so the search has to come before the switch. The reference is
        // kept to check the same object afterwards, and inactive objects are included because the
        // window was never opened.
        var title = window.Owner.Find("Window")!.GetBehavioursInChildren<Platform.UI.Widgets.Text>(includeInactive: true).First(t => t.Content == "Inventory");
        manager.language = (int)Game.shell.language.Language.Thai;
        // One frame has to be enough for the texts to follow the new language.
        Frame();
        Assert.Equal("กระเป๋า", title.Content);
    }
}
