using Game.items;
using Game.player;
using Game.shell.rewards;
using Game.shell.signin;
using Platform.Data;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.tutorial;

/// <summary>
/// The gift of the tutorial's last panel: one item drawn from each of three lists, shown on the panel. The
/// items are paid when the player finishes the tutorial, together with the flag that ends it, so a panel
/// shown again on a later visit never pays twice.
/// </summary>
public class TutorialCompleteGiftItem : Behaviour
{
    public List<ItemData> slot1 = [];
    public List<ItemData> slot2 = [];
    public List<ItemData> slot3 = [];
    public Image? slotIcon1;
    public Image? slotIcon2;
    public Image? slotIcon3;

    readonly ItemData?[] drawn = new ItemData?[3];
    bool isDrawn;

    protected override void OnStart() => Draw();

    void Draw()
    {
        if (isDrawn) return;
        isDrawn = true;
        var lists = new[] { slot1, slot2, slot3 };
        var icons = new[] { slotIcon1, slotIcon2, slotIcon3 };
        for (var k = 0; k < 3; k++)
        {
            drawn[k] = lists[k].Count > 0 ? lists[k][GameRandom.Shared.Range(0, lists[k].Count)] : null;
            if (icons[k] != null) icons[k]!.Sprite = drawn[k]?.itemIcon;
        }
    }

    /// <summary>Puts the drawn items into the bag with <paramref name="change"/>, one each; what does not fit goes to the mailbox.</summary>
    public void Give(RecordChange change)
    {
        Draw();
        foreach (var item in drawn)
            if (item != null) change.AddToBagOrMail(item, 1);
    }
}
