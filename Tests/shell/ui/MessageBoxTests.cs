/*
 * Shows message boxes through the static Warning_Window calls, answers them, and checks what
 * happens and in which order. Actions and callbacks append to the shared events list, so one
 * comparison covers order, repeats and omissions. Boxes take turns: one shown while another is up,
 * or in the frame in which one closed, appears in a later frame, which is why the tests step the
 * runtime between answering and looking. The answer to a question stays in isOK until the next
 * question is shown.
 */
using Game.shell.ui;
using Game.shops.diamondshop;
using Platform.Engine;

namespace Tests.shell.ui;

public class MessageBoxTests : ShellFixture
{
    readonly Warning_Window box;
    readonly List<string> events = [];

    public MessageBoxTests()
    {
        Scenes.Register("2_Login", _ => events.Add("login scene built"));
        box = ShellScreens.BuildMessageBox();
    }

    SceneObject Panel(string name) => box.Owner.Find(name)!;

    /// <summary>
    /// Covers the plain panel and both question panels. The ban panel is left out, as it follows
    /// its own rule and stays.
    /// </summary>
    bool AnyPanelShown => new[] { Warning_Window.PlainPanel, Warning_Window.QuestionPanel, Warning_Window.RedQuestionPanel }.Any(n => Panel(n).ActiveSelf);

    /// <summary>
    /// A callback that runs while a panel is still visible records a different text, which makes
    /// the comparison with the expected events fail.
    /// </summary>
    Action Callback(string name = "callback") => () => events.Add(name + (AnyPanelShown ? " (box still shown)" : ""));

    /// <summary>What closing a box of each action does, in order, with the box's callback.</summary>
    [Theory]
    [InlineData(WarningAction.None, "callback")]
    [InlineData(WarningAction.Retry, "callback")]
    [InlineData(WarningAction.GotoScene, "callback|login scene built")]
    [InlineData(WarningAction.Logout, "signed out|callback|login scene built")]
    [InlineData(WarningAction.GotoDiamondShop, "shop open|callback")]
    [InlineData(WarningAction.GotoDiamondShop_Other, "skill window closed|shop open|callback")]
    [InlineData(WarningAction.UpdateIOS, "store page|callback")]
    [InlineData(WarningAction.YesNo, "callback")]
    [InlineData(WarningAction.YesNoRed, "callback")]
    public void Closing_runs_the_action_then_the_callback_once_after_the_box_is_hidden(WarningAction action, string expected)
    {
        // The shop starts hidden and a skill window starts open, so each action leaves a visible
        // trace: GotoDiamondShop opens the shop and leaves the skill window alone, while
        // GotoDiamondShop_Other closes that window first.
        var shop = new SceneObject("Diamond Shop").AddBehaviour<DiamondShop_window>(s => s.window = new SceneObject("Shop Root"));
        shop.window!.SetActive(false);
        var skill = new SceneObject("Skill Window").AddBehaviour<TestWindow>();
        skill.Open();
        WindowsBase.currentWindow = skill;
        skill.Closed += () => events.Add("skill window closed");
        box.gotoScene = "2_Login";
        Runtime.Step();

        // The callback records what is already true when it runs. For Logout the list becomes
        // "signed out", "callback", "login scene built": the account is gone before the callback,
        // and the scene comes after it.
        Warning_Window.ShowWarning("Message", action, () =>
        {
            if (SignIn.Uid == null) events.Add("signed out");
            if (shop.window.ActiveSelf) events.Add("shop open");
            // The store page is recognised by its log line.
            if (LogLines.Any(l => l.StartsWith("Store page", StringComparison.Ordinal))) events.Add("store page");
            Callback()();
        }, "Button");
        // The two question kinds are confirmed with OnOK, the others have just a close button.
        if (action is WarningAction.YesNo or WarningAction.YesNoRed) box.OnOK();
        else box.Close();
        Runtime.Step();

        Assert.Equal(expected.Split('|'), events);
        Assert.False(AnyPanelShown);
    }

    [Fact]
    public void A_question_runs_its_callback_on_confirm_only_and_leaves_the_answer_in_isOK()
    {
        Warning_Window.ShowWarning("Unfriend?", WarningAction.YesNo, Callback(), "OK");
        Assert.True(Panel(Warning_Window.QuestionPanel).ActiveSelf);
        Assert.Equal("Unfriend?", TextAt(Panel(Warning_Window.QuestionPanel), "BG/Text"));
        Assert.Equal("OK", TextAt(Panel(Warning_Window.QuestionPanel), "BG/OK/Text"));
        // Showing a question empties isOK, so code polling it cannot take the answer of an earlier
        // question for this one.
        Assert.Equal("", box.isOK);
        box.OnCancel();
        Assert.Equal("Cancel", box.isOK);
        Assert.Empty(events);
        // Lets the frame of the cancelled question pass, so the next one shows at once instead of
        // waiting.
        Runtime.Step();

        // The red question without a callback is answered through isOK alone, by a tap on its button.
        Warning_Window.ShowWarning("If you upgrade an item, it cannot be equipped.", WarningAction.YesNoRed, null, "Upgrade");
        Assert.True(Panel(Warning_Window.RedQuestionPanel).ActiveSelf);
        Assert.Equal("", box.isOK);
        Tap(Panel(Warning_Window.RedQuestionPanel).Find("BG/OK")!);
        Assert.Equal("OK", box.isOK);
        Assert.False(AnyPanelShown);

        // A plain box neither clears nor sets the answer. (It follows a box closed in this frame: it shows in the next.)
        Warning_Window.ShowWarning("Saved", WarningAction.None, null, "Close");
        Runtime.Step();
        Assert.True(Panel(Warning_Window.PlainPanel).ActiveSelf);
        Assert.Equal("Close", TextAt(Panel(Warning_Window.PlainPanel), "BG/Close/Text"));
        box.Close();
        // The "OK" is still the red question's answer, untouched by the plain box.
        Assert.Equal("OK", box.isOK);
    }

    [Fact]
    public void A_box_shown_over_another_waits_its_turn_and_a_repeat_is_dropped()
    {
        // The first question shows, the logout box queues behind it, and the third call is dropped
        // because the same question is already up.
        Warning_Window.ShowWarning("Update?", WarningAction.YesNo, null, "OK");
        Warning_Window.ShowWarning("Lost connection from server!", WarningAction.Logout, Callback("logout"), "Close");
        Warning_Window.ShowWarning("Update?", WarningAction.YesNo, null, "OK");
        Assert.Equal("Update?", TextAt(Panel(Warning_Window.QuestionPanel), "BG/Text"));

        box.OnOK();
        Runtime.Step();
        // The code that waited for the question read "OK" in that frame; the next box shows in the next one.
        Assert.Equal("OK", box.isOK);
        Runtime.Step();
        Assert.True(Panel(Warning_Window.PlainPanel).ActiveSelf);
        Assert.Equal("Lost connection from server!", TextAt(Panel(Warning_Window.PlainPanel), "BG/Text"));
        // Had the repeat been queued, it would be on screen after these steps and the last assert
        // would fail.
        box.Close();
        Runtime.Step();
        Runtime.Step();
        Assert.Equal(["logout", "login scene built"], events);
        Assert.False(AnyPanelShown);
    }

    [Fact]
    public void A_follow_up_box_shown_by_a_confirm_callback_stays_on_screen()
    {
        // The second box is requested from inside the first one's confirmation. If the closing hid
        // the panels after running the callback, it would take the new box away as well.
        Warning_Window.ShowWarning("Buy?", WarningAction.YesNo,
            () => Warning_Window.ShowWarning("Not enough diamonds", WarningAction.GotoDiamondShop, null, "Shop"), "Buy");
        box.OnOK();
        Runtime.Step();
        Runtime.Step();
        Assert.True(Panel(Warning_Window.PlainPanel).ActiveSelf);
        Assert.Equal("Not enough diamonds", TextAt(Panel(Warning_Window.PlainPanel), "BG/Text"));
    }

    [Fact]
    public void The_ban_notice_shows_the_user_id_and_stays()
    {
        Warning_Window.ShowBan("abc123");
        var ban = Panel(Warning_Window.BanPanel);
        Assert.True(ban.ActiveSelf);
        // The label is reached by child position, so reordering the ban panel's children breaks
        // this lookup.
        Assert.Equal("UID : abc123", Label.Get(ban.GetChild(1).GetChild(6)));
        // Showing and closing an ordinary box must not take the ban notice down with it.
        Warning_Window.ShowWarning("Hello", WarningAction.None, null, "Close");
        box.Close();
        Assert.True(ban.ActiveSelf);
    }

    /// <summary>
    /// The smallest window that can be open under a box; Closed fires after its objects are turned
    /// back.
    /// </summary>
    sealed class TestWindow : WindowsBase
    {
        public event Action? Closed;

        public void Open() => OpenWindowObjects(Owner, refuseWhileOpen: true);

        public override void CloseWindow()
        {
            CloseWindowObjects();
            Closed?.Invoke();
        }
    }
}
