/*
 * Assembles the world boss window's object tree and wires it to its behaviours. Build cuts the
 * window's inside into boxes by relative weights, applies them to widgets it has just created,
 * then hands those widgets to a WorldBossWindow, which fills and shows them afterwards. Row makes
 * both the scroll list's template and the player's own row, so the two look alike, while
 * RewardBlock makes the panel that shares its place with the fight button. Creation order matters
 * throughout: it fixes the child indices, and the window behaviour must exist before the list
 * helper and the button listeners that refer to it.
 */
using System.Globalization;
using Game.progression.battlepass;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.battle_modes.worldboss;

/// <summary>
/// Builds the world boss window on a window canvas: the boss's name and HP bar across the top, the day's
/// ranking list at the left, and at the right the player's own row with the fight button (its keys on it) or,
/// while a reward waits, the reward block (child 0 its title, 1 the claim button, 2 the cards; each card under
/// its holder keeps children 0 the item's icon, 1 its count, 2 a currency's icon, 3 a frame, 4 the amount).
/// A row keeps children 1 the place, 2 the name, 3 the damage, and holds them as <see cref="RankRowParts"/>;
/// the window gets the reward cards as <see cref="BossRewardCardParts"/>. The reset countdown stands at the
/// bottom and a loading line over the list. The window starts hidden.
/// </summary>
public static class WorldBossWindowLayout
{
    public const string ObjectName = "WorldBoss Window";
    /// <summary>
    /// Must not exceed the number of column weights in RewardBlock, because the card loop indexes
    /// the resulting places by card number.
    /// </summary>
    public const int RewardCards = 5;
    const float Gap = 12;

    public static WorldBossWindow Build(Canvas canvas, WorldBossContent boss)
    {
        var holder = UiFactory.Element(ObjectName, canvas.Owner);
        holder.Stretch();
        var parts = UiFactory.Window(holder.Owner, "Window", L.T("World Boss"), UiBox.Whole.Inset(new UiPadding(40, 40, 30, 30)));
        L.Translated(parts.Title, "World Boss");
        var content = parts.Content.Owner;
        // The numbers are weights, not sizes: of 6.9 in total, the list's band takes 5, roughly
        // 72% of the height apart from the gaps.
        var (top, middle, bottom) = Three(UiBox.Whole.Rows(Gap, 1.3f, 5, 0.6f));

        var hpBlock = UiFactory.Panel(content, "HP", PanelStyle.Dark);
        top.Apply(hpBlock.RectTransform);
        var (namePlace, barPlace) = Two(UiBox.Whole.Inset(new UiPadding(16, 16, 6, 8)).Columns(Gap, 1, 3));
        var name = UiFactory.Label(hpBlock.Owner, "Name", "", UiTheme.TitleSize, UiTheme.Gold);
        name.Bold = true;
        namePlace.Apply(name.RectTransform);
        var (track, fill) = UiFactory.FilledBar(hpBlock.Owner, "Bar", UiTheme.Red);
        // Weights 1, 2, 1 without a gap, and the middle box taken: the bar fills the central half
        // of its place's height, with a quarter free above and below.
        barPlace.Rows(0, 1, 2, 1)[1].Apply(track.RectTransform);
        fill.FillAmount = 1;
        var hpText = UiFactory.Label(track.Owner, "Text", "", UiTheme.BodySize, UiTheme.TextLight);
        hpText.Bold = true;

        var (listPlace, sidePlace) = Two(middle.Columns(Gap, 3, 2));
        var templates = UiFactory.Element("Templates", holder.Owner);
        // Switching off the parent keeps the row template out of sight without touching the row's
        // own active flag.
        templates.Owner.SetActive(false);
        var rowTemplate = Row(templates.Owner, "Row", UiBox.Whole).AddBehaviour<BattleScrollCard>();
        var scroll = UiFactory.ScrollView(content, "Ranking", vertical: true);
        listPlace.Apply((RectTransform)scroll.Transform);
        var list = scroll.Owner.AddBehaviour<RecyclingList>(l => l.Spacing = 6);
        // Takes the same place as the list and is created after it, so it lies on top; the window
        // receives it as loadingUI to switch it.
        var loading = L.Translated(UiFactory.Label(content, "Loading", L.T("Loading..."), UiTheme.BodySize, UiTheme.TextDark), "Loading...");
        listPlace.Apply(loading.RectTransform);

        var side = UiFactory.Element("Side", content);
        sidePlace.Apply(side);
        // The lower two thirds, actionPlace, serve both the fight button and the reward block,
        // which therefore overlap if shown together.
        var (ownPlace, actionPlace) = Two(UiBox.Whole.Rows(Gap, 1, 2));
        var myRank = Row(side.Owner, "My Rank", ownPlace);
        var fight = L.Translated(UiFactory.Button(side.Owner, "Fight", L.T("Fight"), ButtonStyle.Red), "Fight");
        actionPlace.Centered(0.7f, 0.45f).Apply(fight.RectTransform);
        var keys = UiFactory.Label(fight.Owner, "Keys", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Right);
        keys.RectTransform.Stretch(new UiPadding(10, 14, 4, 4));
        var reward = RewardBlock(side.Owner, actionPlace);

        var reset = UiFactory.Label(content, "Reset", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Right);
        reset.Bold = true;
        bottom.Apply(reset.RectTransform);

        var window = holder.Owner.AddBehaviour<WorldBossWindow>(w =>
        {
            w.window = parts.Root;
            w.bossName = boss.bossName;
            w.hpBarRoot = hpBlock.RectTransform;
            // Read after the bar has been placed, since the position comes from that placement.
            // Both states get the same value, so the bar has one position whether the fight or the
            // reward is showing.
            w.hpBarWithFight = w.hpBarWithReward = hpBlock.RectTransform.AnchoredPosition;
            (w.bossName_txt, w.bossHp_txt, w.resetTime_txt, w.buttonText) = (name, hpText, reset, keys);
            w.loadingUI = loading.Owner;
            w.fightButton = fight;
            w.myRank = myRank;
            w.reward_window = reward.Block;
            w.rewardCards = reward.Cards;
            (w.diamond_icon, w.coin_icon) = (ShellArt.Diamond, ShellArt.Coin);
            w.hpSlider = fill;
            w.scroller = list;
        });
        scroll.Owner.AddBehaviour<WorldBossScrollViewHelper>(h => (h.scroller, h.cellViewTemplate, h.worldBossRankingWindow) = (list, rowTemplate, window));
        fight.OnClick.AddListener(window.GotoBattle);
        reward.Claim.OnClick.AddListener(window.GetReward);
        parts.Close.OnClick.AddListener(window.CloseWindow);
        // Hides the root under the holder, not the holder itself, so the object carrying the
        // WorldBossWindow behaviour stays active.
        parts.Root.SetActive(false);
        return window;
    }

    /// <summary>
    /// Creates the icon, rank, name and damage in that order, which gives them child indices 0 to
    /// 3; a new child belongs after them, or code that reads by index gets the wrong one.
    /// </summary>
    static SceneObject Row(SceneObject parent, string name, UiBox place)
    {
        var row = UiFactory.Panel(parent, name, PanelStyle.Dark);
        place.Apply(row.RectTransform);
        // The weights add up to 6, so the name gets half of the width left by padding and gaps,
        // and the icon a tenth.
        var (iconPlace, rankPlace, namePlace, damagePlace) = Four(UiBox.Whole.Inset(new UiPadding(10, 14, 6, 6)).Columns(Gap, 0.6f, 1, 3, 1.4f));
        var icon = UiFactory.Image(row.Owner, "Icon", ShellArt.Diamond);
        icon.RaycastTarget = false;
        iconPlace.Apply(icon.RectTransform);
        var rank = UiFactory.Label(row.Owner, "Rank", "", 65 * WorldBossWindow.TextScale, UiTheme.TextLight);
        rank.Bold = true;
        rank.RichText = false;
        rankPlace.Apply(rank.RectTransform);
        var who = UiFactory.Label(row.Owner, "Name", "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        namePlace.Apply(who.RectTransform);
        var damage = UiFactory.Label(row.Owner, "Damage", "", UiTheme.BodySize, UiTheme.Gold, Alignment.Right);
        damage.Bold = true;
        damage.RichText = false;
        damagePlace.Apply(damage.RectTransform);
        row.Owner.HoldParts(new RankRowParts(rank, who, damage));
        return row.Owner;
    }

    /// <summary>
    /// The claim button is created before the cards to be child 1, although it is placed beneath
    /// them. Claim is returned so that Build can attach its listener once the window exists.
    /// </summary>
    static (SceneObject Block, Button Claim, List<BossRewardCardParts> Cards) RewardBlock(SceneObject parent, UiBox place)
    {
        var block = UiFactory.Panel(parent, "Reward", PanelStyle.Parchment);
        place.Apply(block.RectTransform);
        var (titlePlace, cardsPlace, claimPlace) = Three(UiBox.Whole.Inset(Gap).Rows(Gap, 1, 2, 1));
        var title = L.Translated(UiFactory.Label(block.Owner, "Title", L.T("Yesterday's reward"), UiTheme.BodySize, UiTheme.TextDark), "Yesterday's reward");
        title.Bold = true;
        titlePlace.Apply(title.RectTransform);
        var claim = L.Translated(UiFactory.Button(block.Owner, "Claim", L.T("Claim"), ButtonStyle.Green), "Claim");
        claimPlace.Centered(0.6f, 1).Apply(claim.RectTransform);
        var cards = UiFactory.Element("Cards", block.Owner);
        cardsPlace.Apply(cards);
        // One weight per card, giving five equal columns; change them together with RewardCards.
        var places = UiBox.Whole.Columns(Gap, 1, 1, 1, 1, 1);
        var parts = new List<BossRewardCardParts>();
        for (var i = 0; i < RewardCards; i++)
        {
            var cardHolder = UiFactory.Element("Card " + i.ToString(CultureInfo.InvariantCulture), cards.Owner);
            places[i].Apply(cardHolder);
            var card = UiFactory.Panel(cardHolder.Owner, "Card", PanelStyle.Dark);
            card.RectTransform.Stretch();
            var item = UiFactory.Image(card.Owner, "Item");
            // The bottom padding of 22 leaves room for the count below the icon. The currency icon
            // uses the same region, and the amount the same bottom quarter as the count, so a card
            // is meant to show one pair at a time.
            item.RectTransform.Stretch(new UiPadding(8, 8, 6, 22));
            var count = UiFactory.Label(card.Owner, "Count", "", UiTheme.SmallSize, UiTheme.Gold);
            UiBox.Whole.Rows(0, 3, 1)[1].Apply(count.RectTransform);
            var currency = UiFactory.Image(card.Owner, "Currency");
            currency.RectTransform.Stretch(new UiPadding(10, 10, 6, 22));
            // An empty, inactive element that holds child index 3, so that the amount stays at
            // index 4.
            UiFactory.Element("Frame", card.Owner).Owner.SetActive(false);
            var amount = UiFactory.Label(card.Owner, "Amount", "", UiTheme.SmallSize, UiTheme.Gold);
            UiBox.Whole.Rows(0, 3, 1)[1].Apply(amount.RectTransform);
            // Cards start hidden one by one, and the holder goes into the parts, so the window can
            // show just as many as the reward needs.
            cardHolder.Owner.SetActive(false);
            parts.Add(new BossRewardCardParts(cardHolder.Owner, item, count, currency, amount));
        }
        block.Owner.SetActive(false);
        return (block.Owner, claim, parts);
    }

    /// <summary>
    /// Names the boxes of a split so callers can deconstruct them. The array needs at least as many
    /// boxes as the tuple, or indexing throws; extra boxes would be ignored silently.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);
}
