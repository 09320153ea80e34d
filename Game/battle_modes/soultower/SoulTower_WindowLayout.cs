using System.Globalization;
using Game.items;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.battle_modes.soultower;

/// <summary>
/// Builds the soul tower window on a window canvas: the page's seven floors as a tower (its first floor at the
/// bottom), each floor button with its name "Text", "Clear", "BG/Lock", "Unlock_Text" and "Selected", and
/// beside it the selected floor's header, state, soul (the reward cell's picture at child 1), claimed mark and
/// fight button; the window gets them as <see cref="SoulTowerParts"/>. The window starts hidden.
/// </summary>
public static class SoulTower_WindowLayout
{
    public const string ObjectName = "SoulTower Window";

    const float Gap = 12;

    public static SoulTower_Window Build(Canvas canvas, SoulTowerContent tower)
    {
        ItemOverlayLayout.Ensure();
        var holder = UiFactory.Element(ObjectName, canvas.Owner);
        holder.Stretch();
        var parts = UiFactory.Window(holder.Owner, "Window", L.T("Soul Tower"), UiBox.Whole.Inset(new UiPadding(160, 160, 40, 30)));
        L.Translated(parts.Title, "Soul Tower");
        var (floorsPlace, detailPlace) = Two(UiBox.Whole.Columns(2 * Gap, 2, 3));

        var floors = UiFactory.Element("Floors", parts.Content.Owner);
        floorsPlace.Apply(floors);
        // The tower's first floor stands at the bottom.
        var rows = UiBox.Whole.Rows(Gap / 2, 1, 1, 1, 1, 1, 1, 1).Reverse().ToArray();
        // Made in place order: position i is child i.
        var buttons = Enumerable.Range(0, SoulTowerFloors.FloorsPerPage).Select(i => FloorButton(floors.Owner, i, rows[i])).ToList();
        var (header, info, rewardPlace, fightPlace) = Four(detailPlace.Rows(Gap, 1, 2, 3, 1.2f));
        var detailHeader = UiFactory.Label(parts.Content.Owner, "Header", "", UiTheme.TitleSize, UiTheme.TextDark);
        detailHeader.Bold = true;
        header.Apply(detailHeader.RectTransform);
        var detailInfo = UiFactory.Label(parts.Content.Owner, "Info", "", UiTheme.BodySize, UiTheme.TextDark);
        info.Apply(detailInfo.RectTransform);

        var rewards = UiFactory.Element("Rewards", parts.Content.Owner);
        rewardPlace.Centered(0.45f, 1).Apply(rewards);
        var cell = UiFactory.Element("Soul", rewards.Owner);
        cell.Stretch();
        var frame = UiFactory.Panel(cell.Owner, "Frame", PanelStyle.Dark);
        frame.RectTransform.Stretch();
        var picture = UiFactory.Image(cell.Owner, "Icon");
        picture.RectTransform.Stretch(UiPadding.All(18));
        picture.RaycastTarget = false;
        var details = cell.Owner.AddBehaviour<ItemDetailsButton>();
        var claimed = UiFactory.Image(rewards.Owner, "Claimed", UiTheme.CheckSprite, UiTheme.Green);
        UiBox.Whole.Columns(0, 2, 1)[1].Rows(0, 1, 2)[0].Apply(claimed.RectTransform);
        claimed.RaycastTarget = false;
        claimed.Owner.SetActive(false);

        var fight = L.Translated(UiFactory.Button(parts.Content.Owner, "Fight", L.T("Fight"), ButtonStyle.Red), "Fight");
        fightPlace.Centered(0.6f, 1).Apply(fight.RectTransform);
        fight.Owner.SetActive(false);

        var window = holder.Owner.AddBehaviour<SoulTower_Window>(w =>
        {
            w.window = parts.Root;
            w.content = floors.Owner;
            w.detail_header = detailHeader;
            w.detail_info = detailInfo;
            w.FightBTN = fight.Owner;
            w.rewardClaimIcon = claimed.Owner;
            w.reward_content = rewards.Owner;
            w.parts = new SoulTowerParts([.. buttons.Select(b => b.Parts)], cell.Owner, picture, details);
            w.topFloor = tower.topFloor;
            (w.reward_r_small, w.reward_w_small, w.reward_y_small) = (tower.reward_r_small, tower.reward_w_small, tower.reward_y_small);
            (w.reward_r_middle, w.reward_w_middle, w.reward_y_middle) = (tower.reward_r_middle, tower.reward_w_middle, tower.reward_y_middle);
        });
        for (var i = 0; i < buttons.Count; i++)
        {
            var position = i;
            buttons[i].Button.OnClick.AddListener(() => window.SelectLevel(position));
        }
        fight.OnClick.AddListener(window.GotoCombat);
        parts.Close.OnClick.AddListener(window.CloseWindow);
        parts.Root.SetActive(false);
        window.Enabled = false;
        return window;
    }

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);

    /// <summary>One floor: its label, the lock cover with its unlock line over it, the cleared mark and the selection frame.</summary>
    static (Button Button, TowerFloorParts Parts) FloorButton(SceneObject floors, int position, UiBox place)
    {
        var button = UiFactory.Button(floors, "Floor " + (position + 1).ToString(CultureInfo.InvariantCulture), "", ButtonStyle.Gold);
        place.Apply(button.RectTransform);
        // The selection dot, the floor's name, its unlock line and the cleared mark side by side.
        var (dotPlace, labelPlace, unlockPlace, clearPlace) = Four(UiBox.Whole.Inset(new UiPadding(8, 8, 4, 8)).Columns(4, 1, 4, 3, 1));
        var label = button.Label!;
        labelPlace.Apply(label.RectTransform);
        label.Alignment = Alignment.Left;
        var bg = UiFactory.Element("BG", button.Owner);
        bg.Stretch();
        var cover = UiFactory.Image(bg.Owner, "Lock", UiTheme.ButtonSprite(ButtonStyle.Grey), new Platform.Rendering.Color(0.2f, 0.18f, 0.3f, 0.85f));
        cover.Type = Platform.UI.Widgets.ImageType.Sliced;
        cover.PreserveAspect = false;
        cover.RectTransform.Stretch();
        cover.RaycastTarget = false;
        var unlock = UiFactory.Label(button.Owner, "Unlock_Text", "", UiTheme.SmallSize, UiTheme.Gold);
        unlockPlace.Apply(unlock.RectTransform);
        unlock.Bold = true;
        var clear = UiFactory.Image(button.Owner, "Clear", UiTheme.CheckSprite, UiTheme.Green);
        clearPlace.Apply(clear.RectTransform);
        clear.RaycastTarget = false;
        clear.Owner.SetActive(false);
        var selected = UiFactory.Image(button.Owner, "Selected", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        dotPlace.Apply(selected.RectTransform);
        selected.RaycastTarget = false;
        selected.Owner.SetActive(false);
        return (button, new TowerFloorParts(button.Owner, label, clear.Owner, cover.Owner, unlock, selected.Owner));
    }
}
