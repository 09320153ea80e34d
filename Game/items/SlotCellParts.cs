using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>What <see cref="SlotCellLayout"/> puts in an item cell, for its <see cref="SlotObject"/> to draw:
/// the rarity glow, the class badge, the icon, the level plate and its number, the count, the cannot-wear
/// mark and, on cells that lock, the lock overlay.</summary>
public sealed record SlotCellParts(Image Glow, Image ClassBadge, Image Icon, Image Plate, Text PlateLevel, Text Count, Image CannotWear,
    Image? Lock)
{
    /// <summary>Every part, for hiding them all.</summary>
    public IEnumerable<SceneObject> All =>
        new SceneObject?[] { Glow.Owner, ClassBadge.Owner, Icon.Owner, Plate.Owner, Count.Owner, CannotWear.Owner, Lock?.Owner }.OfType<SceneObject>();
}
