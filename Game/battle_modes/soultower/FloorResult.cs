using Game.battle_modes.arena;
using Game.player;
using Game.shell.data;
using Game.shell.rewards;
using Platform.Core;

namespace Game.battle_modes.soultower;

/// <summary>
/// The end of a soul tower fight, once the arena's result overlay shows: a loss reads "You Lose" and pays
/// nothing; a win shows the floor's soul as "x1", puts it into the bag (or the mailbox when the bag is full)
/// and raises the player's tower level by one, as one change of the player's records.
/// </summary>
public static class FloorResult
{
    public static void Show(PVPManager manager, bool won)
    {
        var result = manager.Result;
        if (!won)
        {
            result?.ShowTitle(ArenaResult.LoseText);
            return;
        }
        result?.ShowRewardPanel();
        result?.HideRewardSlots();
        var soul = manager.SoulOf(SoulTower_Window.selectedSoulIndex, SoulTower_Window.selectedSoulFloor);
        if (result?.slots[0] is { } slot)
        {
            slot.root.SetActive(true);
            slot.count.Content = "x1";
            slot.icon.Sprite = soul?.itemIcon;
        }
        if (PlayerStatus.instance is not { } player) return;
        RecordChange.WhenFree(manager, () =>
        {
            var change = new RecordChange("a soul tower floor");
            // A count of 1 stands for the soul's own count.
            if (soul != null) change.AddToBagOrMail(soul, 1);
            else Log.Warning($"Soul tower: floor {SoulTower_Window.selectedSoulFloor} has no soul to pay.");
            var level = player.soul_tower_level + 1;
            change.Status(StatusKeys.SoulTowerLevel, level).Then(() => player.soul_tower_level = level).Commit();
        });
    }
}
