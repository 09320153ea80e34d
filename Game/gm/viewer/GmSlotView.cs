using System.Globalization;
using Game.items;
using Platform.Rendering;

namespace Game.gm.viewer;

/// <summary>
/// How the character viewer draws an item into a slot view: the icon; the frame in the glow colour of its
/// number of rolled options (1 to 4; five or more keep the frame's colour) or, for a fashion piece, the fashion
/// colour; the level badge; the count of a stackable item, or its upgrade in gold in place of the count; the
/// class badge of a weapon or sub-weapon. An empty slot shows nothing, its tooltip included.
/// </summary>
public static class GmSlotView
{
    public const string UpgradeColor = "#FFC036";

    /// <summary>The glow entry of the fashion kinds.</summary>
    public const int FashionGlow = 4;

    public static void Draw(GmSlotParts view, ItemData? item, IReadOnlyList<Sprite?> classImages)
    {
        var p = view.Cell;
        view.Details.item = item;
        p.Glow.Owner.SetActive(false);
        p.CannotWear.Owner.SetActive(false);
        if (item == null)
        {
            foreach (var part in p.All) part.SetActive(false);
            return;
        }
        p.Icon.Owner.SetActive(true);
        ItemLook.ShowIcon(p.Icon, item);

        var options = item.itemOptionDataList.Count;
        if (options > 0) p.Glow.Owner.SetActive(true);
        if (options is >= 1 and <= 4) p.Glow.Color = ItemLook.Glow(options - 1);
        if (item.wearableType > WearableType.Pet_Bell)
        {
            p.Glow.Owner.SetActive(true);
            p.Glow.Color = ItemLook.Glow(FashionGlow);
        }

        var badge = ItemLevelBadge.Shows(item);
        p.Plate.Owner.SetActive(badge);
        if (badge) p.PlateLevel.Content = ItemLevelBadge.Text(item.itemLevel);

        p.Count.Owner.SetActive(item.canStack || item.upgradeLevel > 0);
        p.Count.Content = item.upgradeLevel > 0 ? Upgrade(item.upgradeLevel) : item.count.ToString(CultureInfo.InvariantCulture);

        var weapon = item.wearableType is WearableType.Weapon or WearableType.Sub_Weapon;
        var classIndex = (int)item.weaponClass;
        var classImage = weapon && classIndex >= 0 && classIndex < classImages.Count ? classImages[classIndex] : null;
        p.ClassBadge.Owner.SetActive(classImage != null);
        if (classImage != null) p.ClassBadge.Sprite = classImage;
    }

    /// <summary>An upgrade level as the slot shows it: "+" and the level in gold.</summary>
    public static string Upgrade(int level) => "<color=" + UpgradeColor + ">+" + level.ToString(CultureInfo.InvariantCulture) + "</color>";
}
