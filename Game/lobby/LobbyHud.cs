using Game.shell.audio;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.lobby;

/// <summary>
/// Builds the lobby's HUD canvas "Canvas GUI Lobby". Its first child "Panel" is the HUD that some windows hide
/// while they are open; in it the groups that the features' windows find their buttons in by path:
/// "Pn EVENT, PROMOTION" (a row under the currency bar, right), "pn left" and "Left_Middle" (the left side),
/// "pn right" (the right side, with the quest, settings and inventory buttons), the player's corner at the lower
/// left and, beside it, "pn chat", the place of the chat overlay. The buttons of features that are not in the
/// game yet are built hidden, with the children their windows look up; each feature shows its own button. Everything is laid out by shares of the screen, so the
/// groups never run into each other at any window shape.
/// </summary>
public static class LobbyHud
{
    public const string CanvasName = "Canvas GUI Lobby";
    public const string PanelName = "Panel";
    public const string EventGroup = "Pn EVENT, PROMOTION";
    public const string LeftMiddleGroup = "Left_Middle";
    public const string LeftGroup = "pn left";
    public const string RightGroup = "pn right";
    public const string PlayerCornerName = "Player HUD";
    public const string RuneButtonName = "Rune Button";

    const float Gap = 12;

    /// <summary>
    /// An object of the HUD by its full path ("Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/btn_vip"), shown or
    /// hidden: the buttons of features wait hidden until their feature finds them here and shows them, which a
    /// search among the shown objects alone would never do. Null outside the lobby or for a path it lacks.
    /// </summary>
    public static SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var root = SceneObject.FindByPath(slash < 0 ? path : path[..slash]);
        return slash < 0 || root == null ? root : root.Find(path[(slash + 1)..].TrimEnd('/'));
    }

    /// <summary>The place of the lobby's chat overlay: the bottom band between the player's corner and the right side, where no button is.</summary>
    public const string ChatGroup = "pn chat";

    /// <summary>The HUD's buttons, for the scene to bind, and the chat overlay's place.</summary>
    public sealed record Parts(Canvas Canvas, SceneObject Panel, Button Settings, Button Inventory, Button Pets, SceneObject Chat);

    public static Parts Build()
    {
        var canvas = UiFactory.Canvas(CanvasName, 0);
        canvas.ShowWholeReference = true;
        var panel = UiFactory.Element(PanelName, canvas.Owner);
        panel.Stretch();

        // The top band belongs to the currency bar, which has a canvas of its own.
        var body = UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 8)[1];
        var (events, middle, bottom) = Three(body.Rows(Gap, 1, 5, 2));
        var (left, _, right) = Three(middle.Columns(Gap, 1, 5, 1));

        EventButtons(Group(panel.Owner, EventGroup, events.Columns(Gap, 1, 1)[1]));
        var leftSides = left.Rows(Gap, 1, 2);
        LeftButtons(Group(panel.Owner, LeftGroup, leftSides[0]));
        LeftMiddleButtons(Group(panel.Owner, LeftMiddleGroup, leftSides[1]));
        var (settings, inventory, pets) = RightButtons(Group(panel.Owner, RightGroup, right));
        var bottomCells = bottom.Columns(Gap, 2, 3, 2);
        PlayerCorner(panel.Owner, bottomCells[0]);
        var chat = Group(panel.Owner, ChatGroup, bottomCells[1]);
        return new Parts(canvas, panel.Owner, settings, inventory, pets, chat);
    }

    static (UiBox, UiBox, UiBox) Three(UiBox[] boxes) => (boxes[0], boxes[1], boxes[2]);

    static SceneObject Group(SceneObject panel, string name, UiBox place)
    {
        var group = UiFactory.Element(name, panel);
        place.Apply(group);
        return group.Owner;
    }

    // ---- the groups ----

    static void EventButtons(SceneObject group)
    {
        var vip = Feature(group, "btn_vip", "VIP", ButtonStyle.Gold);
        Badge(vip, "Alert").SetAsFirstSibling();
        var pass = Feature(group, "btn promotion_battle_pass", "Battle Pass", ButtonStyle.Gold);
        var login = Feature(group, "btn_7_Day", "7 Days", ButtonStyle.Gold);
        Badge(login, "img_fire_animae");
        var mall = Feature(group, "btn_MallShop", "Mall", ButtonStyle.Gold);
        // The ticket offer's countdown is the button's second child: a large "Ticket" over the time left, on one line each.
        var ticket = Feature(group, "Promotion_Level", "Ticket", ButtonStyle.Gold);
        if (ticket.Find("Text")?.GetBehaviour<Text>() is { } countdown)
        {
            (countdown.Wrap, countdown.FontSize, countdown.LineSpacing) = (false, UiTheme.SmallSize, 0.85f);
            UiBox.Whole.Inset(new UiPadding(2, 4, 2, 4)).Apply(countdown.RectTransform);
        }
        // A small red mark in the upper-left corner, clear of the text: the offer is on sale.
        var icon = UiFactory.Image(ticket, "Icon", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        icon.RaycastTarget = false;
        UiBox.Whole.Columns(0, 1, 4)[0].Rows(0, 1, 2)[0].Apply(icon.RectTransform);
        icon.Owner.SetAsFirstSibling();
        var cards = Feature(group, "btn_CardFlip", "Lucky Cards", ButtonStyle.Gold);
        UiBox.Whole.PlaceRow(Gap, Rect(vip), Rect(pass), Rect(login), Rect(mall), Rect(ticket), Rect(cards));
    }

    static void LeftButtons(SceneObject group)
    {
        var soul = Feature(group, "btn_Soul", "Soul", ButtonStyle.Gold);
        var runes = Feature(group, RuneButtonName, "Runes", ButtonStyle.Gold);
        UiBox.Whole.PlaceColumn(Gap, Rect(soul), Rect(runes));
    }

    static void LeftMiddleButtons(SceneObject group)
    {
        var boss = Feature(group, "Fight Button", "World Boss", ButtonStyle.Red);
        boss.GetBehaviour<Button>()!.Label!.Owner.Name = "ShowText";
        LockLine(boss);
        var promotion = Feature(group, "Promotion", "Promotion", ButtonStyle.Gold);
        LockLine(promotion);
        var shop = Feature(group, "Guild Shop", "Guild Shop", ButtonStyle.Gold);
        // The guild shop shows to every player: a low band at the bottom, off the column's right side, where the
        // forge that a new character starts beside stays clear of it on the narrower screens.
        var rows = UiBox.Whole.Rows(Gap, 2, 2, 1);
        rows[0].Apply(Rect(boss));
        rows[1].Apply(Rect(promotion));
        rows[2].Columns(0, 3, 2)[0].Apply(Rect(shop));
        shop.GetBehaviour<Button>()!.Label!.FontSize = UiTheme.SmallSize;
    }

    static (Button Settings, Button Inventory, Button Pets) RightButtons(SceneObject group)
    {
        var chat = Feature(group, "btn Chat", "Chat", ButtonStyle.Green);
        Badge(chat, "unread_msg_icon");
        var friends = Feature(group, "btn friends", "Friends", ButtonStyle.Green);
        Badge(friends, "Alert_2");
        var quests = Feature(group, "btn Quest", "Quest", ButtonStyle.Gold);
        var skill = Feature(group, "btn Skill", "Skill", ButtonStyle.Gold);
        Badge(skill, "Alert");
        var settings = L.Translated(UiFactory.Button(group, "Setting Button", L.T("Setting"), ButtonStyle.Gold), "Setting");
        var inventory = L.Translated(UiFactory.Button(group, "Inventory Button", L.T("Inventory"), ButtonStyle.Gold), "Inventory");
        var pets = L.Translated(UiFactory.Button(group, "Pet Button", L.T("Pets"), ButtonStyle.Gold), "Pets");
        pets.Owner.AddBehaviour<PlayAudioOnClick>();
        UiBox.Whole.PlaceColumn(Gap, Rect(chat), Rect(friends), Rect(quests), Rect(skill), settings.RectTransform, inventory.RectTransform, pets.RectTransform);
        return (settings, inventory, pets);
    }

    /// <summary>The player's corner: the avatar with the new-point badge, the name and the EXP bar.</summary>
    static void PlayerCorner(SceneObject panel, UiBox place)
    {
        var corner = UiFactory.Panel(panel, PlayerCornerName, PanelStyle.Dark);
        place.Apply(corner.RectTransform);
        var (avatarPlace, infoPlace) = Two(UiBox.Whole.Inset(Gap).Columns(Gap, 1, 3));
        var avatar = UiFactory.Image(corner.Owner, "Avatar", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        avatarPlace.Apply(avatar.RectTransform);
        var (namePlace, barPlace) = Two(infoPlace.Inset(new UiPadding(0, 0, Gap, Gap)).Rows(Gap, 2, 1));
        var name = UiFactory.Label(corner.Owner, "Name", PlayerStatus(), UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        namePlace.Apply(name.RectTransform);
        name.Bold = true;
        name.RichText = false;
        var (track, fill) = UiFactory.FilledBar(corner.Owner, "EXP", UiTheme.Green);
        barPlace.Apply(track.RectTransform);
        var badge = UiFactory.Image(corner.Owner, "New Point", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        avatarPlace.Columns(0, 2, 1)[1].Rows(0, 1, 2)[0].Apply(badge.RectTransform);
        UiFactory.Label(badge.Owner, "Text", "!", UiTheme.SmallSize, UiTheme.TextLight).Bold = true;
        corner.Owner.AddBehaviour<YouHaveStatusPoint>(h =>
        {
            h.avatarIcon = avatar;
            h.sliderExp = fill;
            h.NewPoint_Icon = badge.Owner;
        });
    }

    static string PlayerStatus() => Game.player.PlayerStatus.instance?.GetCharacterName() ?? "";

    static (UiBox, UiBox) Two(UiBox[] boxes) => (boxes[0], boxes[1]);

    // ---- pieces ----

    /// <summary>The button of a feature the game does not have yet: built hidden, shown by its feature.</summary>
    static SceneObject Feature(SceneObject group, string name, string key, ButtonStyle style)
    {
        var button = L.Translated(UiFactory.Button(group, name, L.T(key), style), key);
        button.Owner.AddBehaviour<PlayAudioOnClick>();
        button.Owner.SetActive(false);
        return button.Owner;
    }

    /// <summary>A red mark at a button's upper-right corner, hidden until its feature has news.</summary>
    public static SceneObject Badge(SceneObject button, string name)
    {
        var badge = UiFactory.Image(button, name, UiTheme.RoundButtonSprite(ButtonStyle.Red));
        badge.RaycastTarget = false;
        UiBox.Whole.Columns(0, 4, 1)[1].Rows(0, 1, 2)[0].Apply(badge.RectTransform);
        badge.Owner.SetActive(false);
        return badge.Owner;
    }

    /// <summary>The "locked" line of a button that opens at a level, over its label.</summary>
    static void LockLine(SceneObject button)
    {
        var line = L.Translated(UiFactory.Label(button, "LockText", L.T("Locked"), UiTheme.SmallSize, UiTheme.TextLight), "Locked");
        line.RectTransform.Stretch(new UiPadding(12, 12, 4, 8));
        line.Owner.SetActive(false);
    }

    static RectTransform Rect(SceneObject o) => (RectTransform)o.Transform;
}
