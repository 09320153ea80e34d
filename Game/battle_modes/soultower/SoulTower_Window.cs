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

    /// <summary>The reward cells: cell 0 has its picture at child 1 and the soul's details on itself.</summary>
    public SceneObject? reward_content;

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
                Floor(i)?.Find("Clear")?.SetActive(true);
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

    SceneObject? Floor(int position) => content != null && position < content.ChildCount ? content.GetChild(position) : null;

    public override void UpdateWindow()
    {
        var page = Page;
        var level = PlayerLevel;
        var tower = TowerLevel;
        if (reward_content != null)
            foreach (var cell in reward_content.Children) cell.SetActive(false);
        for (var i = 0; i < SoulTowerFloors.FloorsPerPage; i++)
        {
            if (Floor(i) is not { } button) continue;
            var floor = SoulTowerFloors.Floor(i, page);
            button.SetActive(floor <= topFloor);
            var unlock = SoulTowerFloors.UnlockLevel(floor);
            SetText(button.Find("Text"), L.T("Floor ") + Number(floor));
            button.Find("Clear")?.SetActive(floor < tower);
            var open = floor <= tower && unlock <= level;
            button.Find("BG/Lock")?.SetActive(!open);
            SetText(button.Find("Unlock_Text"), open ? "" : L.T("Unlock\nLv.") + Number(unlock));
            button.Find("Selected")?.SetActive(i == selected);
        }

        var f = SoulTowerFloors.Floor(selected, page);
        var u = SoulTowerFloors.UnlockLevel(f);
        selectedSoulFloor = f;
        selectedSoulIndex = selected;
        if (reward_content is { ChildCount: > 0 })
        {
            var cell = reward_content.GetChild(0);
            cell.SetActive(true);
            var soul = SoulTowerFloors.SoulOf(selected, f, reward_r_small, reward_w_small, reward_y_small, reward_r_middle, reward_w_middle, reward_y_middle);
            if (cell.ChildCount > 1 && cell.GetChild(1).GetBehaviour<Image>() is { } picture) picture.Sprite = soul?.itemIcon;
            if (cell.GetBehaviour<ItemDetailsButton>() is { } details) details.item = soul;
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

    static void SetText(SceneObject? o, string text)
    {
        if (o?.GetBehaviour<Text>() is { } t) t.Content = text;
    }
}
