/*
 * Turns one call to Build into a finished, hidden window. Build splits the space into boxes by
 * shares rather than fixed coordinates and passes one box each to Info, Figure and Slots, which
 * create the widgets of their column and return them in a small private record. Those records, the
 * loading panel, the buttons and the report panel are then gathered into ProfileWindowParts and
 * given to a new ProfileWindow behaviour. Clicks are wired last, because their handlers are
 * methods of that behaviour. No state is kept here between calls, so whatever changes later goes
 * through the returned ProfileWindow.
 */
using System.Numerics;
using Game.combat.units;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.language;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.character.profile;

/// <summary>
/// Builds another player's profile window (<see cref="ProfileWindow"/>) on a window canvas and hands it what it
/// made (<see cref="ProfileWindowParts"/>): at the left the picture beside the name, level, guild, online line,
/// uid and badges, under them the ten stat lines and the power; in the middle the dressed figure over the
/// three attributes; at the right the three tabs of nine slots (equipment, fashion, fashion shown); along the
/// bottom the chat, friend, duel and report buttons. The loading panel stands over the content while the record
/// is read, and the report panel over the window. The figure and the holders of the shown player's status and
/// counter stand far below the village, where no camera looks.
/// </summary>
public static class ProfileWindowLayout
{
    public const string ObjectName = "Profile Window";

    /// <summary>The longest report a player may write (the database takes a little more, for its prefix).</summary>
    public const int ReportLength = 200;

    /// <summary>
    /// Basic spacing of the whole window. It is also used doubled between the three columns and
    /// halved between the tab buttons, so a change here moves nearly everything.
    /// </summary>
    const float Gap = 12;
    /// <summary>
    /// Side of a square slot. The slot and the press area laid over it both take their size from
    /// this, which keeps them congruent.
    /// </summary>
    const float Cell = 76;

    /// <summary>The stat lines' keys, as the game's texts name them, in the order the lines stand.</summary>
    public static readonly string[] StatKeys = ["MaxHP", "Defend", "Attack", "Attack Speed", "Spell Power", "Hp Regen", "Dodge", "Cri.Change", "Cri.Damage", "Cooldown"];

    /// <summary>
    /// Creates a new window and a new figure holder on each call and returns the window switched
    /// off, so the caller has to open it. The holder is made without a parent and is not part of
    /// the canvas's tree.
    /// </summary>
    public static ProfileWindow Build(SceneObject canvas)
    {
        ItemOverlayLayout.Ensure();
        var frame = UiFactory.Window(canvas, ObjectName, L.T("Profile"), UiBox.Whole.Inset(new UiPadding(40, 40, 30, 30)));
        L.Translated(frame.Title, "Profile");
        var content = frame.Content.Owner;
        // The numbers after the gap are shares: the content gets 8 of 9.1, about 88 percent of the
        // height, and the button row the remaining 12.
        var (main, bottom) = Two(UiBox.Whole.Rows(Gap, 8, 1.1f));

        var panel = UiFactory.Element("Panel", content);
        main.Apply(panel);
        var (left, middle, right) = Three(UiBox.Whole.Columns(2 * Gap, 1.2f, 0.85f, 1.05f));
        var info = Info(panel.Owner, left);
        var figure = Figure(panel.Owner, middle);
        var slots = Slots(panel.Owner, right);

        // Takes the same box as the content panel, so the two cover each other. Neither is
        // switched off here; ProfileWindow receives both and decides which one shows.
        var loading = UiFactory.Element("Loading", content);
        main.Apply(loading);
        var loadingIcon = UiFactory.Image(loading.Owner, "Icon", Game.art.badges.RankIconArt.LoadingPortrait);
        loadingIcon.RaycastTarget = false;
        // Within the middle 60 percent of the panel the shares 2, 1 and 1 give the icon half of
        // the height and the text and the close button a quarter each.
        var (iconPlace, linePlace, closePlace) = Three(UiBox.Whole.Centered(0.6f, 0.6f).Rows(Gap, 2, 1, 1));
        iconPlace.Centered(0.3f, 1).Apply(loadingIcon.RectTransform);
        loadingIcon.PreserveAspect = true;
        var loadingText = UiFactory.Label(loading.Owner, "Text", L.T("Loading"), UiTheme.BodySize, UiTheme.TextDark);
        linePlace.Apply(loadingText.RectTransform);
        var loadingClose = L.Translated(UiFactory.Button(loading.Owner, "Close", L.T("Close"), ButtonStyle.Gold), "Close");
        closePlace.Centered(0.4f, 1).Apply(loadingClose.RectTransform);
        loadingClose.Owner.SetActive(false);

        // Four places for five buttons: Add Friend and Unfriend both stand in places[1]. Build
        // hides neither, so the window must keep one of them switched off or they overlap.
        var places = bottom.Columns(Gap, 1, 1, 1, 1);
        var chat = Button(content, "Button Chat", "Chat", ButtonStyle.Green, places[0]);
        var add = Button(content, "Button Add Friend", "Add Friend", ButtonStyle.Green, places[1]);
        var unfriend = Button(content, "Button Unfriend", "Unfriend", ButtonStyle.Red, places[1]);
        var duel = Button(content, "Button Duel", "Duel", ButtonStyle.Red, places[2]);
        var report = Button(content, "Button Report", "Report", ButtonStyle.Gold, places[3]);
        // Hangs on the window's root instead of the content, so its box is measured against the
        // whole window and it does not depend on which content panel is showing.
        var reportPanel = ReportPanel(frame.Root, out var reportText, out var send, out var cancel);

        var holder = new SceneObject("Profile Figure");
        holder.Transform.Position = new Vector3(0, -500, 0);
        // The isPlayer flags are cleared in the initialisers passed to AddBehaviour, here and for
        // the counter and the combat behaviour, so these components are marked as belonging to
        // someone other than the local player.
        var status = holder.AddBehaviour<PlayerStatus>(p => p.isPlayer = false);
        var counter = holder.AddBehaviour<GameCounter>(c => c.isPlayer = false);
        holder.AddBehaviour<EventTriggerManager>();
        holder.AddBehaviour<CharacterCombat>(c => (c.isPlayer, c.showHUD) = (false, false));
        var dresser = CharacterLooks.BuildFigure(holder, isPlayerCostume: false);
        dresser.Owner.SetActive(false);
        // The view is given a function, not the figure itself, and so asks for the object when it
        // needs it. The figure is switched off at this point.
        UiFactory.FigureView(figure.Stage, () => dresser.Owner, 100f, new UiPadding(10, 10, 30, 40), 40, 170, mirror: true);

        // Arguments go by position, and long runs of them share a type (Text, Button, slot lists).
        // Two swapped neighbours would still compile and fill the wrong widget, so check the order
        // against the record whenever either changes.
        var parts = new ProfileWindowParts(panel.Owner, loading.Owner, loadingText, loadingClose,
            info.Name, info.Level, info.Guild, info.Online, info.Lamp, info.Uid, info.Vip, info.Banned, info.Picture,
            figure.Str, figure.Agi, figure.Int, info.Stats, info.Power,
            slots.Tabs, slots.Cells[0], slots.Cells[1], slots.Cells[2], slots.Details[0], slots.Details[1], slots.Details[2],
            chat, add, unfriend, duel, report, reportPanel, reportText, send, cancel);
        // The window reaches the same widgets in two ways: through parts and through its own
        // separate fields. The slot and detail lists are copied with a spread, so the collections
        // are separate but their elements are the same objects.
        var profile = frame.Root.AddBehaviour<ProfileWindow>(w =>
        {
            w.window = frame.Root;
            w.parts = parts;
            w.targetStatus = status;
            w.targetCounter = counter;
            w.costumeManater = dresser;
            (w.itemSlot, w.fashionSlot, w.fashionShowSlot) = ([.. slots.Cells[0]], [.. slots.Cells[1]], [.. slots.Cells[2]]);
            (w.itemDetailButton, w.fashionDetailButton, w.fashionShowDetailButton) = ([.. slots.Details[0]], [.. slots.Details[1]], [.. slots.Details[2]]);
            (w.AddFriendBTN, w.ChatBTN, w.UnfriendBTN, w.PvPBTN) = (add.Owner, chat.Owner, unfriend.Owner, duel.Owner);
            w.vipImage = Game.art.badges.VipBadgeArt.Badges;
            w.bannedObj = info.Banned;
            w.reportWindow = reportPanel;
            w.reportText = reportText;
            w.loadingIcon = Game.art.badges.RankIconArt.LoadingPortrait;
        });
        frame.Close.OnClick.AddListener(profile.CloseWindow);
        loadingClose.OnClick.AddListener(profile.CloseWindow);
        chat.OnClick.AddListener(profile.OpenPrivateChat);
        add.OnClick.AddListener(profile.AddFriend);
        unfriend.OnClick.AddListener(profile.RemoveFriend);
        duel.OnClick.AddListener(profile.GotoPvP);
        // Report and Cancel only switch the panel on and off. Nothing here empties the text field;
        // sending is left to the window's ReportPlayer.
        report.OnClick.AddListener(() => reportPanel.SetActive(true));
        send.OnClick.AddListener(profile.ReportPlayer);
        cancel.OnClick.AddListener(() => reportPanel.SetActive(false));
        for (var t = 0; t < slots.TabButtons.Count; t++)
        {
            // Each handler needs its own copy. A for loop has a single variable, so handlers
            // capturing t itself would all see its final value, 3, and ask for a tab beyond 0 to
            // 2.
            var tab = t;
            slots.TabButtons[t].OnClick.AddListener(() => profile.ShowTab(tab));
        }
        frame.Root.SetActive(false);
        return profile;
    }

    /// <summary>
    /// Carries the left column's widgets back to Build. Stats holds one line per entry of StatKeys,
    /// at the same index.
    /// </summary>
    sealed record InfoParts(Text Name, Text Level, Text Guild, Text Online, Image Lamp, Text Uid, Image Vip, SceneObject Banned, Image Picture, IReadOnlyList<Text> Stats, Text Power);

    /// <summary>The left column: the picture and the lines about the player, the stat lines, the power.</summary>
    static InfoParts Info(SceneObject parent, UiBox place)
    {
        // Shares of 8.1 in total: about 31 percent for the picture and lines, 59 for the stats and
        // 10 for the power.
        var (top, stats, power) = Three(place.Rows(Gap, 2.5f, 4.8f, 0.8f));
        var (picturePlace, linesPlace) = Two(top.Columns(Gap, 1, 2.1f));

        var frame = UiFactory.Panel(parent, "Profile", PanelStyle.Dark);
        picturePlace.Apply(frame.RectTransform);
        var picture = UiFactory.Image(frame.Owner, "Picture", CharacterLooks.AvatarIcon(0));
        picture.RectTransform.Stretch(UiPadding.All(8));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var banned = UiFactory.Panel(frame.Owner, "Banned", PanelStyle.Dark);
        banned.Color = UiTheme.Red;
        // Rows of 3 to 1 without a gap, of which the second is taken: the mark covers the bottom
        // quarter of the picture's frame.
        UiBox.Whole.Rows(0, 3, 1)[1].Apply(banned.RectTransform);
        banned.RaycastTarget = false;
        var bannedText = L.Translated(UiFactory.Label(banned.Owner, "Text", L.T("Banned"), UiTheme.SmallSize, UiTheme.TextLight), "Banned");
        bannedText.Bold = true;
        banned.Owner.SetActive(false);

        var lines = UiFactory.Element("Info", parent);
        linesPlace.Apply(lines);
        var rows = UiBox.Whole.Rows(4, 1.3f, 1, 1, 1, 1);
        // The name row is split 5 to 1, leaving a sixth of its width for the VIP badge, which
        // starts without a sprite and switched off.
        var (namePlace, vipPlace) = Two(rows[0].Columns(4, 5, 1));
        var name = Line(lines.Owner, "Text_Name", UiTheme.BodySize + 2, namePlace);
        name.Bold = true;
        var vip = UiFactory.Image(lines.Owner, "VIP", null);
        vip.PreserveAspect = true;
        vip.RaycastTarget = false;
        vipPlace.Apply(vip.RectTransform);
        vip.Owner.SetActive(false);
        var level = Line(lines.Owner, "Text_Level", UiTheme.SmallSize, rows[1]);
        var guild = Line(lines.Owner, "Guild_Name", UiTheme.SmallSize, rows[2]);
        var online = Line(lines.Owner, "Online", UiTheme.SmallSize, rows[3]);
        online.RectTransform.Stretch(new UiPadding(26, 0, 0, 0));
        var lampHolder = UiFactory.Element("Image", online.Owner);
        // Both anchors are the same point, the middle of the line's left edge, so SizeDelta is the
        // real size, 16 by 16. The offset of -14 moves the lamp left of the text, into the 26 kept
        // free there, and as a child of the line it moves along with it.
        lampHolder.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        lampHolder.SizeDelta = new Vector2(16, 16);
        lampHolder.AnchoredPosition = new Vector2(-14, 0);
        var lamp = UiFactory.Image(lampHolder.Owner, "Image", UiTheme.RoundButtonSprite(ButtonStyle.Grey));
        lamp.RectTransform.Stretch();
        lamp.RaycastTarget = false;
        var uid = Line(lines.Owner, "UID", 13, rows[4]);

        var state = UiFactory.Panel(parent, "Status", PanelStyle.Dark);
        stats.Apply(state.RectTransform);
        var statePanel = UiFactory.Element("State panel", state.Owner);
        statePanel.Stretch(new UiPadding(14, 14, 8, 8));
        // One equal share per key, so a new entry in StatKeys gets its row and its label without
        // further changes in this method.
        var statPlaces = UiBox.Whole.Rows(2, [.. StatKeys.Select(_ => 1f)]);
        // ToList at the end matters: Select is lazy, and without it the labels would be created
        // anew each time the sequence was walked.
        var statLines = StatKeys.Select((key, i) =>
        {
            var line = UiFactory.Label(statePanel.Owner, "Stat " + i, "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
            line.RichText = false;
            statPlaces[i].Apply(line.RectTransform);
            return line;
        }).ToList();

        var powerBox = UiFactory.Panel(parent, "Item power", PanelStyle.Dark);
        power.Apply(powerBox.RectTransform);
        var (captionPlace, valuePlace) = Two(UiBox.Whole.Inset(new UiPadding(14, 14, 0, 0)).Columns(Gap, 1, 1.4f));
        var caption = L.Translated(UiFactory.Label(powerBox.Owner, "Caption", L.T("Power"), UiTheme.BodySize, UiTheme.Gold, Alignment.Left), "Power");
        captionPlace.Apply(caption.RectTransform);
        var value = UiFactory.Label(powerBox.Owner, "Text", "", UiTheme.BodySize, UiTheme.Gold, Alignment.Right);
        value.Bold = true;
        valuePlace.Apply(value.RectTransform);
        return new InfoParts(name, level, guild, online, lamp, uid, vip, banned.Owner, picture, statLines, value);
    }

    sealed record FigureParts(SceneObject Stage, Text Str, Text Agi, Text Int);

    /// <summary>The middle: the figure's stage and the three attributes under it.</summary>
    static FigureParts Figure(SceneObject parent, UiBox place)
    {
        var (stagePlace, attributesPlace) = Two(place.Rows(Gap, 6, 1));
        // The object's name comes from SlotObject's constant, not from a literal, so a change
        // there is followed here.
        var stage = UiFactory.Image(parent, SlotObject.CharacterViewName, UiTheme.PanelSprite(PanelStyle.Dark));
        stage.Type = Platform.UI.Widgets.ImageType.Sliced;
        stagePlace.Apply(stage.RectTransform);
        var attributes = UiFactory.Element("Attributes", parent);
        attributesPlace.Apply(attributes);
        var columns = UiBox.Whole.Columns(Gap, 1, 1, 1);
        // The names' order fixes the indexes used below: 0 Str, 1 Agi, 2 Int. ToArray creates the
        // labels once, at this point.
        var texts = new[] { "Str", "Agi", "Int" }.Select((n, i) =>
        {
            var t = UiFactory.Label(attributes.Owner, n, "", UiTheme.BodySize, UiTheme.TextDark);
            t.Bold = true;
            columns[i].Apply(t.RectTransform);
            return t;
        }).ToArray();
        return new FigureParts(stage.Owner, texts[0], texts[1], texts[2]);
    }

    /// <summary>
    /// All four collections are indexed by tab, in the order of slotTabs; within Cells and Details
    /// the second index is the slot, 0 to 8.
    /// </summary>
    sealed record SlotParts(IReadOnlyList<SceneObject> Tabs, IReadOnlyList<Button> TabButtons, IReadOnlyList<SlotObject>[] Cells, IReadOnlyList<ItemDetailsButton>[] Details);

    /// <summary>
    /// The order is a contract: index 0 is equipment, 1 fashion, 2 the fashion shown, and both
    /// Build and ShowTab rely on it. The last two share a group name, but each group sits under its
    /// own page object.
    /// </summary>
    static readonly (string Tab, string Group, string Button, string Key)[] slotTabs =
        [("Wearing tab", "Wearing", "Tab Equipment", "Equipment"), ("Skin Tab", "Wear_skin", "Tab Skin", "Skin"), ("Skin Show Tab", "Wear_skin", "Tab Show", "Fashion show")];

    /// <summary>The right: three tab buttons over three pages of nine display slots, each with a detail button over it.</summary>
    static SlotParts Slots(SceneObject parent, UiBox place)
    {
        var area = UiFactory.Element("Wearing slot", parent);
        place.Apply(area);
        var (tabsPlace, pagePlace) = Two(UiBox.Whole.Rows(Gap, 0.9f, 6.2f));
        var tabPlaces = tabsPlace.Columns(Gap / 2, 1, 1, 1);
        var tabs = new List<SceneObject>();
        var buttons = new List<Button>();
        var cells = new IReadOnlyList<SlotObject>[slotTabs.Length];
        var details = new IReadOnlyList<ItemDetailsButton>[slotTabs.Length];
        for (var t = 0; t < slotTabs.Length; t++)
        {
            var (tabName, groupName, buttonName, key) = slotTabs[t];
            buttons.Add(Button(area.Owner, buttonName, key, ButtonStyle.Gold, tabPlaces[t]));
            var page = UiFactory.Panel(area.Owner, tabName, PanelStyle.Dark);
            // The three pages get the same box, so only one may be active at a time; the end of
            // the loop leaves just page 0 on.
            pagePlace.Apply(page.RectTransform);
            var group = UiFactory.Element(groupName, page.Owner);
            group.Stretch(UiPadding.All(Gap));
            // Padded exactly like the slot group, so one grid serves both and a press area lands
            // on its slot. It is created after the group in order to lie above it.
            var overlay = UiFactory.Element("ItemButtonDetail", page.Owner);
            overlay.Stretch(UiPadding.All(Gap));
            var grid = UiBox.Whole.Grid(3, 3, Gap);
            var pageCells = new List<SlotObject>();
            var pageDetails = new List<ItemDetailsButton>();
            for (var i = 0; i < 9; i++)
            {
                var cell = SlotCellLayout.Build(group.Owner, SlotWindowType.None, Cell, withLock: false);
                cell.canDrag = false;
                // The detail button over the cell takes the press; the cell only draws.
                cell.GetBehaviour<Image>()!.RaycastTarget = false;
                grid[i].Center((RectTransform)cell.Transform);
                pageCells.Add(cell);
                // Fully transparent, yet its RaycastTarget is left on, unlike the decorative
                // images: it is there to be pressed, not seen.
                var hit = UiFactory.Image(overlay.Owner, "Detail " + i, null, Color.White.WithAlpha(0));
                grid[i].Center(hit.RectTransform);
                hit.RectTransform.SizeDelta = new Vector2(Cell, Cell);
                pageDetails.Add(hit.Owner.AddBehaviour<ItemDetailsButton>());
            }
            cells[t] = pageCells;
            details[t] = pageDetails;
            tabs.Add(page.Owner);
            page.Owner.SetActive(t == 0);
        }
        return new SlotParts(tabs, buttons, cells, details);
    }

    /// <summary>The report panel over the window: a title, the text field, send and cancel.</summary>
    static SceneObject ReportPanel(SceneObject root, out InputField text, out Button send, out Button cancel)
    {
        var panel = UiFactory.Panel(root, "Report", PanelStyle.Parchment);
        UiBox.Whole.Centered(0.5f, 0.45f).Apply(panel.RectTransform);
        // An inset of 24 on all sides, then shares of 1, 1.2 and 1.1 for the title, the field and
        // the buttons.
        var (titlePlace, fieldPlace, buttonsPlace) = Three(UiBox.Whole.Inset(2 * Gap).Rows(Gap, 1, 1.2f, 1.1f));
        var title = L.Translated(UiFactory.Label(panel.Owner, "Title", L.T("Report this player"), UiTheme.TitleSize, UiTheme.TextDark), "Report this player");
        title.Bold = true;
        titlePlace.Apply(title.RectTransform);
        text = UiFactory.InputField(panel.Owner, "Report Text", L.T("What happened?"), ReportLength);
        fieldPlace.Apply(text.RectTransform);
        var columns = buttonsPlace.Columns(2 * Gap, 1, 1);
        send = Button(panel.Owner, "Button Send", "Send", ButtonStyle.Red, columns[0]);
        cancel = Button(panel.Owner, "Button Cancel", "Cancel", ButtonStyle.Gold, columns[1]);
        panel.Owner.SetActive(false);
        return panel.Owner;
    }

    static Text Line(SceneObject parent, string name, float size, UiBox place)
    {
        var line = UiFactory.Label(parent, name, "", size, UiTheme.TextDark, Alignment.Left);
        // Names and guilds are shown as typed: with rich text off, a name such as <b>Al</b>
        // appears with its tags instead of turning bold.
        line.RichText = false;
        place.Apply(line.RectTransform);
        return line;
    }

    static Button Button(SceneObject parent, string name, string key, ButtonStyle style, UiBox place)
    {
        // The key is used twice, for the text shown at once and for the link made by L.Translated,
        // so callers pass a text key and not a finished caption.
        var button = L.Translated(UiFactory.Button(parent, name, L.T(key), style), key);
        place.Apply(button.RectTransform);
        return button;
    }

    /// <summary>
    /// Lets a row or column split be unpacked into named boxes, which arrays do not support
    /// themselves. The array needs at least two entries, or the index throws; further ones would be
    /// dropped silently.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    /// <summary>
    /// The same for three boxes, so a split passed here needs three shares, as in Rows(Gap, 2.5f,
    /// 4.8f, 0.8f).
    /// </summary>
    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);
}
