/*
 * Drives the interface widgets with simulated mouse and keyboard input and checks their values,
 * events and appearance. A test makes a canvas, creates a widget through UiFactory, places it with
 * At, adds listeners and runs Runtime.Step before the first input. Click, Down, Move, Up and Type
 * then act as the user, with positions that match those given to At. Listeners mostly add to lists
 * or counters, so the number and order of events are checked along with the final state.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Tests.UI;

using Text = Platform.UI.Widgets.Text;

public class ControlTests : UiFixture
{
    /// <summary>
    /// Moves a widget and keeps the size its factory gave it, so click positions can be worked out
    /// from x and y. It returns the widget so that creation and placing fit in one expression; the
    /// transform must be a RectTransform or the cast throws.
    /// </summary>
    static T At<T>(T behaviour, float x, float y) where T : Behaviour
    {
        ((RectTransform)behaviour.Transform).Place(Vector2.Zero, new Vector2(x, y), ((RectTransform)behaviour.Transform).SizeDelta);
        return behaviour;
    }

    [Fact]
    public void An_input_field_keeps_to_its_limit_and_content_and_submits_on_enter()
    {
        var canvas = NewCanvas();
        var name = At(UiFactory.InputField(canvas.Owner, "Name", "Your name", characterLimit: 16), 100, 100);
        var level = At(UiFactory.InputField(canvas.Owner, "Level", "Level", contentType: InputContentType.Integer), 100, 300);
        var submitted = new List<string>();
        var ended = new List<string>();
        var changes = 0;
        name.OnSubmit.AddListener(submitted.Add);
        name.OnEndEdit.AddListener(ended.Add);
        name.OnValueChanged.AddListener(_ => changes++);
        Runtime.Step();
        Assert.True(name.Placeholder!.Enabled);

        Click(Screen720(150, 120));
        Assert.True(name.IsFocused);
        // The typed text has 24 characters; the limit of 16 keeps everything up to and including
        // the space after "of".
        Type("Sir Lancelot of the Lake");
        Assert.Equal("Sir Lancelot of ", name.Text);
        Assert.False(name.Placeholder.Enabled);
        Assert.Equal("Sir Lancelot of ", name.TextComponent!.Content);
        // Backspace removes that last space and leaves 15 characters, so there is room for one
        // more. Home moves the caret, which puts the "!" at the front.
        Type("", "Backspace");
        Frame();
        Type("", "Home");
        Type("!");
        Assert.Equal("!Sir Lancelot of", name.Text);
        // One change for the typed sentence, one for Backspace and one for "!". Moving the caret
        // with Home changes no text and raises nothing.
        Assert.Equal(3, changes);

        Type("", "Enter");
        Assert.Equal(["!Sir Lancelot of"], submitted);
        Assert.Equal(["!Sir Lancelot of"], ended);
        Assert.False(name.IsFocused);
        Assert.Null(EventSystem.Focused);

        // Pressing another field moves the keyboard there; digits and one leading minus only.
        Click(Screen720(150, 320));
        // The letter, the second minus and the dot are dropped one by one and the rest is kept, so
        // "-1a2-3.5" becomes "-1235".
        Type("-1a2-3.5");
        Assert.Equal("-1235", level.Text);
        // A press away from the fields takes the focus, so the 7 typed next reaches neither of
        // them.
        Click(Screen720(900, 600));
        Assert.False(level.IsFocused);
        Type("7");
        Assert.Equal("-1235", level.Text);

        // The limit holds for text set from code as well as for typed text.
        name.Text = "a much too long name for the field";
        Assert.Equal(16, name.Text.Length);
    }

    [Fact]
    public void A_password_shows_stars_and_escape_ends_without_submitting()
    {
        var canvas = NewCanvas();
        var field = At(UiFactory.InputField(canvas.Owner, "Password", "", contentType: InputContentType.Password), 100, 100);
        var submitted = 0;
        field.OnSubmit.AddListener(_ => submitted++);
        Runtime.Step();
        Click(Screen720(150, 120));
        Type("s3cret");
        Assert.Equal("s3cret", field.Text);
        // Only the displayed text is masked, one star for each of the six characters; Text keeps
        // what was typed.
        Assert.Equal("******", field.TextComponent!.Content);
        Type("", "Escape");
        Assert.False(field.IsFocused);
        Assert.Equal(0, submitted);
    }

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value()
    {
        var canvas = NewCanvas();
        var slider = At(UiFactory.Slider(canvas.Owner, "Amount", min: 1, max: 9, value: 9, wholeNumbers: true), 100, 100);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        Runtime.Step();
        // The value 9 is the maximum, so the handle is anchored at the far end, 1.
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);

        // The track runs from x 100 to 420; 40 units per step of the value.
        Down(Screen720(180, 120));
        // A press on the track sets the value at once: (180 - 100) / 40 is 2 steps above the
        // minimum of 1, which gives 3.
        Assert.Equal(3, slider.Value);
        for (var x = 190; x <= 340; x += 30) Move(Screen720(x, 125));
        Up(Screen720(340, 125));
        Assert.Equal(7, slider.Value);
        // Seven positions give five events, because one is raised only when the rounded value
        // changes: 190 still gives 3, and 280 and 310 both give 6.
        Assert.Equal([3f, 4f, 5f, 6f, 7f], values);
        // The fill is the value's share of the range: (7 - 1) / (9 - 1) = 0.75. The handle is
        // anchored at the same share.
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X);
        Assert.Equal(new Vector2(0.75f, 0), slider.HandleRect.AnchorMin);

        slider.Interactable = false;
        // This press near the left end would set the value to 1 if the slider still took input.
        Click(Screen720(110, 120));
        Assert.Equal(7, slider.Value);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on()
    {
        var canvas = NewCanvas();
        var group = canvas.Owner.AddBehaviour<ToggleGroup>();
        var tabs = Enumerable.Range(0, 3).Select(i => At(UiFactory.Toggle(canvas.Owner, "Tab" + i, "Tab " + i, group), 100, 100 + 60 * i)).ToList();
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has a single variable that its lambdas share, so without this copy they
            // would all log the final value 3.
            var n = i;
            tabs[i].OnValueChanged.AddListener(on => log.Add($"{n}:{on}"));
        }
        Runtime.Step();
        Assert.True(tabs[0].IsOn);                             // a group that may not be all off starts with one on
        Assert.True(tabs[0].Checkmark!.Enabled);
        // Drops whatever was logged during start-up, so the list below holds only the events of
        // the click.
        log.Clear();

        // The tabs stand at y 100, 160 and 220, so this hits the third. The toggle that was on
        // goes off first and then the new one reports on, as the log order shows.
        Click(Screen720(120, 240));
        Assert.Equal([false, false, true], tabs.Select(t => t.IsOn));
        Assert.Equal(["0:False", "2:True"], log);
        Assert.False(tabs[0].Checkmark!.Enabled);

        Click(Screen720(120, 240));                            // the one that is on stays on
        Assert.True(tabs[2].IsOn);
        Assert.Same(tabs[2], group.ActiveToggle);

        // With switching off allowed, the same click that had no effect before now turns the last
        // toggle off.
        group.AllowSwitchOff = true;
        Click(Screen720(120, 240));
        Assert.False(group.AnyTogglesOn);
    }

    [Fact]
    public void A_disabled_button_takes_no_click_and_shows_grey()
    {
        var canvas = NewCanvas();
        var button = At(UiFactory.Button(canvas.Owner, "Button Sell", "Sell"), 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Runtime.Step();
        Click(Screen720(150, 130));
        button.Interactable = false;
        Click(Screen720(150, 130));
        Assert.Equal(1, clicks);
        Assert.Same(UiTheme.ButtonSprite(ButtonStyle.Grey), ((Image)button.TargetGraphic!).ActiveSprite);

        // The group sits on the canvas and blocks the button beneath it. The button's own flag is
        // set back to true so that only the group can be stopping the click.
        var group = canvas.Owner.AddBehaviour<CanvasGroup>(g => g.Interactable = false);
        button.Interactable = true;
        Click(Screen720(150, 130));
        Assert.Equal(1, clicks);
        group.Interactable = true;
        Click(Screen720(150, 130));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners()
    {
        var canvas = NewCanvas();
        var template = UiFactory.Button(canvas.Owner, "Slot", "Slot");
        var templateClicks = 0;
        // Added before the copy is made, so a listener that was shared or carried over would be
        // counted when the copy is clicked.
        template.OnClick.AddListener(() => templateClicks++);
        template.Owner.SetActive(false);
        var copy = SceneObject.Instantiate(template.Owner, canvas.Owner).GetBehaviour<Button>()!;
        // The template was switched off before copying, and the copy is switched on explicitly so
        // that it can take the click.
        copy.Owner.SetActive(true);
        At(copy, 100, 100);
        var copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        Runtime.Step();
        Click(Screen720(150, 130));
        Assert.Equal((0, 1), (templateClicks, copyClicks));
        // The copy's listener was added later and must not have reached the template, which still
        // has only its own.
        Assert.Equal(1, template.OnClick.ListenerCount);
    }

    [Fact]
    public void A_dropdown_opens_a_list_and_picks_an_option()
    {
        var canvas = NewCanvas();
        var dropdown = At(UiFactory.Dropdown(canvas.Owner, "Server", ["Asia", "Europe", "America"]), 100, 400);
        dropdown.Options[1].Data = 42;
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        Runtime.Step();
        Assert.Equal("Asia", dropdown.CaptionText!.Content);

        Click(Screen720(200, 420));
        Assert.True(dropdown.IsExpanded);
        // The open list is a child of the canvas and is found by name; an item's name holds its
        // index and its caption.
        var list = canvas.Owner.Find("Dropdown List")!;
        var europe = list.Find("Viewport/Content/Item 1: Europe")!;
        Assert.True(europe.ActiveInHierarchy);
        Runtime.Step();

        // The item's position comes from the list's layout, so its screen rectangle is read after
        // a step and its centre is clicked directly.
        var rect = ((RectTransform)europe.Transform).ScreenRect;
        Click(rect.Center);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], picked);
        Assert.Equal("Europe", dropdown.CaptionText.Content);
        Assert.Equal(42, dropdown.SelectedOption!.Data);

        Click(Screen720(200, 420));
        Click(Screen720(1000, 100));                           // a press outside closes the list
        Assert.False(dropdown.IsExpanded);
        // Closing the list by pressing elsewhere picks nothing, so the earlier choice stays the
        // only event.
        Assert.Equal([1], picked);
    }
}
