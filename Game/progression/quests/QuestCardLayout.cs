using System.Numerics;
using Game.progression.ui;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.progression.quests;

/// <summary>
/// The quest card template, holding its parts (<see cref="QuestCardParts"/>) so that each copy is filled
/// through its own. Its children keep the order the tests walk: the backdrop, the text column (the
/// description, the reward row: coin, diamond, three item cells each with an icon and a count, battle-pass
/// EXP, every cell's amount first), the icon frame (the icon second), the claim button, the progress bar
/// (its fill, its text), the finished mark, the lock cover of a battle-pass week still ahead.
/// </summary>
public static class QuestCardLayout
{
    public const int ItemCells = 3;
    public static readonly Vector2 Size = new(620, 132);

    /// <summary>Builds a card under <paramref name="parent"/>; its height is fixed, its width follows <see cref="Size"/>.</summary>
    public static SceneObject Build(SceneObject parent, string name = "Quest Card")
    {
        var card = UiFactory.Element(name, parent);
        card.SizeDelta = Size;
        var back = UiFactory.Panel(card.Owner, "Back");
        back.RectTransform.Stretch();
        back.RaycastTarget = false;

        // 1: the text column between the icon and the button.
        var column = UiFactory.Element("Text", card.Owner);
        column.Stretch(new UiPadding(128, 180, 10, 44));
        var detail = UiFactory.Label(column.Owner, "Detail", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.TopLeft);
        detail.RectTransform.Stretch(new UiPadding(0, 0, 0, 40));
        var row = UiFactory.Element("Rewards", column.Owner);
        row.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        row.Pivot = new Vector2(0, 0);
        row.SizeDelta = new Vector2(0, 36);
        row.Owner.AddBehaviour<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 8;
            h.ControlChildWidth = false;
            h.ForceExpandChildWidth = false;
            h.ChildAlignment = Alignment.Left;
        });
        var coin = Cell(row.Owner, "Coin", ShellArt.Coin);
        var diamond = Cell(row.Owner, "Diamond", ShellArt.Diamond);
        var holder = UiFactory.Element("Items", row.Owner);
        holder.SizeDelta = new Vector2(ItemCells * 72, 36);
        holder.Owner.AddBehaviour<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 6;
            h.ControlChildWidth = false;
            h.ForceExpandChildWidth = false;
        });
        var items = new List<ItemCellParts>();
        for (var i = 0; i < ItemCells; i++)
        {
            var cell = UiFactory.Element("Item" + i, holder.Owner);
            cell.SizeDelta = new Vector2(66, 36);
            var itemIcon = UiFactory.Image(cell.Owner, "Icon");
            itemIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(34, 34));
            var count = UiFactory.Label(cell.Owner, "Count", "", UiTheme.SmallSize, UiTheme.TextDark, Alignment.Right);
            count.Bold = true;
            items.Add(new ItemCellParts(cell.Owner, itemIcon, null, count));
        }
        var exp = Cell(row.Owner, "EXP", null, "EXP");

        // 2: the icon in its frame.
        var frame = UiFactory.Element("Icon", card.Owner);
        frame.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(96, 96));
        UiFactory.Image(frame.Owner, "Frame", UiTheme.RoundButtonSprite(ButtonStyle.Gold)).RectTransform.Stretch();
        var icon = UiFactory.Image(frame.Owner, "Image");
        icon.RectTransform.Stretch(UiPadding.All(18));

        // 3: the claim button.
        var claim = L.Translated(UiFactory.Button(card.Owner, "Claim", L.T("Claim")), "Claim");
        claim.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(150, 60));

        // 4: the progress bar along the bottom of the text column.
        var bar = UiFactory.Image(card.Owner, "Progress", UiTheme.TrackSprite);
        bar.Type = ImageType.Sliced;
        bar.PreserveAspect = false;
        bar.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bar.RectTransform.Pivot = Vector2.Zero;
        bar.RectTransform.OffsetMin = new Vector2(128, 12);
        bar.RectTransform.OffsetMax = new Vector2(-180, 40);
        var fill = UiFactory.Image(bar.Owner, "Fill", UiTheme.FillSprite, UiTheme.Green);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.PreserveAspect = false;
        fill.RectTransform.Stretch(UiPadding.All(3));
        var progress = UiFactory.Label(bar.Owner, "Text", "", UiTheme.SmallSize, UiTheme.TextLight);
        progress.Bold = true;

        // 5: the finished mark over the button's place.
        var done = UiFactory.Image(card.Owner, "Finished", UiTheme.CheckSprite, UiTheme.Green);
        done.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-59, 0), new Vector2(64, 64));
        done.Owner.SetActive(false);

        // 6: the cover of a battle-pass week that has not begun; it also keeps the claim from being pressed.
        var cover = UiFactory.Image(card.Owner, "Lock", null, ShellScreens.Dim);
        cover.RectTransform.Stretch();
        L.Translated(UiFactory.Label(cover.Owner, "Text", L.T("Locked"), UiTheme.BodySize, UiTheme.TextLight), "Locked").Bold = true;
        cover.Owner.SetActive(false);
        card.Owner.HoldParts(new QuestCardParts(detail, new RewardRowParts(coin, diamond, exp, holder.Owner, items), icon, claim, fill, progress, done.Owner, cover.Owner));
        return card.Owner;
    }

    static AmountCellParts Cell(SceneObject row, string name, Platform.Rendering.Sprite? icon, string? caption = null)
    {
        var cell = UiFactory.Element(name, row);
        cell.SizeDelta = new Vector2(96, 36);
        var amount = UiFactory.Label(cell.Owner, "Amount", "", UiTheme.SmallSize, UiTheme.TextDark, Alignment.Right);
        amount.RectTransform.Stretch(new UiPadding(38, 0, 0, 0));
        amount.Bold = true;
        if (icon != null) UiFactory.Image(cell.Owner, "Icon", icon).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(17, 0), new Vector2(32, 32));
        else UiFactory.Label(cell.Owner, "Icon", caption ?? "", UiTheme.SmallSize, UiTheme.Gold, Alignment.Left).Bold = true;
        return new AmountCellParts(cell.Owner, amount);
    }
}
