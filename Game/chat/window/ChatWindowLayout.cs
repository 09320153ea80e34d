/*
 * Assembles the chat window in one pass and wires it. Build makes the row template, the frame, the
 * tabs and the pages first, because Chat_Window receives them as its parts; the tab and close
 * listeners come last, because they call that window. Tabs and pages are paired by index.
 * Afterwards the input rows drive their senders, the region buttons and the dropdown drive the
 * public feed, and the tabs switch pages. The public feed comes from the caller, while the guild
 * feed is created on its own page.
 */
using Game.art.badges;
using Game.chat.guildchat;
using Game.chat.privatechat;
using Game.chat.publicchat;
using Game.chat.rows;
using Game.chat.sending;
using Game.shell.data;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.chat.window.ChatLayout;

namespace Game.chat.window;

/// <summary>
/// Builds the chat window on a window layer and hands it, the public feed and the guild feed their parts.
/// The tree keeps the names the window's tabs are known by:
/// <code>
/// Chat Window                 the object (the hidden row template first)
///   Window                    the root, with its title and close button
///     Panel padding/ChatList  Menu_tap: the tabs public, private and guild
///     Public                  the region list, the region dropdown, the messages, the input row, the pickers
///     Private                 the conversation list and the open room (see PrivateTabLayout)
///     Guild                   the messages, the input row, the pickers
///     Direct Messages         the direct messages' page, opened from the private tab
/// </code>
/// </summary>
public static class ChatWindowLayout
{
    public const string ObjectName = "Chat Window";

    /// <summary>The regions as the list and the dropdown name them, in channel order (translated keys).</summary>
    public static readonly IReadOnlyList<string> RegionLabels = ["World", "English", "Thai", "French", "Spanish", "Russian", "Malay", "Filipino", "Chinese", "Vietnamese"];

    /// <summary>
    /// Takes objects that live outside the window: the public feed and the conversations are given
    /// parts of it, and the overlay's list is the source from which the public page's
    /// ChatSceneEntry copies messages.
    /// </summary>
    public static Chat_Window Build(SceneObject canvas, MainPublicChat feed, ChatMessageList overlay, MainPrivateChat conversations)
    {
        var holder = UiFactory.Element(ObjectName, canvas);
        holder.Stretch();
        // The inactive parent keeps the row template out of sight while the pages' message lists
        // use it as their RowTemplate.
        var templates = UiFactory.Element("Templates", holder.Owner);
        templates.Owner.SetActive(false);
        var row = ChatRowLayout.Build(templates.Owner);

        var frame = UiFactory.Window(holder.Owner, "Window", L.T("Chat"), UiBox.Whole.Inset(new UiPadding(30, 30, 35, 35)));
        L.Translated(frame.Title, "Chat");
        var root = frame.Root;
        var padding = UiFactory.Element("Panel padding", frame.Content.Owner);
        padding.Stretch();
        var (tabRow, pageArea) = (UiBox.Whole.Rows(Gap, 1, 9)[0], UiBox.Whole.Rows(Gap, 1, 9)[1]);

        var chatList = UiFactory.Element("ChatList", padding.Owner);
        tabRow.Apply(chatList);
        var menu = UiFactory.Element("Menu_tap", chatList.Owner);
        menu.Stretch();
        var group = menu.Owner.AddBehaviour<ToggleGroup>();
        var tabPlaces = UiBox.Whole.Columns(Gap, 1, 1, 1, 2);
        // This order is the shared index: the pages array must follow it, and
        // Chat_Window.PublicTab and PrivateTab must name these positions. The fourth of the
        // tabPlaces, two shares of five, stays empty.
        Toggle[] tabs =
        [
            Tab(menu.Owner, "Public", "Public", tabPlaces[0], group),
            Tab(menu.Owner, "Private", "Private", tabPlaces[1], group),
            Tab(menu.Owner, "Guild", "Guild", tabPlaces[2], group),
        ];

        var (publicPage, publicList, regions, dropdown, publicSender, publicInput) = PublicPage(padding.Owner, pageArea, row, feed, overlay);
        var privateTab = PrivateTabLayout.Build(padding.Owner, pageArea, templates.Owner, row, tabs[Chat_Window.PrivateTab].Owner);
        var (guildPage, guildList, guildSender, guildInput) = GuildPage(padding.Owner, pageArea, row);
        SceneObject[] pages = [publicPage, privateTab.Page, guildPage];

        var window = holder.Owner.AddBehaviour<Chat_Window>(w =>
        {
            w.window = root;
            w.vip_image = VipBadgeArt.Badges;
            w.mainPrivateChat = conversations;
            w.parts = new ChatWindowParts(tabs, pages, publicList, guildList, regions, dropdown, publicSender, guildSender, publicInput, guildInput, frame.Close, privateTab);
        });
        frame.Close.OnClick.AddListener(window.CloseWindow);
        for (var i = 0; i < tabs.Length; i++)
        {
            // Fresh locals for each pass, since a lambda that captured i would see its final
            // value, 3, when a tab is used later.
            var (tab, page) = (i, pages[i]);
            // A switch raises this for two tabs: the one turned off hides its page and the one
            // turned on shows its own. The sound plays for the tab turned on, and only while the
            // window shows.
            tabs[i].OnValueChanged.AddListener(on =>
            {
                // Any tab leaves the direct messages for the tab's own page.
                privateTab.DirectPage.SetActive(false);
                page.SetActive(on);
                if (on && window.IsShowing) Game.shell.audio.AudioManager.PlaySFX(Game.shell.audio.AudioManager.instance?.auditoClipUI.GeneralButton, 1);
            });
            // The page's first state is set here because SetIsOnWithoutNotify below marks the
            // public tab without running its listener; the two must name the same tab.
            page.SetActive(i == Chat_Window.PublicTab);
        }
        conversations.Bind(privateTab);
        privateTab.DirectButton.OnClick.AddListener(window.OpenDirectMessages);
        privateTab.DirectParts.Back.OnClick.AddListener(window.CloseDirectMessages);
        tabs[Chat_Window.PublicTab].SetIsOnWithoutNotify(true);
        return window;
    }

    static (SceneObject Page, ChatMessageList List, Button[] Regions, Dropdown Dropdown, Chat_PublicManager Sender, ChatInputParts Input) PublicPage(
        SceneObject parent, UiBox place, SceneObject row, MainPublicChat feed, ChatMessageList overlay)
    {
        var page = UiFactory.Element("Public", parent);
        place.Apply(page);
        var (regionPlace, mainPlace) = (UiBox.Whole.Columns(Gap, 1, 4)[0], UiBox.Whole.Columns(Gap, 1, 4)[1]);
        var rows = mainPlace.Rows(Gap, 1, 7, 1.2f);

        var regionList = UiFactory.Element("Regions", page.Owner);
        regionPlace.Apply(regionList);
        var regionCells = UiBox.Whole.Rows(6, Enumerable.Repeat(1f, ChatKeys.Regions.Count).ToArray());
        // ChatKeys.Regions sets the number of entries, while RegionEntry reads
        // RegionLabels[index]: with ten labels, an eleventh region would throw. Button n, mark n
        // and dropdown option n stand for the same region.
        var regions = new Button[ChatKeys.Regions.Count];
        var marks = new SceneObject?[ChatKeys.Regions.Count];
        for (var i = 0; i < regions.Length; i++) (regions[i], marks[i]) = RegionEntry(regionList.Owner, i, regionCells[i]);

        var header = UiFactory.Element("Header", page.Owner);
        rows[0].Apply(header);
        var (captionPlace, dropdownPlace) = (UiBox.Whole.Columns(Gap, 1, 2)[0], UiBox.Whole.Columns(Gap, 1, 2)[1]);
        var caption = L.Translated(UiFactory.Label(header.Owner, "Caption", L.T("Region"), UiTheme.BodySize, UiTheme.TextDark, Alignment.Right), "Region");
        captionPlace.Apply(caption.RectTransform);
        var dropdown = UiFactory.Dropdown(header.Owner, "Region Dropdown", RegionLabels.Select(L.T));
        dropdownPlace.Apply((RectTransform)dropdown.Transform);

        var (list, loading, loadingText) = MessageList(page.Owner, "Messages", rows[1], row);
        // Sits on the list's own object, so enabling that object starts the busy second and the
        // refill from the overlay.
        list.Owner.AddBehaviour<ChatSceneEntry>(e =>
        {
            e.overay = overlay;
            e.adapter = list;
            e.loading = loading;
        });
        var input = InputRow(page.Owner, rows[2]);
        // The pickers take the messages' place and are made after them, so an open picker covers
        // the messages and leaves the input row free.
        var pickers = Pickers(page.Owner, rows[1]);

        var sender = page.Owner.AddBehaviour<Chat_PublicManager>(s =>
        {
            s.mainPublicChat = feed;
            s.text = input.Field;
            s.inventoryWindow = pickers.ItemPanel;
            s.emojiiWindow = pickers.EmojiPanel;
            s.pickers = pickers;
            s.leftListRoot = marks;
        });
        feed.chat_window = list;
        feed.loading = loading;
        feed.loadingText = loadingText;
        feed.chat_PublicManager = sender;
        feed.dropdown = dropdown;
        Bind(sender, input);
        for (var i = 0; i < regions.Length; i++)
        {
            // Each listener needs its own copy: sharing the loop's i, with ten regions they would
            // all call SwitchRegion(10) once the loop has ended.
            var index = i;
            regions[i].OnClick.AddListener(() => feed.SwitchRegion(index));
        }
        dropdown.OnValueChanged.AddListener(_ => feed.OnDropDownChange());
        return (page.Owner, list, regions, dropdown, sender, input);
    }

    /// <summary>A region's entry: its selection mark (the first child) behind its label.</summary>
    static (Button Button, SceneObject Mark) RegionEntry(SceneObject list, int index, UiBox place)
    {
        var button = L.Translated(UiFactory.Button(list, "Region " + index, L.T(RegionLabels[index]), ButtonStyle.Gold), RegionLabels[index]);
        place.Apply(button.RectTransform);
        var mark = UiFactory.Image(button.Owner, "Selected", UiTheme.ButtonSprite(ButtonStyle.Green));
        mark.Type = ImageType.Sliced;
        mark.PreserveAspect = false;
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch();
        // The mark is made after the button's label and would cover it, so it moves to the back.
        mark.Owner.SetAsFirstSibling();
        mark.Owner.SetActive(false);
        return (button, mark.Owner);
    }

    /// <summary>
    /// Unlike the public page, this one creates its feed itself and does not return it; the
    /// sender's mainGuildChat holds the reference, so the feed is added before the sender.
    /// </summary>
    static (SceneObject Page, ChatMessageList List, Chat_GuildManager Sender, ChatInputParts Input) GuildPage(SceneObject parent, UiBox place, SceneObject row)
    {
        var page = UiFactory.Element("Guild", parent);
        place.Apply(page);
        // With no region header, the messages get 8 shares of 9.2, as much as the public page's
        // header and messages together (1 + 7), and the input row keeps its 1.2.
        var rows = UiBox.Whole.Rows(Gap, 8, 1.2f);
        var (list, loading, loadingText) = MessageList(page.Owner, "Messages", rows[0], row);
        var input = InputRow(page.Owner, rows[1]);
        var pickers = Pickers(page.Owner, rows[0]);
        var feed = page.Owner.AddBehaviour<MainGuildChat>(f =>
        {
            f.chat_window = list;
            f.loading = loading;
            f.loadingText = loadingText;
        });
        var sender = page.Owner.AddBehaviour<Chat_GuildManager>(s =>
        {
            s.mainGuildChat = feed;
            s.text = input.Field;
            s.inventoryWindow = pickers.ItemPanel;
            s.emojiiWindow = pickers.EmojiPanel;
            s.pickers = pickers;
        });
        Bind(sender, input);
        return (page.Owner, list, sender, input);
    }

    /// <summary>
    /// The send button and the field's submit both end in SendMessage, which reads the sender's own
    /// text field; the submitted string is therefore ignored, and sender.text must be this same
    /// field. A second press during a send does nothing, as SendMessage returns while IsSending.
    /// The emoji buttons inside the picker get their listeners in OpenPickEmojii.
    /// </summary>
    static void Bind(ChatSender sender, ChatInputParts input)
    {
        input.Send.OnClick.AddListener(sender.SendMessage);
        input.Field.OnSubmit.AddListener(_ => sender.SendMessage());
        input.Item.OnClick.AddListener(sender.OpenPickItem);
        input.Emoji.OnClick.AddListener(sender.OpenPickEmojii);
    }
}
