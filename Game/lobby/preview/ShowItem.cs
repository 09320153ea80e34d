using Game.items;
using Platform.Engine;

namespace Game.lobby.preview;

/// <summary>Dresses a rig, when it is made, in the looks of the given items: suit, weapon, sub-weapon, rune, mask and hat, in that order.</summary>
public class ShowItem : Behaviour
{
    public CostumeManater? costume;
    public ItemData? weapon;
    public ItemData? sub;
    public ItemData? suit;
    public ItemData? rune;
    public ItemData? mask;
    public ItemData? hat;

    protected override void OnCreate()
    {
        if (costume == null) return;
        foreach (var item in new[] { suit, weapon, sub, rune, mask, hat })
            if (item != null) costume.suitDataList.AddRange(item.suitDataList);
        costume.UpdateCostume();
    }
}
