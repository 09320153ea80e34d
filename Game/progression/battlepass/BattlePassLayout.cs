using Game.lobby;
using Game.progression.quests;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.progression.battlepass;

/// <summary>
/// Builds the battle-pass window on the lobby's window layer, at the positions the window finds its parts by:
/// <code>
/// Battle Pass Window      the object: 0 the root, 1 the hidden templates, 2 the level-up banner
///                         (0 the banner: its child 5 the level)
///   0 Window              the root: 2 the reward page, 3 the mission page, "Upgrade BTN" (1 its price),
///                         "PREMIUM", the header (level, EXP, countdown, page tabs)
///     2 reward page       0 the level list (levels 1 to 29), 1 the final card, 2 receive all
///     3 mission page      0 the mission list (its first child's first child holds the cards), 1 the
///                         four week tabs (0 the label, 1 the selected mark, 2 the alert)
/// level card              0 the free reward (0 its slot), 1 the premium rewards (1, 2 the slots), 2 the
///                         cover of a level ahead, 3 the premium lock, 4 the level label (0 its text),
///                         5 the mark of a level ahead, 6 the free reward's taken mark, 7 the premium's
/// slot                    0 coins and 1 diamonds (each 0 the icon, 1 the amount), 2 an item (0 the icon
///                         with the item's tooltip, 1 and 2 the level badge and its number, 3 the amount)
/// </code>
/// It also binds the lobby's battle-pass button, which the window shows from the month's fourth day.
/// </summary>
public static class BattlePassLayout
{
    public const string ObjectName = "Battle Pass Window";

    public static BattlePassWindow Build(SceneObject canvas)
    {
        var (holder, parts) = Window(canvas, ObjectName, "Battle Pass");
        var root = parts.Root;
        var inner = UiBox.Whole.Inset(new UiPadding(UiTheme.SafeMargin, UiTheme.SafeMargin, 64, UiTheme.SafeMargin));
        var (headerRow, pageRow) = Two(inner.Rows(Gap, 1.4f, 5.6f));

        var templates = UiFactory.Element("Templates", holder);
        templates.Owner.SetActive(false);
        var cellTemplate = LevelCard(templates.Owner, "Level Card", UiBox.Whole).AddBehaviour<BattleScrollCard>();
        var missionCard = QuestCardLayout.Build(templates.Owner, "Mission Card");

        var rewardPage = UiFactory.Element("Reward Page", root);
        pageRow.Apply(rewardPage);
        var (listPlace, footer) = Two(UiBox.Whole.Rows(Gap, 6, 1));
        var (scrollPlace, finalPlace) = Two(listPlace.Columns(Gap, 5, 1));
        var scroll = UiFactory.ScrollView(rewardPage.Owner, "Levels", vertical: false);
        scrollPlace.Apply((RectTransform)scroll.Transform);
        var list = scroll.Owner.AddBehaviour<RecyclingList>(l => l.Spacing = 8);
        LevelCard(rewardPage.Owner, "Final Card", finalPlace);
        var receiveAll = L.Translated(UiFactory.Button(rewardPage.Owner, "Receive All", L.T("Receive all"), ButtonStyle.Green), "Receive all");
        footer.Columns(Gap, 2, 1, 2)[1].Apply(receiveAll.RectTransform);
        rewardPage.Owner.SetSiblingIndex(2);

        var missionPage = UiFactory.Element("Mission Page", root);
        pageRow.Apply(missionPage);
        var (tabRow, cardsRow) = Two(UiBox.Whole.Rows(Gap, 1, 5));
        var missions = UiFactory.ScrollList(missionPage.Owner, "Missions");
        cardsRow.Apply((RectTransform)missions.Transform);
        missions.Content!.Owner.GetBehaviour<VerticalLayoutGroup>()!.ControlChildHeight = false;
        var weekTabs = UiFactory.Element("Weeks", missionPage.Owner);
        tabRow.Apply(weekTabs);
        var weekPlaces = UiBox.Whole.Columns(Gap, 1, 1, 1, 1);
        var weeks = Enumerable.Range(0, 4).Select(w => WeekTab(weekTabs.Owner, w, weekPlaces[w])).ToList();
        missionPage.Owner.SetSiblingIndex(3);
        missionPage.Owner.SetActive(false);

        var header = Header(root, headerRow);
        var banner = LevelUpBanner(holder);

        var hudButton = LobbyHud.Find(BattlePassWindow.HudButtonPath);
        var fire = hudButton != null ? Alert(hudButton, "Alert") : null;
        var window = holder.AddBehaviour<BattlePassWindow>(w =>
        {
            w.window = root;
            w.btn_reward = header.Rewards;
            w.btn_mission = header.Missions;
            w.button_normal = UiTheme.ButtonSprite(ButtonStyle.Gold);
            w.button_disable = UiTheme.ButtonSprite(ButtonStyle.Grey);
            w.coudown_txt = header.Countdown;
            w.reciveAllButton = receiveAll.Owner;
            w.BP_Level = header.Level;
            w.BP_EXP_TEXT = header.Exp;
            w.BP_EXP_Bar = header.Bar;
            w.questCard_template = missionCard;
            w.scroller = list;
            w.missionAlert = header.Missions.Owner.Find("Alert");
            w.rewardAlert = header.Rewards.Owner.Find("Alert");
            w.fireAlert = fire;
            w.week1_Alert = weeks[0].Owner.Find("Alert");
            w.week2_Alert = weeks[1].Owner.Find("Alert");
            w.week3_Alert = weeks[2].Owner.Find("Alert");
            w.week4_Alert = weeks[3].Owner.Find("Alert");
            w.levelUp_HUD = banner;
        });
        holder.AddBehaviour<BattleScrollHelper>(h =>
        {
            h.scroller = list;
            h.cellViewTemplate = cellTemplate;
            h.BattlePassWindow = window;
        });
        parts.Close.OnClick.AddListener(window.CloseWindow);
        header.Rewards.OnClick.AddListener(() => window.SwitchTab(0));
        header.Missions.OnClick.AddListener(() => window.SwitchTab(1));
        header.Upgrade.OnClick.AddListener(window.UpgradeBattlePass);
        receiveAll.OnClick.AddListener(window.ReciveAllReward);
        for (var w = 0; w < weeks.Count; w++)
        {
            var week = w;
            weeks[w].OnClick.AddListener(() => window.SwitchMissionTab(week));
        }
        hudButton?.GetBehaviour<Button>()?.OnClick.AddListener(window.OpenWindow);
        return window;
    }

    sealed record HeaderParts(Text Level, Text Exp, Image Bar, Text Countdown, Button Rewards, Button Missions, Button Upgrade);

    /// <summary>The header: the level and its EXP bar, the month's countdown, the page tabs, and the premium
    /// upgrade (or its mark once bought).</summary>
    static HeaderParts Header(SceneObject root, UiBox place)
    {
        var (levelPlace, countdownPlace, tabsPlace, upgradePlace) = Four(place.Columns(2 * Gap, 2.2f, 2, 2, 1.6f));
        var (levelLine, barLine) = Two(levelPlace.Rows(4, 1, 1));
        var level = Text(root, "BP Level", "", levelLine, UiTheme.TitleSize, UiTheme.TextDark, Alignment.Left);
        level.Bold = true;
        var track = Track(root, "BP EXP", barLine);
        var bar = Fill(track.Owner, "Fill", UiBox.Whole.Inset(3), UiTheme.Gold);
        var exp = Text(track.Owner, "Text", "", UiBox.Whole, UiTheme.SmallSize, UiTheme.TextLight);
        exp.Bold = true;
        var countdown = Text(root, "Countdown", "", countdownPlace, UiTheme.BodySize, UiTheme.TextDark);
        countdown.Wrap = true;

        var (rewardsPlace, missionsPlace) = Two(tabsPlace.Rows(6, 1, 1));
        var rewards = Tab(root, "Tab Rewards", "Rewards", rewardsPlace);
        var missions = Tab(root, "Tab Missions", "Missions", missionsPlace);

        var upgrade = UiFactory.Button(root, BattlePassWindow.UpgradeButton, "", ButtonStyle.Gold);
        upgradePlace.Apply(upgrade.RectTransform);
        var (upgradeLine, priceLine) = Two(UiBox.Whole.Inset(6).Rows(0, 1, 1));
        upgradeLine.Apply(upgrade.Owner.GetChild(0).Transform as RectTransform ?? throw new InvalidOperationException());
        L.Translated(upgrade.Owner.GetChild(0).GetBehaviour<Text>()!, "Upgrade");
        Text(upgrade.Owner, "Price", "", priceLine, UiTheme.SmallSize, UiTheme.TextDark).Bold = true;
        var premium = UiFactory.Panel(root, BattlePassWindow.PremiumMark, PanelStyle.Dark);
        upgradePlace.Apply(premium.RectTransform);
        Translated(premium.Owner, "Text", "Premium", UiBox.Whole, UiTheme.TitleSize, UiTheme.Gold).Bold = true;
        premium.Owner.SetActive(false);
        return new HeaderParts(level, exp, bar, countdown, rewards.Button, missions.Button, upgrade);
    }

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);

    /// <summary>A week tab: its label (child 0), the selected mark (1) and the alert (2).</summary>
    static Button WeekTab(SceneObject tabs, int w, UiBox place)
    {
        var tab = UiFactory.Button(tabs, "Week " + (w + 1), "Week " + (w + 1), ButtonStyle.Gold);
        place.Apply(tab.RectTransform);
        var mark = UiFactory.Image(tab.Owner, "Selected", UiTheme.FillSprite, UiTheme.Green);
        mark.Type = Platform.UI.Widgets.ImageType.Sliced;
        mark.PreserveAspect = false;
        mark.RaycastTarget = false;
        UiBox.Whole.Rows(0, 5, 1)[1].Inset(new UiPadding(18, 18, 2, 2)).Apply(mark.RectTransform);
        mark.Owner.SetActive(false);
        Alert(tab.Owner, "Alert");
        return tab;
    }

    /// <summary>One level's card, its parts at the positions the window fills.</summary>
    static SceneObject LevelCard(SceneObject parent, string name, UiBox place)
    {
        var card = UiFactory.Panel(parent, name, PanelStyle.Dark);
        place.Apply(card.RectTransform);
        var (labelPlace, freePlace, premiumPlace) = Three(UiBox.Whole.Inset(8).Rows(6, 1, 3, 5));

        var free = UiFactory.Panel(card.Owner, "Free", PanelStyle.Parchment);
        freePlace.Apply(free.RectTransform);
        Slot(free.Owner, "Slot", UiBox.Whole.Inset(4));

        var premium = UiFactory.Panel(card.Owner, "Premium", PanelStyle.Parchment);
        premiumPlace.Apply(premium.RectTransform);
        var (captionPlace, slotsPlace) = Two(UiBox.Whole.Inset(4).Rows(2, 1, 5));
        Translated(premium.Owner, "Caption", "Premium", captionPlace, UiTheme.SmallSize, UiTheme.TextDark).Bold = true;
        var (a, b) = Two(slotsPlace.Rows(4, 1, 1));
        Slot(premium.Owner, "Slot A", a);
        Slot(premium.Owner, "Slot B", b);

        var ahead = UiFactory.Image(card.Owner, "Ahead", null, ShellScreens.Dim);
        ahead.RaycastTarget = false;
        ahead.RectTransform.Stretch();
        var lockCover = UiFactory.Image(card.Owner, "Premium Lock", null, ShellScreens.Dim);
        lockCover.RaycastTarget = false;
        premiumPlace.Apply(lockCover.RectTransform);
        Translated(lockCover.Owner, "Text", "Locked", UiBox.Whole, UiTheme.SmallSize, UiTheme.TextLight).Bold = true;

        var label = UiFactory.Element("Label", card.Owner);
        labelPlace.Apply(label);
        Text(label.Owner, "Text", "", UiBox.Whole, UiTheme.BodySize, UiTheme.Gold).Bold = true;
        var aheadMark = UiFactory.Image(card.Owner, "Ahead Mark", UiTheme.CrossSprite, UiTheme.Grey);
        aheadMark.RaycastTarget = false;
        labelPlace.Columns(0, 4, 1)[1].Apply(aheadMark.RectTransform);

        Taken(card.Owner, "Free Taken", freePlace);
        Taken(card.Owner, "Premium Taken", premiumPlace);
        return card.Owner;
    }

    static void Taken(SceneObject card, string name, UiBox place)
    {
        var mark = UiFactory.Image(card, name, UiTheme.CheckSprite, UiTheme.Green);
        mark.RaycastTarget = false;
        place.Inset(12).Apply(mark.RectTransform);
        mark.Owner.SetActive(false);
    }

    /// <summary>A reward slot: coins, diamonds or an item, one shown at a time.</summary>
    static void Slot(SceneObject parent, string name, UiBox place)
    {
        var slot = UiFactory.Element(name, parent);
        place.Apply(slot);
        var inner = UiBox.Whole.Inset(4);
        CurrencyCell(slot.Owner, "Coin", ShellArt.Coin, inner);
        CurrencyCell(slot.Owner, "Diamond", ShellArt.Diamond, inner);
        var item = UiFactory.Element("Item", slot.Owner);
        inner.Apply(item);
        var (iconPlace, amountPlace) = Two(UiBox.Whole.Columns(2, 1, 1));
        var icon = UiFactory.Image(item.Owner, "Icon");
        iconPlace.Apply(icon.RectTransform);
        icon.Owner.AddBehaviour<Game.items.ItemDetailsButton>();
        var badgePlace = iconPlace.Rows(0, 2, 1)[1].Columns(0, 1, 1)[1];
        var badge = UiFactory.Image(item.Owner, "Level Badge", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        badge.RaycastTarget = false;
        badgePlace.Apply(badge.RectTransform);
        Text(item.Owner, "Level", "", badgePlace, UiTheme.SmallSize, UiTheme.TextLight).Bold = true;
        Text(item.Owner, "Amount", "", amountPlace, UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left).Bold = true;
        item.Owner.SetActive(false);
    }

    /// <summary>The banner of a battle-pass level gained, over the village: its first child's sixth child is
    /// the level.</summary>
    static SceneObject LevelUpBanner(SceneObject holder)
    {
        var hud = Banner(holder, "Level Up");
        var banner = UiFactory.Element("Banner", hud);
        banner.Stretch();
        BannerBacking(banner.Owner);
        var (titlePlace, levelPlace) = Two(UiBox.Whole.Inset(12).Columns(Gap, 3, 1));
        Translated(banner.Owner, "Title", "Battle Pass", titlePlace, UiTheme.BodySize, UiTheme.TextLight).Bold = true;
        foreach (var name in (string[])["Left", "Right"]) UiFactory.Element(name, banner.Owner);
        Text(banner.Owner, "Level", "", levelPlace, UiTheme.TitleSize, UiTheme.Gold).Bold = true;
        return hud;
    }
}
