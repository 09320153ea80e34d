using Game.progression.ui;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.progression.quests;

/// <summary>
/// Builds the quest window on the lobby's window layer and hands the window what it fills
/// (<see cref="QuestWindowParts"/>). The tree keeps the order the tests walk:
/// <code>
/// Quest Window            the object: the hidden card template first, then the root "Window"
///   Window                the root; its second child "Pages"
///     Pages               the tabs (daily, weekly, adventure, each with its alert), the backdrop, the
///                         daily, weekly and adventure pages
///       page              the card list, the combo area, the countdown (its fill, its text)
///         combo area      the caption and the bar's track, the bar's fill, the steps: the count, then
///                         one button a step (the badge, the claimed mark, the goal, the reward cells:
///                         coins, diamonds, three item cells)
/// </code>
/// The completed-quest effect and icon stand on the quest board's name tag in the village.
/// </summary>
public static class QuestWindowLayout
{
    public const string ObjectName = "Quest Window";
    public const string QuestBoardTag = "Lobby Name Tags/NPC_Quest Tag";

    public static QuestWindow Build(SceneObject canvas)
    {
        var (holder, frame) = Window(canvas, ObjectName, "Quest");
        var templates = Templates(holder);
        templates.SetAsFirstSibling();
        var card = QuestCardLayout.Build(templates);

        var root = frame.Root;
        var pages = Body(root, "Pages");
        pages.Owner.SetSiblingIndex(1);
        var (tabRow, pageArea) = Two(UiBox.Whole.Rows(Gap, 1, 9));
        var tabBar = UiFactory.Element("Tabs", pages.Owner);
        tabRow.Apply(tabBar);
        var tabPlaces = UiBox.Whole.Columns(Gap, 1, 1, 1, 2);
        TabParts[] tabs =
        [
            Tab(tabBar.Owner, "Daily", "Daily", tabPlaces[0]),
            Tab(tabBar.Owner, "Weekly", "Weekly", tabPlaces[1]),
            Tab(tabBar.Owner, "Adventure", "Adventure", tabPlaces[2]),
        ];
        var backdrop = UiFactory.Panel(pages.Owner, "Backdrop", PanelStyle.Dark);
        backdrop.RaycastTarget = false;
        pageArea.Apply(backdrop.RectTransform);

        var daily = Page(pages.Owner, "Daily Page", pageArea, "Daily combo", QuestManagerInLobby.instance?.fenlo_quest_combo);
        var weekly = Page(pages.Owner, "Weekly Page", pageArea, "Weekly combo", QuestManagerInLobby.instance?.weekly_quest_combo);
        var adventurePage = UiFactory.Element("Adventure Page", pages.Owner);
        pageArea.Apply(adventurePage);
        var adventureCards = Cards(adventurePage.Owner, UiBox.Whole.Inset(Gap));

        var (fx, icon) = CompletedMarks();
        var window = holder.AddBehaviour<QuestWindow>(w =>
        {
            w.window = root;
            w.content_Fenlo = daily.Cards;
            w.content_Weekly = weekly.Cards;
            w.content_Adventure = adventureCards;
            w.fenlo_combo_content = daily.Combo;
            w.weekly_combo_content = weekly.Combo;
            w.Quest_Card = card;
            w.BTN_BAR = tabBar.Owner;
            w.day_alert = tabs[0].Alert;
            w.week_alert = tabs[1].Alert;
            w.adventure_alert = tabs[2].Alert;
            w.QuestCompleted_FX = fx;
            w.QuestCompleted_ICON = icon;
            w.parts = new QuestWindowParts(tabs, [daily.Page, weekly.Page, adventurePage.Owner], daily.Period, weekly.Period);
        });
        frame.Close.OnClick.AddListener(window.CloseWindow);
        for (var p = 0; p < tabs.Length; p++)
        {
            var page = p;
            tabs[p].Button.OnClick.AddListener(() => window.SwitchTap(page));
        }
        for (var k = 0; k < daily.Period.Steps.Count; k++)
        {
            var step = k;
            daily.Period.Steps[k].Button.OnClick.AddListener(() => window.DayComboClaim(step));
        }
        for (var k = 0; k < weekly.Period.Steps.Count; k++)
        {
            var step = k;
            weekly.Period.Steps[k].Button.OnClick.AddListener(() => window.WeekComboClaim(step));
        }
        return window;
    }

    /// <summary>A daily or weekly page: the countdown over the cards, the combo area under them.</summary>
    static (SceneObject Page, SceneObject Cards, SceneObject Combo, QuestPeriodParts Period) Page(SceneObject pages, string name, UiBox place,
        string comboKey, QuestData? combo)
    {
        var page = UiFactory.Element(name, pages);
        place.Apply(page);
        var (countdownRow, cardsRow, comboRow) = Three(UiBox.Whole.Inset(Gap).Rows(Gap, 1, 6, 3));
        var cards = Cards(page.Owner, cardsRow);
        var (area, progress, steps) = Combo(page.Owner, comboRow, comboKey, combo);

        var countdown = Track(page.Owner, "Countdown", countdownRow);
        var fill = Fill(countdown.Owner, "Fill", UiBox.Whole.Inset(3), UiTheme.Gold);
        var text = Text(countdown.Owner, "Text", "", UiBox.Whole, UiTheme.SmallSize, UiTheme.TextLight);
        text.Bold = true;
        return (page.Owner, cards, area, new QuestPeriodParts(fill, text, progress, steps));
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
    static (SceneObject Area, Image Progress, List<ComboStepParts> Steps) Combo(SceneObject page, UiBox place, string key, QuestData? combo)
    {
        var area = UiFactory.Panel(page, "Combo");
        place.Apply(area.RectTransform);
        var (head, stepsRow) = Two(UiBox.Whole.Inset(Gap).Rows(Gap, 1, 3));
        var (captionPlace, barPlace) = Two(head.Columns(Gap, 1, 3));
        var caption = UiFactory.Element("Head", area.Owner);
        UiBox.Whole.Apply(caption);
        Translated(caption.Owner, "Caption", key, captionPlace, UiTheme.BodySize, UiTheme.TextDark, Alignment.Left).Bold = true;
        Track(caption.Owner, "Track", barPlace);
        var progress = Fill(area.Owner, "Progress", barPlace.Inset(3));

        var rows = UiFactory.Element("Steps", area.Owner);
        stepsRow.Apply(rows);
        Text(rows.Owner, "Count", "", UiBox.Whole, UiTheme.SmallSize).Owner.SetActive(false);
        var count = Math.Min(combo?.goalList.Count ?? 0, QuestManager.ComboSize);
        var steps = new List<ComboStepParts>();
        if (count > 0)
        {
            var places = UiBox.Whole.Columns(Gap, Enumerable.Repeat(1f, count).ToArray());
            for (var k = 0; k < count; k++) steps.Add(Step(rows.Owner, k, combo!.goalList[k].GOAL, places[k]));
        }
        return (area.Owner, progress, steps);
    }

    /// <summary>One combo step: its badge with the goal on the left, its reward cells on the right.</summary>
    static ComboStepParts Step(SceneObject rows, int k, int goal, UiBox place)
    {
        var step = UiFactory.Button(rows, "Step " + k, "", ButtonStyle.Gold);
        SceneObject.DestroyNow(step.Label!.Owner);
        step.Label = null;
        place.Apply(step.RectTransform);
        var (badgePlace, cellsPlace) = Two(UiBox.Whole.Inset(6).Columns(6, 1, 3));

        var badge = UiFactory.Image(step.Owner, "Badge", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        badge.RaycastTarget = false;
        badgePlace.Apply(badge.RectTransform);
        var motion = ProgressionMotion.Add(badge.Owner);
        var mark = UiFactory.Image(step.Owner, "Claimed", UiTheme.CheckSprite, UiTheme.Green);
        mark.RaycastTarget = false;
        badgePlace.Apply(mark.RectTransform);
        mark.Owner.SetActive(false);
        Text(step.Owner, "Goal", goal.ToString(System.Globalization.CultureInfo.InvariantCulture), badgePlace, UiTheme.BodySize, UiTheme.TextDark).Bold = true;

        var cells = UiFactory.Element("Rewards", step.Owner);
        cellsPlace.Apply(cells);
        var (coin, diamond, items) = Three(UiBox.Whole.Columns(4, 1, 1, 3));
        var coinCell = CurrencyCell(cells.Owner, "Coin", ShellArt.Coin, coin);
        var diamondCell = CurrencyCell(cells.Owner, "Diamond", ShellArt.Diamond, diamond);
        var holder = UiFactory.Element("Items", cells.Owner);
        items.Apply(holder);
        holder.Owner.SetActive(false);
        var itemPlaces = UiBox.Whole.Columns(4, 1, 1, 1);
        var itemCells = Enumerable.Range(0, QuestCardLayout.ItemCells).Select(j => ItemCell(holder.Owner, "Item" + j, itemPlaces[j])).ToList();
        return new ComboStepParts(step, badge, motion, mark.Owner, new RewardRowParts(coinCell, diamondCell, null, holder.Owner, itemCells));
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
