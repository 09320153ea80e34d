/*
 * Builds the widget tree of the soul window in code and connects its clicks to a Soul_Manager.
 * Build makes the frame and the Soul_Manager first, because Tabs, Middle and Rows then fill one
 * column apiece, store some widgets straight into that window's fields and capture it in their
 * click handlers. What they return is gathered into window.parts at the end, before the frame is
 * hidden. Colour, tier and row are passed around as zero-based indexes, so the lists built here
 * must keep the same order as the indexes the handlers send.
 */
using System.Globalization;
using Game.items;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.battle_modes.souls;

/// <summary>
/// Builds the soul window on a window canvas: the three colour tabs (left), the colour's picture, its three
/// tier slots and the spend and reset buttons (middle), and the colour's four stat rows with their current
/// values (right); the window gets them as <see cref="SoulWindowParts"/>. A tab's or a row's child 0 is its
/// selected mark (a row's child 1 its label), a tier slot holds its mark, picture and count, and the values of
/// each colour sit under that colour's highlight, shown only for the selected colour. The window starts hidden.
/// </summary>
public static class Soul_ManagerLayout
{
    public const string ObjectName = "Soul Window";
    public const string ResetItemCode = "RESETSOUL01";
    /// <summary>
    /// The position here is the colour's index throughout: for the tabs, the highlight bands, the
    /// value columns and the number given to SelectSoul. It also matches itemKey1 to itemKey3, so
    /// reordering one means reordering the others. The words double as translation keys and element
    /// names.
    /// </summary>
    static readonly string[] colours = ["Red", "Yellow", "White"];

    const float Gap = 12;

    public static Soul_Manager Build(Canvas canvas, ItemPoolManager? catalogue)
    {
        ItemOverlayLayout.Ensure();
        var holder = UiFactory.Element(ObjectName, canvas.Owner);
        holder.Stretch();
        var parts = UiFactory.Window(holder.Owner, "Window", L.T("Soul"), UiBox.Whole.Inset(new UiPadding(110, 110, 40, 30)));
        L.Translated(parts.Title, "Soul");
        var content = parts.Content.Owner;
        // The width left after the two gaps of 24 is shared 2 : 3 : 5, so the tabs get a fifth,
        // the middle three tenths and the stat rows half.
        var (tabsPlace, middlePlace, rowsPlace) = Three(UiBox.Whole.Columns(2 * Gap, 2, 3, 5));

        // Without a catalogue the lookup gives null, and the window is still built, with empty
        // soul entries.
        ItemData? Item(string code) => catalogue?.GetItemByString(code + "|1|");
        var window = holder.Owner.AddBehaviour<Soul_Manager>(w =>
        {
            w.window = parts.Root;
            // Tier t runs from 1 to 3 in the codes but is stored from 0, so RedSoul01 is entry 0,
            // the index its slot sends to SelectItem. A failed lookup leaves a null entry and
            // doesn't shorten the collection, which is why entry 2 can be read for the colour's
            // icon below.
            w.itemKey1 = [.. Enumerable.Range(1, 3).Select(t => Item("RedSoul0" + t))];
            w.itemKey2 = [.. Enumerable.Range(1, 3).Select(t => Item("YellowSoul0" + t))];
            w.itemKey3 = [.. Enumerable.Range(1, 3).Select(t => Item("WhiteSoul0" + t))];
            w.resetSoulKey = Item(ResetItemCode);
        });
        (window.icon_red, window.icon_yellow, window.icon_white) = (window.itemKey1[2]?.itemIcon, window.itemKey2[2]?.itemIcon, window.itemKey3[2]?.itemIcon);
        parts.Close.OnClick.AddListener(window.CloseWindow);

        var (marks, bands) = Tabs(content, tabsPlace, window);
        var tiers = Middle(content, middlePlace, window);
        var (options, values) = Rows(content, rowsPlace, window);
        window.parts = new SoulWindowParts(marks, bands, tiers, options, values);
        // Switches off the frame, not the holder, so the object that carries Soul_Manager stays
        // active while the window is closed.
        parts.Root.SetActive(false);
        return window;
    }

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (List<SceneObject> Marks, List<Image> Bands) Tabs(SceneObject content, UiBox place, Soul_Manager window)
    {
        // The fourth row, of weight 2, is left empty: it keeps the three tabs to a fifth of the
        // height each, gaps aside.
        var rows = place.Rows(Gap, 1, 1, 1, 2);
        var bands = UiFactory.Element("Highlight2", content);
        bands.Stretch();
        var marks = new List<SceneObject>();
        var images = new List<Image>();
        for (var c = 0; c < 3; c++)
        {
            var band = UiFactory.Image(bands.Owner, colours[c], UiTheme.ButtonSprite(ButtonStyle.Gold));
            band.Type = Platform.UI.Widgets.ImageType.Sliced;
            band.PreserveAspect = false;
            // The band reaches 6 beyond its tab on each side; with a gap of 12, neighbouring bands
            // just meet and don't overlap.
            rows[c].Inset(-6).Apply(band.RectTransform);
            band.RaycastTarget = false;
            images.Add(band);
            var tab = L.Translated(UiFactory.Button(content, colours[c] + " Tab", L.T(colours[c]), ButtonStyle.Green), colours[c]);
            rows[c].Apply(tab.RectTransform);
            marks.Add(Mark(tab.Owner, ButtonStyle.Gold, 5));
            // The loop variable is shared by all the handlers, so each needs its own copy; without
            // it every tab would send 3, the value after the loop.
            var colour = c;
            tab.OnClick.AddListener(() => window.SelectSoul(colour));
        }
        return (marks, images);
    }

    static List<SoulTierParts> Middle(SceneObject content, UiBox place, Soul_Manager window)
    {
        var bands = place.Rows(Gap, 1, 3, 2, 1.2f);
        var (titlePlace, picturePlace, tiersPlace, buttonsPlace) = (bands[0], bands[1], bands[2], bands[3]);
        var title = UiFactory.Label(content, "Title", "", UiTheme.TitleSize, UiTheme.TextDark);
        title.Bold = true;
        titlePlace.Apply(title.RectTransform);
        window.titleName = title;

        var glow = UiFactory.Image(content, "Glow", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        picturePlace.Centered(0.8f, 1).Apply(glow.RectTransform);
        glow.RaycastTarget = false;
        var picture = UiFactory.Image(content, "Picture");
        picturePlace.Centered(0.55f, 0.8f).Apply(picture.RectTransform);
        picture.RaycastTarget = false;
        (window.icon_show, window.icon_show_glow) = (picture, glow);
        var ring = UiFactory.Image(content, "Effect", UiTheme.RoundButtonSprite(ButtonStyle.Gold), UiTheme.Gold);
        picturePlace.Centered(0.8f, 1).Apply(ring.RectTransform);
        ring.RaycastTarget = false;
        ring.Owner.SetActive(false);
        // The effect sits on the content and not on the ring, because the ring starts inactive.
        window.effect = content.AddBehaviour<SoulSpendEffect>(e => e.ring = ring);

        var tiers = tiersPlace.Columns(Gap, 1, 1, 1);
        var slots = new List<SoulTierParts>();
        for (var t = 0; t < 3; t++)
        {
            // The name counts from 1, while the click below sends the tier from 0.
            var slot = UiFactory.Button(content, "Tier " + (t + 1).ToString(CultureInfo.InvariantCulture), "", ButtonStyle.Gold);
            tiers[t].Apply(slot.RectTransform);
            slot.Label!.Owner.SetActive(false);
            var mark = UiFactory.Image(slot.Owner, "Selected", UiTheme.ButtonSprite(ButtonStyle.Red));
            mark.Type = Platform.UI.Widgets.ImageType.Sliced;
            mark.PreserveAspect = false;
            mark.RectTransform.Stretch(UiPadding.All(-5));
            mark.RaycastTarget = false;
            mark.Owner.SetAsFirstSibling();
            var icon = UiFactory.Image(slot.Owner, "Icon");
            icon.RectTransform.Stretch(new UiPadding(10, 10, 6, 24));
            icon.RaycastTarget = false;
            // Together with the mark at 0 and the count at 2, this fixes the child order and
            // pushes the button's own hidden label behind them to 3.
            icon.Owner.SetSiblingIndex(1);
            var count = UiFactory.Label(slot.Owner, "Count", "0", UiTheme.SmallSize, UiTheme.TextDark);
            // Rows of 3 : 1 without a gap, of which the second is taken: the count fills the last
            // quarter of the slot's height.
            UiBox.Whole.Rows(0, 3, 1)[1].Apply(count.RectTransform);
            count.Bold = true;
            count.Owner.SetSiblingIndex(2);
            var tier = t;
            slot.OnClick.AddListener(() => window.SelectItem(tier));
            slots.Add(new SoulTierParts(mark.Owner, icon, count));
        }

        var (spendPlace, resetPlace) = Two(buttonsPlace.Columns(Gap, 1, 1));
        var spend = L.Translated(UiFactory.Button(content, "Spend", L.T("Spend"), ButtonStyle.Green), "Spend");
        spendPlace.Apply(spend.RectTransform);
        spend.OnClick.AddListener(window.UpdateSoul);
        // The spend button is kept as its scene object, the reset button below as the button
        // itself.
        window.UpgradeButton = spend.Owner;
        var reset = L.Translated(UiFactory.Button(content, "Reset", L.T("Reset"), ButtonStyle.Red), "Reset");
        resetPlace.Apply(reset.RectTransform);
        reset.OnClick.AddListener(window.ResetSoul);
        window.resetSoulBTN = reset;
        return slots;
    }

    static (List<SoulOptionParts> Options, List<IReadOnlyList<Text>> Values) Rows(SceneObject content, UiBox place, Soul_Manager window)
    {
        // These four boxes place both the row buttons and, further down, the value labels, which
        // keeps value r on row r.
        var rows = place.Rows(Gap, 1, 1, 1, 1);
        var options = new List<SoulOptionParts>();
        for (var r = 0; r < 4; r++)
        {
            var row = UiFactory.Button(content, "Option " + r.ToString(CultureInfo.InvariantCulture), "", ButtonStyle.Gold);
            rows[r].Apply(row.RectTransform);
            var label = row.Label!;
            label.Alignment = Alignment.Left;
            label.RectTransform.Stretch(new UiPadding(48, 12, 4, 8));
            var mark = Mark(row.Owner, ButtonStyle.Red, 9);
            var option = r;
            row.OnClick.AddListener(() => window.SelectOption(option));
            options.Add(new SoulOptionParts(mark, label));
        }

        var highlight = UiFactory.Element("Highlight", content);
        highlight.Stretch();
        var texts = new List<IReadOnlyList<Text>>();
        // The three colours' values lie on the same spots, four labels per colour, so showing two
        // colours at once would print numbers over each other.
        for (var c = 0; c < 3; c++)
        {
            var colour = UiFactory.Element(colours[c], highlight.Owner);
            colour.Stretch();
            var values = UiFactory.Element("Values", colour.Owner);
            values.Stretch();
            var column = new List<Text>();
            for (var r = 0; r < 4; r++)
            {
                var text = UiFactory.Label(values.Owner, "Value " + r.ToString(CultureInfo.InvariantCulture), "0", UiTheme.BodySize, UiTheme.TextDark, Alignment.Right);
                rows[r].Inset(new UiPadding(12, 20, 4, 8)).Apply(text.RectTransform);
                text.Bold = true;
                // The values are laid over the row buttons without being their children; as
                // raycast targets they would take clicks meant for the row.
                text.RaycastTarget = false;
                column.Add(text);
            }
            texts.Add(column);
            // Needs statusTexts to have at least three places already, since nothing here creates
            // it. It receives the element that holds a colour's values, while the labels
            // themselves are returned as Values[colour][row].
            window.statusTexts[c] = values.Owner;
        }
        return (options, texts);
    }

    /// <summary>A selected mark as the element's first child, a dot at its left (a share of its width).</summary>
    static SceneObject Mark(SceneObject owner, ButtonStyle style, float share)
    {
        var mark = UiFactory.Image(owner, "Selected", UiTheme.RoundButtonSprite(style));
        // The mark's column is 1 / (1 + share) of the width: a sixth for the tabs (5), a tenth for
        // the rows (9). A row 300 wide gives 30, and the inset of 8 on both sides leaves a mark
        // box 14 wide.
        UiBox.Whole.Columns(0, 1, share)[0].Inset(8).Apply(mark.RectTransform);
        mark.RaycastTarget = false;
        mark.Owner.SetAsFirstSibling();
        return mark.Owner;
    }
}
