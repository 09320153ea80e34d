using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.diamondshop;

/// <summary>
/// The diamond shop: one window with seven tabs (the coin packs under "spacial", the costumes, the day, week
/// and month packs, the other goods and the diamond top-up), opened from the currency bar, from the message
/// box and by the tab openers. The tab shown is the one whose toggle is on; the toggles keep their state
/// between openings. Its layout hands it its toggles; it never looks for them.
/// </summary>
public class DiamondShop_window : WindowsBase
{
    /// <summary>The shop made last.</summary>
    public static DiamondShop_window? instance;

    public SceneObject? window;

    public Toggle? tab_spacial;
    public Toggle? tab_costume;
    public Toggle? tab_fenlo_pack;
    public Toggle? tab_weekly_pack;
    public Toggle? tab_montly_pack;
    public Toggle? tab_other;
    public Toggle? tab_diamond;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Opens on the tab last chosen, over whatever window is open; nothing while a tutorial step shows. No sound.</summary>
    public bool OpenWindow()
    {
        if (T_Static.isShowing || window == null) return false;
        RegisterOpen(window);
        currentWindow = this;
        return true;
    }

    public void OpenWindow_tab_dialy() => OpenOn(tab_fenlo_pack);

    public void OpenWindow_tab_spacial() => OpenOn(tab_spacial);

    public void OpenWindow_tab_costume() => OpenOn(tab_costume);

    public void OpenWindow_tab_other() => OpenOn(tab_other);

    public void OpenWindow_tab_diamond() => OpenOn(tab_diamond);

    void OpenOn(Toggle? tab)
    {
        if (!OpenWindow()) return;
        if (tab != null) tab.IsOn = true;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }

    public override void CloseWindow()
    {
        window?.SetActive(false);
        CloseWindowObjects();
        ShopCamera.BackToPlayer();
    }

    /// <summary>The tab toggles' change: the button sound when one comes on.</summary>
    public void PlaySound(Toggle t)
    {
        if (t.IsOn) AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }
}
