/*
 * Makes an item cell in code, with nothing drawn but its socket at first. Build creates the root,
 * adds the image parts through Part and the texts through UiFactory, hides them, then attaches the
 * SlotObject that holds them. No slot is bound here: the caller does that, for example with
 * SlotObject.BindViews, and the parts show only once UpdateSlotObject runs.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// Builds one item cell, named as the drop search looks for it, and hands its parts (<see cref="SlotCellParts"/>)
/// to the cell's <see cref="SlotObject"/>: the rarity frame, class badge, icon, level plate with its level,
/// count, cannot-wear mark and lock overlay, in that order. Only the socket takes the pointer, so the cell
/// itself is the hit.
/// </summary>
public static class SlotCellLayout
{
    public const float DefaultSize = 80;

    public static SlotObject Build(SceneObject parent, SlotWindowType windowType, float size = DefaultSize, bool withLock = true)
    {
        var cell = UiFactory.Element(SlotObject.TemplateName, parent);
        cell.SizeDelta = new Vector2(size, size);
        cell.Owner.AddBehaviour<Image>(i =>
        {
            i.Sprite = ItemWindowArt.Socket;
            i.Type = ImageType.Sliced;
        });

        var frame = Part(cell, "Glow", ItemWindowArt.RarityFrame, UiPadding.All(0));
        frame.Type = ImageType.Sliced;

        var badge = Part(cell, "Class", null, default);
        // Offsets and sizes follow the cell size: at 80 the badge is 25.6 square, shifted by (-8,
        // 8) from its corner.
        badge.RectTransform.Place(new Vector2(0, 1), new Vector2(-size * 0.1f, size * 0.1f), new Vector2(size * 0.32f, size * 0.32f));

        var icon = Part(cell, "Icon", null, UiPadding.All(size * 0.1f));
        icon.PreserveAspect = true;

        var plate = Part(cell, "Level", ItemWindowArt.Plate, default);
        plate.Type = ImageType.Sliced;
        plate.RectTransform.Place(Vector2.Zero, new Vector2(3, 3), new Vector2(size * 0.4f, size * 0.26f));
        var plateLevel = UiFactory.Label(plate.Owner, "Text", "", UiTheme.SmallSize * size / DefaultSize, UiTheme.Gold);
        plateLevel.Bold = true;

        // The extra 1 is added after scaling, so a cell of 40 gets half of SmallSize plus 1.
        var count = UiFactory.Label(cell.Owner, "Count", "", UiTheme.SmallSize * size / DefaultSize + 1, UiTheme.TextLight, Alignment.BottomRight);
        count.RectTransform.Stretch(new UiPadding(4, 6, 4, 3));
        count.Bold = true;

        var cannotWear = Part(cell, "CannotWear", ItemWindowArt.Cross, UiPadding.All(size * 0.25f));
        cannotWear.Color = Color.White.WithAlpha(0.9f);

        // Stays null without a lock; SlotCellParts.All then leaves it out, and a locked slot just
        // hides its item parts.
        Image? shade = null;
        if (withLock)
        {
            shade = Part(cell, "Lock", null, UiPadding.All(2));
            shade.Color = new Color(0.07f, 0.06f, 0.14f, 0.72f);
            var padlock = UiFactory.Image(shade.Owner, "Icon", ItemWindowArt.Lock);
            padlock.RectTransform.Stretch(UiPadding.All(size * 0.26f));
            padlock.RaycastTarget = false;
        }

        // Only direct children are switched off. The level text and padlock stay active under
        // their parents, so activating the plate or shade shows them too.
        foreach (var child in cell.Owner.Children) child.SetActive(false);
        return cell.Owner.AddBehaviour<SlotObject>(s =>
        {
            s.slotWindowType = windowType;
            // SlotObject picks from these by index: Sword 0, Archer 1, Knight 2, Mage 3.
            s.Class_Image = ItemWindowArt.ClassBadges;
            s.parts = new SlotCellParts(frame, badge, icon, plate, plateLevel, count, cannotWear, shade);
        });
    }

    static Image Part(RectTransform cell, string name, Sprite? sprite, UiPadding inset)
    {
        var image = UiFactory.Image(cell.Owner, name, sprite);
        image.RectTransform.Stretch(inset);
        image.RaycastTarget = false;
        return image;
    }
}
