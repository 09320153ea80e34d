/*
 * Drives a scripted pointer over small scenes and checks which objects UiRaycaster reports and
 * which pointer calls EventSystem passes on. Tests build canvases with the UiFixture helpers, send
 * presses, moves or wheel turns, then compare hit names or the calls a Recorder kept. World plays
 * the part of what lies behind the UI. Hits can come from a walk over the canvases or from notes
 * left by the last FrameRenderer.Build; the tests that draw frames check NotesStand first, so that
 * they know which of the two they are testing.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.UI;

using Text = Platform.UI.Widgets.Text;

public class EventSystemTests : UiFixture
{
    /// <summary>
    /// Puts the calls of all five handlers into one list, so a test can compare their order and not
    /// just which of them ran. Tests clear the list between gestures to judge one gesture alone.
    /// </summary>
    public sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Calls = [];
        public void OnPointerDown(PointerEventData p) => Calls.Add("down");
        public void OnPointerUp(PointerEventData p) => Calls.Add("up");
        public void OnPointerClick(PointerEventData p) => Calls.Add("click");
        public void OnPointerEnter(PointerEventData p) => Calls.Add("enter");
        public void OnPointerExit(PointerEventData p) => Calls.Add("exit");
    }

    /// <summary>
    /// Gives the same object for every point, or null for an empty world, and counts the questions,
    /// so a test can prove that none was asked.
    /// </summary>
    sealed class World(SceneObject? hit) : IPointerWorldTarget
    {
        public int Asked;
        public SceneObject? ObjectAt(Vector2 screenPoint)
        {
            Asked++;
            return hit;
        }
    }

    static List<string> Names(Vector2 p) => UiRaycaster.RaycastAll(p).Select(h => h.Object.Name).ToList();

    [Fact]
    public void Hits_come_topmost_first_and_skip_what_lets_the_pointer_through()
    {
        var back = NewCanvas("Back", order: 5);
        var front = NewCanvas("Front", order: 0);
        Picture(back.Owner, "Panel", 0, 0, 400, 400);
        // Slot_Template spans 50 to 150 on both axes, its Icon 60 to 110, and Later Slot starts at
        // 100. So (105, 105) lies in all three, (70, 70) only in the first two. A later sibling is
        // listed before an earlier one and its children, and a child before its parent.
        var slot = Picture(back.Owner, "Slot_Template", 50, 50, 100, 100);
        Picture(slot.Owner, "Icon", 10, 10, 50, 50);
        Picture(back.Owner, "Later Slot", 100, 100, 100, 100);
        // Label, like Tooltip Face below, covers both tested points and is added after the slots,
        // so it would head the lists if its switch were ignored.
        var label = Picture(back.Owner, "Label", 0, 0, 400, 400);
        label.RaycastTarget = false;
        Picture(front.Owner, "Under Everything", 0, 0, 400, 400);
        var passThrough = Box(back.Owner, "Tooltip", 0, 0, 400, 400);
        passThrough.Owner.AddBehaviour<CanvasGroup>(g => g.BlocksRaycasts = false);
        Picture(passThrough.Owner, "Tooltip Face", 0, 0, 400, 400);

        // The lower canvas order is drawn first, so its panel lies under the other canvas.
        Assert.Equal(["Later Slot", "Icon", "Slot_Template", "Panel", "Under Everything"], Names(Screen720(105, 105)));
        Assert.Equal(["Icon", "Slot_Template", "Panel", "Under Everything"], Names(Screen720(70, 70)));
        Assert.Empty(Names(Screen720(500, 500)));
        Assert.True(UiRaycaster.IsOverUi(Screen720(70, 70)));
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rectangle()
    {
        var canvas = NewCanvas();
        var view = Box(canvas.Owner, "Viewport", 100, 100, 200, 100);
        view.Owner.AddBehaviour<RectMask>();
        // Row starts at 100 - 80 = 20 and ends at 140, while the viewport spans 100 to 200. So y =
        // 120 lies in both and y = 60 in Row alone, which tells clipping from a plain miss.
        Picture(view.Owner, "Row", 0, -80, 200, 120);
        Assert.Equal(["Row"], Names(Screen720(150, 120)));
        Assert.Empty(Names(Screen720(150, 60)));                // under the viewport: clipped away
    }

    [Fact]
    public void A_click_needs_down_and_up_over_the_same_object()
    {
        var canvas = NewCanvas();
        var a = Picture(canvas.Owner, "A", 0, 0, 100, 100).Owner.AddBehaviour<Recorder>();
        var b = Picture(canvas.Owner, "B", 200, 0, 100, 100).Owner.AddBehaviour<Recorder>();
        var label = Picture(a.Owner, "Text", 10, 10, 50, 50);

        Click(Screen720(30, 30));                              // on the label: the handler is its parent's
        Assert.Equal(["enter", "down", "up", "click"], a.Calls);

        // The pointer still rests over A after the click, which is why the next list starts with
        // "down" and has no second "enter".
        a.Calls.Clear();
        Down(Screen720(50, 50));
        Move(Screen720(250, 50));
        Up(Screen720(250, 50));
        Assert.Equal(["down", "exit", "up"], a.Calls);          // up goes to the pressed object, without a click
        Assert.Equal(["enter"], b.Calls);
        // The raycast names the label itself although the calls went to A: finding the handler
        // among the parents is the event system's step, not the raycaster's.
        Assert.Same(label.Owner, UiRaycaster.RaycastAll(Screen720(30, 30))[0].Object);
    }

    /// <summary>A release is a click only when the pointer stayed within the drag threshold of where it went
    /// down: a swipe that starts and ends on one object (a world object drags nothing) clicks nothing, even
    /// when it comes back to where it began; a small shake still clicks.</summary>
    [Theory]
    [InlineData(6f, 0f, true)]
    [InlineData(0f, 9f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(400f, 0f, false)]
    [InlineData(400f, 400f, false)]
    public void A_release_is_a_click_only_when_the_pointer_stayed_within_the_drag_threshold(float outward, float back, bool clicks)
    {
        var stand = new SceneObject("Stand");
        var recorder = stand.AddBehaviour<Recorder>();
        // No canvas exists here, so no UI is hit and the press falls through to the world object.
        EventSystem.WorldTarget = new World(stand);
        var start = new Vector2(300, 300);
        Down(start);
        Move(start + new Vector2(outward / 2, 0));
        // The furthest distance from the press decides, and the threshold itself is already too
        // far. Going out 6 clicks, and so does releasing 9 to the left of the press; exactly 10
        // does not. With 400 out and 400 back the release is at distance 0, yet the earlier 400
        // still rules the click out.
        Move(start + new Vector2(outward, 0));
        Up(start + new Vector2(outward - back, 0));
        Assert.Equal(clicks, recorder.Calls.Contains("click"));
        // The rows of data sit just around this value (9 clicks, 10 does not), so a changed
        // threshold needs new rows.
        Assert.Equal(10f, EventSystem.DragThreshold);

        // A gesture that was no click must leave nothing behind: the next plain press and release
        // on the same object clicks.
        recorder.Calls.Clear();
        Click(start);
        Assert.Contains("click", recorder.Calls);
    }

    [Fact]
    public void A_drag_on_a_button_in_a_scroll_view_scrolls_it_and_cancels_the_press()
    {
        var canvas = NewCanvas();
        var scroll = UiFactory.ScrollList(canvas.Owner, "Scroll View", withScrollbar: false);
        ((RectTransform)scroll.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200));
        var buttons = Enumerable.Range(0, 10).Select(i =>
        {
            var b = UiFactory.Button(scroll.Content!.Owner, "Item " + i, "Item " + i);
            b.Owner.AddBehaviour<LayoutElement>(l => l.PreferredHeight = 60);
            return b;
        }).ToList();
        var clicks = 0;
        buttons[0].OnClick.AddListener(() => clicks++);
        // The rows get their places from the layout, so a frame must run before the pointer can
        // aim at one.
        Runtime.Step();

        // Proves that the listener is reached at this point; without it, the unchanged count after
        // the drag would prove nothing.
        Click(Screen720(250, 270));
        Assert.Equal(1, clicks);

        // Dragging up by 100 pixels moves the content up by 100 (it stays within its ends).
        Down(Screen720(250, 270));
        Assert.True(buttons[0].IsPressed);
        // Ten moves of 10 pixels. The first one just reaches the drag threshold, and the content
        // still ends at the full 100, so the distance needed to start the drag is not lost. From y
        // = 300 on the pointer is past the view's edge and the drag goes on.
        for (var y = 280; y <= 370; y += 10) Move(Screen720(250, y));
        Assert.Equal(100, scroll.Content!.AnchoredPosition.Y, 0.01);
        // The press is dropped while the pointer is still down, so the release that follows finds
        // nothing to click.
        Assert.False(buttons[0].IsPressed);
        Up(Screen720(250, 370));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_within_its_ends_and_moves_its_bar()
    {
        var canvas = NewCanvas();
        var scroll = UiFactory.ScrollList(canvas.Owner, "Scroll View");
        ((RectTransform)scroll.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200));
        for (var i = 0; i < 10; i++)
            UiFactory.Element("Row " + i, scroll.Content!.Owner).Owner.AddBehaviour<LayoutElement>(l => l.PreferredHeight = 60);
        Runtime.Step();
        var content = scroll.Content!;
        // 1 stands for the top of the list and 0 for its end, so scrolling down lowers the value
        // while the content's Y grows.
        Assert.Equal(1, scroll.VerticalNormalizedPosition);

        Frame(() =>
        {
            InputState.SetPointer(Screen720(200, 200));
            InputState.AddScroll(-3);
        });
        Assert.Equal(3 * scroll.ScrollSensitivity, content.AnchoredPosition.Y);
        // The bar is compared after one more frame, which gives it time to take over the new
        // position.
        Runtime.Step();
        Assert.Equal(scroll.VerticalNormalizedPosition, scroll.VerticalScrollbar!.Value, 4);

        // Far more than the list has left. The content stops where its end meets the view's, at
        // its height less the view's 200. The pointer is not set again and stays over the view.
        Frame(() => InputState.AddScroll(-100));
        Assert.Equal(content.Height - 200, content.AnchoredPosition.Y, 0.01);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void The_world_is_asked_only_where_no_ui_is_hit()
    {
        var canvas = NewCanvas();
        Picture(canvas.Owner, "Hud", 0, 0, 100, 100);
        var monster = new SceneObject("Monster");
        var recorder = monster.AddBehaviour<Recorder>();
        var world = new World(monster);
        EventSystem.WorldTarget = world;

        Click(Screen720(50, 50));
        Assert.Equal(0, world.Asked);
        Assert.Empty(recorder.Calls);
        Assert.True(EventSystem.IsPointerOverUi());

        // Outside the Hud's 100 by 100 the same world object does get the whole gesture, so the
        // silence before came from the UI being hit and not from a broken target.
        Click(Screen720(500, 500));
        Assert.Equal(["enter", "down", "up", "click"], recorder.Calls);
        Assert.False(EventSystem.Pointer.IsOverUi);
        Assert.False(EventSystem.IsPointerOverUi(0));
    }

    /// <summary>A pointer that rests while the screen changes under it: every kind of change that moves what
    /// is hit there is seen in the next frame (the hover leaves the button), though the pointer never moved.</summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("parent resized")]
    [InlineData("turned")]
    [InlineData("scaled")]
    [InlineData("hidden")]
    [InlineData("graphic disabled")]
    [InlineData("hit switched off")]
    [InlineData("group lets clicks through")]
    [InlineData("canvas put on top")]
    [InlineData("window resized")]
    [InlineData("canvas scaled")]
    public void The_hits_under_a_resting_pointer_follow_every_change_of_the_screen(string change)
    {
        var canvas = NewCanvas(order: 1);
        var group = Box(canvas.Owner, "Group", 0, 0, 400, 400);
        var blocks = group.Owner.AddBehaviour<CanvasGroup>();
        // Spread over a share of its parent, so that it follows the parent's size too.
        var button = Picture(group.Owner, "Button", 0, 0, 0, 0);
        // Of the group's 400 this makes x 150 to 190 and y 80 to 320, centred on (170, 200). The
        // pointer at (170, 300) is near one end on purpose: a quarter turn leaves y 180 to 220 and
        // a scale of 0.2 leaves 176 to 224, so both move the button off it.
        button.RectTransform.SetAnchors(new Vector2(0.375f, 0.2f), new Vector2(0.475f, 0.8f));
        button.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        button.RectTransform.AnchoredPosition = Vector2.Zero;
        var recorder = button.Owner.AddBehaviour<Recorder>();
        var cover = NewCanvas("Cover", order: 0);
        Picture(cover.Owner, "Cover Panel", 0, 0, 400, 400);
        // Worked out once, before the change, so the pointer keeps its screen position even when
        // the window or the canvas scale changes.
        var at = Screen720(170, 300);
        // Each frame drawn, as the window draws it: the next frame's hit tests take what the drawing noted.
        for (var i = 0; i < 3; i++) DrawnFrame(at);
        // Without standing notes the next hit test would walk the canvases anyway, and the test
        // could not show that a change makes old notes useless.
        Assert.True(UiRaycaster.NotesStand);
        Assert.Same(button.Owner, EventSystem.Pointer.Hovered);
        Assert.Equal(["enter"], recorder.Calls);

        Action act = change switch
        {
            "moved" => () => button.RectTransform.AnchoredPosition += new Vector2(300, 0),
            "parent resized" => () => group.SizeDelta = new Vector2(100, 100),
            "turned" => () => button.RectTransform.LocalRotation = 90,
            "scaled" => () => button.RectTransform.LocalScale = new Vector3(1, 0.2f, 1),
            "hidden" => () => button.Owner.SetActive(false),
            "graphic disabled" => () => button.Enabled = false,
            "hit switched off" => () => button.RaycastTarget = false,
            "group lets clicks through" => () => blocks.BlocksRaycasts = false,
            "canvas put on top" => () => cover.SortingOrder = 2,
            "window resized" => () => Screen.SetSize(640, 360),
            "canvas scaled" => () => canvas.ReferenceResolution = new Vector2(2560, 1440),
            _ => throw new ArgumentException(change),
        };
        act();
        DrawnFrame(at);
        Assert.NotSame(button.Owner, EventSystem.Pointer.Hovered);
        // The event system took its hits before the redraw, this query comes after it; both must
        // agree.
        Assert.Equal(UiRaycaster.RaycastAll(at), EventSystem.Pointer.Hits);
        // A hidden button's handlers hear nothing.
        Assert.Equal(change == "hidden" ? ["enter"] : ["enter", "exit"], recorder.Calls);
    }

    /// <summary>
    /// Moves first and draws second, so the hit test in Move has only the notes of the frame
    /// before. In the other order it would get fresh notes, and a change that fails to discard old
    /// ones would go unnoticed.
    /// </summary>
    void DrawnFrame(Vector2 at)
    {
        Move(at);
        FrameRenderer.Build();
    }

    /// <summary>What the drawing noted finds the same hits as a walk over the canvases, topmost first, at every
    /// point of a screen with two canvases, a mask, a group that lets clicks through, a turned element and a
    /// graphic that is never hit; a pressed button's drawing shift is not what the pointer hits, so a frame that
    /// draws one leaves the next hit tests to walk.</summary>
    [Fact]
    public void Hits_taken_from_the_drawn_frame_are_those_a_walk_finds()
    {
        var back = NewCanvas("Back", order: 5);
        var front = NewCanvas("Front", order: 0);
        Picture(back.Owner, "Panel", 0, 0, 400, 400);
        var view = Box(back.Owner, "Viewport", 50, 50, 200, 100);
        view.Owner.AddBehaviour<RectMask>();
        // Row spans x 30 to 330 and y 80 to 200, but the mask leaves only x 50 to 250 and y 80 to
        // 150, so the notes must hold the clipped area.
        Picture(view.Owner, "Row", -20, 30, 300, 120);
        Picture(back.Owner, "Turned", 250, 200, 120, 30).RectTransform.LocalRotation = 30;
        Picture(back.Owner, "Label", 0, 300, 400, 50).RaycastTarget = false;
        var through = Box(back.Owner, "Tooltip", 100, 100, 200, 200);
        through.Owner.AddBehaviour<CanvasGroup>(g => g.BlocksRaycasts = false);
        Picture(through.Owner, "Tooltip Face", 0, 0, 200, 200);
        Picture(front.Owner, "Under Everything", 0, 0, 500, 500);
        var button = UiFactory.Button(back.Owner, "Button", "Go");
        button.RectTransform.Place(Vector2.Zero, new Vector2(420, 20), new Vector2(60, 30));

        void Same()
        {
            // 51 by 51 points, reaching the far edge of the largest picture at 500, so borders are
            // compared as well as insides.
            for (var x = 0; x <= 500; x += 10)
                for (var y = 0; y <= 500; y += 10)
                {
                    var p = Screen720(x, y);
                    Assert.Equal(UiRaycaster.WalkAt(p, []), UiRaycaster.RaycastAll(p));
                }
        }
        DrawnFrame(Screen720(600, 600));
        Assert.True(UiRaycaster.NotesStand);
        Same();

        // The middle of the button, which spans 420 to 480 by 20 to 50.
        Down(Screen720(450, 35));
        FrameRenderer.Build();
        Assert.NotEqual(Vector2.Zero, button.RectTransform.VisualOffset);
        Assert.False(UiRaycaster.NotesStand);
        Same();
        Up(Screen720(450, 35));
        FrameRenderer.Build();
        Assert.True(UiRaycaster.NotesStand);
        Same();
    }

    [Fact]
    public void A_second_event_system_removes_itself()
    {
        var second = new SceneObject("Second").AddBehaviour<EventSystem>();
        Runtime.Step();
        Assert.False(second.IsAlive);
        Assert.Same(EventSystem, EventSystem.Current);
    }
}
