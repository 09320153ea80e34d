/*
 * Builds two chat pages as trees of scene objects and connects each to the behaviour that drives
 * it. Build makes the private tab's page and its room, then has DirectPage make the direct
 * messages' page over the same area, and returns both with their parts. Places are worked out as
 * boxes that share out a parent's rectangle by weights, then applied to the elements. Objects come
 * first, then the parts record, then the behaviour that receives them, and last the button
 * listeners that call it. Row templates and badges hold their own parts, so later code can fetch
 * them from the object itself. The class keeps no state between calls.
 */
using System.Numerics;
using Game.chat.rows;
using Game.chat.window;
using Game.shell.language;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.chat.window.ChatLayout;

namespace Game.chat.privatechat;

/// <summary>
/// Builds the chat window's private tab and the direct messages' page, both over the tab's page area:
/// <code>
/// Private                      the tab's page, with the room view
///   Conversations              the button "Messages" (the direct messages), the rows, the list's busy panel
///   Room/Messages Area         the open room's messages and their busy panel; its bottom inset leaves room for
///   Room/chatHeaderAndInput    Image (the partner's picture, the name's button), Panel/name, Remove, Trade, Input
///   Room/Item Picker, Emoji Picker
/// Direct Messages              the direct messages' page (hidden), with their window
///   Users                      Back, the rows, the list's busy panel
///   Header                     Panel/name, Image (the name's button)
///   Messages, Input, Buttons   the messages, the input row, Trade (with its four stage icons) and Remove
///   Item Picker
/// </code>
/// The chat window's unread badge sits on the private tab's button.
/// </summary>
public static class PrivateTabLayout
{
    const float HeaderHeight = 78;

    /// <summary>
    /// Both pages get the same place, so they overlap and rely on one of them being hidden. The two
    /// top buttons, direct here and back on the other page, get no listener in this class; they are
    /// handed out in the parts for switching pages.
    /// </summary>
    public static PrivateTabParts Build(SceneObject pages, UiBox place, SceneObject templates, SceneObject messageRow, SceneObject privateTab)
    {
        var (page, conversations, direct, rowsPlace, roomPlace) = Page(pages, "Private", place, "Conversations", "Messages");
        var scroll = UiFactory.ScrollView(conversations.Owner, "List");
        // rowsPlace is measured in the whole page, yet it fits a child of the column because Page
        // lets the column cover the whole page.
        rowsPlace.Apply((RectTransform)scroll.Transform);
        var rows = scroll.Content!.Owner;
        // The list gets its data source near the end of this method, since the view that supplies
        // the rows does not exist yet.
        var rowList = scroll.Owner.AddBehaviour<RecyclingList>(l =>
        {
            l.Spacing = Gap;
            l.Padding = UiPadding.All(Gap);
        });
        var loading = UiFactory.Panel(conversations.Owner, "Loading", PanelStyle.Dark);
        // Same rectangle as the rows, so the busy panel stands in for the list while it is shown.
        rowsPlace.Apply(loading.RectTransform);
        var loadingText = UiFactory.Label(loading.Owner, "Text", L.T(Chat_PrivateManager2.LoadingText), UiTheme.BodySize, UiTheme.TextLight);
        var rowTemplate = PrivateRowLayout.Build(templates);

        // The room: the messages above, the header and the input at the bottom.
        var room = UiFactory.Element("Room", page.Owner);
        roomPlace.Apply(room);
        var scrollSize = UiFactory.Element("Messages Area", room.Owner);
        // The messages end PreparingInset above the room's bottom edge. The header block and the
        // pickers below are measured with the same constant, so the three must change together.
        scrollSize.Stretch(new UiPadding(0, 0, 0, Chat_PrivateManager2.PreparingInset));
        var (messages, loadingChat, _) = MessageList(scrollSize.Owner, "Messages", UiBox.Whole, messageRow);
        var headerAndInput = UiFactory.Element("chatHeaderAndInput", room.Owner);
        // Anchored to the room's bottom edge at full width, with a height of PreparingInset less
        // Gap. The messages begin at PreparingInset, which leaves a strip of Gap between the two.
        new UiBox(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, Chat_PrivateManager2.PreparingInset - Gap)).Apply(headerAndInput);
        var (headerPlace, inputPlace) = Two(UiBox.Whole.Rows(Gap, 1, 1));
        // The weights add up to 7.2, so after the gaps the name gets 3 / 7.2, about 42 percent of
        // the width, and each of the two buttons about 22 percent.
        var (picturePlace, namePlace, removePlace, tradePlace) = Four(headerPlace.Columns(Gap, 1, 3, 1.6f, 1.6f));
        var (tap, nameButton, portrait) = NameTap(headerAndInput.Owner, picturePlace);
        var namePanel = UiFactory.Element("Panel", headerAndInput.Owner);
        namePlace.Apply(namePanel);
        var name = UiFactory.Label(namePanel.Owner, "name", "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        name.Bold = true;
        // The partner's name is shown literally, so markup characters in it cannot change how the
        // header looks.
        name.RichText = false;
        var remove = L.Translated(UiFactory.Button(headerAndInput.Owner, "Remove", L.T("Remove"), ButtonStyle.Red), "Remove");
        removePlace.Apply(remove.RectTransform);
        var trade = L.Translated(UiFactory.Button(headerAndInput.Owner, "Trade", L.T("Trade"), ButtonStyle.Green), "Trade");
        tradePlace.Apply(trade.RectTransform);
        var input = InputRow(headerAndInput.Owner, inputPlace);
        headerAndInput.Owner.SetActive(false);
        // The pickers span the room from PreparingInset up to the top: they cover the messages and
        // leave the header and the input row free.
        var pickers = Pickers(room.Owner, new UiBox(Vector2.Zero, Vector2.One, new Vector2(0, Chat_PrivateManager2.PreparingInset), Vector2.Zero));

        // Made before the view, because the view's setup takes this record.
        var roomParts = new PrivateRoomParts(loading.Owner, loadingText, messages, loadingChat, scrollSize, headerAndInput.Owner, name, nameButton, tap, portrait,
            remove, trade, input, pickers);
        // Several fields repeat objects that the parts record holds too, such as the messages, the
        // busy panels and the pickers. Both must point to the same object, so replace a part in
        // both places.
        var view = page.Owner.AddBehaviour<Chat_PrivateManager2>(v =>
        {
            v.loading = loading.Owner;
            v.pmUserChatContent = rows;
            v.pmUserPrefab = rowTemplate;
            v.loadingChat = loadingChat;
            v.chatHeaderAndInput = headerAndInput.Owner;
            v.scrollSize = scrollSize;
            v.adapter = messages;
            v.text = input.Field;
            v.inventoryWindow = pickers.ItemPanel;
            v.emojiiWindow = pickers.EmojiPanel;
            v.pickers = pickers;
            v.parts = roomParts;
        });
        input.Send.OnClick.AddListener(view.SendMessage);
        // Submitting the field does the same as the send button. The submitted text is dropped
        // here because the view has the field itself in its text.
        input.Field.OnSubmit.AddListener(_ => view.SendMessage());
        input.Item.OnClick.AddListener(view.OpenPickItem);
        input.Emoji.OnClick.AddListener(view.OpenPickEmojii);
        tap.OnClick.AddListener(nameButton.ClickButton);

        // The badge hangs on the tab's button, not on the page, so hiding the page does not hide
        // the count.
        var unread = UnreadBadge(privateTab, "UnreadIcon_in");
        var (directPage, manager, directParts) = DirectPage(pages, place, templates, messageRow);
        // Set once the view has its fields, so the list cannot ask a half-prepared view for rows.
        rowList.DataSource = view;
        return new PrivateTabParts(page.Owner, view, roomParts, rowList, rows, rowTemplate, direct, unread, directPage, manager, directParts);
    }

    /// <summary>A page of two columns: the list's (its button on top, the rows below) and the room's.</summary>
    static (Image Page, RectTransform Column, Button Button, UiBox Rows, UiBox Room) Page(SceneObject pages, string name, UiBox place, string column, string button)
    {
        var page = UiFactory.Panel(pages, name, PanelStyle.Dark);
        place.Apply(page.RectTransform);
        // Weights 2 and 3 give the list 40 percent and the room 60 percent of the width left after
        // the inset and the gap.
        var (listPlace, roomPlace) = Two(UiBox.Whole.Inset(Gap).Columns(Gap, 2, 3));
        var (barPlace, rowsPlace) = Two(listPlace.Rows(Gap, 1, 8));
        var list = UiFactory.Element(column, page.Owner);
        // The column covers the whole page rather than its own share, so boxes measured in the
        // page also hold for the column's children.
        UiBox.Whole.Apply(list);
        // The one string serves as both the object's name and the translation key, so renaming the
        // button also changes which text is looked up.
        var top = L.Translated(UiFactory.Button(list.Owner, button, L.T(button), ButtonStyle.Gold), button);
        barPlace.Apply(top.RectTransform);
        return (page, list, top, rowsPlace, roomPlace);
    }

    /// <summary>A count badge at the top right of <paramref name="owner"/> (hidden).</summary>
    public static UnreadBadgeParts UnreadBadge(SceneObject owner, string name)
    {
        var badge = UiFactory.Image(owner, name, UiTheme.RoundButtonSprite(ButtonStyle.Red));
        // Takes the right fifth of the width and the top third of the height: on a button of 200
        // by 60 the badge gets 40 by 20.
        UiBox.Whole.Columns(0, 4, 1)[1].Rows(0, 1, 2)[0].Apply(badge.RectTransform);
        return CountOn(badge);
    }

    /// <summary>The count (its first child) on a badge, which the badge then holds; hidden until there is one.</summary>
    public static UnreadBadgeParts CountOn(Image badge)
    {
        // A badge that already holds its parts is returned as it is, so a second call adds no
        // second label and does not hide a badge that is showing.
        if (badge.Owner.GetParts<UnreadBadgeParts>() is { } made) return made;
        badge.RaycastTarget = false;
        var count = UiFactory.Label(badge.Owner, "Count", "", UiTheme.SmallSize, UiTheme.TextLight);
        count.Bold = true;
        // Keeps the count at child index 0 even when the badge passed in already has children.
        count.Owner.SetAsFirstSibling();
        badge.Owner.SetActive(false);
        var parts = new UnreadBadgeParts(badge.Owner, count);
        // This is what the check at the top finds on a later call.
        badge.Owner.HoldParts(parts);
        return parts;
    }

    /// <summary>A vertical list of rows that keep their own height (the direct messages' few).</summary>
    static (SceneObject Content, ScrollRect Scroll) RowList(SceneObject parent, string name, UiBox place)
    {
        var scroll = UiFactory.ScrollList(parent, name);
        place.Apply((RectTransform)scroll.Transform);
        var content = scroll.Content!;
        // With height control left on, the layout group would override the height the row template
        // sets for itself. The group must exist on the content, or this line throws.
        content.Owner.GetBehaviour<VerticalLayoutGroup>()!.ControlChildHeight = false;
        return (content.Owner, scroll);
    }

    /// <summary>The name's button with the partner's picture: "Image", its frame, the picture.</summary>
    static (Button Tap, Chat_Name_Click Name, RawImage Picture) NameTap(SceneObject parent, UiBox place)
    {
        var image = UiFactory.Image(parent, "Image", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        image.PreserveAspect = true;
        place.Apply(image.RectTransform);
        var nameButton = image.Owner.AddBehaviour<Chat_Name_Click>();
        var tap = image.Owner.AddBehaviour<Button>(b =>
        {
            b.TargetGraphic = image;
            b.PressedDrop = 0;
        });
        var frame = UiFactory.Element("Frame", image.Owner);
        // The inset of 6 on each side leaves a ring of the gold disc visible around the picture.
        frame.Stretch(UiPadding.All(6));
        var picture = UiFactory.Element("Picture", frame.Owner);
        picture.Stretch();
        // The picture lies over the button, so it must not catch taps itself; they go to the image
        // below, which carries the button.
        var raw = picture.Owner.AddBehaviour<RawImage>(r => r.RaycastTarget = false);
        return (tap, nameButton, raw);
    }

    /// <summary>
    /// Follows the same course as Build, but without a room element: the header, messages, input
    /// and buttons are children of the page, placed by boxes cut from the room's column.
    /// </summary>
    static (SceneObject Page, Chat_PrivateManager Manager, DirectMessagesParts Parts) DirectPage(SceneObject pages, UiBox place, SceneObject templates, SceneObject messageRow)
    {
        var (page, users, back, rowsPlace, roomPlace) = Page(pages, "Direct Messages", place, "Users", "Back");
        var (rows, _) = RowList(users.Owner, "List", rowsPlace);
        var listLoading = UiFactory.Panel(users.Owner, "Loading", PanelStyle.Dark);
        rowsPlace.Apply(listLoading.RectTransform);
        // The label is not kept, so unlike the private tab's busy text this one is not handed to
        // the manager.
        UiFactory.Label(listLoading.Owner, "Text", L.T(Chat_PrivateManager2.LoadingText), UiTheme.BodySize, UiTheme.TextLight);
        var rowTemplate = DirectRow(templates);

        // The weights add up to 9.1, so the messages take 6 / 9.1, about 66 percent of the height
        // left after the gaps.
        var (headerPlace, messagesPlace, inputPlace, buttonsPlace) = Four(roomPlace.Rows(Gap, 1, 6, 1.1f, 1));
        var header = UiFactory.Element("Header", page.Owner);
        headerPlace.Apply(header);
        var (picturePlace, namePlace) = Two(UiBox.Whole.Columns(Gap, 1, 6));
        var namePanel = UiFactory.Element("Panel", header.Owner);
        namePlace.Apply(namePanel);
        var name = UiFactory.Label(namePanel.Owner, "name", "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        name.Bold = true;
        name.RichText = false;
        var image = UiFactory.Image(header.Owner, "Image", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        image.PreserveAspect = true;
        picturePlace.Apply(image.RectTransform);
        var headerButton = image.Owner.AddBehaviour<Chat_Name_Click>();
        var headerTap = image.Owner.AddBehaviour<Button>(b => b.TargetGraphic = image);
        header.Owner.SetActive(false);

        var (messages, chatLoading, _) = MessageList(page.Owner, "Messages", messagesPlace, messageRow);
        var input = InputRow(page.Owner, inputPlace);
        // InputRow makes an emoji button too, but no listener is attached to it on this page, so
        // it is hidden.
        input.Emoji.Owner.SetActive(false);
        var buttons = UiFactory.Element("Buttons", page.Owner);
        buttonsPlace.Apply(buttons);
        var (tradePlace, removePlace) = Two(UiBox.Whole.Columns(Gap, 1, 1));
        var trade = L.Translated(UiFactory.Button(buttons.Owner, "Trade", L.T("Trade"), ButtonStyle.Green), "Trade");
        tradePlace.Apply(trade.RectTransform);
        // The icons are children of the trade button and show the open conversation's stage on it;
        // the rows have a set of their own.
        var (stage, icons) = StageIcons(trade.Owner, "TradeIcon_InButton");
        var remove = L.Translated(UiFactory.Button(buttons.Owner, "Remove", L.T("Remove"), ButtonStyle.Red), "Remove");
        removePlace.Apply(remove.RectTransform);
        // Opens over the messages' place, so the header, the input and the buttons stay reachable.
        var pickers = Pickers(page.Owner, messagesPlace);

        var parts = new DirectMessagesParts(page.Owner, rows, rowTemplate, listLoading.Owner, header.Owner, name, headerButton, headerTap, messages, chatLoading,
            input, pickers, trade, stage, icons, remove, back);
        var manager = page.Owner.AddBehaviour<Chat_PrivateManager>(m =>
        {
            m.pmUserChatContent = rows;
            m.pmUserPrefab = rowTemplate;
            m.pmUserLoading = listLoading.Owner;
            m.pmChatContent = messages;
            m.pmChatScrollRect = messages.ScrollRect;
            m.pmChatLoading = chatLoading;
            m.text = input.Field;
            m.inventoryWindow = pickers.ItemPanel;
            m.TradeIcon_InButton = stage;
            m.parts = parts;
        });
        input.Send.OnClick.AddListener(manager.SendMessage);
        input.Field.OnSubmit.AddListener(_ => manager.SendMessage());
        input.Item.OnClick.AddListener(manager.OpenPickItem);
        trade.OnClick.AddListener(manager.OpenTradeWindow);
        remove.OnClick.AddListener(manager.RemoveChat);
        headerTap.OnClick.AddListener(headerButton.ClickButton);
        // Hidden last, after the wiring, so that the private page is the one seen when both have
        // been built.
        page.Owner.SetActive(false);
        return (page.Owner, manager, parts);
    }

    /// <summary>The direct messages' row template: highlight, portrait circle with its online frame, name, age,
    /// unread mark and the trade's stage icons.</summary>
    static SceneObject DirectRow(SceneObject templates)
    {
        var root = UiFactory.Image(templates, "Direct Row", UiTheme.PanelSprite(PanelStyle.Dark), new Color(1, 1, 1, 0.12f));
        root.Type = ImageType.Sliced;
        root.PreserveAspect = false;
        root.RaycastTarget = false;
        // The same height as the private tab's rows. RowList leaves it alone because its layout
        // group does not control child heights.
        root.RectTransform.SetHeight(PrivateRowLayout.Height);
        var highlight = UiFactory.Image(root.Owner, "img_on", UiTheme.PanelSprite(PanelStyle.Dark), Chat_PrivateManager.OtherHighlight);
        highlight.Type = ImageType.Sliced;
        highlight.PreserveAspect = false;
        highlight.RaycastTarget = false;
        // Fills the row and is added before the other parts, so they come after it in child order.
        highlight.RectTransform.Stretch();
        var (circlePlace, textPlace, markPlace) = Three(UiBox.Whole.Inset(8).Columns(8, 1, 3.2f, 1.3f));
        var circle = UiFactory.Image(root.Owner, "img profile circle", UiTheme.RoundButtonSprite(ButtonStyle.Grey));
        circle.PreserveAspect = true;
        circle.RaycastTarget = false;
        circlePlace.Apply(circle.RectTransform);
        var frame = UiFactory.Image(circle.Owner, "online frame", UiTheme.RoundButtonSprite(ButtonStyle.Grey), Chat_PrivateManager.OnlineUnknown);
        frame.PreserveAspect = true;
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch(UiPadding.All(6));
        // Name, age and unread mark come from the private row's helpers, so a change there alters
        // both kinds of row.
        var (name, age) = PrivateRowLayout.NameAndAge(root.Owner, textPlace);
        var (unreadPlace, stagePlace) = Two(markPlace.Columns(4, 1, 1));
        var unread = PrivateRowLayout.UnreadMark(root.Owner, unreadPlace);
        // StageIcons pins its group to the right edge of its parent, so this element is needed to
        // keep the icons inside their half of the mark column.
        var stages = UiFactory.Element("Trade", root.Owner);
        stagePlace.Apply(stages);
        var (group, icons) = StageIcons(stages.Owner, "Icons");
        // The row holds its parts, so code that fills it need not search for children by name.
        root.Owner.HoldParts(new DirectRowParts(root.Owner, name, age, frame, highlight, unread, group, icons));
        return root.Owner;
    }

    /// <summary>The trade's four stage icons in their group (hidden): asked, offered, completed, cancelled.</summary>
    static (SceneObject Group, IReadOnlyList<SceneObject> Icons) StageIcons(SceneObject parent, string name)
    {
        var group = UiFactory.Element(name, parent);
        // Both anchors are the middle of the parent's right edge, and the offsets make a square of
        // 30 by 30: 30 to the left, 15 below and 15 above. In a parent 68 high it spans 19 to 49.
        new UiBox(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, -15), new Vector2(0, 15)).Apply(group);
        (ButtonStyle Style, string Mark)[] looks = [(ButtonStyle.Gold, "?"), (ButtonStyle.Green, "$"), (ButtonStyle.Green, "✓"), (ButtonStyle.Red, "x")];
        var icons = new List<SceneObject>();
        // The index is the stage, so the order of looks matters: 0 asked, 1 offered, 2 completed,
        // 3 cancelled. Reordering the array would show the wrong icon for a stage.
        for (var i = 0; i < looks.Length; i++)
        {
            var icon = UiFactory.Image(group.Owner, "Stage " + i, UiTheme.RoundButtonSprite(looks[i].Style));
            icon.RaycastTarget = false;
            // The icons all fill the group's square, so they lie on top of each other and are
            // meant to be shown one at a time.
            icon.RectTransform.Stretch();
            UiFactory.Label(icon.Owner, "Mark", looks[i].Mark, UiTheme.SmallSize, UiTheme.TextLight).Bold = true;
            icon.Owner.SetActive(false);
            icons.Add(icon.Owner);
        }
        // The group is hidden as well as each icon, so showing a stage takes both the group and
        // that icon being active.
        group.Owner.SetActive(false);
        return (group.Owner, icons);
    }

    /// <summary>
    /// Lets a row or column split be taken apart into named places. The split must yield at least
    /// as many boxes as the tuple has, or the indexing throws; extra boxes are ignored.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);
}
