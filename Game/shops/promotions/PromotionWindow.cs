using System.Collections;
using Game.lobby;
using Game.player;
using Game.shell.audio;
using Game.shell.time;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.promotions;

/// <summary>
/// The lobby's promotion window: one tab and one panel per running promotion. It owns the HUD's promotion
/// button, shown from level 5 and usable from level 15; a second after the lobby starts it sets up every
/// panel, shown or not. Opening it hides the entries that have ended and selects the first one still running;
/// selecting an entry hands its panel the end time before the panel is shown. An entry ends once the server
/// clock is known and its end lies behind it; an end of -1 never ends, and nothing ends before the clock is known.
/// </summary>
public class PromotionWindow : WindowsBase
{
    public const string ButtonPath = LobbyHud.CanvasName + "/" + LobbyHud.PanelName + "/" + LobbyHud.LeftMiddleGroup + "/Promotion";
    public const int ShownLevel = 5;
    public const int OpenLevel = 15;
    public const float InitDelay = 1f;

    /// <summary>What a panel's countdown reads once its promotion has ended or before the clock is known.</summary>
    public const string EndedText = "Loading Reset Data";

    public static PromotionWindow? instance;

    public SceneObject? window;
    public List<PromotionWindowData> promotionList = [];
    public Button? eventButton;
    public SceneObject? lockText;
    public SceneObject? sohwText;

    /// <summary>The entry selected by the last opening or tab press; -1 for none.</summary>
    public int SelectedIndex { get; private set; } = -1;

    /// <summary>The server clock is known, so distances to an end time are real.</summary>
    public static bool ClockReady => Online_Time.IsClockSet(Online_Time.Start_Day_Time);

    /// <summary>Whether an entry has ended now: its end lies behind a known clock (-1 never ends).</summary>
    public static bool Ended(long timeout) => timeout != -1 && ClockReady && Online_Time.GetDistance(timeout) < 0;

    protected override void OnStart()
    {
        instance = this;
        var button = LobbyHud.Find(ButtonPath);
        eventButton = button?.GetBehaviour<Button>();
        lockText = LobbyHud.Find(ButtonPath + "/LockText");
        sohwText = LobbyHud.Find(ButtonPath + "/Text");
        eventButton?.OnClick.AddListener(OpenWindow);
        StartRoutine(StartInit());
        var level = PlayerStatus.instance?.level ?? 0;
        if (button == null) return;
        if (level < ShownLevel)
        {
            button.SetActive(false);
            return;
        }
        button.SetActive(true);
        var open = level >= OpenLevel;
        if (eventButton != null) eventButton.Interactable = open;
        lockText?.SetActive(!open);
        sohwText?.SetActive(open);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Sets up every panel a second after the lobby starts, whatever the level and whether the entry has ended.</summary>
    IEnumerator StartInit()
    {
        yield return Wait.Seconds(InitDelay);
        foreach (var entry in promotionList) Panel(entry)?.Init();
    }

    static PromotionBase? Panel(PromotionWindowData entry) => entry.showObject.ElementAtOrDefault(1)?.GetBehaviour<PromotionBase>();

    /// <summary>The HUD button's action; no tutorial step keeps it shut, another open window does.</summary>
    public void OpenWindow()
    {
        if (isOpen || window == null) return;
        RegisterOpen(window);
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        UpdateWindow();
    }

    public override void UpdateWindow()
    {
        SelectedIndex = -1;
        for (var i = 0; i < promotionList.Count; i++)
        {
            var entry = promotionList[i];
            if (Ended(entry.timeout))
            {
                foreach (var o in entry.showObject) o.SetActive(false);
                continue;
            }
            if (SelectedIndex == -1) Selected(i);
        }
    }

    /// <summary>Selects entry <paramref name="index"/>: its tab pressed, its panel given the end time and then shown; the others' hidden.</summary>
    public void Selected(int index)
    {
        for (var i = 0; i < promotionList.Count; i++)
        {
            var entry = promotionList[i];
            var tab = entry.showObject.ElementAtOrDefault(0)?.GetBehaviour<Button>();
            var panel = entry.showObject.ElementAtOrDefault(1);
            if (i == index)
            {
                if (tab != null) tab.Interactable = false;
                if (panel?.GetBehaviour<PromotionBase>() is { } promotion) promotion.timeout_limit = entry.timeout;
                panel?.SetActive(true);
            }
            else
            {
                if (tab != null) tab.Interactable = true;
                panel?.SetActive(false);
            }
        }
        SelectedIndex = index;
    }

    public override void CloseWindow()
    {
        window?.SetActive(false);
        CloseWindowObjects();
        ShopCamera.BackToPlayer();
    }
}
