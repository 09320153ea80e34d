/*
 * Turns a list of bosses into the window's object tree and returns the BossDungeon_window that
 * drives it. Build places the figure and the window, has Card make one card per boss from Amount
 * and RewardCell, hands the collected parts to the window behaviour and only then wires the
 * buttons to it. Texts that depend on the player or the day stay empty or at a filler here; the
 * window's UpdateWindow and OnUpdate write them. Card i, bossList[i] and the day's flag i are
 * matched by position alone, so their order must stay the same.
 */
using System.Globalization;
using Game.art.monsters;
using Game.art.village;
using Game.combat.content;
using Game.items;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.battle_modes.dailyboss;

/// <summary>
/// Builds the daily boss window on a window canvas: the gatekeeper's figure at the left (the stand the boss NPC
/// shows with the window), and the window with a row of boss cards and the countdown to the next day; the
/// window gets the cards as <see cref="BossCardParts"/>. A card's children keep the order the tests walk: 0 the
/// name, 1/0 the open panel (0/0 the gold text, 1/0 the diamond text, 2 the three reward cells, 3 the fight
/// button), 2 the boss's picture, 3 the done-for-today mark, 4 the lock panel with its text. The window starts
/// hidden.
/// </summary>
public static class BossDungeon_windowLayout
{
    public const string ObjectName = "BossDungeon Window";
    public const string StandName = "BossDungeon Stand";

    const float Gap = 12;
    const float CardWidth = 250;

    public static BossDungeon_window Build(Canvas canvas, IReadOnlyList<BossDungeonData> bosses)
    {
        ItemOverlayLayout.Ensure();
        // The shares 1 and 4 split the width left after the gap: of 1012 units, 12 are the gap,
        // 200 go to the figure and 800 to the window.
        var (standPlace, windowPlace) = Two(UiBox.Whole.Inset(new UiPadding(30, 30, 40, 30)).Columns(Gap, 1, 4));

        var holder = UiFactory.Element(ObjectName, canvas.Owner);
        holder.Stretch();
        var parts = UiFactory.Window(holder.Owner, "Window", L.T("Daily Boss"), windowPlace);
        L.Translated(parts.Title, "Daily Boss");
        var (cardsPlace, footerPlace) = Two(UiBox.Whole.Rows(Gap, 8, 1));
        var scroll = UiFactory.ScrollList(parts.Content.Owner, "Bosses", vertical: false);
        cardsPlace.Apply((RectTransform)scroll.Transform);
        var restore = UiFactory.Label(parts.Content.Owner, "Reset", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Right);
        restore.Bold = true;
        footerPlace.Apply(restore.RectTransform);
        // ToList builds the cards once, here. Left as a lazy query, each later pass over it would
        // create another set of card objects.
        var cards = Enumerable.Range(0, bosses.Count).Select(i => Card(scroll.Content!.Owner, i, bosses[i])).ToList();

        // A sibling of the window's holder, so hiding the window does not hide it. The window
        // switches both NPC_STAND and its parent, which is why the figure is handed over while its
        // parent, this stand, starts inactive.
        var stand = UiFactory.Element(StandName, canvas.Owner);
        standPlace.Apply(stand);
        var figure = UiFactory.Image(stand.Owner, "Figure", VillageArt.Library.Find(VillageArt.Key("boss_gate")));
        figure.RectTransform.Stretch();
        figure.RaycastTarget = false;
        stand.Owner.SetActive(false);

        // Sits on the holder while parts.Root is what gets hidden, so closing the window does not
        // deactivate the object that carries its behaviour.
        var window = holder.Owner.AddBehaviour<BossDungeon_window>(w =>
        {
            w.window = parts.Root;
            w.cards = cards;
            w.standFigure = figure.Owner;
            w.coin_icon = ShellArt.Coin;
            w.diamond_icon = ShellArt.Diamond;
            // A new list with the same entries: adding to or reordering the caller's list later
            // cannot shift bosses away from their cards.
            w.bossList = [.. bosses];
            w.content = scroll.Content!.Owner;
            w.textRestore = restore;
        });
        parts.Close.OnClick.AddListener(window.CloseWindow);
        for (var i = 0; i < cards.Count; i++)
        {
            // A copy per pass, because the handlers would otherwise share i and read its final
            // value: with three cards each button would call ClickFight(3), which returns without
            // a fight.
            var index = i;
            cards[i].Fight.OnClick.AddListener(() => window.ClickFight(index));
        }
        parts.Root.SetActive(false);
        return window;
    }

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    /// <summary>
    /// Creation order sets the child indexes, so a new element belongs after the existing ones. The
    /// open panel, the done mark and the lock panel share the lower area; UpdateWindow leaves one
    /// of them showing.
    /// </summary>
    static BossCardParts Card(SceneObject list, int index, BossDungeonData boss)
    {
        var card = UiFactory.Panel(list, "Boss " + index.ToString(CultureInfo.InvariantCulture), PanelStyle.Dark);
        card.Owner.AddBehaviour<LayoutElement>(l => l.PreferredWidth = CardWidth);
        // Shares of 1, 3 and 4: with 824 units of height inside the inset, two gaps take 24 and
        // the rows get 100, 300 and 400.
        var (namePlace, picturePlace, lower) = Three(UiBox.Whole.Inset(Gap).Rows(Gap, 1, 3, 4));

        var name = UiFactory.Label(card.Owner, "Name", "", UiTheme.BodySize, UiTheme.Gold);
        name.Bold = true;
        namePlace.Apply(name.RectTransform);

        var open = UiFactory.Element("Open", card.Owner);
        lower.Apply(open);
        // This inner panel is what the card record calls Open; the outer element stays active and
        // only holds the place.
        var panel = UiFactory.Element("Panel", open.Owner);
        panel.Stretch();
        var (currencies, rewards, fight) = Three(UiBox.Whole.Rows(Gap, 1, 2, 1.2f));
        var (goldPlace, diamondPlace) = Two(currencies.Columns(Gap, 1, 1));
        var gold = Amount(panel.Owner, "Gold", ShellArt.Coin, goldPlace);
        var diamond = Amount(panel.Owner, "Diamond", ShellArt.Diamond, diamondPlace);
        var cells = UiFactory.Element("Rewards", panel.Owner);
        rewards.Apply(cells);
        // One share per reward cell. CardRewardCells must not exceed the number of shares, or
        // cellPlaces[j] runs out of range.
        var cellPlaces = UiBox.Whole.Columns(Gap, 1, 1, 1);
        var rewardCells = Enumerable.Range(0, BossDungeon_window.CardRewardCells).Select(j => RewardCell(cells.Owner, j, cellPlaces[j])).ToList();
        var button = L.Translated(UiFactory.Button(panel.Owner, "Fight", L.T("Fight"), ButtonStyle.Red), "Fight");
        fight.Apply(button.RectTransform);

        // Portrait gives null for a unit the catalogue lacks; the image is created all the same,
        // so the later children keep their indexes.
        var picture = UiFactory.Image(card.Owner, "Picture", Portrait(boss.bossTemplate));
        picturePlace.Apply(picture.RectTransform);
        picture.RaycastTarget = false;

        var done = UiFactory.Panel(card.Owner, "Done", PanelStyle.Parchment);
        lower.Centered(0.9f, 0.4f).Apply(done.RectTransform);
        L.Translated(UiFactory.Label(done.Owner, "Text", "", UiTheme.BodySize, UiTheme.Green), "Defeated today").Bold = true;
        done.Owner.SetActive(false);

        var locked = UiFactory.Panel(card.Owner, "Lock", PanelStyle.Parchment);
        lower.Inset(Gap).Apply(locked.RectTransform);
        var lockText = UiFactory.Label(locked.Owner, "Text", "", UiTheme.BodySize, UiTheme.TextDark);
        lockText.Bold = true;
        locked.Owner.SetActive(false);
        return new BossCardParts(name, panel.Owner, gold, diamond, rewardCells, button, done.Owner, locked.Owner, lockText);
    }

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);

    /// <summary>A currency line: its text first, the icon beside it; the text the window fills.</summary>
    static Text Amount(SceneObject panel, string name, Sprite icon, UiBox place)
    {
        var line = UiFactory.Element(name, panel);
        place.Apply(line);
        var (iconPlace, textPlace) = Two(UiBox.Whole.Columns(4, 1, 2));
        // Created before the icon to be child 0, although it stands to the icon's right; the
        // position comes from textPlace, not from the order.
        var text = UiFactory.Label(line.Owner, "Text", "0", UiTheme.SmallSize, UiTheme.Gold, Alignment.Left);
        text.Bold = true;
        textPlace.Apply(text.RectTransform);
        var picture = UiFactory.Image(line.Owner, "Icon", icon);
        iconPlace.Apply(picture.RectTransform);
        picture.RaycastTarget = false;
        return text;
    }

    /// <summary>A reward cell: the picture, the count, the level badge with its text, and the item's details on a long press.</summary>
    static BossRewardCellParts RewardCell(SceneObject cells, int j, UiBox place)
    {
        var cell = UiFactory.Panel(cells, "Reward " + j.ToString(CultureInfo.InvariantCulture), PanelStyle.Parchment);
        place.Apply(cell.RectTransform);
        var icon = UiFactory.Image(cell.Owner, "Icon");
        icon.RectTransform.Stretch(new UiPadding(8, 8, 6, 22));
        icon.RaycastTarget = false;
        var count = UiFactory.Label(cell.Owner, "Count", "", UiTheme.SmallSize, UiTheme.TextDark);
        // The second of two rows with shares 3 and 1, so the count takes the bottom quarter of the
        // cell.
        UiBox.Whole.Rows(0, 3, 1)[1].Apply(count.RectTransform);
        count.Bold = true;
        var badge = UiFactory.Image(cell.Owner, "Level", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        // Left half, then its upper half: the badge covers the cell's top left quarter.
        UiBox.Whole.Columns(0, 1, 1)[0].Rows(0, 1, 1)[0].Apply(badge.RectTransform);
        badge.RaycastTarget = false;
        var level = UiFactory.Label(badge.Owner, "Text", "", UiTheme.SmallSize, UiTheme.TextDark);
        level.Bold = true;
        // Hidden until ShowRewards finds an item whose level is to be shown; the number is the
        // badge's child and disappears with it.
        badge.Owner.SetActive(false);
        // Has no item yet; ShowRewards sets it for item lines and disables the behaviour for gold
        // and diamonds.
        var details = cell.Owner.AddBehaviour<ItemDetailsButton>();
        return new BossRewardCellParts(cell.Owner, details, icon, count, badge.Owner, level);
    }

    /// <summary>The boss's body as the fight draws it.</summary>
    static Sprite? Portrait(string unit) =>
        CombatContent.Catalogue.units.TryGetValue(unit, out var r) ? MonsterArt.Library.Find(MonsterArt.BodyKey(r.look, r.biome)) : null;
}
