/*
 * Tests the inventory window and two windows that ask the player something, all built in code from
 * bare scene objects. The constructor wires one InventoryWindow to its count text, slots and wing
 * mark and installs a counting skill store as the shared instance, so tests can change
 * CharacterInventory and read the outcome off the window. The question windows are built inside
 * their own tests, which start the GetValue routine, run frames, call a button method and check
 * what the callback received.
 */
using Game.combat.skills;
using Game.items;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.items;

public sealed class WindowTests : InventoryFixture
{
    readonly InventoryWindow window;
    readonly Platform.UI.Widgets.Text countText;
    readonly CountingSkillStore skills;

    public WindowTests()
    {
        var root = new SceneObject("Inventory Window");
        SceneObject Child(string name)
        {
            var child = new SceneObject(name);
            child.SetParent(root);
            return child;
        }
        countText = Child("Count").AddBehaviour<Platform.UI.Widgets.Text>();
        window = root.AddBehaviour<InventoryWindow>(w =>
        {
            w.itemCountText = countText;
            // The counts below expect only 30 of these sixty to be unlocked, so locked slots such
            // as 44 have a SlotObject too.
            w.inventorySlot = Enumerable.Range(0, 60).Select(i => Child("Slot " + i).AddBehaviour<SlotObject>()).ToArray();
            w.itemSlot = Enumerable.Range(0, 9).Select(i => Child("Worn " + i).AddBehaviour<SlotObject>()).ToArray();
            w.skinShowToggle_wing = Child("Wing mark");
        });
        skills = new SceneObject("Skills").AddBehaviour<CountingSkillStore>();
        SkillStoreManager.instance = skills;
    }

    [Fact]
    public void TheCountShowsUsedSlotsOverUnlockedOnes()
    {
        window.UpdateSlot();
        Assert.Equal("0/30", countText.Content);

        Put(2, "IRON|5|");
        Put(44, "IRON|5|"); // an item left in a slot that locked counts as used, its slot not as unlocked
        window.UpdateSlot();
        Assert.Equal("2/30", countText.Content);
        Assert.Same(CharacterInventory.inventorySlot[44], window.inventorySlot[44]!.slot);
    }

    [Fact]
    public void AnAddRedrawsTheWindowAndTheMarksFollowTheirFlags()
    {
        Store.showSkin_wing = false;
        // No UpdateSlot call follows, so the text reaches 1/30 only if the add itself makes the
        // window redraw.
        CharacterInventory.AddItemToInventory(New("IRON|5|"), 1);

        Assert.Equal("1/30", countText.Content);
        Assert.False(window.skinShowToggle_wing!.ActiveSelf);
    }

    [Fact]
    public void PassiveSkillsArePutOnAgainOnlyWhenWhatIsWornChanges()
    {
        window.UpdateSlot();
        CharacterInventory.AddItemToInventory(New("IRON|5|"), 1);
        CharacterInventory.AddItemToInventory(New("RING01|1|"), 1);
        // One reset in all for the update and both adds: the ring lies in the bag here, not on the
        // character, so it must not count as a change.
        Assert.Equal(1, skills.Resets);

        CharacterInventory.SetItemToSlot(6, New("RING01|1|"), SlotType.UseSlot);
        window.UpdateSlot();
        // This repeat finds the same ring in worn slot 6 and must leave the count at 2.
        window.UpdateSlot();
        Assert.Equal(2, skills.Resets);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheConfirmationAnswersOnceAndThenHides(bool confirm)
    {
        var panel = new SceneObject("Confirm");
        var question = new SceneObject("Confirm Item Use").AddBehaviour<ConfirmItemUseWindow>(c => c.window = panel);
        Runtime.Step();
        Assert.Same(question, ConfirmItemUseWindow.instance);
        var answers = new List<(bool Answer, bool ShownDuringCallback)>();

        // The panel's state is recorded inside the callback, which tells an answer given before
        // hiding from one given after it.
        var asking = Store.StartRoutine(question.GetValue(a => answers.Add((a, panel.ActiveSelf))));
        Runtime.RunFrames(3);
        Assert.True(panel.ActiveSelf);
        Assert.Empty(answers);

        if (confirm) question.IsClick();
        else question.IsCancle();
        Runtime.RunFrames(2);

        Assert.Equal([(confirm, true)], answers);
        Assert.False(panel.ActiveSelf);
        Assert.False(asking.IsRunning);

        // A later window must not replace an instance already set. The field is static, so it is
        // cleared afterwards for the next case, whose own window has to become the instance.
        new SceneObject("Second").AddBehaviour<ConfirmItemUseWindow>();
        Runtime.Step();
        Assert.Same(question, ConfirmItemUseWindow.instance);
        ConfirmItemUseWindow.instance = null;
    }

    [Theory]
    [InlineData(false, 3.7f, 3)]
    [InlineData(true, 3.7f, -1)]
    public void TheAmountPickerStartsAtTheWholeStackAndAnswersTheChosenAmount(bool cancel, float moved, int answer)
    {
        var panel = new SceneObject("Picker");
        var slider = new SceneObject("Slider", new RectTransform()).AddBehaviour<Slider>();
        var label = new SceneObject("Amount").AddBehaviour<Platform.UI.Widgets.Text>();
        var picker = new SceneObject("Item Value Select").AddBehaviour<ItemValueSelectWindow>(p => (p.window, p.slider, p.max) = (panel, slider, label));
        var answers = new List<int>();

        Store.StartRoutine(picker.GetValue(answers.Add, 12));
        Runtime.Step();
        Assert.Equal((1f, 12f, "12", true), (slider.MinValue, slider.MaxValue, label.Content, panel.ActiveSelf));

        // 3.7 must come back as 3, the fraction dropped and not rounded up to 4; a cancel answers
        // -1 wherever the slider stands.
        slider.Value = moved;
        if (cancel) picker.IsCancle();
        else picker.IsClick();
        Runtime.RunFrames(2);

        Assert.Equal([answer], answers);
        Assert.False(panel.ActiveSelf);
    }
}
