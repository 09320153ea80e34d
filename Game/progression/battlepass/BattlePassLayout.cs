using Game.lobby;
using Game.progression.quests;
using Game.progression.ui;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.progression.battlepass;

/// <summary>
/// Builds the battle-pass window on the lobby's window layer and hands the window what it fills
/// (<see cref="BattlePassParts"/>; each level card holds its own <see cref="LevelCardParts"/>). The tree keeps
/// the order the tests walk:
/// <code>
/// Battle Pass Window      the object: the root "Window", the hidden templates, the level-up banner
///   Window                the root: third the reward page, fourth the mission page, then the header
///                         ("Upgrade BTN" with its label and price, "PREMIUM", level, EXP, countdown, tabs)
///     Reward Page         the level list (levels 1 to 29), the final card, receive all
///     Mission Page        the mission list (its viewport's content holds the cards), the four week tabs
///                         (each its label, the selected mark, the alert)
/// level card              the free reward (its slot), the premium rewards (caption, two slots), the cover
///                         of a level ahead, the premium lock, the level label (its text), the mark of a
///                         level ahead, the free reward's taken mark, the premium's
/// slot                    coins and diamonds (each its icon and amount), an item (the icon with the
///                         item's tooltip, the level badge and its number, the amount)
/// </code>
/// It also binds the lobby's battle-pass button, which the window shows from the month's fourth day.
/// </summary>
public static class BattlePassLayout
{
    public const string ObjectName = "Battle Pass Window";

    public static BattlePassWindow Build(SceneObject canvas)
    {
        var (holder, frame) = Window(canvas, ObjectName, "Battle Pass");
        var root = frame.Root;
        var (headerRow, pageRow) = Two(Inside.Rows(Gap, 1.4f, 5.6f));

        var templates = Templates(holder);
        var cellTemplate = LevelCard(templates, "Level Card", UiBox.Whole).Card.AddBehaviour<BattleScrollCard>();
        var missionCard = QuestCardLayout.Build(templates, "Mission Card");

        var rewardPage = UiFactory.Element("Reward Page", root);
        pageRow.Apply(rewardPage);
        var (listPlace, footer) = Two(UiBox.Whole.Rows(Gap, 6, 1));
        var (scrollPlace, finalPlace) = Two(listPlace.Columns(Gap, 5, 1));
        var scroll = UiFactory.ScrollView(rewardPage.Owner, "Levels", vertical: false);
        scrollPlace.Apply((RectTransform)scroll.Transform);
        var list = scroll.Owner.AddBehaviour<RecyclingList>(l => l.Spacing = 8);
        var finalCard = LevelCard(rewardPage.Owner, "Final Card", finalPlace).Parts;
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
        var (banner, bannerLevel) = LevelUpBanner(holder);

        var hudButton = LobbyHud.Find(BattlePassWindow.HudButtonPath);
        var fire = hudButton != null ? Alert(hudButton, "Alert") : null;
        var window = holder.AddBehaviour<BattlePassWindow>(w =>
        {
            w.window = root;
            w.reward_obj = rewardPage.Owner;
            w.mission_obj = missionPage.Owner;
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
            w.missionAlert = header.MissionsAlert;
            w.rewardAlert = header.RewardsAlert;
            w.fireAlert = fire;
            w.week1_Alert = weeks[0].Alert;
            w.week2_Alert = weeks[1].Alert;
            w.week3_Alert = weeks[2].Alert;
            w.week4_Alert = weeks[3].Alert;
            w.levelUp_HUD = banner;
            w.parts = new BattlePassParts(header, finalCard, weeks, missions.Content.Owner, bannerLevel);
        });
        holder.AddBehaviour<BattleScrollHelper>(h =>
        {
            h.scroller = list;
            h.cellViewTemplate = cellTemplate;
            h.BattlePassWindow = window;
        });
        frame.Close.OnClick.AddListener(window.CloseWindow);
        header.Rewards.OnClick.AddListener(() => window.SwitchTab(0));
        header.Missions.OnClick.AddListener(() => window.SwitchTab(1));
        header.Upgrade.OnClick.AddListener(window.UpgradeBattlePass);
        receiveAll.OnClick.AddListener(window.ReciveAllReward);
        for (var w = 0; w < weeks.Count; w++)
        {
            var week = w;
            weeks[w].Button.OnClick.AddListener(() => window.SwitchMissionTab(week));
        }
        hudButton?.GetBehaviour<Button>()?.OnClick.AddListener(window.OpenWindow);
        return window;
    }

    /// <summary>The header: the level and its EXP bar, the month's countdown, the page tabs, and the premium
    /// upgrade (or its mark once bought).</summary>
    static BattlePassHeaderParts Header(SceneObject root, UiBox place)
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
        upgradeLine.Apply(upgrade.Label!.RectTransform);
        L.Translated(upgrade.Label, "Upgrade");
        var price = Text(upgrade.Owner, "Price", "", priceLine, UiTheme.SmallSize, UiTheme.TextDark);
        price.Bold = true;
        var premium = UiFactory.Panel(root, BattlePassWindow.PremiumMark, PanelStyle.Dark);
        upgradePlace.Apply(premium.RectTransform);
        Translated(premium.Owner, "Text", "Premium", UiBox.Whole, UiTheme.TitleSize, UiTheme.Gold).Bold = true;
        premium.Owner.SetActive(false);
        return new BattlePassHeaderParts(level, exp, bar, countdown, rewards.Button, rewards.Alert, missions.Button, missions.Alert, upgrade, price,
            premium.Owner);
    }

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);

    /// <summary>A week tab: its label, the selected mark and the alert.</summary>
    static WeekTabParts WeekTab(SceneObject tabs, int w, UiBox place)
    {
        var tab = UiFactory.Button(tabs, "Week " + (w + 1), "Week " + (w + 1), ButtonStyle.Gold);
        place.Apply(tab.RectTransform);
        var mark = UiFactory.Image(tab.Owner, "Selected", UiTheme.FillSprite, UiTheme.Green);
        mark.Type = Platform.UI.Widgets.ImageType.Sliced;
        mark.PreserveAspect = false;
        mark.RaycastTarget = false;
        UiBox.Whole.Rows(0, 5, 1)[1].Inset(new UiPadding(18, 18, 2, 2)).Apply(mark.RectTransform);
        mark.Owner.SetActive(false);
        var alert = Alert(tab.Owner, "Alert");
        return new WeekTabParts(tab, (Image)tab.TargetGraphic!, tab.Label!, mark.Owner, alert);
    }

    /// <summary>One level's card, holding its parts.</summary>
    static (SceneObject Card, LevelCardParts Parts) LevelCard(SceneObject parent, string name, UiBox place)
    {
        var card = UiFactory.Panel(parent, name, PanelStyle.Dark);
        place.Apply(card.RectTransform);
        var (labelPlace, freePlace, premiumPlace) = Three(UiBox.Whole.Inset(8).Rows(6, 1, 3, 5));

        var free = UiFactory.Panel(card.Owner, "Free", PanelStyle.Parchment);
        freePlace.Apply(free.RectTransform);
        var freeSlot = Slot(free.Owner, "Slot", UiBox.Whole.Inset(4));

        var premium = UiFactory.Panel(card.Owner, "Premium", PanelStyle.Parchment);
        premiumPlace.Apply(premium.RectTransform);
        var (captionPlace, slotsPlace) = Two(UiBox.Whole.Inset(4).Rows(2, 1, 5));
        Translated(premium.Owner, "Caption", "Premium", captionPlace, UiTheme.SmallSize, UiTheme.TextDark).Bold = true;
        var (a, b) = Two(slotsPlace.Rows(4, 1, 1));
        RewardSlotParts[] premiumSlots = [Slot(premium.Owner, "Slot A", a), Slot(premium.Owner, "Slot B", b)];

        var ahead = UiFactory.Image(card.Owner, "Ahead", null, ShellScreens.Dim);
        ahead.RaycastTarget = false;
        ahead.RectTransform.Stretch();
        var lockCover = UiFactory.Image(card.Owner, "Premium Lock", null, ShellScreens.Dim);
        lockCover.RaycastTarget = false;
        premiumPlace.Apply(lockCover.RectTransform);
        Translated(lockCover.Owner, "Text", "Locked", UiBox.Whole, UiTheme.SmallSize, UiTheme.TextLight).Bold = true;

        var label = UiFactory.Element("Label", card.Owner);
        labelPlace.Apply(label);
        var level = Text(label.Owner, "Text", "", UiBox.Whole, UiTheme.BodySize, UiTheme.Gold);
        level.Bold = true;
        var aheadMark = UiFactory.Image(card.Owner, "Ahead Mark", UiTheme.CrossSprite, UiTheme.Grey);
        aheadMark.RaycastTarget = false;
        labelPlace.Columns(0, 4, 1)[1].Apply(aheadMark.RectTransform);

        var freeTaken = Taken(card.Owner, "Free Taken", freePlace);
        var premiumTaken = Taken(card.Owner, "Premium Taken", premiumPlace);
        var parts = card.Owner.HoldParts(new LevelCardParts(freeSlot, premiumSlots, ahead.Owner, lockCover.Owner, level, aheadMark.Owner, freeTaken,
            premiumTaken));
        return (card.Owner, parts);
    }

    static SceneObject Taken(SceneObject card, string name, UiBox place)
    {
        var mark = UiFactory.Image(card, name, UiTheme.CheckSprite, UiTheme.Green);
        mark.RaycastTarget = false;
        place.Inset(12).Apply(mark.RectTransform);
        mark.Owner.SetActive(false);
        return mark.Owner;
    }

    /// <summary>A reward slot: coins, diamonds or an item, one shown at a time.</summary>
    static RewardSlotParts Slot(SceneObject parent, string name, UiBox place)
    {
        var slot = UiFactory.Element(name, parent);
        place.Apply(slot);
        var inner = UiBox.Whole.Inset(4);
        var coin = CurrencyCell(slot.Owner, "Coin", ShellArt.Coin, inner);
        var diamond = CurrencyCell(slot.Owner, "Diamond", ShellArt.Diamond, inner);
        var item = UiFactory.Element("Item", slot.Owner);
        inner.Apply(item);
        var (iconPlace, amountPlace) = Two(UiBox.Whole.Columns(2, 1, 1));
        var icon = UiFactory.Image(item.Owner, "Icon");
        iconPlace.Apply(icon.RectTransform);
        var details = icon.Owner.AddBehaviour<Game.items.ItemDetailsButton>();
        var badgePlace = iconPlace.Rows(0, 2, 1)[1].Columns(0, 1, 1)[1];
        var badge = UiFactory.Image(item.Owner, "Level Badge", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        badge.RaycastTarget = false;
        badgePlace.Apply(badge.RectTransform);
        var badgeLevel = Text(item.Owner, "Level", "", badgePlace, UiTheme.SmallSize, UiTheme.TextLight);
        badgeLevel.Bold = true;
        var amount = Text(item.Owner, "Amount", "", amountPlace, UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left);
        amount.Bold = true;
        item.Owner.SetActive(false);
        return new RewardSlotParts(slot.Owner, coin, diamond, new ItemCellParts(item.Owner, icon, details, amount), badge.Owner, badgeLevel);
    }

    /// <summary>The banner of a battle-pass level gained, over the village: the banner with its glow, ribbon,
    /// title, two side pieces and the level.</summary>
    static (SceneObject Banner, Text Level) LevelUpBanner(SceneObject holder)
    {
        var hud = Banner(holder, "Level Up");
        var banner = UiFactory.Element("Banner", hud);
        banner.Stretch();
        BannerBacking(banner.Owner);
        var (titlePlace, levelPlace) = Two(UiBox.Whole.Inset(12).Columns(Gap, 3, 1));
        Translated(banner.Owner, "Title", "Battle Pass", titlePlace, UiTheme.BodySize, UiTheme.TextLight).Bold = true;
        foreach (var name in (string[])["Left", "Right"]) UiFactory.Element(name, banner.Owner);
        var level = Text(banner.Owner, "Level", "", levelPlace, UiTheme.TitleSize, UiTheme.Gold);
        level.Bold = true;
        return (hud, level);
    }
}
