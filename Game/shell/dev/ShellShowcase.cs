/*
 * Lays out a window of buttons that call the shell's boxes, overlays, reward popups and player
 * stats directly, so that each can be tried by hand. Build first creates the settings, player and
 * counter objects, then the window, and puts one ShellShowcase on the window's root. The button
 * handlers act at once or, where something has to wait, start a routine on that behaviour. Answers
 * and language changes are passed to Report, which shows and logs them.
 */
using System.Collections;
using System.Numerics;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shell.dev;

/// <summary>
/// A developer scene, not on the player's road: every kind of message box, the overlay in both modes, the
/// currency bar with formatted values and both reward popups, switchable between English and Thai. Register
/// it with <c>Scenes.Register(ShellShowcase.SceneName, ShellShowcase.Build)</c> and load it by name.
/// </summary>
public class ShellShowcase : Behaviour
{
    public const string SceneName = "Dev_ShellShowcase";

    /// <summary>The line that reports the last answer of a question box.</summary>
    public Text? status;

    public static void Build(Scene scene)
    {
        ShellScreens.EnsureShell();
        new SceneObject("Setting Manager").AddBehaviour<SettingManager>();
        // The stat buttons reach this player through PlayerStatus.instance with no null check, so
        // it has to exist before one is clicked.
        new SceneObject("Player").AddBehaviour<PlayerStatus>(p =>
        {
            p.isPlayer = true;
            p.characterName = "Showcase";
            p.coin_p = 1_234_567;
            p.diamond_p = 250;
            p.energy_p = 17;
        });
        new SceneObject("Counter").AddBehaviour<GameCounter>(c =>
        {
            c.isPlayer = true;
            c.time_countdown_add_enegey = 61;
        });

        var back = UiFactory.Canvas("Showcase", -10);
        UiFactory.Image(back.Owner, "Background", null, UiTheme.Background).RectTransform.Stretch();
        ShellScreens.BuildCurrencyBar();
        ShellScreens.BuildRewardPopup(GameAudio.System.Clips.Get(GameSounds.Reward));

        var window = UiFactory.Window(back.Owner, "Shell Showcase", "Shell showcase", new Vector2(1000, 500));
        ((RectTransform)window.Root.Transform).AnchoredPosition = new Vector2(0, -70);
        // With no close button the window stays up, and with it the behaviour on its root that
        // runs the routines.
        window.Close.Owner.SetActive(false);
        // Three cells of 300 and two gaps of 16 take 932 of the window's width of 1000. Fifteen
        // buttons make five rows, 5 × 56 + 4 × 12 = 328 high before padding; a sixteenth would
        // start a new row.
        var grid = window.Content.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(300, 56);
            g.Spacing = new Vector2(16, 12);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.ChildAlignment = Alignment.Top;
            g.Padding = new UiPadding(0, 0, 8, 0);
        });
        var showcase = window.Root.AddBehaviour<ShellShowcase>();
        void Add(string label, ButtonStyle style, Action click)
        {
            var button = UiFactory.Button(grid.Owner, label, label, style);
            button.OnClick.AddListener(click);
            button.Owner.AddBehaviour<PlayAudioOnClick>();
        }

        // L.T is called inside the handler, so each click uses the language of that moment; a text
        // looked up while building would stay in the first language.
        Add("Plain box", ButtonStyle.Green, () => Warning_Window.ShowWarning(L.T("Not enough coins"), WarningAction.None, null, L.T("Close")));
        Add("Question box", ButtonStyle.Green, () => showcase.Ask(WarningAction.YesNo, "Your game need to update"));
        Add("Red question box", ButtonStyle.Red, () => showcase.Ask(WarningAction.YesNoRed, "If you upgrade an item, it cannot be equipped."));
        Add("Retry box", ButtonStyle.Green, () => Warning_Window.ShowWarning(L.T("Can't connect to server"), WarningAction.Retry,
            () => showcase.Report("Retry pressed: the check would run again."), L.T("Retry")));
        Add("Ban notice (4 s)", ButtonStyle.Red, () => showcase.StartRoutine(showcase.Ban()));
        Add("Overlay (2 s)", ButtonStyle.Gold, () => showcase.StartRoutine(showcase.Busy()));
        Add("Top-up overlay (8 s)", ButtonStyle.Gold, () => showcase.StartRoutine(showcase.Topup()));
        Add("Reward window", ButtonStyle.Gold, () => showcase.Rewards(1, L.T("REWARD")));
        Add("Reward banner", ButtonStyle.Gold, () => showcase.Rewards(2, "VIDEO REWARD"));
        // Goes through the COIN property, while Build fills the coin_p field directly; the first
        // click on a fresh scene assigns 1,234,567 + 1,250,000 = 2,484,567.
        Add("+1,250,000 coins", ButtonStyle.Green, () => PlayerStatus.instance!.COIN += 1_250_000);
        Add("-500 coins", ButtonStyle.Red, () => PlayerStatus.instance!.COIN -= 500);
        Add("+100 diamonds", ButtonStyle.Green, () => PlayerStatus.instance!.DIAMOND += 100);
        Add("+3 energy", ButtonStyle.Green, () => PlayerStatus.instance!.ENERGY += 3);
        Add("-5 energy", ButtonStyle.Red, () => PlayerStatus.instance!.ENERGY -= 5);
        Add("English - ไทย", ButtonStyle.Grey, showcase.SwitchLanguage);

        showcase.status = UiFactory.Label(window.Root, "Status", "", UiTheme.SmallSize, UiTheme.TextDark);
        showcase.status.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(900, 30));
    }

    void Report(string text)
    {
        // Build assigns the label only after all the buttons, so a report without one still
        // reaches the log.
        if (status != null) status.Content = text;
        Log.Info("Showcase: " + text);
    }

    /// <summary>
    /// The callback and the routine report separately: an answer that does not run the callback is
    /// still reported from isOK.
    /// </summary>
    void Ask(WarningAction kind, string key)
    {
        Warning_Window.ShowWarning(L.T(key), kind, () => Report("Confirmed; the callback ran."), L.T("OK"));
        StartRoutine(WaitForAnswer());
    }

    IEnumerator WaitForAnswer()
    {
        // The negated pattern also lets a null warning through, so the wait ends if the window is
        // gone instead of running on.
        yield return Wait.Until(() => Warning_Window.warning is not { isOK: "" });
        Report("isOK = \"" + Warning_Window.warning?.isOK + "\"");
    }

    IEnumerator Ban()
    {
        Warning_Window.ShowBan("0123456789abcdef");
        yield return Wait.Seconds(4);
        // Only the showcase takes the notice away: in the game it is final.
        Warning_Window.warning?.parts?.Ban.SetActive(false);
    }

    IEnumerator Busy()
    {
        Loading_Window.OpenWindow(L.T("Loading"));
        yield return Wait.Seconds(2);
        Loading_Window.CloseWindow();
    }

    /// <summary>
    /// The waits of 3 and 5 seconds add up to the 8 in the button's label, so change them together.
    /// The second one must leave the shortened countdown time to finish before the overlay closes.
    /// </summary>
    IEnumerator Topup()
    {
        Loading_Window.OpenWindowTopup("Waiting\ndon't close the game", "");
        yield return Wait.Seconds(3);
        // Run the countdown to its end, to show the closing message too.
        Loading_Window.timeout = 2;
        yield return Wait.Seconds(5);
        Loading_Window.CloseWindow();
    }

    /// <summary>
    /// The list is cleared first so that repeated clicks do not pile up rewards, and Fetch comes
    /// last, once list and header are set. Layout 1 gets a fourth reward that layout 2 does not.
    /// </summary>
    void Rewards(int layout, string header)
    {
        var rewards = RewardManager.instance!;
        rewards.ClearRewardList();
        rewards.GiveCoinReward(12_345);
        rewards.GiveDiamondReward(50, false);
        rewards.GiveItemReward(new ItemData { itemCode = "ENERGY002", itemIcon = ShellArt.Energy, canStack = true }, 3);
        if (layout == 1) rewards.GiveItemReward(new ItemData { itemCode = "DIAMOND_PACK", itemIcon = ShellArt.Diamond, canStack = true }, 1_000);
        rewards.SetHeader(header);
        rewards.Fetch(layout);
    }

    /// <summary>Switches the game's language, and the device language that the top-up texts follow, between
    /// English and Thai (for this run only).</summary>
    void SwitchLanguage()
    {
        if (LanguageManager.instance is not { } manager) return;
        // Any language but Thai goes to Thai, so French becomes Thai and then English, not French
        // again. Setting the field is enough: the manager's late update sees that it differs from
        // last_language and refreshes the registered texts.
        manager.language = manager.language == (int)Language.Thai ? (int)Language.English : (int)Language.Thai;
        Settings.Set("device.language", manager.language == (int)Language.Thai ? "Thai" : "English");
        Report("Language: " + (Language)manager.language);
    }
}
