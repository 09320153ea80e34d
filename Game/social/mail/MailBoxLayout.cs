using Game.items;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.social.mail;

/// <summary>
/// Builds the mailbox on a window canvas: the list of mail cards on the left with claim-all and delete-all
/// under it, and on the right the detail panel, whose text-only view shows a news mail's title and message
/// and whose reward view shows a mail's title, message and reward slots above the claim button. The window's
/// behaviour sits on a holder that stays active, so its listeners and routines run while the window is closed.
/// </summary>
public static class MailBoxLayout
{
    public const string ObjectName = "MailBox";

    /// <summary>The reward slots of the detail panel: more than any mail the game sends holds.</summary>
    public const int RewardSlots = 12;

    const float Gap = 12;

    /// <summary>Builds the window; <paramref name="alert"/> is the badge its unread mails light (the mail stand's).</summary>
    public static MailBoxWindow Build(SceneObject canvas, SceneObject? alert = null)
    {
        var holder = UiFactory.Element(ObjectName, canvas);
        holder.Stretch();
        var frame = UiFactory.Window(holder.Owner, "Window", L.T("Mail"), UiBox.Whole.Centered(0.86f, 0.84f));
        L.Translated(frame.Title, "Mail");
        frame.Root.SetActive(false);
        var body = frame.Content.Owner;
        var (listSide, detailSide) = Two(UiBox.Whole.Columns(Gap, 2, 3));

        var (listPlace, buttonsPlace) = Two(listSide.Rows(Gap, 6, 1));
        var list = UiFactory.ScrollList(body, "Mail List");
        listPlace.Apply((RectTransform)list.Owner.Transform);
        list.Content!.Owner.GetBehaviour<VerticalLayoutGroup>()!.ControlChildHeight = false;
        var (allPlace, deletePlace) = Two(buttonsPlace.Columns(Gap, 1, 1));
        var claimAll = Translated(UiFactory.Button(body, "Claim All", L.T("Claim All"), ButtonStyle.Gold), "Claim All", allPlace);
        var deleteAll = Translated(UiFactory.Button(body, "Delete All", L.T("Delete All"), ButtonStyle.Red), "Delete All", deletePlace);

        var (panelPlace, claimPlace) = Two(detailSide.Rows(Gap, 6, 1));
        var panel = UiFactory.Panel(body, "Detail", PanelStyle.Dark);
        panelPlace.Apply(panel.RectTransform);
        var claim = Translated(UiFactory.Button(body, "Claim", L.T("Claim"), ButtonStyle.Green), "Claim", claimPlace.Columns(Gap, 1, 1, 1)[1]);
        var detail = Detail(panel.Owner);

        var window = holder.Owner.AddBehaviour<MailBoxWindow>(w =>
        {
            w.window = frame.Root;
            w.mailCard = Card(list.Content.Owner);
            w.content = list.Content.Owner;
            w.rightPanal = detail;
            w.diamond_icon = ShellArt.Diamond;
            w.coin_icon = ShellArt.Coin;
            w.claim_BTN = claim;
            w.claimAll_BTN = claimAll;
            w.deleteAll_BTN = deleteAll;
            w.alert = alert;
        });
        frame.Close.OnClick.AddListener(window.CloseWindow);
        claim.OnClick.AddListener(window.ClaimReward);
        claimAll.OnClick.AddListener(window.ClaimAllReward);
        deleteAll.OnClick.AddListener(window.DeleteAll);
        return window;
    }

    /// <summary>The detail panel's two views over the same place.</summary>
    static MailPanelParts Detail(SceneObject panel)
    {
        var inside = UiBox.Whole.Inset(UiTheme.SafeMargin);

        var textView = UiFactory.Element("Text View", panel);
        textView.Stretch();
        var (textTitlePlace, textPlace) = Two(inside.Rows(Gap, 1, 6));
        var textTitle = Label(textView.Owner, "Title", textTitlePlace, UiTheme.TitleSize, UiTheme.Gold, Alignment.Center);
        textTitle.Bold = true;
        var textMessage = Label(textView.Owner, "Message", textPlace, UiTheme.BodySize, UiTheme.TextLight, Alignment.TopLeft);

        var rewardView = UiFactory.Element("Reward View", panel);
        rewardView.Stretch();
        var (titlePlace, messagePlace, gridPlace) = Three(inside.Rows(Gap, 1, 2, 3));
        var title = Label(rewardView.Owner, "Title", titlePlace, UiTheme.TitleSize, UiTheme.Gold, Alignment.Center);
        title.Bold = true;
        var message = Label(rewardView.Owner, "Message", messagePlace, UiTheme.BodySize, UiTheme.TextLight, Alignment.TopLeft);
        var grid = UiFactory.Element("Rewards", rewardView.Owner);
        gridPlace.Apply(grid);
        var places = UiBox.Whole.Grid(RewardSlots / 2, 2, Gap);
        var slots = Enumerable.Range(0, RewardSlots).Select(k => RewardSlot(grid.Owner, k, places[k])).ToList();

        textView.Owner.SetActive(false);
        rewardView.Owner.SetActive(false);
        return new MailPanelParts(panel, textView.Owner, textTitle, textMessage, rewardView.Owner, title, message, slots);
    }

    /// <summary>One reward slot: an item cell, or the currency icon over its amount; the claimed tick over either.</summary>
    static RewardSlotParts RewardSlot(SceneObject grid, int k, UiBox place)
    {
        var root = UiFactory.Element("Reward " + k, grid);
        place.Apply(root);
        var item = SlotCellLayout.Build(root.Owner, SlotWindowType.None, withLock: false);
        item.canDrag = false;
        ((RectTransform)item.Owner.Transform).Stretch();
        var (iconPlace, amountPlace) = Two(UiBox.Whole.Rows(0, 2, 1));
        var currency = UiFactory.Image(root.Owner, "Currency", ShellArt.Diamond);
        currency.RaycastTarget = false;
        iconPlace.Apply(currency.RectTransform);
        var amount = Label(root.Owner, "Amount", amountPlace, UiTheme.SmallSize, UiTheme.TextLight, Alignment.Center);
        amount.Bold = true;
        var claimed = UiFactory.Image(root.Owner, "Claimed", UiTheme.CheckSprite, UiTheme.Green);
        claimed.RaycastTarget = false;
        claimed.RectTransform.Stretch(UiPadding.All(Gap));
        claimed.Owner.SetActive(false);
        root.Owner.SetActive(false);
        return new RewardSlotParts(root.Owner, item, currency, amount, claimed.Owner);
    }

    /// <summary>The card template (hidden): a button over its parchment backing with the title, the read and unread
    /// marks and the selection rim; it holds its parts, and so does each copy.</summary>
    static SceneObject Card(SceneObject list)
    {
        var card = UiFactory.Element("Mail Card", list);
        card.SizeDelta = new System.Numerics.Vector2(0, 84);
        var back = card.Owner.AddBehaviour<Image>(i =>
        {
            i.Sprite = UiTheme.PanelSprite(PanelStyle.Parchment);
            i.Type = ImageType.Sliced;
        });
        var button = card.Owner.AddBehaviour<Button>(b => b.TargetGraphic = back);
        var (markPlace, titlePlace) = Two(UiBox.Whole.Inset(Gap).Columns(Gap, 1, 4));
        var unread = UiFactory.Image(card.Owner, "Unread", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        unread.RaycastTarget = false;
        markPlace.Apply(unread.RectTransform);
        var read = UiFactory.Image(card.Owner, "Read", UiTheme.CheckSprite, UiTheme.Green);
        read.RaycastTarget = false;
        markPlace.Apply(read.RectTransform);
        var title = Label(card.Owner, "Title", titlePlace, UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        title.Bold = true;
        var rim = UiFactory.Image(card.Owner, "Selected", UiTheme.PanelSprite(PanelStyle.Dark), UiTheme.Gold.WithAlpha(0.35f));
        rim.Type = ImageType.Sliced;
        rim.RaycastTarget = false;
        rim.RectTransform.Stretch();
        rim.Owner.SetActive(false);
        card.Owner.HoldParts(new MailCardParts(card.Owner, button, back, title, read.Owner, unread.Owner, rim.Owner));
        card.Owner.SetActive(false);
        return card.Owner;
    }

    static Button Translated(Button button, string key, UiBox place)
    {
        L.Translated(button, key);
        place.Apply(button.RectTransform);
        return button;
    }

    static Text Label(SceneObject parent, string name, UiBox place, float size, Platform.Rendering.Color color, Alignment alignment)
    {
        var label = UiFactory.Label(parent, name, "", size, color, alignment);
        place.Apply(label.RectTransform);
        return label;
    }

    static (UiBox, UiBox) Two(UiBox[] boxes) => (boxes[0], boxes[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] boxes) => (boxes[0], boxes[1], boxes[2]);
}
