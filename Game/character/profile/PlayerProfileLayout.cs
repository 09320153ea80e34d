/*
 * Builds the profile window's object tree under a canvas and connects it to one PlayerProfile
 * behaviour, which holds the window's behaviour. Build drives everything: Attributes, Stats and
 * Portrait create the widgets and leave references in a shared Parts object, then the behaviour is
 * added with those references, and Wire attaches the button handlers. The detail popups, avatar
 * chooser and code box come last because they need the finished behaviour, and the popups also
 * need the labels that Attributes stored. The three attributes are matched by position throughout,
 * so index 0, 1 and 2 must mean STR, AGI and INT in each array. After the remaining parts are
 * handed over, the window is drawn again.
 */
using System.Numerics;
using Game.items;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.character.CharacterWidgets;

namespace Game.character.profile;

/// <summary>
/// Builds the profile window and hands it what it fills (<see cref="PlayerProfileParts"/>): the attributes
/// with their + buttons and the points (top left), the derived stats in two columns (bottom left), the
/// portrait with level, EXP, server and user id (right), the attribute detail popups beside the window, and
/// the avatar chooser and the reward-code box over it.
/// </summary>
public static class PlayerProfileLayout
{
    public const string ObjectName = "Player Profile";

    /// <summary>The item a status reset uses.</summary>
    public const string ResetItemCode = "RESETSTATUS01";

    /// <summary>
    /// Base spacing for the window; columns that sit side by side mostly use twice this, 24.
    /// </summary>
    const float Gap = 12;

    /// <summary>
    /// Both sides come from the same split, evaluated on each access. LeftSide and RightSide must
    /// keep identical arguments, or the two panels would overlap or drift apart.
    /// </summary>
    static UiBox LeftSide => Content.Columns(2 * Gap, 62, 36)[0];
    static UiBox RightSide => Content.Columns(2 * Gap, 62, 36)[1];

    /// <summary>
    /// Names the first two boxes of a split. Further boxes are ignored, and a split of fewer than
    /// two throws an index error.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] boxes) => (boxes[0], boxes[1]);

    /// <summary>Children that share a column equally, each across its width.</summary>
    static void Column(SceneObject parent, float spacing, IEnumerable<RectTransform> rows) => UiBox.Whole.PlaceColumn(spacing, [.. rows]);

    /// <summary>
    /// Entry is both the row's object name and the key under which Stats returns its value text;
    /// Caption is only the label shown. Renaming an Entry therefore changes the lookup key, while
    /// rewording a Caption does not.
    /// </summary>
    static readonly (string Entry, string Caption)[] leftStats =
        [("MaxHP", "Max HP"), ("Def", "Defence"), ("Atk", "Attack"), ("Atk_spd", "Attack speed"), ("Ability_power", "Spell power"), ("Accuracy", "Accuracy")];

    static readonly (string Entry, string Caption)[] rightStats =
        [("Hp_regen", "HP regen"), ("dodge", "Dodge"), ("Cri_Chance", "Critical chance"), ("Cri_dmg", "Critical damage"), ("cooldown", "Cooldown"), ("Pen", "Penetration")];

    /// <summary>
    /// Order is significant: the position here is the index used for Parts.Values, Labels and Plus,
    /// for the upgrade handlers in Wire and for indexStat in the popups. Panel goes into object
    /// names, such as "panel Str" and "Detail Str". Lines needs at least three captions, since
    /// DetailPopups reads indexes 0 to 2.
    /// </summary>
    static readonly (string Panel, string Name, string Key, string[] Lines)[] attributes =
    [
        ("Str", "STR", "STR", ["Attack", "Max HP", "Defence"]),
        ("Agi", "AGI", "AGI", ["Attack speed", "Defence", "Dodge"]),
        ("Int", "INT", "INT", ["Spell power", "HP regen", "Cooldown"]),
    ];

    public static PlayerProfile Build(Canvas canvas)
    {
        ItemOverlayLayout.Ensure();
        // The holder carries the PlayerProfile behaviour and the detail popups, while root
        // contains the panels and the two covers. That is why the popups can lie beside the window
        // rather than inside it.
        var (holder, root, frame) = Window(canvas, ObjectName, "Profile");
        var parts = new Parts();
        var left = Attributes(root, parts);
        var stats = Stats(left);
        Portrait(root, parts);
        // Attributes and Portrait must already have run, because this copies their results out of
        // parts; a part not yet made would be copied as null. The avatar window, code box and
        // PlayerProfileParts need the behaviour itself, so they are assigned further down.
        var profile = holder.Owner.AddBehaviour<PlayerProfile>(p =>
        {
            p.window = root;
            (p.value_str, p.value_agi, p.value_int) = (parts.Values[0], parts.Values[1], parts.Values[2]);
            p.Level_value = parts.Level;
            p.Show_Exp = parts.Exp;
            p.classText = parts.Class;
            p.maxExp = parts.ExpBar;
            p.pointBalance = parts.Points;
            p.userID_Show_Text = parts.UserId;
            p.serverName = parts.Server;
            p.resetStatus = parts.Reset;
            p.saveBTN = parts.Save;
            p.cancelBTN = parts.Cancel;
            // The lookup string is the code followed by "|1|", giving "RESETSTATUS01|1|". With no
            // ItemPoolManager instance, ResetItem is simply null and the window is still built.
            p.ResetItem = ItemPoolManager.instance?.GetItemByString(ResetItemCode + "|1|");
            p.border = AvatarFrame.Texture();
        });
        frame.Close.OnClick.AddListener(profile.CloseWindow);
        Wire(profile, parts);
        var details = DetailPopups(holder.Owner, profile, parts);
        var (chooser, marks) = AvatarChooser(root, profile);
        profile.avatarWindow = chooser;
        profile.rewardCodeWindow = CodeBox(root, profile);
        // The null-forgiving marks only quiet the compiler and check nothing at run time. They
        // hold because the loop in Attributes fills all three Plus slots and Portrait sets
        // AvatarImage.
        profile.parts = new PlayerProfileParts(stats, [.. parts.Plus.Select(b => b!)], parts.AvatarImage!, marks, details);
        // Drawn once more now that the window holds its parts: its first drawing came before they were handed over.
        profile.UpdateWindow();
        return profile;
    }

    /// <summary>What the layout's steps hand each other while the window is made.</summary>
    sealed class Parts
    {
        /// <summary>
        /// These start as null and are set by Attributes or Portrait. Later steps read them with
        /// "!", so moving a read before the step that sets the field ends in a null reference.
        /// </summary>
        public Text? Level, Exp, Class, UserId, Server;
        public SceneObject? ExpBar, Points;
        public Image? AvatarImage;
        public Button? Reset, Save, Cancel, Avatar, Copy, ChangeAvatar, Code;
        /// <summary>
        /// Plus, Labels and Values run in parallel with the attributes table: slot 1 of each
        /// belongs to AGI, for example.
        /// </summary>
        public readonly Button?[] Plus = new Button?[3];
        public readonly SceneObject?[] Labels = new SceneObject?[3];
        public readonly Text?[] Values = new Text?[3];
    }

    // ---- the attributes ----

    /// <summary>The attributes and the points at the top of "left panel", which it returns.</summary>
    static SceneObject Attributes(SceneObject root, Parts parts)
    {
        var left = In(root, "left panel", LeftSide);
        // Stats repeats this 46 to 54 split and takes the lower box. Change both together, or the
        // attributes and the derived stats will overlap or leave a gap.
        var (statusPlace, _) = Two(UiBox.Whole.Rows(Gap, 46, 54));
        var box = In(left.Owner, "Status", statusPlace);
        Backdrop(box.Owner, "Backdrop");
        var (attributesPlace, pointsPlace) = Two(UiBox.Whole.Inset(Gap).Columns(2 * Gap, 3, 2));
        var status = In(box.Owner, "Status", attributesPlace);
        var rows = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            var (panel, _, key, _) = attributes[i];
            rows[i] = UiFactory.Element("panel " + panel, status.Owner);
            var (captionPlace, plusPlace) = Two(UiBox.Whole.Columns(Gap, 4, 1));
            var caption = In(rows[i].Owner, "Txt " + panel, captionPlace);
            // The clear colour draws nothing but gives the caption object a graphic of its own.
            // This same object is kept in parts.Labels and later receives the MouseDownPopup.
            caption.Owner.AddBehaviour<Image>(im => im.Color = Color.Clear);
            // Name and value both stretch over the whole caption box and are told apart by
            // alignment: the name starts 12 from the left edge, the value ends 12 from the right.
            Label(caption.Owner, "Name", key, UiTheme.BodySize, UiTheme.TextLight, Alignment.Left).RectTransform.Stretch(new UiPadding(Gap, 0, 0, 0));
            var value = Value(caption.Owner, "Txt " + panel + "_value", UiTheme.BodySize, UiTheme.Gold, Alignment.Right);
            value.RectTransform.Stretch(new UiPadding(0, Gap, 0, 0));
            value.Bold = true;
            parts.Labels[i] = caption.Owner;
            parts.Values[i] = value;
            var plus = UiFactory.IconButton(rows[i].Owner, "Button increse", null, ButtonStyle.Green, 44);
            plusPlace.Center(plus.RectTransform);
            // The button is made without an icon sprite, so its icon object is hidden and a "+"
            // label takes its place.
            plus.Icon!.Owner.SetActive(false);
            Label(plus.Owner, "Plus", "+", UiTheme.TitleSize, UiTheme.TextLight).Bold = true;
            parts.Plus[i] = plus;
        }
        Column(status.Owner, 6, rows);

        var side = In(box.Owner, "Points", pointsPlace);
        // The first argument is the spacing and the rest are weights: a caption row of 1, then
        // three rows of 2 for the balance, for Reset and Save, and for Cancel.
        var sideRows = UiBox.Whole.Rows(6, 1, 2, 2, 2);
        sideRows[0].Apply(Label(side.Owner, "Caption", "Status points", UiTheme.SmallSize, UiTheme.TextLight).RectTransform);
        var points = Value(side.Owner, "Point Balance", UiTheme.TitleSize, UiTheme.Gold);
        sideRows[1].Apply(points.RectTransform);
        points.Bold = true;
        parts.Points = points.Owner;
        // The click action is empty because PlayerProfile does not exist yet; Wire adds the real
        // handler. The same goes for Save and Cancel, and for the Copy, Change avatar and Reward
        // code buttons in Portrait.
        parts.Reset = Button(In(side.Owner, "Reset", sideRows[2]).Owner, "Button", "Reset", ButtonStyle.Red, () => { });
        // Save takes the same row as Reset, so the two occupy one spot and only one can be shown
        // clearly at a time. Both are handed to PlayerProfile, as saveBTN and resetStatus.
        parts.Save = Button(In(side.Owner, "Save", sideRows[2]).Owner, "Button", "Save", ButtonStyle.Green, () => { });
        parts.Cancel = Button(In(side.Owner, "Cancel", sideRows[3]).Owner, "Button", "Cancel", ButtonStyle.Grey, () => { });
        return left.Owner;
    }

    /// <summary>The derived stats under "left panel"; their value texts by entry.</summary>
    static Dictionary<string, Text> Stats(SceneObject left)
    {
        var (_, statsPlace) = Two(UiBox.Whole.Rows(Gap, 46, 54));
        // The scroll view hangs under "left panel" as the window's paths expect.
        var scroll = UiFactory.ScrollView(left, "Scroll View");
        statsPlace.Apply((RectTransform)scroll.Transform);
        // The stats fill the view; the scroll view stays for smaller screens of the same layout.
        var content = scroll.Content!;
        content.Stretch();
        var panel = In(content.Owner, "State panel", UiBox.Whole);
        Backdrop(panel.Owner, "Backdrop");
        var (leftColumn, rightColumn) = Two(UiBox.Whole.Inset(Gap).Columns(2 * Gap, 1, 1));
        // One dictionary is filled by both columns, so the result holds the left and right stats
        // together, twelve entries in all.
        var values = new Dictionary<string, Text>();
        StatColumn(panel.Owner, "left", leftColumn, leftStats, values);
        StatColumn(panel.Owner, "right", rightColumn, rightStats, values);
        return values;
    }

    static void StatColumn(SceneObject panel, string name, UiBox place, (string Entry, string Caption)[] stats, Dictionary<string, Text> values)
    {
        var column = In(panel, name, place);
        var rows = new List<RectTransform>();
        foreach (var (entry, caption) in stats)
        {
            var row = UiFactory.Element(entry, column.Owner);
            rows.Add(row);
            Label(row.Owner, "Caption", caption, UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left).RectTransform.Stretch();
            var value = Value(row.Owner, "Value", UiTheme.SmallSize, UiTheme.Gold, Alignment.Right);
            value.RectTransform.Stretch();
            value.Bold = true;
            // Entries must be unique across both stat tables. The indexer replaces silently, so a
            // repeated entry would leave the earlier row's text on screen with nothing referring
            // to it.
            values[entry] = value;
        }
        Column(column.Owner, 2, rows);
    }

    // ---- the portrait ----

    static void Portrait(SceneObject root, Parts parts)
    {
        var right = In(root, "right panel", RightSide);
        var panel = In(right.Owner, "Panel profile", UiBox.Whole);
        Backdrop(panel.Owner, "Backdrop");
        // Spacing 6, then nine weights, so the valid indexes are 0 to 8. The avatar row weighs 6,
        // the text rows 1 each and the two button rows at the bottom 1.6 each. Adding a row in the
        // middle shifts the fixed indexes used below.
        var rows = UiBox.Whole.Inset(Gap).Rows(6, 6, 1, 1, 1, 1, 1, 1, 1.6f, 1.6f);
        var avatar = UiFactory.Image(panel.Owner, "AvatarIcon", Game.lobby.CharacterLooks.AvatarIcon(0));
        avatar.RectTransform.SizeDelta = new Vector2(128, 128);
        rows[0].Center(avatar.RectTransform);
        parts.AvatarImage = avatar;
        // The picture itself becomes a button with its own image as the target graphic; Wire makes
        // it open the chooser, just as the Change avatar button does.
        parts.Avatar = avatar.Owner.AddBehaviour<Button>(b => b.TargetGraphic = avatar);
        var (classPlace, levelPlace) = Two(rows[1].Columns(Gap, 1, 1));
        parts.Class = Value(panel.Owner, "Class", UiTheme.SmallSize, UiTheme.Gold, Alignment.Left);
        classPlace.Apply(parts.Class.RectTransform);
        parts.Level = CaptionedValue(panel.Owner, "Level", "Level", "Level_value", levelPlace, UiTheme.SmallSize, UiTheme.Gold);

        var track = UiFactory.Image(panel.Owner, "EXP", UiTheme.TrackSprite);
        track.Type = ImageType.Sliced;
        track.PreserveAspect = false;
        rows[2].Inset(new UiPadding(0, 0, 4, 4)).Apply(track.RectTransform);
        var fill = UiFactory.Image(track.Owner, "Fill", UiTheme.FillSprite, UiTheme.Green);
        // A horizontally filled image can show part of its width, which lets it act as a progress
        // bar over the track. The amount is not set here; the fill's object goes to PlayerProfile
        // as maxExp. The margin of 3 keeps the track visible as a rim.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.PreserveAspect = false;
        fill.RectTransform.Stretch(UiPadding.All(3));
        parts.ExpBar = fill.Owner;
        parts.Exp = Value(panel.Owner, "Show_Exp", UiTheme.SmallSize, UiTheme.TextLight);
        rows[3].Apply(parts.Exp.RectTransform);

        parts.Server = CaptionedValue(panel.Owner, "Server", "Server", "serverName", rows[4], UiTheme.SmallSize, UiTheme.Gold);
        var (idPlace, copyPlace) = Two(rows[5].Columns(Gap, 3, 1));
        parts.UserId = CaptionedValue(panel.Owner, "User Id", "ID", "userID", idPlace, 13, UiTheme.TextLight);
        // Keeps a long id on one line instead of breaking it within its narrow row.
        parts.UserId.Wrap = false;
        parts.Copy = Button(In(panel.Owner, "Copy", copyPlace).Owner, "Button", "Copy", ButtonStyle.Gold, () => { });
        parts.Copy.Label!.FontSize = UiTheme.SmallSize;

        parts.ChangeAvatar = Button(In(panel.Owner, "Change Avatar", rows[7]).Owner, "Button", "Change avatar", ButtonStyle.Gold, () => { });
        parts.Code = Button(In(panel.Owner, "Reward Code", rows[8]).Owner, "Button", "Reward code", ButtonStyle.Green, () => { });
    }

    /// <summary>A row of the portrait: a caption on the left, its value on the right.</summary>
    static Text CaptionedValue(SceneObject parent, string name, string key, string valueName, UiBox place, float size, Color colour)
    {
        var row = In(parent, name, place);
        Label(row.Owner, "Caption", key, UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        return Value(row.Owner, valueName, size, colour, Alignment.Right);
    }

    /// <summary>
    /// Runs once the behaviour exists and before the chooser and code box are made. It may
    /// therefore attach methods of the profile, but must not read those windows straight away.
    /// </summary>
    static void Wire(PlayerProfile profile, Parts parts)
    {
        parts.Reset!.OnClick.AddListener(profile.OnClickResetStatus);
        parts.Save!.OnClick.AddListener(profile.SavePreSet);
        parts.Cancel!.OnClick.AddListener(profile.CancelPreSet);
        parts.Avatar!.OnClick.AddListener(profile.OpenAvatarWindow);
        parts.ChangeAvatar!.OnClick.AddListener(profile.OpenAvatarWindow);
        parts.Copy!.OnClick.AddListener(profile.CopyUserId);
        // Reads the input and window from the profile at click time, because CodeBox assigns them
        // only after Wire has run. Clearing the text first means the box opens empty even if a
        // code was typed and cancelled earlier.
        parts.Code!.OnClick.AddListener(() =>
        {
            if (profile.rewardCodeInput != null) profile.rewardCodeInput.Text = "";
            profile.rewardCodeWindow?.SetActive(true);
        });
        // Listed in the order of the attributes table, so add[i] raises the attribute whose button
        // is Plus[i]. Reordering only one of the two would make a button raise the wrong
        // attribute.
        Action[] add = [profile.OnClickUpgradeStr, profile.OnClickUpgradeAgi, profile.OnClickUpgradeInt];
        for (var i = 0; i < 3; i++)
        {
            // A copy for the lambda to capture. A C# for loop has a single i for all its rounds,
            // so a lambda that ran after the loop would see 3.
            var type = i;
            parts.Plus[i]!.OnClick.AddListener(add[i]);
            // Each + button gets this behaviour besides its click listener; status_type carries
            // the same index, 0 for STR up to 2 for INT.
            parts.Plus[i]!.Owner.AddBehaviour<UpStatusPointerDown>(u =>
            {
                u.playerProfile = profile;
                u.status_type = type;
            });
        }
    }

    /// <summary>The three detail popups beside the window ("Detail Str/Status/Status_Slot_1/Value" and so on),
    /// each shown while its attribute is held; each popup's three value lines.</summary>
    static List<IReadOnlyList<Text>> DetailPopups(SceneObject holder, PlayerProfile profile, Parts parts)
    {
        // Filled in attribute order, then line order: lines[1][2] is the third value of AGI,
        // captioned "Dodge".
        var lines = new List<IReadOnlyList<Text>>();
        for (var i = 0; i < 3; i++)
        {
            var (panel, _, key, captions) = attributes[i];
            var popup = UiFactory.Panel(holder, "Detail " + panel, PanelStyle.Dark);
            // Lets the pointer pass through the popup's background, so the panel does not come
            // between the pointer and what lies under it.
            popup.RaycastTarget = false;
            popup.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 150));
            Label(popup.Owner, "Title", key, UiTheme.BodySize, UiTheme.Gold).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(300, 28));
            // The 40 kept free at the top makes room for the title, which is 28 high and set 8
            // down, so it ends at 36 and the first slot starts below it.
            var status = In(popup.Owner, "Status", UiBox.Whole.Inset(new UiPadding(Gap, Gap, 40, 6)));
            var slots = new RectTransform[3];
            var values = new List<Text>();
            for (var s = 0; s < 3; s++)
            {
                slots[s] = UiFactory.Element("Status_Slot_" + (s + 1), status.Owner);
                Label(slots[s].Owner, "Caption", captions[s], UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
                var value = Value(slots[s].Owner, "Value", UiTheme.SmallSize, UiTheme.Gold, Alignment.Right);
                // Allows markup inside the value, so that parts of one line can be styled
                // differently.
                value.RichText = true;
                values.Add(value);
            }
            lines.Add(values);
            Column(status.Owner, 2, slots);
            popup.Owner.SetActive(false);
            var label = parts.Labels[i]!;
            var index = i;
            // Ties the popup to the attribute's caption object from Attributes, not to its +
            // button. The popup starts hidden, and this behaviour receives it along with the index
            // and an offset.
            label.AddBehaviour<MouseDownPopup>(m =>
            {
                m.pp = profile;
                m.indexStat = index;
                m.popup = popup.Owner;
                m.offset = new Vector2(180, -40);
            });
        }
        return lines;
    }

    // ---- the avatar chooser and the code box ----

    /// <summary>The avatar chooser over the window, and each avatar's selected mark.</summary>
    static (SceneObject Chooser, List<SceneObject> Marks) AvatarChooser(SceneObject root, PlayerProfile profile)
    {
        // A dark cover over the whole window at 0.7 opacity, so the window stays faintly visible
        // behind the chooser. The panel is its child, and so showing or hiding the cover does the
        // same for the chooser.
        var cover = UiFactory.Image(root, "Avatar Window", null, new Color(0.05f, 0.04f, 0.12f, 0.7f));
        cover.RectTransform.Stretch();
        var panel = UiFactory.Panel(cover.Owner, "Panel", PanelStyle.Parchment);
        // The middle of three columns weighing 16, 68 and 16 out of 100, which centres the panel
        // at 68% of the content width.
        Content.Columns(0, 16, 68, 16)[1].Apply(panel.RectTransform);
        var rows = UiBox.Whole.Inset(24).Rows(Gap, 1, 6, 1.3f);
        rows[0].Apply(Label(panel.Owner, "Title", "Choose your avatar", UiTheme.TitleSize, UiTheme.TextDark).RectTransform);
        var grid = In(panel.Owner, "Avatar Content", rows[1].Columns(0, 1, 12, 1)[1]);
        var icons = new List<RectTransform>();
        var marks = new List<SceneObject>();
        for (var i = 0; i < Game.lobby.CharacterLooks.AvatarCount; i++)
        {
            // This copy is needed: the click listener runs long after the loop, when i has reached
            // AvatarCount, so without it every icon would select that one index, past the last
            // avatar.
            var index = i;
            var icon = UiFactory.Image(grid.Owner, "Avatar " + i, Game.lobby.CharacterLooks.AvatarIcon(i));
            icons.Add(icon.RectTransform);
            var mark = UiFactory.Image(icon.Owner, "Selected", UiTheme.CheckSprite, UiTheme.Green);
            // Takes the right third, then the lower third of that, so the check mark sits in the
            // icon's bottom right corner and covers a ninth of it.
            UiBox.Whole.Columns(0, 2, 1)[1].Rows(0, 2, 1)[1].Apply(mark.RectTransform);
            mark.RaycastTarget = false;
            // Marks start hidden and are listed in avatar order, so marks[i] belongs to the icon
            // that calls SelectAvatar(i).
            mark.Owner.SetActive(false);
            marks.Add(mark.Owner);
            icon.Owner.AddBehaviour<Button>(b =>
            {
                b.TargetGraphic = icon;
                b.OnClick.AddListener(() => profile.SelectAvatar(index));
            });
        }
        UiBox.Whole.PlaceGrid(6, 16, icons);
        // Set directly on the profile, in addition to the returned pair; Build assigns only the
        // chooser and the marks.
        profile.avatarContent = grid.Owner;
        var (upload, done) = Two(rows[2].Columns(2 * Gap, 1, 1));
        Button(In(panel.Owner, "Upload", upload).Owner, "Button", "Upload a picture", ButtonStyle.Gold, profile.UploadImage);
        Button(In(panel.Owner, "Done", done).Owner, "Button", "OK", ButtonStyle.Green, profile.CloseAvatarWindow);
        cover.Owner.SetActive(false);
        return (cover.Owner, marks);
    }

    /// <summary>
    /// Builds the reward-code box over the window, hidden at first, and returns its cover for Build
    /// to store as rewardCodeWindow. The input field is put on the profile here, as the Reward code
    /// button clears it through that field.
    /// </summary>
    static SceneObject CodeBox(SceneObject root, PlayerProfile profile)
    {
        var cover = UiFactory.Image(root, "Reward Code Window", null, new Color(0.05f, 0.04f, 0.12f, 0.7f));
        cover.RectTransform.Stretch();
        var panel = UiFactory.Panel(cover.Owner, "Panel", PanelStyle.Parchment);
        UiBox.Whole.Centered(0.44f, 0.39f).Apply(panel.RectTransform);
        var rows = UiBox.Whole.Inset(24).Rows(Gap, 1.2f, 1, 1.2f);
        rows[0].Apply(Label(panel.Owner, "Title", "Reward code", UiTheme.TitleSize, UiTheme.TextDark).RectTransform);
        // The prompt is passed through L.T at build time, and input stops at 40 characters.
        var input = UiFactory.InputField(panel.Owner, "Code", L.T("Type your code"), characterLimit: 40);
        rows[1].Apply(input.RectTransform);
        profile.rewardCodeInput = input;
        var (cancel, confirm) = Two(rows[2].Columns(2 * Gap, 1, 1));
        // Cancel only hides the box and leaves the typed text in place; it is cleared the next
        // time the Reward code button opens the box. Confirm hands over to CheckRewardCode and
        // does not hide anything here.
        Button(In(panel.Owner, "Cancel", cancel).Owner, "Button", "Cancel", ButtonStyle.Grey, () => cover.Owner.SetActive(false));
        Button(In(panel.Owner, "Confirm", confirm).Owner, "Button", "Confirm", ButtonStyle.Green, profile.CheckRewardCode);
        cover.Owner.SetActive(false);
        return cover.Owner;
    }
}
