using System.Collections;
using Game.player;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.UI.Widgets;

namespace Game.lobby;

/// <summary>
/// The settings window: volumes, quality, language, sign-out, deleting the player's data on this server, and
/// the links to the fan page and the community. Every change applies at once and is kept in the preferences.
/// </summary>
public class SettingWindow : WindowsBase
{
    public static SettingWindow? instance;

    public SceneObject? window;
    public Dropdown? dropdown;
    public Slider? sfx_slider, bgm_slider;
    public Toggle? q_l, q_m, q_h;
    List<string> dropdown_options = [];

    /// <summary>The language list panel and its rows' selection marks, language i's at i.</summary>
    public SceneObject? l_window;
    public IReadOnlyList<SceneObject> l_marks = [];
    public int l_indexSelect;

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        dropdown_options = Enum.GetNames<Language>().ToList();
        if (dropdown == null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(dropdown_options);
    }

    public void OpenWindow()
    {
        if (window == null || !OpenWindowObjects(window, refuseWhileOpen: true)) return;
        if (SettingManager.instance is not { } manager) return;
        sfx_slider?.SetValueWithoutNotify(manager.sfx);
        bgm_slider?.SetValueWithoutNotify(manager.bgm);
        var quality = (Quality)manager.quality;
        q_l?.SetIsOnWithoutNotify(quality == Quality.LOW);
        q_m?.SetIsOnWithoutNotify(quality == Quality.MIDDLE);
        q_h?.SetIsOnWithoutNotify(quality == Quality.HIGH);
        dropdown?.SetValueWithoutNotify((int)LanguageManager.CurrentLanguage);
    }

    public override void CloseWindow()
    {
        l_window?.SetActive(false);
        CloseWindowObjects();
    }

    // ---- language ----

    public void ChangeDropdown(int index)
    {
        if (dropdown != null) UseLanguage(dropdown.Value);
    }

    public void OpenLanguageWindow()
    {
        LanguageWindowSelect((int)LanguageManager.CurrentLanguage);
        l_window?.SetActive(true);
    }

    public void LanguageWindowSelect(int index)
    {
        l_indexSelect = index;
        for (var i = 0; i < l_marks.Count; i++) l_marks[i].SetActive(i == index);
        dropdown?.SetValueWithoutNotify(index);
    }

    public void CloseLanguageWindow()
    {
        UseLanguage(l_indexSelect);
        l_window?.SetActive(false);
    }

    /// <summary>A value outside the nine languages counts as English, so no later look-up runs off its table.</summary>
    static void UseLanguage(int index)
    {
        if (LanguageManager.instance is not { IsAlive: true } manager) return;
        manager.language = (int)L_Data.LanguageOf(index);
        LocalPreferences.Shared.SetInt(LanguageManager.LanguagePreference, manager.language);
    }

    // ---- sound and quality ----

    public void SetSFX(Slider slider) => SettingManager.instance?.SetSfx(slider.Value);

    public void SetBGM(Slider slider) => SettingManager.instance?.SetBgm(slider.Value);

    public void QChange(int index) => SettingManager.instance?.SetQuality(index);

    // ---- account ----

    public void Logout()
    {
        if (PlayerStatus.instance is { } player)
        {
            player.RemoveOtherTrigger(null, Game.combat.buffs.Buff_Trigger_Type.onBuffInit);
            player.RemoveAllBuffs();
        }
        CloseWindow();
        Online_LoadData.Logout();
    }

    public void RemoveData() =>
        Warning_Window.ShowWarning(L.T("Do you want to delete your ID?"), WarningAction.YesNoRed, OnRemoveDataOK, L.T("Delete"));

    /// <summary>
    /// Deletes the player's record and ranking row on this server in one write and signs out only once the
    /// database has confirmed it: signing out first could drop the pending removal and tell the player a
    /// record is gone that is still there. Other servers' records of the account stay.
    /// </summary>
    public void OnRemoveDataOK()
    {
        if (ServiceRegistry.SignIn.Uid is not { } uid) return;
        var removal = Online_LoadData.Database.Root.UpdateChildren(new Dictionary<string, object?>
        {
            [DatabasePaths.User(Online_Login.server, uid)] = null,
            [DatabasePaths.RankingRow(Online_Login.server, uid)] = null,
        });
        StartRoutine(SignOutAfter(removal));
    }

    public void OpenFanpage() => DeviceInfo.OpenUrl(Settings.Get("links.fanpage"));

    public void OpenDiscord() => DeviceInfo.OpenUrl(Settings.Get("links.discord"));

    IEnumerator SignOutAfter(Task removal)
    {
        Loading_Window.OpenWindow(L.T("Loading"));
        while (!removal.IsCompleted) yield return null;
        Loading_Window.CloseWindow();
        if (!removal.IsCompletedSuccessfully)
        {
            Log.Warning($"Deleting the player's data failed: {removal.Exception?.GetBaseException().Message}");
            Warning_Window.ShowWarning(L.T("Lost connection from server!"), WarningAction.None, null, L.T("Close"));
            yield break;
        }
        CloseWindow();
        Online_LoadData.Logout();
    }
}
