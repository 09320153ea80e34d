using Game.combat.attacks;
using Game.items;
using Game.player;

namespace Game.combat.world;

/// <summary>
/// A drop list where every item has a chance of its own (the chapters' drops use their weighted table
/// instead): the entries are tried in a shuffled order, each at its share of its chance, half as likely
/// again for an item of the player's class.
/// </summary>
public class ItemDrop_in_chapter
{
    public List<item_drop> list_item_drop = [];

    /// <summary>The first entry whose roll hits, or none.</summary>
    public ItemData? CheckDrop()
    {
        var shuffled = new List<item_drop>(list_item_drop);
        shuffled.Shuffle();
        foreach (var entry in shuffled)
        {
            var roll = CombatRandom.Range(0f, 100f);
            var chance = entry.DropRate / shuffled.Count;
            if (entry.ItemData != null && PlayerStatus.instance is { } player && entry.ItemData.weaponClass == player.classPlayer) chance *= 1.5f;
            if (roll <= chance) return entry.ItemData;
        }
        return null;
    }
}
