using Game.shell.behaviours;
using Game.shell.language;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.progression.ui;

/// <summary>
/// The pieces the quest, VIP, battle-pass and login-bonus windows are built from, in the one look: a window
/// that fills the window layer, page tabs, bars, red alert marks, currency cells and item cells. Every piece
/// is placed by the caller in a <see cref="UiBox"/> and returns what the caller fills (a text, an image, or
/// a parts record such as <see cref="ItemCellParts"/>), so no window looks for a piece's children.
/// </summary>
public static class ProgressionLayout
{
    public const float Gap = 12;

    /// <summary>A holder over the whole window layer (the window's object) and a window inside it with a
    /// translated title; the window starts hidden.</summary>
    public static (SceneObject Holder, UiWindowParts Parts) Window(SceneObject canvas, string name, string titleKey, UiBox? place = null)
    {
        var holder = UiFactory.Element(name, canvas);
        holder.Stretch();
        var parts = UiFactory.Window(holder.Owner, "Window", L.T(titleKey), place ?? UiBox.Whole.Inset(new UiPadding(30, 30, 35, 35)));
        L.Translated(parts.Title, titleKey);
        parts.Root.SetActive(false);
        return (holder.Owner, parts);
    }

    /// <summary>Where a window's own parts go in its root: inside the safe margins, under the title ribbon.</summary>
    public static readonly UiBox Inside = UiBox.Whole.Inset(new UiPadding(UiTheme.SafeMargin, UiTheme.SafeMargin, 64, UiTheme.SafeMargin));

    /// <summary>A hidden holder "Templates" for the templates a window copies its cells from.</summary>
    public static SceneObject Templates(SceneObject holder)
    {
        var templates = UiFactory.Element("Templates", holder);
        templates.Owner.SetActive(false);
        return templates.Owner;
    }

    /// <summary>The area inside a window under its title ribbon, as its content has it.</summary>
    public static RectTransform Body(SceneObject root, string name)
    {
        var body = UiFactory.Element(name, root);
        body.Stretch(new UiPadding(UiTheme.SafeMargin, UiTheme.SafeMargin, 48, UiTheme.SafeMargin));
        return body;
    }

    /// <summary>A page tab: a gold button with a translated label and a hidden red alert mark "Alert" after it.</summary>
    public static TabParts Tab(SceneObject parent, string name, string key, UiBox place)
    {
        var tab = L.Translated(UiFactory.Button(parent, name, L.T(key), ButtonStyle.Gold), key);
        place.Apply(tab.RectTransform);
        return new TabParts(tab, Alert(tab.Owner, "Alert"));
    }

    /// <summary>A red mark at an object's upper-right corner, hidden until there is news.</summary>
    public static SceneObject Alert(SceneObject parent, string name)
    {
        var badge = UiFactory.Image(parent, name, UiTheme.RoundButtonSprite(ButtonStyle.Red));
        badge.RaycastTarget = false;
        UiBox.Whole.Columns(0, 5, 1)[1].Rows(0, 1, 2)[0].Apply(badge.RectTransform);
        UiFactory.Label(badge.Owner, "Text", "!", UiTheme.SmallSize, UiTheme.TextLight).Bold = true;
        badge.Owner.SetActive(false);
        return badge.Owner;
    }

    /// <summary>A bar's track in a place; the fill is the caller's (see <see cref="Fill"/>).</summary>
    public static Image Track(SceneObject parent, string name, UiBox place)
    {
        var track = UiFactory.Image(parent, name, UiTheme.TrackSprite);
        track.Type = ImageType.Sliced;
        track.PreserveAspect = false;
        place.Apply(track.RectTransform);
        return track;
    }

    /// <summary>A bar's fill that grows from the left, in a place over its track.</summary>
    public static Image Fill(SceneObject parent, string name, UiBox place, Color? color = null)
    {
        var fill = UiFactory.Image(parent, name, UiTheme.FillSprite, color ?? UiTheme.Green);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.PreserveAspect = false;
        fill.RaycastTarget = false;
        place.Apply(fill.RectTransform);
        return fill;
    }

    /// <summary>A label in a place.</summary>
    public static Text Text(SceneObject parent, string name, string text, UiBox place, float size = UiTheme.BodySize, Color? color = null,
        Alignment alignment = Alignment.Center)
    {
        var label = UiFactory.Label(parent, name, text, size, color ?? UiTheme.TextDark, alignment);
        place.Apply(label.RectTransform);
        return label;
    }

    /// <summary>A translated label in a place.</summary>
    public static Text Translated(SceneObject parent, string name, string key, UiBox place, float size = UiTheme.BodySize, Color? color = null,
        Alignment alignment = Alignment.Center) => L.Translated(Text(parent, name, L.T(key), place, size, color, alignment), key);

    /// <summary>A coin or diamond cell: the icon "Icon" on the left third, the amount "Amount" beside it; hidden.</summary>
    public static AmountCellParts CurrencyCell(SceneObject parent, string name, Sprite icon, UiBox place)
    {
        var cell = UiFactory.Element(name, parent);
        place.Apply(cell);
        var (left, right) = Two(UiBox.Whole.Columns(2, 1, 2));
        var image = UiFactory.Image(cell.Owner, "Icon", icon);
        image.RaycastTarget = false;
        left.Apply(image.RectTransform);
        var amount = Text(cell.Owner, "Amount", "", right, UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left);
        amount.Bold = true;
        cell.Owner.SetActive(false);
        return new AmountCellParts(cell.Owner, amount);
    }

    /// <summary>An item cell: the icon "Icon" (holding the item's tooltip on a press) over the count "Count"; hidden.</summary>
    public static ItemCellParts ItemCell(SceneObject parent, string name, UiBox place)
    {
        var cell = UiFactory.Element(name, parent);
        place.Apply(cell);
        var (top, bottom) = Two(UiBox.Whole.Rows(0, 3, 1));
        var image = UiFactory.Image(cell.Owner, "Icon");
        top.Apply(image.RectTransform);
        var details = image.Owner.AddBehaviour<Game.items.ItemDetailsButton>();
        var count = Text(cell.Owner, "Count", "", bottom, UiTheme.SmallSize, UiTheme.TextDark);
        count.Bold = true;
        cell.Owner.SetActive(false);
        return new ItemCellParts(cell.Owner, image, details, count);
    }

    /// <summary>A window's button on the lobby's HUD, by its path in the lobby canvas (null outside the lobby):
    /// shown, with the motions starting in <paramref name="motion"/>. The window binds its tap once it exists.</summary>
    public static SceneObject? HudButton(string path, string motion = ProgressionMotion.Idle)
    {
        var button = Game.lobby.LobbyHud.Find(path);
        if (button == null) return null;
        button.SetActive(true);
        ProgressionMotion.Add(button, motion);
        return button;
    }

    /// <summary>A banner over the village, at the top middle of the layer: it pops in each time it is shown
    /// and hides itself a moment later; hidden at first.</summary>
    public static SceneObject Banner(SceneObject holder, string name)
    {
        var banner = UiFactory.Element(name, holder);
        UiBox.Whole.Rows(0, 1, 1, 3)[1].Columns(0, 1, 1, 1)[1].Apply(banner);
        ProgressionMotion.Add(banner.Owner, ProgressionMotion.RewardIn);
        banner.Owner.AddBehaviour<HideObjectOnTime>(h => h.timeout = BannerSeconds);
        banner.Owner.SetActive(false);
        return banner.Owner;
    }

    public const float BannerSeconds = 2.5f;

    /// <summary>A banner's backing: a gold glow "Glow" and the ribbon "Ribbon" over it, the next two children.</summary>
    public static void BannerBacking(SceneObject parent)
    {
        var glow = UiFactory.Image(parent, "Glow", null, UiTheme.Gold.WithAlpha(0.35f));
        glow.RaycastTarget = false;
        glow.RectTransform.Stretch();
        var ribbon = UiFactory.Image(parent, "Ribbon", UiTheme.Ribbon);
        ribbon.Type = ImageType.Sliced;
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Stretch(UiPadding.All(8));
    }

    public static (UiBox, UiBox) Two(UiBox[] boxes) => (boxes[0], boxes[1]);

    public static (UiBox, UiBox, UiBox) Three(UiBox[] boxes) => (boxes[0], boxes[1], boxes[2]);
}
