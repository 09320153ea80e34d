/*
 * Creates the guild window's tree of objects and returns the behaviour that drives it. Build has
 * helpers make the pages, card templates and panels; most hand back a parts object with references
 * to the widgets that will change later. Build then gives these to GuildWindow and binds the
 * buttons, so the order is widgets, behaviour, listeners. Texts that show guild data start empty
 * and are filled by GuildWindow, which reaches them through the parts and not by object name.
 * Places are cut from UiBox.Whole by relative weights, and the class keeps no state between calls.
 */
using System.Numerics;
using Game.guild.founding;
using Game.shell.behaviours;
using Game.shell.language;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>
/// Builds the guild window on a window canvas. Its content holds "Right" with the join list ("Join List": the
/// founding button over the recycling list of guild cards) and the my-guild page ("My Guild": the tab bar with
/// the way into the guild room at the left, and the info, members, manage ("Tab3") and logs ("Tab4") pages
/// with a loading sign at the right), the founding panel "Create Guild" and the confirmation panels "Kick
/// Confirm", "JobSelect", "Leave Confirm_Member" and "Leave Confirm_Master". The card templates lie in a
/// hidden "Templates" holder and hold their parts. The window's behaviour sits on a holder that stays active.
/// </summary>
public static class GuildWindowLayout
{
    public const string ObjectName = "Guild Window";

    /// <summary>
    /// The usual space between neighbouring places; the panels over the window use one and a half
    /// times it, 18, as their inner margin.
    /// </summary>
    const float Gap = 12;
    /// <summary>
    /// Both member templates take this height, and List leaves it alone because it switches off the
    /// layout group's control of child heights.
    /// </summary>
    const float MemberCardHeight = 92;
    const float LogCardHeight = 58;

    /// <summary>
    /// Builds everything under the given canvas and returns the window closed. The steps depend on
    /// each other: the templates holder is needed by the pages that make cards, the parts by the
    /// behaviour, and the behaviour by the listeners.
    /// </summary>
    public static GuildWindow Build(SceneObject canvas)
    {
        var holder = UiFactory.Element(ObjectName, canvas);
        holder.Stretch();
        var frame = UiFactory.Window(holder.Owner, "Window", L.T("Guild"), UiBox.Whole.Centered(0.88f, 0.9f));
        // The language key is given twice here and in the helpers: L.T makes the first text from
        // it, and L.Translated gets the widget with the raw key. Both must name the same key.
        L.Translated(frame.Title, "Guild");
        var body = frame.Content.Owner;
        var templates = UiFactory.Element("Templates", holder.Owner);
        // The holder is switched off instead of the templates in it, so one flag hides them all.
        // Copies are made under a list's own root, outside this holder.
        templates.Owner.SetActive(false);

        var right = UiFactory.Element("Right", body);
        right.Stretch();
        var (joinPage, openCreate, list, card) = JoinList(right.Owner, templates.Owner);
        var myGuild = UiFactory.Element("My Guild", right.Owner);
        myGuild.Stretch();
        // The weights 1 and 4.4 share what the gap leaves, so the tab bar gets 1 / 5.4, about 18.5
        // % of the width, and the pages the rest.
        var (barPlace, pagesPlace) = Two(UiBox.Whole.Columns(Gap, 1, 4.4f));
        var (tabs, enter) = TabBar(myGuild.Owner, barPlace);
        var pages = UiFactory.Element("Pages", myGuild.Owner);
        pagesPlace.Apply(pages);
        var info = Info(pages.Owner);
        var members = Members(pages.Owner, templates.Owner);
        var manage = Manage(pages.Owner);
        var logs = Logs(pages.Owner, templates.Owner);
        // The sign lies beside the four tab pages and not inside one, so UpdateMyGuildWindow,
        // which switches just those pages, leaves it as it is. LoadGuildData turns it on before
        // reading and off afterwards.
        var loading = L.Translated(UiFactory.Label(pages.Owner, "Loading", L.T("Loading..."), UiTheme.BodySize, UiTheme.TextDark), "Loading...");
        loading.Owner.SetActive(false);
        var effect = UpgradeEffect(pages.Owner);

        // The panels hang on the window's body, not under "Right", so switching between the join
        // list and the my-guild page does not hide them. CreateGuildAwait therefore hides the
        // founding panel itself before it calls UpdateWindow.
        var create = CreatePanel(body);
        var kick = Confirm(body, "Kick Confirm", "Kick this member out of the guild?", "Kick Out");
        var job = JobSelect(body);
        var leaveMember = Confirm(body, "Leave Confirm_Member", "Do you want to leave the guild?", "Leave");
        var leaveMaster = LeaveMaster(body);
        // Neither side shows until UpdateWindow has looked at the player's guild id: an empty id
        // turns on the join list, any other the my-guild page.
        joinPage.SetActive(false);
        myGuild.Owner.SetActive(false);

        // The behaviour sits on the holder and not on the frame, because OnCreate and CLoseWindow
        // switch the frame off and the behaviour has to outlive that to open it again.
        var window = holder.Owner.AddBehaviour<GuildWindow>(w =>
        {
            w.window = frame.Root;
            // Arguments go by position, and several share a type: the first three are all scene
            // objects, and kick and leaveMember are both GuildConfirmParts. Swapping two of these
            // still compiles but makes the window act on the wrong object.
            w.parts = new GuildWindowParts(joinPage, myGuild.Owner, loading.Owner, list, openCreate, create, tabs, info, members, manage, logs,
                kick, job, leaveMember, leaveMaster, enter, effect);
        });
        // Added after the window because the helper needs a reference to it, along with the list
        // it serves and the card template to copy.
        list.Owner.AddBehaviour<GuildScrollViewHelper>(h => (h.scroller, h.cellViewTemplate, h.guildWindow) = (list, card, window));

        frame.Close.OnClick.AddListener(window.CLoseWindow);
        openCreate.OnClick.AddListener(window.OpenCreateGuildWindow);
        create.Close.OnClick.AddListener(window.CloseCreateGuildWindow);
        create.Create.OnClick.AddListener(window.CreateGuild);
        // The numbers are the page indexes of UpdateMyGuildWindow, whose button and page arrays
        // run info, members, manage, logs. A new or moved tab must change here and in both arrays.
        tabs.Info.OnClick.AddListener(() => window.UpdateMyGuildWindow(0));
        tabs.Member.OnClick.AddListener(() => window.UpdateMyGuildWindow(1));
        tabs.Manage.OnClick.AddListener(() => window.UpdateMyGuildWindow(2));
        tabs.Log.OnClick.AddListener(() => window.UpdateMyGuildWindow(3));
        // Members without a leading position see this button. Deputies reach the same method
        // through the manage page's own Leave button.
        tabs.Leave.OnClick.AddListener(window.ShowMemberLeave);
        enter.OnClick.AddListener(window.GotoGuildRoom);
        info.CheckIn.OnClick.AddListener(window.CI_Guild);
        info.NoticeSave.OnClick.AddListener(window.SaveInfo);
        // The manage page's Leave button is not bound here, since its action depends on the
        // viewer: ShowManage clears it and binds ShowMemberLeave for a deputy or
        // GuildMasterWantToLeave for the master.
        manage.Upgrade.OnClick.AddListener(window.UpdateGuild);
        kick.Confirm.OnClick.AddListener(window.MasterConfirmKick);
        job.Confirm.OnClick.AddListener(window.OnConfirmSetPosition);
        leaveMember.Confirm.OnClick.AddListener(window.MemberLeaveGuild);
        leaveMaster.Confirm.OnClick.AddListener(window.ConfirmGuildMasterLeave);
        // Gives each of the four Cancel buttons a listener that hides its own panel. The founding
        // panel is left out because its Close button must also empty the typed name, which
        // CloseCreateGuildWindow does.
        foreach (var panel in new[] { kick.Panel, job.Panel, leaveMember.Panel, leaveMaster.Panel })
        {
            // The chain below finds the Cancel button that belongs to the panel, with leaveMaster
            // as the last, unchecked case. A fifth panel added to the array without its own case
            // would put its listener on leaveMaster's Cancel.
            var shown = panel;
            (panel == kick.Panel ? kick.Cancel : panel == job.Panel ? job.Cancel : panel == leaveMember.Panel ? leaveMember.Cancel : leaveMaster.Cancel)
                .OnClick.AddListener(() => shown.SetActive(false));
        }
        // OnCreate hides this root too, but only if the window field is set by then. Hiding it
        // here makes the closed start independent of when OnCreate runs.
        frame.Root.SetActive(false);
        return window;
    }

    // ---- the join list ----

    static (SceneObject Page, Button OpenCreate, RecyclingList List, GuildListCard Card) JoinList(SceneObject parent, SceneObject templates)
    {
        var page = UiFactory.Element("Join List", parent);
        page.Stretch();
        // The head line takes one part in eight of the height and the list seven; the head is then
        // split 3 to 1.2 between title and founding button.
        var (headPlace, listPlace) = Two(UiBox.Whole.Rows(Gap, 1, 7));
        var (titlePlace, buttonPlace) = Two(headPlace.Columns(Gap, 3, 1.2f));
        var title = L.Translated(UiFactory.Label(page.Owner, "Title", L.T("Guilds looking for members"), UiTheme.BodySize, UiTheme.TextDark, Alignment.Left), "Guilds looking for members");
        title.Bold = true;
        titlePlace.Apply(title.RectTransform);
        var openCreate = L.Translated(UiFactory.Button(page.Owner, "Create Guild", L.T("Create Guild"), ButtonStyle.Green), "Create Guild");
        buttonPlace.Apply(openCreate.RectTransform);
        var scroll = UiFactory.ScrollView(page.Owner, "Guild List", vertical: true);
        listPlace.Apply((RectTransform)scroll.Transform);
        // The recycling list works on the scroll view's own object. LoadGuildRankList refills
        // guildList first and then calls ReloadData on this list.
        var list = scroll.Owner.AddBehaviour<RecyclingList>(l => l.Spacing = 6);
        return (page.Owner, openCreate, list, GuildCard(templates));
    }

    /// <summary>
    /// Makes the template for one guild of the join list. Its Profile and Join buttons get no
    /// listener here, because UpdateRankingCard binds them to the guild's id each time it fills a
    /// copy.
    /// </summary>
    static GuildListCard GuildCard(SceneObject templates)
    {
        var card = UiFactory.Panel(templates, "Guild Card", PanelStyle.Dark);
        // The six weights add up to 10, so after the margins and five gaps the name gets 26 % of
        // the width and the Profile button 11 %. The indexes used below follow this order.
        var places = UiBox.Whole.Inset(new UiPadding(10, 10, 8, 8)).Columns(Gap, 1.1f, 2.6f, 1.4f, 2f, 1.6f, 1.3f);
        var profile = L.Translated(UiFactory.Button(card.Owner, "GuildIconProfile", L.T("Profile"), ButtonStyle.Gold), "Profile");
        places[0].Apply(profile.RectTransform);
        var name = Plain(card.Owner, "Name", UiTheme.BodySize, UiTheme.Gold, places[1]);
        name.Bold = true;
        var level = Plain(card.Owner, "Level", UiTheme.SmallSize, UiTheme.TextLight, places[2]);
        var member = Plain(card.Owner, "Member", UiTheme.SmallSize, UiTheme.TextLight, places[3]);
        // The caption and the number are separate texts. UpdateRankingCard writes the colon with
        // the number, and never a level below 20: a guild that asks for 5 shows ": 20".
        var request = UiFactory.Element("RequestLV", card.Owner);
        places[4].Apply(request);
        var (labelPlace, valuePlace) = Two(UiBox.Whole.Columns(2, 1.4f, 1));
        labelPlace.Apply(L.Translated(UiFactory.Label(request.Owner, "Label", L.T("Level"), UiTheme.SmallSize, UiTheme.TextLight, Alignment.Right), "Level").RectTransform);
        var value = Plain(request.Owner, "Value", UiTheme.SmallSize, UiTheme.TextLight, valuePlace);
        var join = L.Translated(UiFactory.Button(card.Owner, "Join", L.T("Join"), ButtonStyle.Green), "Join");
        places[5].Apply(join.RectTransform);
        // This behaviour carries the guild id for the tap: UpdateRankingCard sets its window and
        // id on each copy, then binds the button to its ClickJointGuild.
        var joint = join.Owner.AddBehaviour<JointGuildButton>();
        // UpdateRankingCard gets these back with GetParts and does nothing for an object without
        // them. Four of the arguments are texts, so their order matters and the compiler cannot
        // check it.
        card.Owner.HoldParts(new GuildCardParts(name, level, member, profile, value, join, joint));
        return card.Owner.AddBehaviour<GuildListCard>();
    }

    // ---- the my-guild page ----

    static (GuildTabParts Tabs, Button Enter) TabBar(SceneObject parent, UiBox place)
    {
        var bar = UiFactory.Element("Tab Bar", parent);
        place.Apply(bar);
        // Six rows, of which the fifth (index 4, weight 1.6) stays empty and sets the guild room
        // button apart from the tabs.
        var rows = UiBox.Whole.Rows(Gap, 1, 1, 1, 1, 1.6f, 1.2f);
        // Makes one button of the bar in the given row; the key serves as caption and translation
        // key, while the name is just the object's.
        Button Tab(string name, string key, int row, ButtonStyle style = ButtonStyle.Gold)
        {
            var tab = L.Translated(UiFactory.Button(bar.Owner, name, L.T(key), style), key);
            rows[row].Apply(tab.RectTransform);
            return tab;
        }
        // Manage and Leave are both put in row 2. They never show together, because
        // UpdateMyGuildWindow turns on Manage for a master or deputy and Leave for everyone else.
        var tabs = new GuildTabParts(Tab("BTN_Info", "Info", 0), Tab("BTN_Member", "Members", 1), Tab("BTN_Manage", "Manage", 2), Tab("BTN_Log", "Logs", 3),
            Tab("BTN_Leave", "Leave", 2, ButtonStyle.Red));
        var enter = Tab("Enter Guild", "Guild Room", 5, ButtonStyle.Green);
        return (tabs, enter);
    }

    /// <summary>
    /// Lays out the info page in seven rows; ShowInfo writes its texts and decides which notice
    /// widgets the viewer sees.
    /// </summary>
    static GuildInfoParts Info(SceneObject parent)
    {
        var page = Page(parent, "Info");
        var rows = UiBox.Whole.Rows(6, 1.1f, 0.8f, 0.8f, 0.8f, 1.7f, 2.6f, 1);
        var name = Plain(page, "G_Name", UiTheme.TitleSize, UiTheme.TextDark, rows[0], Alignment.Left);
        name.Bold = true;
        var level = Plain(page, "G_Level", UiTheme.BodySize, UiTheme.TextDark, rows[1], Alignment.Left);
        // Master and id are Marked and not Plain, because ShowInfo wraps them in colour tags that
        // have to be read as tags.
        var master = Marked(page, "G_Master", rows[2]);
        var id = Marked(page, "G_ID", rows[3]);

        var status = UiFactory.Panel(page, "Guild Status", PanelStyle.Dark);
        rows[4].Apply(status.RectTransform);
        var cells = UiBox.Whole.Inset(8).Columns(Gap, 1, 1, 1, 1, 1);
        // The order is fixed by ShowStatus, which writes by index: 0 members, 1 reputation, 2
        // guild coin, 3 boss raids, 4 joining. The number of labels must also equal the number of
        // cells cut above.
        string[] labels = ["Members", "Reputation", "Guild Coin", "Boss Raids", "Joining"];
        var values = new List<Text>();
        for (var i = 0; i < labels.Length; i++)
        {
            var item = UiFactory.Element("Item " + i, status.Owner);
            cells[i].Apply(item);
            var (valuePlace, labelPlace) = Two(UiBox.Whole.Rows(2, 1.2f, 1));
            // The value is the item's first child.
            var value = Plain(item.Owner, "Value", UiTheme.BodySize, UiTheme.Gold, valuePlace);
            value.Bold = true;
            values.Add(value);
            labelPlace.Apply(L.Translated(UiFactory.Label(item.Owner, "Label", L.T(labels[i]), UiTheme.SmallSize, UiTheme.TextLight), labels[i]).RectTransform);
        }

        var tab1 = UiFactory.Element("Tab1", page);
        rows[5].Apply(tab1);
        var notice = UiFactory.Panel(tab1.Owner, "GuildInfo", PanelStyle.Parchment);
        notice.RectTransform.Stretch();
        var (headPlace, textPlace) = Two(UiBox.Whole.Inset(8).Rows(4, 1, 2.4f));
        headPlace.Apply(L.Translated(UiFactory.Label(notice.Owner, "Head", L.T("Notice"), UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left), "Notice").RectTransform);
        var shown = Plain(notice.Owner, "Show Text (Legacy)", UiTheme.BodySize, UiTheme.TextDark, textPlace, Alignment.TopLeft);
        shown.Wrap = true;
        // The input and Save button are cut from the same place as the shown notice, so they
        // overlap it. ShowInfo turns on the input and button for the master and the plain text for
        // the others.
        var (inputPlace, savePlace) = Two(textPlace.Columns(Gap, 4, 1));
        // The length limit is the notice operation's own constant, so the field and the operation
        // share one number.
        var input = UiFactory.InputField(notice.Owner, "InputField (Legacy)", L.T("Write the guild's notice"), Game.guild.server.GuildNoticeOperation.MaxLength);
        inputPlace.Apply((RectTransform)input.Transform);
        var save = L.Translated(UiFactory.Button(notice.Owner, "Save", L.T("Save"), ButtonStyle.Green), "Save");
        savePlace.Apply(save.RectTransform);

        var checkIn = L.Translated(UiFactory.Button(page, "Check In", L.T("Check In"), ButtonStyle.Green), "Check In");
        // Takes the right third of the row and leaves the left two thirds empty.
        rows[6].Columns(Gap, 2, 1)[1].Apply(checkIn.RectTransform);
        return new GuildInfoParts(page, name, level, master, id, values, shown, input, save, checkIn);
    }

    /// <summary>
    /// Makes the page with its empty list and two templates; the leader one adds the Kick and
    /// Position buttons.
    /// </summary>
    static GuildMembersParts Members(SceneObject parent, SceneObject templates)
    {
        var page = Page(parent, "Members");
        var root = List(page, "Member List");
        return new GuildMembersParts(page, root, MemberCard(templates, "Member Card", leader: false), MemberCard(templates, "Leader Card", leader: true));
    }

    /// <summary>
    /// Builds either member template. The first five columns hold the same things in both, so the
    /// shared code can use the same indexes.
    /// </summary>
    static SceneObject MemberCard(SceneObject templates, string objectName, bool leader)
    {
        var card = UiFactory.Panel(templates, objectName, PanelStyle.Dark);
        card.RectTransform.SizeDelta = new Vector2(0, MemberCardHeight);
        // Only the leader layout has columns 5 and 6, so these may be used just under the leader
        // check. Its weights add up to 10 and the other's to 7.7, which makes the icon 9 % of the
        // width in one and about 11.7 % in the other.
        var places = leader
            ? UiBox.Whole.Inset(new UiPadding(8, 8, 6, 6)).Columns(Gap, 0.9f, 2.4f, 1.2f, 1.2f, 1.6f, 1.2f, 1.5f)
            : UiBox.Whole.Inset(new UiPadding(8, 8, 6, 6)).Columns(Gap, 0.9f, 2.4f, 1.3f, 1.3f, 1.8f);
        var icon = UiFactory.Image(card.Owner, "Icon");
        places[0].Apply(icon.RectTransform);
        // The picture itself becomes the button, with the image as the graphic that answers the
        // tap.
        var iconButton = icon.Owner.AddBehaviour<Button>(b => b.TargetGraphic = icon);
        // A half-dark strip over the lower half of the picture keeps the level readable. It is no
        // raycast target, so it does not take the taps meant for the picture below.
        var levelHolder = UiFactory.Image(icon.Owner, "Level", null, new Color(0, 0, 0, 0.55f));
        levelHolder.RaycastTarget = false;
        UiBox.Whole.Rows(0, 1, 1)[1].Apply(levelHolder.RectTransform);
        var level = UiFactory.Label(levelHolder.Owner, "Value", "", UiTheme.SmallSize * 0.8f, UiTheme.TextLight);
        level.RichText = false;
        var (namePlace, typePlace) = Two(places[1].Rows(2, 1, 1));
        var name = Plain(card.Owner, "Name", UiTheme.BodySize, UiTheme.TextLight, namePlace, Alignment.Left);
        name.Bold = true;
        var type = Plain(card.Owner, "Type", 22, UiTheme.TextLight, typePlace, Alignment.Left);
        var total = Counted(card.Owner, "Total", "Total", places[2]);
        var week = Counted(card.Owner, "Week", "Week", places[3]);
        var online = Plain(card.Owner, "online", UiTheme.SmallSize, UiTheme.TextLight, places[4]);
        // Both stay null on the plain member card and go into its parts that way, so code that
        // fills cards must check them before use.
        Button? kick = null, job = null;
        if (leader)
        {
            kick = L.Translated(UiFactory.Button(card.Owner, "Kick Out", L.T("Kick"), ButtonStyle.Red), "Kick");
            places[5].Apply(kick.RectTransform);
            job = L.Translated(UiFactory.Button(card.Owner, "SelectJob", L.T("Position"), ButtonStyle.Gold), "Position");
            places[6].Apply(job.RectTransform);
        }
        card.Owner.HoldParts(new GuildMemberCardParts(icon, iconButton, level, name, type, total, week, online, kick, job));
        return card.Owner;
    }

    /// <summary>
    /// Makes a caption above a bold number and returns the number's text, the one piece that
    /// changes later.
    /// </summary>
    static Text Counted(SceneObject parent, string objectName, string key, UiBox place)
    {
        var holder = UiFactory.Element(objectName, parent);
        place.Apply(holder);
        var (labelPlace, valuePlace) = Two(UiBox.Whole.Rows(2, 1, 1));
        labelPlace.Apply(L.Translated(UiFactory.Label(holder.Owner, "Label", L.T(key), UiTheme.SmallSize, UiTheme.TextLight), key).RectTransform);
        var value = Plain(holder.Owner, "Value", UiTheme.BodySize, UiTheme.Gold, valuePlace);
        value.Bold = true;
        return value;
    }

    /// <summary>
    /// Builds the manage page: the upgrade block with five rows above, the Leave button below.
    /// ShowManage fills the values and enables Upgrade when the level can rise and the guild's coin
    /// covers the cost.
    /// </summary>
    static GuildManageParts Manage(SceneObject parent)
    {
        var page = Page(parent, "Tab3");
        var (upgradePlace, leavePlace) = Two(UiBox.Whole.Rows(Gap, 5, 1));
        var block = UiFactory.Panel(page, "Upgrade Guild", PanelStyle.Parchment);
        upgradePlace.Apply(block.RectTransform);
        var rows = UiBox.Whole.Inset(Gap).Rows(8, 1, 1, 1, 1, 1.3f);
        var title = L.Translated(UiFactory.Label(block.Owner, "Title", L.T("Upgrade Guild"), UiTheme.TitleSize, UiTheme.TextDark), "Upgrade Guild");
        title.Bold = true;
        rows[0].Apply(title.RectTransform);
        var bounty = UiFactory.Element("GuildBounty", block.Owner);
        rows[1].Apply(bounty);
        var coin = Line(bounty.Owner, "Guild Coin", out var coinHolder);
        // Line gives its objects the same names at each call, so the coin's holder and text are
        // renamed afterwards. The references already taken stay valid.
        coinHolder.Name = "Image";
        coin.Owner.Name = "Text (TMP)";
        var levelRow = UiFactory.Element("Level", block.Owner);
        rows[2].Apply(levelRow);
        var level = Line(levelRow.Owner, "Level", out _);
        var maxRow = UiFactory.Element("MaxMember", block.Owner);
        rows[3].Apply(maxRow);
        var max = Line(maxRow.Owner, "Members", out _);
        var upgrade = UiFactory.Button(block.Owner, "Button Upgrade", L.T("Upgrade"), ButtonStyle.Green);
        L.Translated(upgrade, "Upgrade");
        rows[4].Centered(0.5f, 1).Apply(upgrade.RectTransform);
        // Caption and price share the button: the caption stops 120 short of the right edge, and
        // the right-aligned price keeps 16 from it.
        upgrade.Label!.RectTransform.Stretch(new UiPadding(12, 120, 0, 0));
        var cost = UiFactory.Label(upgrade.Owner, "Value", "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Right);
        cost.RichText = false;
        cost.Bold = true;
        cost.RectTransform.Stretch(new UiPadding(120, 16, 0, 0));
        var leave = L.Translated(UiFactory.Button(page, "Button Leave", L.T("Leave the guild"), ButtonStyle.Red), "Leave the guild");
        // The button stands in the right third of the bottom row, as Check In does on the info
        // page.
        leavePlace.Columns(Gap, 2, 1)[1].Apply(leave.RectTransform);
        return new GuildManageParts(page, coin, level, max, cost, upgrade, leave);
    }

    /// <summary>A labelled line of the manage tab: the label at the left and the value (its holder's only child) at the right.</summary>
    static Text Line(SceneObject parent, string key, out SceneObject valueHolder)
    {
        var (labelPlace, valuePlace) = Two(UiBox.Whole.Columns(Gap, 1, 1));
        labelPlace.Apply(L.Translated(UiFactory.Label(parent, "Label", L.T(key), UiTheme.BodySize, UiTheme.TextDark, Alignment.Left), key).RectTransform);
        var holder = UiFactory.Element("Value Holder", parent);
        valuePlace.Apply(holder);
        // Handed out so that the caller can rename the holder; callers that have no use for it
        // discard it.
        valueHolder = holder.Owner;
        var value = UiFactory.Label(holder.Owner, "Value", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Right);
        value.RichText = false;
        value.Bold = true;
        return value;
    }

    /// <summary>
    /// Makes the log page, its list on a dark panel, and the card template. ShowLogs empties the
    /// list and copies the card for the entries, newest first.
    /// </summary>
    static GuildLogsParts Logs(SceneObject parent, SceneObject templates)
    {
        var page = Page(parent, "Tab4");
        var back = UiFactory.Panel(page, "Back", PanelStyle.Dark);
        back.RectTransform.Stretch();
        var root = List(back.Owner, "Log List");
        var card = UiFactory.Element("Log Card", templates);
        card.SizeDelta = new Vector2(0, LogCardHeight);
        // Of the card's height of 58 the margins take 4; the other 54 is split 1.5 to 1, so the
        // line gets 32.4 and the age 21.6.
        var (linePlace, agePlace) = Two(UiBox.Whole.Inset(new UiPadding(10, 10, 2, 2)).Rows(0, 1.5f, 1));
        // Made with Label and not Plain, so rich text is not switched off here. Size and boldness
        // are set again by ShowLogs for each entry.
        var line = UiFactory.Label(card.Owner, "Line", "", GuildLogsLine, UiTheme.TextLight, Alignment.Left);
        linePlace.Apply(line.RectTransform);
        var age = Plain(card.Owner, "Age", UiTheme.SmallSize, Game.guild.logs.GuildLogLine.AgeColor, agePlace, Alignment.Left);
        // Hidden in the template because not every log line has an age; ShowLogs turns it on for
        // those that do.
        age.Owner.SetActive(false);
        card.Owner.HoldParts(new GuildLogCardParts(line, age));
        return new GuildLogsParts(page, root, card.Owner);
    }

    const float GuildLogsLine = Game.guild.logs.GuildLogLine.Plain;

    /// <summary>
    /// The "Level Up!" sign, built switched off. It lies over the pages, so its text is no raycast
    /// target and lets taps through.
    /// </summary>
    static SceneObject UpgradeEffect(SceneObject parent)
    {
        var effect = UiFactory.Element("Upgrade Effect", parent);
        UiBox.Whole.Centered(0.7f, 0.3f).Apply(effect);
        var text = L.Translated(UiFactory.Label(effect.Owner, "Text", L.T("Level Up!"), 56, UiTheme.Gold), "Level Up!");
        text.Bold = true;
        text.RaycastTarget = false;
        effect.Owner.AddBehaviour<PopIn>(p => (p.Duration, p.StartScale) = (0.35f, 0.4f));
        // The timeout has to stay longer than the pop-in's duration above, or the sign would
        // vanish before reaching full size.
        effect.Owner.AddBehaviour<HideObjectOnTime>(h => h.timeout = 1.6f);
        effect.Owner.SetActive(false);
        return effect.Owner;
    }

    // ---- the panels over the window ----

    static GuildCreateParts CreatePanel(SceneObject parent)
    {
        var (shade, box) = Overlay(parent, "Create Guild", 0.62f, 0.86f);
        var rows = UiBox.Whole.Inset(Gap * 1.5f).Rows(Gap, 1, 1, 1, 1, 1.2f, 1.2f);
        var title = L.Translated(UiFactory.Label(box, "Title", L.T("Found a guild"), UiTheme.TitleSize, UiTheme.TextLight), "Found a guild");
        title.Bold = true;
        rows[0].Apply(title.RectTransform);
        var quests = new List<Text>();
        // The order is the one OpenCreateGuildWindow writes in: 0 kills, 1 fishing, 2 chapter. The
        // object names count from 1, the list from 0.
        for (var i = 0; i < 3; i++)
        {
            var slot = UiFactory.Element("questSlot" + (i + 1), box);
            rows[1 + i].Apply(slot);
            // The line's text is the slot's first child.
            var line = UiFactory.Label(slot.Owner, "Text", "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
            line.RichText = false;
            quests.Add(line);
        }
        // The field itself limits only the greatest length; CreateGuild checks the least. The
        // numbers in the hint are plain text, as is the price on the button below, so a change to
        // the founding constants must be repeated in them.
        var input = UiFactory.InputField(box, "InputName", L.T("Guild name (4-16 characters)"), GuildFounding.NameMax);
        rows[4].Centered(0.8f, 1).Apply((RectTransform)input.Transform);
        var (createPlace, closePlace) = Two(rows[5].Columns(Gap, 1, 1));
        var create = L.Translated(UiFactory.Button(box, "Create", L.T("Create (1000 diamonds)"), ButtonStyle.Green), "Create (1000 diamonds)");
        createPlace.Apply(create.RectTransform);
        var close = L.Translated(UiFactory.Button(box, "Close", L.T("Close"), ButtonStyle.Red), "Close");
        closePlace.Apply(close.RectTransform);
        shade.SetActive(false);
        return new GuildCreateParts(shade, quests, input, create, close);
    }

    /// <summary>
    /// Builds a yes-or-no panel, used for kicking and for a member's leaving. The question and
    /// confirmKey are language keys, and the action of Confirm is bound in Build.
    /// </summary>
    static GuildConfirmParts Confirm(SceneObject parent, string objectName, string question, string confirmKey)
    {
        var (shade, box) = Overlay(parent, objectName, 0.5f, 0.46f);
        var (textPlace, buttonsPlace) = Two(UiBox.Whole.Inset(Gap * 1.5f).Rows(Gap, 2, 1));
        var text = L.Translated(UiFactory.Label(box, "Text", L.T(question), UiTheme.BodySize, UiTheme.TextLight), question);
        text.Wrap = true;
        textPlace.Apply(text.RectTransform);
        var (confirm, cancel) = Buttons(box, buttonsPlace, confirmKey);
        shade.SetActive(false);
        return new GuildConfirmParts(shade, text, confirm, cancel);
    }

    /// <summary>
    /// Builds the panel for giving a member a position. The name and the choices start empty, so
    /// they have to be filled before it is shown.
    /// </summary>
    static GuildJobParts JobSelect(SceneObject parent)
    {
        var (shade, box) = Overlay(parent, "JobSelect", 0.5f, 0.56f);
        var rows = UiBox.Whole.Inset(Gap * 1.5f).Rows(Gap, 1, 1, 1.2f);
        var sheet = UiFactory.Element("Sheet", box);
        rows[0].Apply(sheet);
        var name = UiFactory.Label(sheet.Owner, "name", "", UiTheme.BodySize, UiTheme.Gold);
        name.RichText = false;
        name.Bold = true;
        var dropdown = UiFactory.Dropdown(box, "Dropdown", []);
        rows[1].Centered(0.8f, 1).Apply(dropdown.RectTransform);
        var (confirm, cancel) = Buttons(box, rows[2], "Appoint");
        shade.SetActive(false);
        return new GuildJobParts(shade, name, dropdown, confirm, cancel);
    }

    /// <summary>
    /// Builds the master's leave panel, which needs a successor: the dropdown starts without
    /// choices and must be filled before use.
    /// </summary>
    static GuildLeaveMasterParts LeaveMaster(SceneObject parent)
    {
        var (shade, box) = Overlay(parent, "Leave Confirm_Master", 0.5f, 0.56f);
        var rows = UiBox.Whole.Inset(Gap * 1.5f).Rows(Gap, 1, 1, 1.2f);
        var text = L.Translated(UiFactory.Label(box, "Text", L.T("Choose the new guild master"), UiTheme.BodySize, UiTheme.TextLight), "Choose the new guild master");
        text.Wrap = true;
        rows[0].Apply(text.RectTransform);
        var dropdown = UiFactory.Dropdown(box, "Dropdown", []);
        rows[1].Centered(0.8f, 1).Apply(dropdown.RectTransform);
        var (confirm, cancel) = Buttons(box, rows[2], "Leave");
        shade.SetActive(false);
        return new GuildLeaveMasterParts(shade, dropdown, confirm, cancel);
    }

    /// <summary>A panel over the whole window: a shade that takes the taps beneath, and a dark box in its middle.</summary>
    static (SceneObject Shade, SceneObject Box) Overlay(SceneObject parent, string objectName, float width, float height)
    {
        var shade = UiFactory.Image(parent, objectName, null, new Color(0, 0, 0, 0.5f));
        shade.RectTransform.Stretch();
        var box = UiFactory.Panel(shade.Owner, "Box", PanelStyle.Dark);
        // Width and height are shares of the shade, so 0.5 and 0.46 give a box half as wide and 46
        // % as high as the window's body.
        UiBox.Whole.Centered(width, height).Apply(box.RectTransform);
        // Both are needed: widgets go into the box, while the shade is what callers show and hide,
        // since that takes the box with it.
        return (shade.Owner, box.Owner);
    }

    /// <summary>
    /// Puts Confirm at the left and Cancel at the right in equal halves. Neither has a listener
    /// until Build binds them.
    /// </summary>
    static (Button Confirm, Button Cancel) Buttons(SceneObject parent, UiBox place, string confirmKey)
    {
        var (confirmPlace, cancelPlace) = Two(place.Columns(Gap, 1, 1));
        var confirm = L.Translated(UiFactory.Button(parent, "Confirm", L.T(confirmKey), ButtonStyle.Green), confirmKey);
        confirmPlace.Apply(confirm.RectTransform);
        var cancel = L.Translated(UiFactory.Button(parent, "Cancel", L.T("Cancel"), ButtonStyle.Red), "Cancel");
        cancelPlace.Apply(cancel.RectTransform);
        return (confirm, cancel);
    }

    // ---- pieces ----

    static SceneObject Page(SceneObject parent, string objectName)
    {
        var page = UiFactory.Element(objectName, parent);
        page.Stretch();
        // Pages start hidden; UpdateMyGuildWindow turns on the one whose index was asked for and
        // turns off the rest.
        page.Owner.SetActive(false);
        return page.Owner;
    }

    /// <summary>A stacking list over its parent; the content the cards go under.</summary>
    static SceneObject List(SceneObject parent, string objectName)
    {
        var list = UiFactory.ScrollList(parent, objectName);
        ((RectTransform)list.Owner.Transform).Stretch();
        // Without this the layout group would set the cards' heights itself, and the 92 and 58
        // given to the templates would be lost. The line relies on the scroll list having a
        // content object with a vertical layout group.
        list.Content!.Owner.GetBehaviour<VerticalLayoutGroup>()!.ControlChildHeight = false;
        return list.Content.Owner;
    }

    /// <summary>A text that shows what it is given as it stands (names, notices and numbers a player chose).</summary>
    static Text Plain(SceneObject parent, string objectName, float size, Color color, UiBox place, Alignment alignment = Alignment.Center)
    {
        var text = UiFactory.Label(parent, objectName, "", size, color, alignment);
        // With rich text off, a name such as "<b>Ann" shows with its tag as typed and cannot
        // change the look of the text.
        text.RichText = false;
        place.Apply(text.RectTransform);
        return text;
    }

    /// <summary>A text with the game's colour marks around a player's text (which the window marks as literal).</summary>
    static Text Marked(SceneObject parent, string objectName, UiBox place)
    {
        // Rich text is left on, so whoever writes here must pass a player's text through
        // RichTextParser.Literal, as ShowInfo does, or tags in it would be read as marks.
        var text = UiFactory.Label(parent, objectName, "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        place.Apply(text.RectTransform);
        return text;
    }

    /// <summary>
    /// Lets a cut into two places be taken apart in one line. It needs at least two boxes, fails on
    /// fewer and ignores further ones.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] boxes) => (boxes[0], boxes[1]);
}
