using System.Globalization;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.soultower;

/// <summary>
/// The soul tower window: the seven floors of the page that holds the player's next floor, each with its
/// cleared mark or its lock, the selected floor's soul and state, and the fight button for the one floor that
/// may be fought. Once the top floor is conquered the window stays on the top floor's page, every floor cleared.
/// </summary>
public class SoulTower_Window : WindowsBase
{
    public const string FightScene = "8_Soul_Tower";

    public const string EnterText = "Enter the tower for collect your soul";
    public const string ConqueredText = "You have already conquered this level";
    public const string PreviousText = "Defeat the previous floor to unlock";
    public const string UnlockInText = "This floor unlock in Level ";

    /// <summary>The floor chosen for the fight, read in the fight scene.</summary>
    public static int selectedSoulFloor = 1;

    /// <summary>Its place on the page (0 to 6), read by the floor result.</summary>
    public static int selectedSoulIndex;

    public int selected;
    public SceneObject? window;

    /// <summary>The seven floor buttons, places 0 to 6.</summary>
    public SceneObject? content;

    public Text? detail_header;
    public Text? detail_info;
    public SceneObject? FightBTN;
    public SceneObject? rewardClaimIcon;
    public ItemData? reward_r_small, reward_w_small, reward_y_small, reward_r_middle, reward_w_middle, reward_y_middle;

    /// <summary>The reward area: the soul's cell and the claimed mark.</summary>
    public SceneObject? reward_content;

    /// <summary>The floors and the soul cell the window fills, from its layout.</summary>
    public SoulTowerParts? parts;

    /// <summary>The last floor of the tower.</summary>
    public int topFloor = SoulTowerFloors.LevelCapFloor;

    static int TowerLevel => PlayerStatus.instance?.soul_tower_level ?? 1;

    static int PlayerLevel => PlayerStatus.instance?.GetLevel() ?? 0;

    /// <summary>The page shown: the next floor's, or the top floor's once the tower is conquered.</summary>
    int Page => SoulTowerFloors.Page(Math.Min(TowerLevel, Math.Max(1, topFloor)));

    public void OpenWindow()
    {
        if (isOpen || window == null) return;
        window.SetActive(true);
        isOpen = true;
        openWindowObjectList.Clear();
        openWindowObjectList[window] = true;
        var page = Page;
        for (var i = 0; i < SoulTowerFloors.FloorsPerPage; i++)
        {
            var floor = SoulTowerFloors.Floor(i, page);
            if (floor < TowerLevel && floor <= topFloor)
            {
                Floor(i)?.Clear.SetActive(true);
                // A conquered tower keeps its top floor selected.
                selected = i;
                continue;
            }
            selected = floor <= topFloor ? i : selected;
            break;
        }
        UpdateWindow();
        Enabled = true;
    }

    TowerFloorParts? Floor(int position) => parts?.Floors.ElementAtOrDefault(position);

    public override void UpdateWindow()
    {
        var page = Page;
        var level = PlayerLevel;
        var tower = TowerLevel;
        parts?.Soul.SetActive(false);
        rewardClaimIcon?.SetActive(false);
        for (var i = 0; i < SoulTowerFloors.FloorsPerPage; i++)
        {
            if (Floor(i) is not { } button) continue;
            var floor = SoulTowerFloors.Floor(i, page);
            button.Button.SetActive(floor <= topFloor);
            var unlock = SoulTowerFloors.UnlockLevel(floor);
            button.Name.Content = L.T("Floor ") + Number(floor);
            button.Clear.SetActive(floor < tower);
            var open = floor <= tower && unlock <= level;
            button.Lock.SetActive(!open);
            button.Unlock.Content = open ? "" : L.T("Unlock\nLv.") + Number(unlock);
            button.Selected.SetActive(i == selected);
        }

        var f = SoulTowerFloors.Floor(selected, page);
        var u = SoulTowerFloors.UnlockLevel(f);
        selectedSoulFloor = f;
        selectedSoulIndex = selected;
        if (parts != null)
        {
            parts.Soul.SetActive(true);
            var soul = SoulTowerFloors.SoulOf(selected, f, reward_r_small, reward_w_small, reward_y_small, reward_r_middle, reward_w_middle, reward_y_middle);
            parts.SoulIcon.Sprite = soul?.itemIcon;
            parts.SoulDetails.item = soul;
        }
        if (detail_header != null) detail_header.Content = L.T("Floor ") + Number(f);
        var (info, claimed, fight) = level < u ? (L.T(UnlockInText) + Number(u), false, false)
            : tower == f ? (L.T(EnterText), false, true)
            : tower > f ? (L.T(ConqueredText), true, false)
            : (L.T(PreviousText), false, false);
        if (detail_info != null) detail_info.Content = info;
        rewardClaimIcon?.SetActive(claimed);
        FightBTN?.SetActive(fight);
    }

    public void SelectLevel(int index)
    {
        selected = Math.Clamp(index, 0, SoulTowerFloors.FloorsPerPage - 1);
        UpdateWindow();
    }

    /// <summary>Opens the fight of the selected floor (the button shows only for the floor that may be fought).</summary>
    public void GotoCombat() => AdventureTransition.LoadScene(FightScene, BiomeType.Adventure);

    public override void CloseWindow()
    {
        CameraFocus.BackToPlayer();
        window?.SetActive(false);
        isOpen = false;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.CloseWindow, 1);
        Enabled = false;
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
