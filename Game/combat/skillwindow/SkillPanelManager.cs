using System.Collections;
using Game.combat.buffs;
using Game.combat.skills;
using Game.combat.units;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.combat.skillwindow;

/// <summary>
/// The skill window of the lobby: the shell around its two pages, the active abilities
/// (<see cref="TabManager_Ability"/>) and the passives (<see cref="TabManager_Passive"/>). It switches the
/// pages and keeps three badges up to date once a second: the lobby's skill button, the active tab and the
/// passive tab.
/// </summary>
public class SkillPanelManager : WindowsBase
{
    public SceneObject? window;

    /// <summary>The colour of a lit level pip.</summary>
    public Color color = Color.White;

    /// <summary>The tint that draws the icon of a locked or not yet learnt skill in grey.</summary>
    public Color grayMaterial = new(0.45f, 0.45f, 0.5f, 1);

    public Color skillClassMaterial = Color.White;

    /// <summary>The page shown last: 0 the active abilities, 1 the passives.</summary>
    public int openingPage = 1;

    public TabManager_Passive? tabManager_Passive;
    public TabManager_Ability? tabManager_Ability;
    public SceneObject? skillBtnAlert;
    public SceneObject? activeBtnAlert;
    public SceneObject? passiveBtnAlert;
    public float timeout;

    /// <summary>What the pages draw, from the layout.</summary>
    public SkillWindowParts? parts;

    /// <summary>Where the window's parts lie under its holder, for the tests that reach them by path.</summary>
    public const string PanelPath = "window/Panel window/";

    /// <summary>The player's own skill class: 0 Sword, 1 Mage, 2 Archer, 3 Knight; -1 for class None.</summary>
    public static int PlayerClass => PlayerStatus.instance is { } p ? SkillClass.Of(p.classPlayer) : -1;

    protected override void OnStart() => StartRoutine(Starting());

    IEnumerator Starting()
    {
        yield return Wait.Seconds(0.1f);
        tabManager_Passive?.Init();
        // The lobby's figure keeps only the passives' lasting buffs.
        if (SceneObject.FindWithTag("Player") is { } figure && figure.GetBehaviourInChildren<EventTriggerManager>(includeInactive: true) is { } hub)
            PlayerStatus.instance?.RemoveOtherTrigger(hub, Buff_Trigger_Type.onBuffInit);
        tabManager_Passive?.UpdateWindow();
        UpdateAndCheckAlert();
    }

    protected override void OnUpdate()
    {
        timeout += Clock.DeltaTime;
        if (timeout < 1f) return;
        UpdateAndCheckAlert();
        timeout = 0;
    }

    /// <summary>The lobby's skill button: opens the window on the passive page; not during a tutorial step or over another window.</summary>
    public void OpenWindow()
    {
        if (T_Static.isShowing || isOpen || window == null) return;
        if (!OpenWindowObjects(window, refuseWhileOpen: true)) return;
        SwitckPage(1);
        isOpen = true;
        currentWindow = this;
    }

    public override void CloseWindow()
    {
        window?.SetActive(false);
        CloseWindowObjects();
        if (tabManager_Passive?.confirmWindow is { } confirm) confirm.SetActive(false);
    }

    /// <summary>Shows a page: 0 the active abilities (on the player's own class), 1 the passives.</summary>
    public void SwitckPage(int page)
    {
        openingPage = page;
        var passive = page == 1;
        if (parts is { } p)
        {
            p.PassiveTab.Interactable = !passive;
            p.AbilityTab.Interactable = passive;
            p.AbilityPage.SetActive(!passive);
            p.PassivePage.SetActive(passive);
            p.UpgradeAbility.Owner.SetActive(!passive);
            p.UpgradePassive.Owner.SetActive(passive);
        }
        if (passive) tabManager_Passive?.UpdateWindow();
        else if (tabManager_Ability != null)
        {
            tabManager_Ability.selectedClass = Math.Max(0, PlayerClass);
            tabManager_Ability.UpdateWindow();
        }
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        UpdateAndCheckAlert();
    }

    /// <summary>The badges: the passive tab while points wait to be spent, the active tab while a level of the
    /// player's own class can be bought, the lobby button for either.</summary>
    public void UpdateAndCheckAlert()
    {
        var points = PlayerStatus.instance?.PASSIVE_SKILL_POINT ?? 0;
        var k = PlayerClass;
        var n = k >= 0 && tabManager_Ability != null ? tabManager_Ability.CheckHaveUpgrade(k) : 0;
        Show(passiveBtnAlert, points >= 1);
        Show(activeBtnAlert, n > 0);
        Show(skillBtnAlert, points >= 1 || n > 0);
    }

    static void Show(SceneObject? badge, bool shown)
    {
        if (badge != null && badge.ActiveSelf != shown) badge.SetActive(shown);
    }

    /// <summary>A part by its path under the window's panel: the tests' way in, never the pages'.</summary>
    internal SceneObject? FindObject(string path) => Owner.Find(PanelPath + path);

    internal T? Find<T>(string path) where T : Behaviour => FindObject(path)?.GetBehaviour<T>();
}
