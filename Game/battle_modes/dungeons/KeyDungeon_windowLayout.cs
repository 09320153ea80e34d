/*
 * Builds the lobby's key-dungeon window and fills in the fields KeyDungeon_window works with. The
 * window behaviour is added before the loop, because each pass stores its button, mark and detail
 * panel in the behaviour's arrays under the dungeon's index. That index ties everything together:
 * the button passes it to SelectDungeon, which shows the matching mark and panel, and ClickFight
 * uses it to pick the scene.
 */
using Game.items;
using Game.shell.language;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.battle_modes.dungeons;

/// <summary>
/// Builds the key-dungeon window on a window canvas: the three dungeons to choose at the left (child 0 of each
/// its selected mark), the chosen one's detail panel at the right, the keys the bag holds and the enter button;
/// the window gets each of them.
/// The window starts hidden.
/// </summary>
public static class KeyDungeon_windowLayout
{
    public const string ObjectName = "KeyDungeon Window";
    const float Gap = 12;

    /// <summary>
    /// The order must match KeyDungeon_window.Scenes, and the count must fit that class's arrays of
    /// three. Each string is both the English text and the key it is translated by.
    /// </summary>
    static readonly (string Name, string Detail)[] Dungeons =
    [
        ("Gold Dungeon", "Break stones for coins, and now and then a diamond."),
        ("EXP Dungeon", "Break stones for EXP."),
        ("Stone Dungeon", "Break stones for forge materials."),
    ];

    public static KeyDungeon_window Build(Canvas canvas, KeyDungeonContent content)
    {
        // The behaviour sits on this holder, which stays active; only the window root inside it is
        // hidden and shown.
        var holder = UiFactory.Element(ObjectName, canvas.Owner);
        holder.Stretch();
        var parts = UiFactory.Window(holder.Owner, "Window", L.T("Key Dungeon"), UiBox.Whole.Centered(0.7f, 0.75f));
        L.Translated(parts.Title, "Key Dungeon");
        var body = parts.Content.Owner;
        var (choicesPlace, detailPlace) = Two(UiBox.Whole.Columns(Gap, 2, 3));
        var choices = UiFactory.Element("Dungeons", body);
        choicesPlace.Apply(choices);
        var rows = UiBox.Whole.Rows(Gap, 1, 1, 1);
        var window = holder.Owner.AddBehaviour<KeyDungeon_window>(w =>
        {
            w.window = parts.Root;
            // Stays null when there is no item pool yet; the key icon below then has no picture.
            w.KeyItem = ItemPoolManager.instance?.GetItemByString(content.keyItem + "|1|");
        });
        var (detailsPlace, footerPlace) = Two(detailPlace.Rows(Gap, 4, 1));
        for (var i = 0; i < Dungeons.Length; i++)
        {
            // A copy for the click handler, since a for loop's variable is shared by every
            // closure. With i itself each button would pass 3 after the loop, which SelectDungeon
            // clamps to 2, always choosing the stone dungeon.
            var index = i;
            var entry = L.Translated(UiFactory.Button(choices.Owner, "Dungeon " + i, L.T(Dungeons[i].Name), ButtonStyle.Gold), Dungeons[i].Name);
            rows[i].Apply(entry.RectTransform);
            var mark = UiFactory.Image(entry.Owner, "Selected", UiTheme.RoundButtonSprite(ButtonStyle.Green));
            // The mark lies on the button, so it must let taps through to it.
            mark.RaycastTarget = false;
            UiBox.Whole.Columns(0, 5, 1)[1].Rows(0, 1, 2, 1)[1].Apply(mark.RectTransform);
            // Moves the mark ahead of the button's existing children, making it child 0.
            mark.Owner.SetAsFirstSibling();
            // The first dungeon starts marked, in step with dun_selected starting at 0.
            mark.Owner.SetActive(i == 0);
            entry.OnClick.AddListener(() => window.SelectDungeon(index));
            window.dun_content[i] = entry.Owner;
            window.dun_selected_mark[i] = mark.Owner;

            var detail = UiFactory.Panel(body, "Detail " + i, PanelStyle.Dark);
            detailsPlace.Apply(detail.RectTransform);
            var (titlePlace, textPlace) = Two(UiBox.Whole.Inset(16).Rows(Gap, 1, 3));
            var title = L.Translated(UiFactory.Label(detail.Owner, "Title", L.T(Dungeons[i].Name), UiTheme.TitleSize, UiTheme.Gold), Dungeons[i].Name);
            title.Bold = true;
            titlePlace.Apply(title.RectTransform);
            var text = L.Translated(UiFactory.Label(detail.Owner, "Text", L.T(Dungeons[i].Detail), UiTheme.BodySize, UiTheme.TextLight), Dungeons[i].Detail);
            textPlace.Apply(text.RectTransform);
            // The detail panels all share one place, so only the chosen one may be active.
            detail.Owner.SetActive(i == 0);
            window.right_content[i] = detail.Owner;
        }
        var (keysPlace, enterPlace) = Two(footerPlace.Columns(Gap, 1, 1));
        var keys = UiFactory.Element("Keys", body);
        keysPlace.Apply(keys);
        var (iconPlace, countPlace) = Two(UiBox.Whole.Columns(4, 1, 2));
        var icon = UiFactory.Image(keys.Owner, "Icon", window.KeyItem?.itemIcon);
        iconPlace.Apply(icon.RectTransform);
        // The zero is a starting text; OpenWindow writes the bag's count each time, provided the
        // inventory has slots.
        window.key_text = UiFactory.Label(keys.Owner, "Count", "0", UiTheme.TitleSize, UiTheme.TextDark, Alignment.Left);
        countPlace.Apply(window.key_text.RectTransform);
        var enter = L.Translated(UiFactory.Button(body, "Enter", L.T("Enter"), ButtonStyle.Red), "Enter");
        enterPlace.Apply(enter.RectTransform);
        // Entering and closing go through the behaviour, which checks the key and restores the
        // currency bar.
        enter.OnClick.AddListener(window.ClickFight);
        parts.Close.OnClick.AddListener(window.CloseWindow);
        parts.Root.SetActive(false);
        return window;
    }

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);
}
