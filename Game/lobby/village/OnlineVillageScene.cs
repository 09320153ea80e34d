using System.Numerics;
using Game.art.village;
using Game.lobby.figures;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.lobby.village;

/// <summary>
/// Builds "9_Online_Village": a stretch of the village where the players of a room meet, the template every
/// networked character is copied from, and the village's HUD (the leave button, the room's name, the chat
/// line and the layer the chat bubbles sit on).
/// </summary>
public static class OnlineVillageScene
{
    public const string SceneName = RealtimeNetwork.VillageScene;
    public const string TemplateName = "Realtime Character";
    public const string HudName = "Canvas GUI Village";

    const float HalfWidth = 18f;
    const float FigureHalfWidth = 0.8f;
    const float Gap = 12;

    static RectF ViewArea => new(-HalfWidth + 6f, -10f, 2 * HalfWidth - 12f, 30f);

    public static void Register() => GameScenes.SetBuilder(SceneName, Build);

    public static void Build(Scene scene)
    {
        ShellScreens.EnsureShell();
        CharacterLooks.RegisterResources();
        RealtimeNetwork.Ensure();
        // The village is left for the lobby, which then starts the character where it always does.
        new SceneObject("Spawn Position").AddBehaviour<CharacterSpawnSavePositionInScene>();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddBehaviour<Camera>(c => c.OrthographicSize = 4.2f);
        var follow = camera.AddBehaviour<FollowCamera>(f =>
        {
            f.Offset = new Vector2(0, CharacterSpawnPosition.CameraRise);
            f.Bounds = ViewArea;
        });
        LobbyScene.Backdrop(HalfWidth);

        var hud = Hud();
        var objects = new SceneObject("Realtime Objects").AddBehaviour<RealtimeObjects>();
        objects.templates[TemplateName] = CharacterTemplate(BubbleTemplate());
        var connect = new SceneObject("Realtime_ConnectToServer").AddBehaviour<Realtime_ConnectToServer>(c => c.cameraFollow = follow);
        hud.Leave.OnClick.AddListener(connect.LeaveLobby);
    }

    /// <summary>
    /// The networked character: its body and walking, its network view and the views of its looks, its place
    /// and its chat bubble; the dressed rig as its first child (with the ring shown under the player's own)
    /// and the name as its second; it holds them as <see cref="FigureParts"/>.
    /// </summary>
    static SceneObject CharacterTemplate(SceneObject bubble)
    {
        var template = SceneObject.CreateTemplate(TemplateName);
        var view = template.AddBehaviour<NetworkView>();
        template.AddBehaviour<Rigidbody2D>(r =>
        {
            r.GravityScale = 0f;
            r.Drag = 4f;
        });
        template.AddBehaviour<LobbyWalkBounds>(b => (b.minX, b.maxX, b.pathY) = (ViewArea.X + FigureHalfWidth, ViewArea.XMax - FigureHalfWidth, 0f));
        var dresser = CharacterLooks.BuildFigure(template, isPlayerCostume: false);
        var ring = new SceneObject("Own Ring");
        ring.SetParent(dresser.Owner, keepWorldPosition: false);
        ring.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = VillageArt.Library.Find(VillageArt.Key(VillageArt.OwnRing));
            r.SortingLayer = "Character";
            r.OrderInLayer = -40;
        });
        ring.SetActive(false);
        view.ownMarker = ring;
        var name = new SceneObject("Name");
        name.SetParent(template, keepWorldPosition: false);
        var label = name.AddBehaviour<HeadLabel>();
        template.HoldParts(new FigureParts(dresser, label));
        template.AddBehaviour<CharacterDragMove_Realtime>(m => m.animate = dresser.GetBehaviour<Animator>());
        template.AddBehaviour<Net_Costume_View>(v => (v.costumeManater, v.name_text) = (dresser, label));
        template.AddBehaviour<Net_HeadChat_View>(h => h.headChatTemplate = bubble);
        template.AddBehaviour<NetBodyView>();
        return template;
    }

    /// <summary>A chat bubble: the text bubble (sized to its text) first, the bubble of another kind second; it
    /// holds them as <see cref="HeadChatBubbleParts"/>.</summary>
    static SceneObject BubbleTemplate()
    {
        var bubble = SceneObject.CreateTemplate("Head Chat Bubble", new RectTransform());
        var root = (RectTransform)bubble.Transform;
        root.SetAnchors(Vector2.Zero, Vector2.Zero);
        root.Pivot = new Vector2(0.5f, 0);
        root.SizeDelta = new Vector2(360, 60);
        bubble.AddBehaviour<Realtime_HeadChat>();

        var textBubble = UiFactory.Panel(bubble, "Text Bubble");
        textBubble.RaycastTarget = false;
        textBubble.RectTransform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        textBubble.RectTransform.Pivot = new Vector2(0.5f, 0);
        textBubble.Owner.AddBehaviour<HorizontalLayoutGroup>(g => g.Padding = new UiPadding(18, 18, 10, 12));
        textBubble.Owner.AddBehaviour<ContentSizeFitter>(f => (f.HorizontalFit, f.VerticalFit) = (FitMode.PreferredSize, FitMode.PreferredSize));
        var text = UiFactory.Label(textBubble.Owner, "Text", "", UiTheme.SmallSize, UiTheme.TextDark);
        text.RichText = false;

        var other = UiFactory.Panel(bubble, "Other Bubble");
        other.RaycastTarget = false;
        other.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(72, 56));
        UiFactory.Label(other.Owner, "Text", "…", UiTheme.BodySize, UiTheme.TextDark).Bold = true;
        other.Owner.SetActive(false);
        bubble.HoldParts(new HeadChatBubbleParts(textBubble.Owner, text, other.Owner));
        return bubble;
    }

    sealed record HudParts(Button Leave);

    /// <summary>The HUD: the bubbles' layer under everything, the leave button and the room's name along the top, the chat line at the bottom.</summary>
    static HudParts Hud()
    {
        ShellScreens.BuildCurrencyBar();
        var canvas = UiFactory.Canvas(HudName, 0);
        canvas.ShowWholeReference = true;
        var bubbles = UiFactory.Element(Net_HeadChat_View.HeadChatName, canvas.Owner);
        bubbles.Stretch();

        var rows = UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 1, 7, 1);
        var top = rows[1].Columns(Gap, 1, 2, 2);
        var leave = L.Translated(UiFactory.Button(canvas.Owner, "Leave Button", L.T("Leave"), ButtonStyle.Red), "Leave");
        leave.Owner.AddBehaviour<PlayAudioOnClick>();
        top[0].Apply(leave.RectTransform);
        var room = UiFactory.Label(canvas.Owner, "Room Name", "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        room.Bold = true;
        top[1].Apply(room.RectTransform);
        room.Owner.AddBehaviour<RoomNameLabel>();

        var chat = UiFactory.Element("Chat", canvas.Owner);
        rows[3].Columns(Gap, 3, 1, 2)[0].Apply(chat);
        var bar = chat.Owner;
        var (field, send) = Two(UiBox.Whole.Columns(Gap, 4, 1));
        var input = UiFactory.InputField(bar, "Chat Input", L.T("Say something"), Net_HeadChat_View.MaxLength);
        field.Apply(input.RectTransform);
        var sendButton = L.Translated(UiFactory.Button(bar, "Send Button", L.T("Send"), ButtonStyle.Green), "Send");
        send.Apply(sendButton.RectTransform);
        var roomChat = canvas.Owner.AddBehaviour<RealtimeRoomChat>(c =>
        {
            c.input = input;
            c.headChat = bar;
        });
        sendButton.OnClick.AddListener(roomChat.SendMessage);
        return new HudParts(leave);
    }

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);
}
