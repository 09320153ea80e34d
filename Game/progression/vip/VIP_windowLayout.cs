using System.Globalization;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.ui;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.progression.vip;

/// <summary>
/// Builds the VIP window on the lobby's window layer, at the positions the window finds its parts by:
/// <code>
/// VIP Window              the object: 0 the root, 1 the hidden gift cell template, 2 the level-up effect
///   0 Window              the root
///     0 Gift Side         0 the gift panel: 0 the ten tiers' bonuses, 1 the gifts (0 the cells, 1 the
///                         caption, 2 the claimed stamp), 2 the claim button
///     1 Progress          0 the level, 1 the value and goal, 2 the bar (0 its fill), 3 the next tier
///     2 Tiers             ten tabs: 0 the face, 1 the name, 2 the gift alert, 3 the next-tier marker
///     3 Header            0 the level title
/// </code>
/// It also shows the lobby's VIP button, which rocks while a gift waits, and binds it to the window.
/// </summary>
public static class VIP_windowLayout
{
    public const string ObjectName = "VIP Window";

    public static VIP_window Build(SceneObject canvas)
    {
        var (holder, parts) = Window(canvas, ObjectName, "VIP");
        var root = parts.Root;
        var (tiersPlace, sidePlace) = Two(UiBox.Whole.Inset(new UiPadding(UiTheme.SafeMargin, UiTheme.SafeMargin, 64, UiTheme.SafeMargin)).Columns(2 * Gap, 1, 3));
        var (headerPlace, progressPlace, giftPlace) = Three(sidePlace.Rows(Gap, 1, 2, 5));

        var side = UiFactory.Element("Gift Side", root);
        giftPlace.Apply(side);
        var (bonuses, claim) = GiftPanel(side.Owner);
        var progress = UiFactory.Element("Progress", root);
        progressPlace.Apply(progress);
        Progress(progress.Owner);
        var tiers = UiFactory.Element("Tiers", root);
        tiersPlace.Apply(tiers);
        var group = tiers.Owner.AddBehaviour<ToggleGroup>();
        var places = UiBox.Whole.Rows(6, Enumerable.Repeat(1f, VIP_window.TierCount).ToArray());
        var toggles = Enumerable.Range(0, VIP_window.TierCount).Select(i => TierTab(tiers.Owner, i, places[i], group)).ToList();
        var header = UiFactory.Element("Header", root);
        headerPlace.Apply(header);
        Text(header.Owner, "Level Title", "", UiBox.Whole, UiTheme.TitleSize, UiTheme.TextDark).Bold = true;
        foreach (var (o, i) in new[] { side.Owner, progress.Owner, tiers.Owner, header.Owner }.Select((o, i) => (o, i))) o.SetSiblingIndex(i);

        var templates = UiFactory.Element("Templates", holder);
        templates.Owner.SetActive(false);
        var cell = GiftCell(templates.Owner);
        var fx = LevelUpEffect(holder);

        var button = LobbyHud.Find(VIP_window.ButtonPath);
        if (button != null)
        {
            button.SetActive(true);
            ProgressionMotion.Add(button);
        }
        var window = holder.AddBehaviour<VIP_window>(w =>
        {
            w.VIP_Panal = tiers.Owner;
            w.VIP_Bonus_Panal = bonuses;
            w.VIP_FX = fx;
            w.itemRewardTemplate = cell;
            w.coin_icon = ShellArt.Coin;
            w.diamond_icon = ShellArt.Diamond;
        });
        parts.Close.OnClick.AddListener(window.CloseWindow);
        claim.OnClick.AddListener(window.ClaimReward);
        foreach (var toggle in toggles) toggle.OnValueChanged.AddListener(_ => window.SwitchTab());
        button?.GetBehaviour<Button>()?.OnClick.AddListener(window.OpenWindow);
        return window;
    }

    static (SceneObject Bonuses, Button Claim) GiftPanel(SceneObject side)
    {
        var panel = UiFactory.Panel(side, "Gift Panel");
        panel.RectTransform.Stretch();
        var (bonusPlace, giftPlace, claimPlace) = Three(UiBox.Whole.Inset(Gap).Rows(Gap, 3, 3, 1));

        var bonuses = UiFactory.Element("Bonuses", panel.Owner);
        bonusPlace.Apply(bonuses);
        for (var i = 0; i < VIP_window.TierCount; i++) Bonus(bonuses.Owner, i + 1);

        var gifts = UiFactory.Element("Gifts", panel.Owner);
        giftPlace.Apply(gifts);
        var (captionPlace, listPlace) = Two(UiBox.Whole.Rows(6, 1, 3));
        var list = UiFactory.Element("List", gifts.Owner);
        listPlace.Apply(list);
        list.Owner.AddBehaviour<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = Gap;
            h.ChildAlignment = Alignment.Center;
            h.ControlChildWidth = false;
            h.ControlChildHeight = false;
            h.ForceExpandChildWidth = false;
            h.ForceExpandChildHeight = false;
        });
        ProgressionMotion.Add(list.Owner, ProgressionMotion.RewardIn);
        Translated(gifts.Owner, "Caption", "VIP gift", captionPlace, UiTheme.BodySize, UiTheme.TextDark, Alignment.Left).Bold = true;
        var stamp = UiFactory.Image(gifts.Owner, "Claimed", UiTheme.CheckSprite, UiTheme.Green);
        stamp.RaycastTarget = false;
        listPlace.Columns(0, 4, 1)[1].Apply(stamp.RectTransform);
        stamp.Owner.SetActive(false);

        var claim = L.Translated(UiFactory.Button(panel.Owner, "Claim", L.T("Claim"), ButtonStyle.Green), "Claim");
        claimPlace.Columns(0, 1, 1, 1)[1].Apply(claim.RectTransform);
        return (bonuses.Owner, claim);
    }

    /// <summary>What a VIP level gives, from the same tables the game applies.</summary>
    static void Bonus(SceneObject bonuses, int level)
    {
        var panel = UiFactory.Element("VIP " + level, bonuses);
        panel.Stretch();
        var rows = UiBox.Whole.Rows(4, 1, 1, 1, 1, 1);
        Text(panel.Owner, "Title", "VIP " + level, rows[0], UiTheme.BodySize, UiTheme.Gold, Alignment.Left).Bold = true;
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
    }

    static string Number(float n) => n.ToString("0.##", CultureInfo.InvariantCulture);

    static void Progress(SceneObject progress)
    {
        var panel = UiFactory.Panel(progress, "Panel", PanelStyle.Dark);
        panel.RectTransform.Stretch();
        var rows = UiBox.Whole.Inset(Gap).Rows(6, 1, 1);
        var (levelPlace, valuePlace) = Two(rows[0].Columns(Gap, 1, 1));
        var (barPlace, nextPlace) = Two(rows[1].Columns(Gap, 1, 1));
        Text(panel.Owner, "Level", "", levelPlace, UiTheme.BodySize, UiTheme.Gold, Alignment.Left).Bold = true;
        Text(panel.Owner, "Value", "", valuePlace, UiTheme.BodySize, UiTheme.TextLight, Alignment.Right);
        var track = Track(panel.Owner, "Bar", barPlace);
        Fill(track.Owner, "Fill", UiBox.Whole.Inset(3), UiTheme.Gold);
        Text(panel.Owner, "Next", "", nextPlace, UiTheme.SmallSize, UiTheme.TextLight, Alignment.Right);
    }

    static Toggle TierTab(SceneObject tiers, int i, UiBox place, ToggleGroup group)
    {
        var row = UiFactory.Element("Tier " + (i + 1), tiers);
        place.Apply(row);
        var face = UiFactory.Image(row.Owner, "Face", UiTheme.ButtonSprite(ButtonStyle.Gold));
        face.Type = Platform.UI.Widgets.ImageType.Sliced;
        face.PreserveAspect = false;
        face.RectTransform.Stretch();
        var selected = UiFactory.Image(face.Owner, "Selected", UiTheme.ButtonSprite(ButtonStyle.Green));
        selected.Type = Platform.UI.Widgets.ImageType.Sliced;
        selected.PreserveAspect = false;
        selected.RaycastTarget = false;
        selected.RectTransform.Stretch();
        Text(row.Owner, "Name", "VIP " + (i + 1), UiBox.Whole, UiTheme.BodySize, UiTheme.TextDark).Bold = true;
        Alert(row.Owner, "Alert");
        var next = UiFactory.Image(row.Owner, "Next", UiTheme.ArrowSprite);
        next.RaycastTarget = false;
        next.RectTransform.LocalRotation = 90;
        UiBox.Whole.Columns(0, 1, 5)[0].Apply(next.RectTransform);
        next.Owner.SetActive(false);
        return row.Owner.AddBehaviour<Toggle>(t =>
        {
            t.TargetGraphic = face;
            t.Checkmark = selected;
            t.Group = group;
        });
    }

    /// <summary>One gift cell: 0 its frame, 1 the icon (with the item's tooltip), 2 and 3 the frame's
    /// shine and rim, 4 the amount.</summary>
    static SceneObject GiftCell(SceneObject templates)
    {
        var cell = UiFactory.Element("Gift Cell", templates);
        cell.SizeDelta = new System.Numerics.Vector2(96, 116);
        var (iconPlace, amountPlace) = Two(UiBox.Whole.Rows(2, 3, 1));
        var frame = UiFactory.Image(cell.Owner, "Frame", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        iconPlace.Apply(frame.RectTransform);
        var icon = UiFactory.Image(cell.Owner, "Icon");
        iconPlace.Inset(14).Apply(icon.RectTransform);
        icon.Owner.AddBehaviour<ItemDetailsButton>();
        var shine = UiFactory.Image(cell.Owner, "Shine", null, Platform.Rendering.Color.White.WithAlpha(0.12f));
        shine.RaycastTarget = false;
        iconPlace.Rows(0, 1, 1)[0].Inset(18).Apply(shine.RectTransform);
        var rim = UiFactory.Element("Rim", cell.Owner);
        iconPlace.Apply(rim);
        Text(cell.Owner, "Amount", "", amountPlace, UiTheme.SmallSize, UiTheme.TextDark).Bold = true;
        return cell.Owner;
    }

    /// <summary>The level-up banner over the village: 0 the glow, 1 the ribbon, 2 the banner (0 its text).</summary>
    static SceneObject LevelUpEffect(SceneObject holder)
    {
        var fx = Banner(holder, "VIP FX");
        BannerBacking(fx);
        var banner = UiFactory.Element("Banner", fx);
        banner.Stretch();
        Text(banner.Owner, "Text", "", UiBox.Whole, UiTheme.TitleSize, UiTheme.TextLight).Bold = true;
        return fx;
    }
}
