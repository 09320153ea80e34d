using Game.progression.ui;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.progression.quests;

/// <summary>
/// Builds the quest window on the lobby's window layer, at the positions the window finds its parts by:
/// <code>
/// Quest Window            the object; child 0 holds the hidden card template
///   1 Window              the root
///     1 Pages             0 the tabs (daily, weekly, adventure, each with its alert), 1 the backdrop,
///                         2 daily, 3 weekly, 4 adventure page
///       page              0 the card list, 1 the combo area, 2 the countdown (0 its fill, 1 its text)
///         combo area      0 the caption and the bar's track, 1 the bar's fill, 2 the steps: 0 the count,
///                         k + 1 step k (a button: 0 the badge, 1 the claimed mark, 2 the goal, 3 the
///                         reward cells: 0 coins, 1 diamonds, 2 three item cells)
/// </code>
/// The completed-quest effect and icon stand on the quest board's name tag in the village.
/// </summary>
public static class QuestWindowLayout
{
    public const string ObjectName = "Quest Window";
    public const string QuestBoardTag = "Lobby Name Tags/NPC_Quest Tag";

    public static QuestWindow Build(SceneObject canvas)
    {
        var (holder, parts) = Window(canvas, ObjectName, "Quest");
        var templates = UiFactory.Element("Templates", holder);
        templates.Owner.SetAsFirstSibling();
        templates.Owner.SetActive(false);
        var card = QuestCardLayout.Build(templates.Owner);

        var root = parts.Root;
        var pages = Body(root, "Pages");
        pages.Owner.SetSiblingIndex(1);
        var (tabRow, pageArea) = Two(UiBox.Whole.Rows(Gap, 1, 9));
        var tabs = UiFactory.Element("Tabs", pages.Owner);
        tabRow.Apply(tabs);
        var tabPlaces = UiBox.Whole.Columns(Gap, 1, 1, 1, 2);
        var daily = Tab(tabs.Owner, "Daily", "Daily", tabPlaces[0]);
        var weekly = Tab(tabs.Owner, "Weekly", "Weekly", tabPlaces[1]);
        var adventure = Tab(tabs.Owner, "Adventure", "Adventure", tabPlaces[2]);
        var backdrop = UiFactory.Panel(pages.Owner, "Backdrop", PanelStyle.Dark);
        backdrop.RaycastTarget = false;
        pageArea.Apply(backdrop.RectTransform);

        var fenlo = Page(pages.Owner, "Daily Page", pageArea, "Daily combo", QuestManagerInLobby.instance?.fenlo_quest_combo);
        var week = Page(pages.Owner, "Weekly Page", pageArea, "Weekly combo", QuestManagerInLobby.instance?.weekly_quest_combo);
        var adventurePage = UiFactory.Element("Adventure Page", pages.Owner);
        pageArea.Apply(adventurePage);
        var adventureCards = Cards(adventurePage.Owner, UiBox.Whole.Inset(Gap));

        var (fx, icon) = CompletedMarks();
        var window = holder.AddBehaviour<QuestWindow>(w =>
        {
            w.content_Fenlo = fenlo.Cards;
            w.content_Weekly = week.Cards;
            w.content_Adventure = adventureCards;
            w.Quest_Card = card;
            w.BTN_BAR = tabs.Owner;
            w.day_alert = daily.Alert;
            w.week_alert = weekly.Alert;
            w.adventure_alert = adventure.Alert;
            w.QuestCompleted_FX = fx;
            w.QuestCompleted_ICON = icon;
        });
        parts.Close.OnClick.AddListener(window.CloseWindow);
        daily.Button.OnClick.AddListener(() => window.SwitchTap(0));
        weekly.Button.OnClick.AddListener(() => window.SwitchTap(1));
        adventure.Button.OnClick.AddListener(() => window.SwitchTap(2));
        for (var k = 0; k < fenlo.Steps.Count; k++)
        {
            var step = k;
            fenlo.Steps[k].OnClick.AddListener(() => window.DayComboClaim(step));
        }
        for (var k = 0; k < week.Steps.Count; k++)
        {
            var step = k;
            week.Steps[k].OnClick.AddListener(() => window.WeekComboClaim(step));
        }
        return window;
    }

    /// <summary>A daily or weekly page: the countdown over the cards, the combo area under them.</summary>
    static (SceneObject Cards, List<Button> Steps) Page(SceneObject pages, string name, UiBox place, string comboKey, QuestData? combo)
    {
        var page = UiFactory.Element(name, pages);
        place.Apply(page);
        var (countdownRow, cardsRow, comboRow) = Three(UiBox.Whole.Inset(Gap).Rows(Gap, 1, 6, 3));
        var cards = Cards(page.Owner, cardsRow);
        var steps = Combo(page.Owner, comboRow, comboKey, combo);

        var countdown = Track(page.Owner, "Countdown", countdownRow);
        Fill(countdown.Owner, "Fill", UiBox.Whole.Inset(3), UiTheme.Gold);
        Text(countdown.Owner, "Text", "", UiBox.Whole, UiTheme.SmallSize, UiTheme.TextLight).Bold = true;
        return (cards, steps);
    }

    /// <summary>A scrolling list whose cards keep their own height and take the list's width.</summary>
    static SceneObject Cards(SceneObject page, UiBox place)
    {
        var scroll = UiFactory.ScrollList(page, "Cards");
        place.Apply((RectTransform)scroll.Transform);
        var content = scroll.Content!;
        content.Owner.GetBehaviour<VerticalLayoutGroup>()!.ControlChildHeight = false;
        return content.Owner;
    }

    /// <summary>The combo area: its caption and bar, then one step per goal of the combo side by side.</summary>
    static List<Button> Combo(SceneObject page, UiBox place, string key, QuestData? combo)
    {
        var area = UiFactory.Panel(page, "Combo");
        place.Apply(area.RectTransform);
        var (head, stepsRow) = Two(UiBox.Whole.Inset(Gap).Rows(Gap, 1, 3));
        var (captionPlace, barPlace) = Two(head.Columns(Gap, 1, 3));
        var caption = UiFactory.Element("Head", area.Owner);
        UiBox.Whole.Apply(caption);
        Translated(caption.Owner, "Caption", key, captionPlace, UiTheme.BodySize, UiTheme.TextDark, Alignment.Left).Bold = true;
        Track(caption.Owner, "Track", barPlace);
        Fill(area.Owner, "Progress", barPlace.Inset(3));

        var rows = UiFactory.Element("Steps", area.Owner);
        stepsRow.Apply(rows);
        Text(rows.Owner, "Count", "", UiBox.Whole, UiTheme.SmallSize).Owner.SetActive(false);
        var count = Math.Min(combo?.goalList.Count ?? 0, QuestManager.ComboSize);
        var buttons = new List<Button>();
        if (count == 0) return buttons;
        var places = UiBox.Whole.Columns(Gap, Enumerable.Repeat(1f, count).ToArray());
        for (var k = 0; k < count; k++) buttons.Add(Step(rows.Owner, k, combo!.goalList[k].GOAL, places[k]));
        return buttons;
    }

    /// <summary>One combo step: its badge with the goal on the left, its reward cells on the right.</summary>
    static Button Step(SceneObject rows, int k, int goal, UiBox place)
    {
        var step = UiFactory.Button(rows, "Step " + k, "", ButtonStyle.Gold);
        SceneObject.DestroyNow(step.Owner.Find("Text"));
        place.Apply(step.RectTransform);
        var (badgePlace, cellsPlace) = Two(UiBox.Whole.Inset(6).Columns(6, 1, 3));

        var badge = UiFactory.Image(step.Owner, "Badge", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        badge.RaycastTarget = false;
        badgePlace.Apply(badge.RectTransform);
        ProgressionMotion.Add(badge.Owner);
        var mark = UiFactory.Image(step.Owner, "Claimed", UiTheme.CheckSprite, UiTheme.Green);
        mark.RaycastTarget = false;
        badgePlace.Apply(mark.RectTransform);
        mark.Owner.SetActive(false);
        Text(step.Owner, "Goal", goal.ToString(System.Globalization.CultureInfo.InvariantCulture), badgePlace, UiTheme.BodySize, UiTheme.TextDark).Bold = true;

        var cells = UiFactory.Element("Rewards", step.Owner);
        cellsPlace.Apply(cells);
        var (coin, diamond, items) = Three(UiBox.Whole.Columns(4, 1, 1, 3));
        CurrencyCell(cells.Owner, "Coin", ShellArt.Coin, coin);
        CurrencyCell(cells.Owner, "Diamond", ShellArt.Diamond, diamond);
        var holder = UiFactory.Element("Items", cells.Owner);
        items.Apply(holder);
        holder.Owner.SetActive(false);
        var itemPlaces = UiBox.Whole.Columns(4, 1, 1, 1);
        for (var j = 0; j < QuestCardLayout.ItemCells; j++) ItemCell(holder.Owner, "Item" + j, itemPlaces[j]);
        return step;
    }

    /// <summary>The quest board's marks: a burst that plays when a quest becomes claimable and the still "!"
    /// that stays while one is; on the board's name tag, so they follow it through the village.</summary>
    static (SceneObject? Fx, SceneObject? Icon) CompletedMarks()
    {
        if (SceneObject.FindByPath(QuestBoardTag) is not { } tag) return (null, null);
        var fx = UiFactory.Image(tag, "QuestCompleted_FX", UiTheme.RoundButtonSprite(ButtonStyle.Gold), UiTheme.Gold.WithAlpha(0.55f));
        fx.RaycastTarget = false;
        UiBox.Whole.Columns(0, 2, 1)[1].Rows(0, 1, 1)[0].Inset(-18).Apply(fx.RectTransform);
        ProgressionMotion.Add(fx.Owner, ProgressionMotion.Complete);
        fx.Owner.SetActive(false);
        var icon = Alert(tag, "QuestCompleted_ICON");
        return (fx.Owner, icon);
    }
}
