using System.Numerics;
using Game.items;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using static Game.character.CharacterLayout;

namespace Game.character.profile;

/// <summary>
/// Builds the profile window with the children the window looks up: the attributes with their + buttons
/// and the points (top left), the derived stats in two columns (bottom left), the portrait with level, EXP,
/// server and user id (right), the attribute detail popups beside the window, and the avatar chooser and
/// the reward-code box over it.
/// </summary>
public static class PlayerProfileLayout
{
    public const string ObjectName = "Player Profile";

    /// <summary>The item a status reset uses.</summary>
    public const string ResetItemCode = "RESETSTATUS01";

    static readonly (string Entry, string Caption)[] leftStats =
        [("MaxHP", "Max HP"), ("Def", "Defence"), ("Atk", "Attack"), ("Atk_spd", "Attack speed"), ("Ability_power", "Spell power"), ("Accuracy", "Accuracy")];

    static readonly (string Entry, string Caption)[] rightStats =
        [("Hp_regen", "HP regen"), ("dodge", "Dodge"), ("Cri_Chance", "Critical chance"), ("Cri_dmg", "Critical damage"), ("cooldown", "Cooldown"), ("Pen", "Penetration")];

    static readonly (string Panel, string Name, string Key, string[] Lines)[] attributes =
    [
        ("Str", "STR", "STR", ["Attack", "Max HP", "Defence"]),
        ("Agi", "AGI", "AGI", ["Attack speed", "Defence", "Dodge"]),
        ("Int", "INT", "INT", ["Spell power", "HP regen", "Cooldown"]),
    ];

    public static PlayerProfile Build(Canvas canvas)
    {
        ItemOverlayLayout.Ensure();
        var (holder, root, frame) = Window(canvas, ObjectName, "Profile");
        var parts = new Parts();
        Attributes(root, parts);
        Stats(root);
        Portrait(root, parts);
        var profile = holder.Owner.AddBehaviour<PlayerProfile>(p =>
        {
            p.window = root;
            p.statusValue = parts.Status;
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
            p.ResetItem = ItemPoolManager.instance?.GetItemByString(ResetItemCode + "|1|");
            p.border = AvatarFrame.Texture();
        });
        frame.Close.OnClick.AddListener(profile.CloseWindow);
        Wire(profile, parts);
        DetailPopups(holder.Owner, profile);
        profile.avatarWindow = AvatarChooser(root, profile);
        profile.rewardCodeWindow = CodeBox(root, profile);
        return profile;
    }

    sealed class Parts
    {
        public SceneObject? Status;
        public Text? Level, Exp, Class, UserId, Server;
        public SceneObject? ExpBar, Points;
        public Button? Reset, Save, Cancel, Avatar, Copy, ChangeAvatar, Code;
        public readonly Button?[] Plus = new Button?[3];
        public readonly SceneObject?[] Labels = new SceneObject?[3];
    }

    // ---- the attributes ----

    static void Attributes(SceneObject root, Parts parts)
    {
        var left = InContent(root, "left panel", 0, 0, 0.62f, 1);
        var box = Area(left.Owner, "Status", 0, 0, 1, 0.46f);
        Backdrop(box.Owner, "Backdrop").RaycastTarget = false;
        var status = Area(box.Owner, "Status", 0.03f, 0.06f, 0.6f, 0.94f);
        Column(status, 6);
        parts.Status = status.Owner;
        for (var i = 0; i < 3; i++)
        {
            var (panel, name, key, _) = attributes[i];
            var row = UiFactory.Element("panel " + panel, status.Owner);
            var caption = UiFactory.Element("Txt " + panel, row.Owner);
            CharacterLayout.Fit(caption, 0, 0, 0.78f, 1);
            caption.Owner.AddBehaviour<Image>(im => im.Color = Color.Clear);
            Label(caption.Owner, "Name", key, UiTheme.BodySize, UiTheme.TextLight, Alignment.Left).RectTransform.Stretch(new UiPadding(12, 0, 0, 0));
            var value = Value(caption.Owner, "Txt " + panel + "_value", UiTheme.BodySize, UiTheme.Gold, Alignment.Right);
            value.RectTransform.Stretch(new UiPadding(0, 12, 0, 0));
            value.Bold = true;
            parts.Labels[i] = caption.Owner;
            var plus = UiFactory.IconButton(row.Owner, "Button increse", null, ButtonStyle.Green, 44);
            plus.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-26, 0), new Vector2(44, 44));
            plus.Owner.Find("Icon")!.SetActive(false);
            Label(plus.Owner, "Plus", "+", UiTheme.TitleSize, UiTheme.TextLight).Bold = true;
            parts.Plus[i] = plus;
            _ = name;
        }

        var side = Area(box.Owner, "Points", 0.62f, 0.06f, 0.97f, 0.94f);
        Label(side.Owner, "Caption", "Status points", UiTheme.SmallSize, UiTheme.TextLight).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(220, 24));
        var points = Value(side.Owner, "Point Balance", UiTheme.TitleSize, UiTheme.Gold);
        CharacterLayout.Fit(points.RectTransform, 0, 0.16f, 1, 0.4f);
        points.Bold = true;
        parts.Points = points.Owner;
        parts.Reset = Button(Area(side.Owner, "Reset", 0.05f, 0.5f, 0.95f, 0.72f).Owner, "Button", "Reset", ButtonStyle.Red, () => { });
        parts.Save = Button(Area(side.Owner, "Save", 0.05f, 0.5f, 0.95f, 0.72f).Owner, "Button", "Save", ButtonStyle.Green, () => { });
        parts.Cancel = Button(Area(side.Owner, "Cancel", 0.05f, 0.76f, 0.95f, 0.98f).Owner, "Button", "Cancel", ButtonStyle.Grey, () => { });
    }

    static void Stats(SceneObject root)
    {
        var left = root.Find("left panel")!;
        var area = Area(left, "Stats Area", 0, 0.49f, 1, 1);
        var scroll = UiFactory.ScrollView(area.Owner, "Scroll View");
        ((RectTransform)scroll.Transform).Stretch();
        scroll.Owner.Name = "Scroll View";
        // The stats fill the view; the scroll view stays for smaller screens of the same layout.
        var content = scroll.Content!;
        content.Stretch();
        var panel = Area(content.Owner, "State panel", 0, 0, 1, 1);
        Backdrop(panel.Owner, "Backdrop").RaycastTarget = false;
        StatColumn(panel.Owner, "left", 0.02f, 0.5f, leftStats);
        StatColumn(panel.Owner, "right", 0.5f, 0.98f, rightStats);
        // The scroll view hangs under "left panel" as the window's paths expect.
        area.Owner.Name = "Stats";
        scroll.Owner.SetParent(left, keepWorldPosition: false);
        CharacterLayout.Fit((RectTransform)scroll.Transform, 0, 0.49f, 1, 1);
        SceneObject.DestroyNow(area.Owner);
    }

    static void StatColumn(SceneObject panel, string name, float left, float right, (string Entry, string Caption)[] stats)
    {
        var column = Area(panel, name, left, 0.04f, right, 0.96f);
        Column(column, 2);
        foreach (var (entry, caption) in stats)
        {
            var row = UiFactory.Element(entry, column.Owner);
            Label(row.Owner, "Caption", caption, UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left).RectTransform.Stretch(new UiPadding(10, 0, 0, 0));
            var value = Value(row.Owner, "Value", UiTheme.SmallSize, UiTheme.Gold, Alignment.Right);
            value.RectTransform.Stretch(new UiPadding(0, 10, 0, 0));
            value.Bold = true;
        }
    }

    // ---- the portrait ----

    static void Portrait(SceneObject root, Parts parts)
    {
        var right = InContent(root, "right panel", 0.64f, 0, 1, 1);
        var panel = Area(right.Owner, "Panel profile", 0, 0, 1, 1);
        Backdrop(panel.Owner, "Backdrop").RaycastTarget = false;
        var avatar = UiFactory.Image(panel.Owner, "AvatarIcon", Game.lobby.CharacterLooks.AvatarIcon(0));
        avatar.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(128, 128));
        parts.Avatar = avatar.Owner.AddBehaviour<Button>(b => b.TargetGraphic = avatar);
        parts.Class = Value(panel.Owner, "Class", UiTheme.SmallSize, UiTheme.Gold);
        CharacterLayout.Fit(parts.Class.RectTransform, 0.05f, 0.37f, 0.5f, 0.43f);
        parts.Level = CaptionedValue(panel.Owner, "Level", "Level", "Level_value", 0.95f, 0.37f, UiTheme.SmallSize, UiTheme.Gold, left: 0.5f);

        var track = UiFactory.Image(panel.Owner, "EXP", UiTheme.TrackSprite);
        track.Type = ImageType.Sliced;
        track.PreserveAspect = false;
        CharacterLayout.Fit(track.RectTransform, 0.07f, 0.45f, 0.93f, 0.5f);
        var fill = UiFactory.Image(track.Owner, "Fill", UiTheme.FillSprite, UiTheme.Green);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.PreserveAspect = false;
        fill.RectTransform.Stretch(UiPadding.All(3));
        parts.ExpBar = fill.Owner;
        parts.Exp = Value(panel.Owner, "Show_Exp", UiTheme.SmallSize, UiTheme.TextLight);
        CharacterLayout.Fit(parts.Exp.RectTransform, 0.05f, 0.5f, 0.95f, 0.55f);

        parts.Server = CaptionedValue(panel.Owner, "Server", "Server", "serverName", 0.95f, 0.57f, UiTheme.SmallSize, UiTheme.Gold);
        parts.UserId = CaptionedValue(panel.Owner, "User Id", "ID", "userID", 0.78f, 0.63f, 13, UiTheme.TextLight);
        parts.UserId.Wrap = false;
        parts.Copy = Button(Area(panel.Owner, "Copy", 0.8f, 0.625f, 0.95f, 0.695f).Owner, "Button", "Copy", ButtonStyle.Gold, () => { });
        parts.Copy.Owner.Find("Text")!.GetBehaviour<Text>()!.FontSize = UiTheme.SmallSize;

        parts.ChangeAvatar = Button(Area(panel.Owner, "Change Avatar", 0.08f, 0.74f, 0.92f, 0.85f).Owner, "Button", "Change avatar", ButtonStyle.Gold, () => { });
        parts.Code = Button(Area(panel.Owner, "Reward Code", 0.08f, 0.87f, 0.92f, 0.98f).Owner, "Button", "Reward code", ButtonStyle.Green, () => { });
    }

    /// <summary>A row of the portrait: a caption on the left, its value on the right.</summary>
    static Text CaptionedValue(SceneObject parent, string name, string key, string valueName, float right, float top, float size, Color colour, float left = 0.05f)
    {
        var row = UiFactory.Element(name, parent);
        CharacterLayout.Fit(row, left, top, right, top + 0.06f);
        Label(row.Owner, "Caption", key, UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        return Value(row.Owner, valueName, size, colour, Alignment.Right);
    }

    static void Wire(PlayerProfile profile, Parts parts)
    {
        parts.Reset!.OnClick.AddListener(profile.OnClickResetStatus);
        parts.Save!.OnClick.AddListener(profile.SavePreSet);
        parts.Cancel!.OnClick.AddListener(profile.CancelPreSet);
        parts.Avatar!.OnClick.AddListener(profile.OpenAvatarWindow);
        parts.ChangeAvatar!.OnClick.AddListener(profile.OpenAvatarWindow);
        parts.Copy!.OnClick.AddListener(profile.CopyUserId);
        parts.Code!.OnClick.AddListener(() =>
        {
            if (profile.rewardCodeInput != null) profile.rewardCodeInput.Text = "";
            profile.rewardCodeWindow?.SetActive(true);
        });
        Action[] add = [profile.OnClickUpgradeStr, profile.OnClickUpgradeAgi, profile.OnClickUpgradeInt];
        for (var i = 0; i < 3; i++)
        {
            var type = i;
            parts.Plus[i]!.OnClick.AddListener(add[i]);
            parts.Plus[i]!.Owner.AddBehaviour<UpStatusPointerDown>(u =>
            {
                u.playerProfile = profile;
                u.status_type = type;
            });
        }
        profile.statusValue = parts.Status;
    }

    /// <summary>The three detail popups beside the window ("Detail Str/Status/Status_Slot_1/Value" and so on), each shown while its attribute is held.</summary>
    static void DetailPopups(SceneObject holder, PlayerProfile profile)
    {
        var window = profile.window!;
        for (var i = 0; i < 3; i++)
        {
            var (panel, _, key, lines) = attributes[i];
            var popup = UiFactory.Panel(holder, "Detail " + panel, PanelStyle.Dark);
            popup.RaycastTarget = false;
            popup.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 150));
            Label(popup.Owner, "Title", key, UiTheme.BodySize, UiTheme.Gold).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(300, 28));
            var status = Area(popup.Owner, "Status", 0.04f, 0.26f, 0.96f, 0.96f);
            Column(status, 2);
            for (var s = 0; s < 3; s++)
            {
                var slot = UiFactory.Element("Status_Slot_" + (s + 1), status.Owner);
                Label(slot.Owner, "Caption", lines[s], UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
                var value = Value(slot.Owner, "Value", UiTheme.SmallSize, UiTheme.Gold, Alignment.Right);
                value.RichText = true;
            }
            popup.Owner.SetActive(false);
            var label = window.Find("left panel/Status/Status/panel " + panel + "/Txt " + panel)!;
            var index = i;
            label.AddBehaviour<MouseDownPopup>(m =>
            {
                m.pp = profile;
                m.indexStat = index;
                m.popup = popup.Owner;
                m.offset = new Vector2(180, -40);
            });
        }
    }

    // ---- the avatar chooser and the code box ----

    static SceneObject AvatarChooser(SceneObject root, PlayerProfile profile)
    {
        var cover = UiFactory.Image(root, "Avatar Window", null, new Color(0.05f, 0.04f, 0.12f, 0.7f));
        cover.RectTransform.Stretch();
        var panel = UiFactory.Panel(cover.Owner, "Panel", PanelStyle.Parchment);
        PlaceInContent(panel.RectTransform, 0.16f, 0.02f, 0.84f, 0.98f);
        Label(panel.Owner, "Title", "Choose your avatar", UiTheme.TitleSize, UiTheme.TextDark).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(520, 40));
        var grid = Area(panel.Owner, "Avatar Content", 0.06f, 0.13f, 0.94f, 0.78f);
        Grid(grid, new Vector2(100, 100), 16, 6);
        for (var i = 0; i < Game.lobby.CharacterLooks.AvatarCount; i++)
        {
            var index = i;
            var icon = UiFactory.Image(grid.Owner, "Avatar " + i, Game.lobby.CharacterLooks.AvatarIcon(i));
            var mark = UiFactory.Image(icon.Owner, "Selected", UiTheme.CheckSprite, UiTheme.Green);
            mark.RectTransform.Place(new Vector2(1, 0), new Vector2(-18, 18), new Vector2(34, 34));
            mark.RaycastTarget = false;
            mark.Owner.SetActive(false);
            icon.Owner.AddBehaviour<Button>(b =>
            {
                b.TargetGraphic = icon;
                b.OnClick.AddListener(() => profile.SelectAvatar(index));
            });
        }
        profile.avatarContent = grid.Owner;
        Button(Area(panel.Owner, "Upload", 0.08f, 0.82f, 0.48f, 0.95f).Owner, "Button", "Upload a picture", ButtonStyle.Gold, profile.UploadImage);
        Button(Area(panel.Owner, "Done", 0.52f, 0.82f, 0.92f, 0.95f).Owner, "Button", "OK", ButtonStyle.Green, profile.CloseAvatarWindow);
        cover.Owner.SetActive(false);
        return cover.Owner;
    }

    static SceneObject CodeBox(SceneObject root, PlayerProfile profile)
    {
        var cover = UiFactory.Image(root, "Reward Code Window", null, new Color(0.05f, 0.04f, 0.12f, 0.7f));
        cover.RectTransform.Stretch();
        var panel = UiFactory.Panel(cover.Owner, "Panel", PanelStyle.Parchment);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(560, 280));
        Label(panel.Owner, "Title", "Reward code", UiTheme.TitleSize, UiTheme.TextDark).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(480, 40));
        var input = UiFactory.InputField(panel.Owner, "Code", L.T("Type your code"), characterLimit: 40);
        CharacterLayout.Fit(input.RectTransform, 0.08f, 0.34f, 0.92f, 0.56f);
        profile.rewardCodeInput = input;
        Button(Area(panel.Owner, "Cancel", 0.08f, 0.68f, 0.46f, 0.9f).Owner, "Button", "Cancel", ButtonStyle.Grey, () => cover.Owner.SetActive(false));
        Button(Area(panel.Owner, "Confirm", 0.54f, 0.68f, 0.92f, 0.9f).Owner, "Button", "Confirm", ButtonStyle.Green, profile.CheckRewardCode);
        cover.Owner.SetActive(false);
        return cover.Owner;
    }
}
