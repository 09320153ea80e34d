using Game.items;

namespace Game.combat.world;

/// <summary>An entry of a per-item drop list: the item and its chance in percent.</summary>
public class item_drop
{
    public ItemData? ItemData;
    public float DropRate;
}
