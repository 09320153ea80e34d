/*
 * Builds the VIP window's object tree once and connects it to its controller. Build divides the
 * frame into areas, has a helper fill each one, and gathers the returned widgets into one
 * VipWindowParts for VIP_window. The helpers leave changing texts empty and state-dependent marks
 * hidden, since VIP_window.UpdateWindow fills and switches them later; only fixed content such as
 * the bonus lines is written here. Lists made per tier share one index, where entry i belongs to
 * VIP level i + 1. Button and tab events are bound last, once the window they call exists.
 */
using System.Globalization;
using Game.items;
using Game.player;
using Game.progression.ui;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;
using static Game.progression.ui.ProgressionLayout;

namespace Game.progression.vip;

/// <summary>
/// Builds the VIP window on the lobby's window layer and hands the window what it fills
/// (<see cref="VipWindowParts"/>). The tree keeps the order the tests walk:
/// <code>
/// VIP Window              the object: the root "Window", the hidden gift cell template, the level-up effect
///   Window                the root
///     Gift Side           the gift panel: the ten tiers' bonuses, the gifts (the cells, the caption, the
///                         claimed stamp), the claim button
///     Progress            its panel: the level, the value and goal, the bar (its fill), the next tier
///     Tiers               ten tabs: the face, the name, the gift alert, the next-tier marker
///     Header              the level title
/// </code>
/// It also shows the lobby's VIP button, which rocks while a gift waits, and binds it to the window.
/// </summary>
public static class VIP_windowLayout
{
    public const string ObjectName = "VIP Window";

    public static VIP_window Build(SceneObject canvas)
    {
        var (holder, frame) = Window(canvas, ObjectName, "VIP");
        var root = frame.Root;
        // The numbers after the gap are shares: the tabs get one quarter of the width and the side
        // three quarters. The side's height is then split into eighths: one for the header, two
        // for the progress, five for the gifts.
        var (tiersPlace, sidePlace) = Two(Inside.Columns(2 * Gap, 1, 3));
        var (headerPlace, progressPlace, giftPlace) = Three(sidePlace.Rows(Gap, 1, 2, 5));

        var side = UiFactory.Element("Gift Side", root);
        giftPlace.Apply(side);
        var gifts = GiftPanel(side.Owner);
        var progress = UiFactory.Element("Progress", root);
        progressPlace.Apply(progress);
        var (level, value, bar, next) = Progress(progress.Owner);
        var tierList = UiFactory.Element("Tiers", root);
        tiersPlace.Apply(tierList);
        var group = tierList.Owner.AddBehaviour<ToggleGroup>();
        var places = UiBox.Whole.Rows(6, Enumerable.Repeat(1f, VIP_window.TierCount).ToArray());
        // ToList creates the tabs here, once. Left lazy, the query would build a new set of tabs
        // each time it was enumerated. VIP_window looks tabs up by this index, so the order must
        // stay that of the tiers.
        var tiers = Enumerable.Range(0, VIP_window.TierCount).Select(i => TierTab(tierList.Owner, i, places[i], group)).ToList();
        var header = UiFactory.Element("Header", root);
        headerPlace.Apply(header);
        var title = Text(header.Owner, "Level Title", "", UiBox.Whole, UiTheme.TitleSize, UiTheme.TextDark);
        title.Bold = true;
        // Places the four areas at child positions 0 to 3, ahead of anything else under the root.
        // Going upwards matters, because each move leaves the positions already filled
        // undisturbed.
        foreach (var (o, i) in new[] { side.Owner, progress.Owner, tierList.Owner, header.Owner }.Select((o, i) => (o, i))) o.SetSiblingIndex(i);

        var cell = GiftCell(Templates(holder));
        var (fx, fxText) = LevelUpEffect(holder);

        // May be null, in which case the window is still built but no lobby button opens it.
        // VIP_window.OnCreate looks up the same path itself and plays Idle on the button's
        // animator.
        var button = HudButton(VIP_window.ButtonPath);
        // The fields are set in this callback because VIP_window.OnCreate takes its root from
        // parts; without them its window stays null, and OpenWindow and UpdateWindow return at
        // once.
        var window = holder.AddBehaviour<VIP_window>(w =>
        {
            w.VIP_Panal = tierList.Owner;
            w.VIP_Bonus_Panal = gifts.BonusPanel;
            w.VIP_FX = fx;
            w.itemRewardTemplate = cell;
            w.coin_icon = ShellArt.Coin;
            w.diamond_icon = ShellArt.Diamond;
            w.parts = new VipWindowParts(frame, title, level, value, bar, next, tiers, gifts.Bonuses, gifts.List, gifts.ListMotion, gifts.Stamp,
                gifts.Claim, fxText);
        });
        frame.Close.OnClick.AddListener(window.CloseWindow);
        gifts.Claim.OnClick.AddListener(window.ClaimReward);
        // The event's value is ignored: SwitchTab reads the state of the tabs itself and returns
        // early if the selection is unchanged. OpenWindow sets its tab without notifying, so
        // opening does not come through here.
        foreach (var tier in tiers) tier.Toggle.OnValueChanged.AddListener(_ => window.SwitchTab());
        button?.GetBehaviour<Button>()?.OnClick.AddListener(window.OpenWindow);
        return window;
    }

    /// <summary>The gift panel: the tiers' bonuses (one shown at a time), the selected tier's gifts with the
    /// claimed stamp over them, and the claim button.</summary>
    static (SceneObject BonusPanel, List<SceneObject> Bonuses, SceneObject List, Animator ListMotion, SceneObject Stamp, Button Claim) GiftPanel(SceneObject side)
    {
        var panel = UiFactory.Panel(side, "Gift Panel");
        panel.RectTransform.Stretch();
        var (bonusPlace, giftPlace, claimPlace) = Three(UiBox.Whole.Inset(Gap).Rows(Gap, 3, 3, 1));

        var bonuses = UiFactory.Element("Bonuses", panel.Owner);
        bonusPlace.Apply(bonuses);
        // Levels start at 1 but the list at 0, so VIP 4's bonuses sit at index 3, which
        // UpdateWindow compares with the selected tab's index.
        var tierBonuses = Enumerable.Range(1, VIP_window.TierCount).Select(level => Bonus(bonuses.Owner, level)).ToList();

        var gifts = UiFactory.Element("Gifts", panel.Owner);
        giftPlace.Apply(gifts);
        var (captionPlace, listPlace) = Two(UiBox.Whole.Rows(6, 1, 3));
        var list = UiFactory.Element("List", gifts.Owner);
        listPlace.Apply(list);
        // The group only spaces and centres the cells. With size control and forced expansion off,
        // each clone keeps the fixed size given in GiftCell, however few gifts a tier has.
        list.Owner.AddBehaviour<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = Gap;
            h.ChildAlignment = Alignment.Center;
            h.ControlChildWidth = false;
            h.ControlChildHeight = false;
            h.ForceExpandChildWidth = false;
            h.ForceExpandChildHeight = false;
        });
        // The animator sits on the list, so the cells pop in together while the caption and stamp
        // stay still. DrawGifts plays the state again at each redraw.
        var popIn = ProgressionMotion.Add(list.Owner, ProgressionMotion.RewardIn);
        Translated(gifts.Owner, "Caption", "VIP gift", captionPlace, UiTheme.BodySize, UiTheme.TextDark, Alignment.Left).Bold = true;
        // The stamp is a sibling of the list, not a child, because DrawGifts destroys all the
        // list's children on every redraw. Being created after the list, it is drawn over the
        // cells.
        var stamp = UiFactory.Image(gifts.Owner, "Claimed", UiTheme.CheckSprite, UiTheme.Green);
        // Lets the pointer through to the item tooltips of the cells underneath.
        stamp.RaycastTarget = false;
        // Takes the last fifth of the list's width.
        listPlace.Columns(0, 4, 1)[1].Apply(stamp.RectTransform);
        stamp.Owner.SetActive(false);

        var claim = L.Translated(UiFactory.Button(panel.Owner, "Claim", L.T("Claim"), ButtonStyle.Green), "Claim");
        claimPlace.Columns(0, 1, 1, 1)[1].Apply(claim.RectTransform);
        return (bonuses.Owner, tierBonuses, list.Owner, popIn, stamp.Owner, claim);
    }

    /// <summary>What a VIP level gives, from the same tables the game applies; hidden.</summary>
    static SceneObject Bonus(SceneObject bonuses, int level)
    {
        var panel = UiFactory.Element("VIP " + level, bonuses);
        panel.Stretch();
        // One row for the title and one for each of the four lines below, which use rows[i + 1].
        // Another line needs another row here, or the index runs past the end.
        var rows = UiBox.Whole.Rows(4, 1, 1, 1, 1, 1);
        Text(panel.Owner, "Title", "VIP " + level, rows[0], UiTheme.BodySize, UiTheme.Gold, Alignment.Left).Bold = true;
        // The values are computed once, at build time, and are not refreshed by UpdateWindow. The
        // energy line uses the level itself, so VIP 3 shows +3; the leading space keeps each value
        // apart from its translated name.
        var lines = new (string Key, string Value)[]
        {
            ("EXP Bonus", " +" + Number(PlayerStatus.VipExpBonusAt(level)) + "%"),
            ("Coin bonus", " +" + Number(PlayerStatus.VipCoinBonusAt(level)) + "%"),
            ("Energy cap", " +" + Number(level)),
            ("Bag slots", " +" + Number(CharacterInventory.BagSlotsPerVipLevel * level)),
        };
        for (var i = 0; i < lines.Length; i++)
        {
            var line = UiFactory.Label(panel.Owner, "Line" + i, "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
            rows[i + 1].Apply(line.RectTransform);
            L.Translated(line, lines[i].Key, lines[i].Value);
        }
        panel.Owner.SetActive(false);
        return panel.Owner;
    }

    /// <summary>
    /// Keeps at most two decimals and drops trailing zeros, with a point in every culture: 12.5
    /// gives "12.5" and 10 gives "10".
    /// </summary>
    static string Number(float n) => n.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes two equal rows, level beside value and bar beside next tier, and returns the four
    /// widgets UpdateWindow writes. The texts stay empty until its first run.
    /// </summary>
    static (Text Level, Text Value, Image Bar, Text Next) Progress(SceneObject progress)
    {
        var panel = UiFactory.Panel(progress, "Panel", PanelStyle.Dark);
        panel.RectTransform.Stretch();
        var rows = UiBox.Whole.Inset(Gap).Rows(6, 1, 1);
        var (levelPlace, valuePlace) = Two(rows[0].Columns(Gap, 1, 1));
        var (barPlace, nextPlace) = Two(rows[1].Columns(Gap, 1, 1));
        var level = Text(panel.Owner, "Level", "", levelPlace, UiTheme.BodySize, UiTheme.Gold, Alignment.Left);
        level.Bold = true;
        var value = Text(panel.Owner, "Value", "", valuePlace, UiTheme.BodySize, UiTheme.TextLight, Alignment.Right);
        var track = Track(panel.Owner, "Bar", barPlace);
        // The inset leaves a rim of the track visible around the fill. UpdateWindow sets
        // FillAmount to the counted value over the next goal, so 150 of 600 fills a quarter, and
        // to 1 past the last tier.
        var bar = Fill(track.Owner, "Fill", UiBox.Whole.Inset(3), UiTheme.Gold);
        var next = Text(panel.Owner, "Next", "", nextPlace, UiTheme.SmallSize, UiTheme.TextLight, Alignment.Right);
        return (level, value, bar, next);
    }

    static VipTierParts TierTab(SceneObject tiers, int i, UiBox place, ToggleGroup group)
    {
        var row = UiFactory.Element("Tier " + (i + 1), tiers);
        place.Apply(row);
        var face = UiFactory.Image(row.Owner, "Face", UiTheme.ButtonSprite(ButtonStyle.Gold));
        face.Type = Platform.UI.Widgets.ImageType.Sliced;
        face.PreserveAspect = false;
        face.RectTransform.Stretch();
        // Lies over the face and under the name, which is created later. As the toggle's checkmark
        // it shows only while the tab is on, turning the tab from gold to green.
        var selected = UiFactory.Image(face.Owner, "Selected", UiTheme.ButtonSprite(ButtonStyle.Green));
        selected.Type = Platform.UI.Widgets.ImageType.Sliced;
        selected.PreserveAspect = false;
        // Leaves presses to the face, which is the toggle's target graphic.
        selected.RaycastTarget = false;
        selected.RectTransform.Stretch();
        Text(row.Owner, "Name", "VIP " + (i + 1), UiBox.Whole, UiTheme.BodySize, UiTheme.TextDark).Bold = true;
        var alert = Alert(row.Owner, "Alert");
        var next = UiFactory.Image(row.Owner, "Next", UiTheme.ArrowSprite);
        next.RaycastTarget = false;
        next.RectTransform.LocalRotation = 90;
        UiBox.Whole.Columns(0, 1, 5)[0].Apply(next.RectTransform);
        // UpdateWindow shows this marker where the tab index equals the live level: at level 3
        // that is index 3, the VIP 4 tab. At level 10 no tab matches, so none is marked.
        next.Owner.SetActive(false);
        // The shared group ties the ten tabs into a single choice.
        var toggle = row.Owner.AddBehaviour<Toggle>(t =>
        {
            t.TargetGraphic = face;
            t.Checkmark = selected;
            t.Group = group;
        });
        return new VipTierParts(toggle, alert, next.Owner);
    }

    /// <summary>The gift cell template, holding its parts (<see cref="VipGiftCellParts"/>): its frame, the icon
    /// (with the item's tooltip), the frame's shine and rim, the amount.</summary>
    static SceneObject GiftCell(SceneObject templates)
    {
        var cell = UiFactory.Element("Gift Cell", templates);
        // A fixed size is needed because the gift list's layout group does not size its children.
        cell.SizeDelta = new System.Numerics.Vector2(96, 116);
        var (iconPlace, amountPlace) = Two(UiBox.Whole.Rows(2, 3, 1));
        var frame = UiFactory.Image(cell.Owner, "Frame", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        iconPlace.Apply(frame.RectTransform);
        var icon = UiFactory.Image(cell.Owner, "Icon");
        iconPlace.Inset(14).Apply(icon.RectTransform);
        // Sits on the icon so the tooltip follows it. DrawGifts gives it the item and disables it
        // for coins and diamonds, which have none.
        var details = icon.Owner.AddBehaviour<ItemDetailsButton>();
        var shine = UiFactory.Image(cell.Owner, "Shine", null, Platform.Rendering.Color.White.WithAlpha(0.12f));
        shine.RaycastTarget = false;
        iconPlace.Rows(0, 1, 1)[0].Inset(18).Apply(shine.RectTransform);
        var rim = UiFactory.Element("Rim", cell.Owner);
        iconPlace.Apply(rim);
        var amount = Text(cell.Owner, "Amount", "", amountPlace, UiTheme.SmallSize, UiTheme.TextDark);
        amount.Bold = true;
        // DrawGifts asks each clone for these parts and skips filling a cell that has none, so a
        // widget it must write has to be listed here.
        cell.Owner.HoldParts(new VipGiftCellParts(icon, details, amount));
        return cell.Owner;
    }

    /// <summary>The level-up banner over the village: the glow, the ribbon, the banner with its text.</summary>
    static (SceneObject Fx, Text Text) LevelUpEffect(SceneObject holder)
    {
        // Hangs from the holder rather than the window's root, so it can show while the window is
        // closed. UpdateVIP switches it off and on again to restart it, then writes the level into
        // the text.
        var fx = Banner(holder, "VIP FX");
        BannerBacking(fx);
        var banner = UiFactory.Element("Banner", fx);
        banner.Stretch();
        var text = Text(banner.Owner, "Text", "", UiBox.Whole, UiTheme.TitleSize, UiTheme.TextLight);
        text.Bold = true;
        return (fx, text);
    }
}
