using Game.shell.signin;
using Game.shops.diamondshop;
using Platform.Core;
using Platform.Data;
using Platform.Engine;

namespace Game.shell.ui;

/// <summary>
/// The one message box: refusals, failures the player must act on and every yes/no question. The action given
/// with a message decides what closing the box does. A message that comes while a box is on screen waits
/// for it to close (an answer, a sign-out or a retry is never dropped) unless it repeats a box already
/// shown or waiting; a box that follows one closed in the same frame shows in the next frame, so that the
/// code waiting for the first answer reads it before the next question clears it.
/// </summary>
public class Warning_Window : Behaviour
{
    public const string PlainPanel = "Warning Window";
    public const string QuestionPanel = "Warning Window YN";
    public const string RedQuestionPanel = "Warning Craft Window YN";
    public const string BanPanel = "Warning Ban";

    public static Warning_Window? warning;

    /// <summary>What the box shows messages in, from its layout.</summary>
    public MessageBoxParts? parts;

    /// <summary>The callback of the box on screen.</summary>
    public static Action? currentAction;

    public WarningAction action;

    /// <summary>The scene that <see cref="WarningAction.GotoScene"/> loads.</summary>
    public string gotoScene = "";

    /// <summary>The answer to a two-button box: "OK", "Cancel", or empty while none has been given.</summary>
    public string isOK = "";

    readonly record struct Message(string Text, WarningAction Action, Action? Callback, string ButtonText)
    {
        public bool Repeats(Message? other) => other is { } o && o.Text == Text && o.Action == Action && o.ButtonText == ButtonText;
    }

    readonly Queue<Message> waiting = new();
    Message? shown;
    long closedFrame = -1;

    protected override void OnCreate() => Singleton.FirstWins(ref warning, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(warning, this)) warning = null;
    }

    protected override void OnUpdate()
    {
        if (shown == null && closedFrame < Clock.FrameCount && waiting.Count > 0) Show(waiting.Dequeue());
    }

    /// <summary>Shows a message with an action, a callback (may be null) and the label of the closing or
    /// confirming button; returns at once. The answer comes through the callback or <see cref="isOK"/>.</summary>
    public static void ShowWarning(string text, WarningAction ac, Action? action, string btn_text)
    {
        if (warning is not { IsAlive: true } box)
        {
            Log.Warning($"No message box in the scene for: {text}");
            return;
        }
        // What the player is told also reaches the log, whether it shows at once or waits for the box.
        Log.Info("Message box: " + text);
        box.Add(new Message(text, ac, action, btn_text));
    }

    /// <summary>Shows the ban notice with the user id line; it stays for the rest of the run.</summary>
    public static void ShowBan(string uid)
    {
        if (warning is not { IsAlive: true, parts: { } parts }) return;
        parts.Ban.SetActive(true);
        parts.BanUid.Content = "UID : " + uid;
    }

    void Add(Message message)
    {
        if (message.Repeats(shown) || waiting.Any(w => message.Repeats(w))) return;
        if (shown == null && closedFrame < Clock.FrameCount) Show(message);
        else waiting.Enqueue(message);
    }

    void Show(Message message)
    {
        shown = message;
        currentAction = message.Callback;
        if (parts != null)
        {
            var shownPanel = message.Action switch
            {
                WarningAction.YesNoRed => parts.RedQuestion,
                WarningAction.YesNo => parts.Question,
                _ => parts.Plain,
            };
            foreach (var panel in parts.Panels) panel.Panel.SetActive(ReferenceEquals(panel, shownPanel));
            shownPanel.Message.Content = message.Text;
            shownPanel.Button.Content = message.ButtonText;
        }
        if (message.Action is WarningAction.YesNoRed or WarningAction.YesNo) isOK = "";
        action = message.Action;
    }

    // ---- buttons ----

    /// <summary>The plain box's button.</summary>
    public void Close() => Finish(runCallback: true);

    /// <summary>Confirms a two-button box: the callback runs once, after the box has closed, so a follow-up
    /// message it shows stays on screen.</summary>
    public void OnOK()
    {
        isOK = "OK";
        Finish(runCallback: true);
    }

    public void OnCancel()
    {
        isOK = "Cancel";
        Finish(runCallback: false);
    }

    public void OpenFanpage() => DeviceInfo.OpenUrl(Settings.Get("links.fanpage"));

    public void OpenDiscord() => DeviceInfo.OpenUrl(Settings.Get("links.discord"));

    void Finish(bool runCallback)
    {
        if (shown == null) return;
        var callback = currentAction;
        currentAction = null;
        shown = null;
        closedFrame = Clock.FrameCount;
        RunEffect(action);
        foreach (var panel in parts?.Panels ?? []) panel.Panel.SetActive(false);
        if (runCallback) callback?.Invoke();
    }

    void RunEffect(WarningAction closing)
    {
        switch (closing)
        {
            case WarningAction.GotoScene:
                Scenes.Load(gotoScene);
                break;
            case WarningAction.Logout:
                Online_LoadData.Logout();
                break;
            case WarningAction.GotoDiamondShop:
                DiamondShop_window.instance?.OpenWindow_tab_diamond();
                break;
            case WarningAction.GotoDiamondShop_Other:
                if (WindowsBase.currentWindow is not { IsAlive: true } open) break;
                open.CloseWindow();
                DiamondShop_window.instance?.OpenWindow_tab_other();
                break;
            case WarningAction.UpdateIOS:
                DeviceInfo.OpenStorePage(Settings.Get("store.ios_app_id"));
                break;
        }
    }
}
