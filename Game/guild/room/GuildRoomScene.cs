using System.Numerics;
using Game.art.village;
using Game.combat.map;
using Game.guild.furniture;
using Game.guild.minigames;
using Game.guild.room.panels;
using Game.guild.shop;
using Game.lobby;
using Game.player;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.guild.room;

/// <summary>
/// Builds "11_Guild room": the guild's hall over the village's backdrop, the player's character that walks by
/// dragging, the other members who are in the room (<see cref="GuildInfo"/>), the nine furniture pieces whose
/// look follows their level, the three NPCs (the furniture board, the quest board and the way back to the
/// lobby), the HUD's guild shop button, and over it all the two boards, the guild shop and the five mini-games.
/// </summary>
public static class GuildRoomScene
{
    public const string SceneName = "11_Guild room";
    public const string FurnitureNpc = "NPC_Furniture";
    public const string QuestNpc = "NPC_Quest_Board";
    public const string ExitNpc = "NPC_BackToVillage";
    public const string WindowsCanvasName = "Guild Room Windows";

    /// <summary>The furniture pieces' names as the board shows them (text keys).</summary>
    public static readonly IReadOnlyList<string> PieceNames =
        ["Banner", "Lantern", "Garden", "Fountain", "Hearth", "Trophy", "Bookcase", "Armory", "Throne"];

    /// <summary>Each piece's look by level, 0 to 5: it grows from a bush to a fountain.</summary>
    static readonly string[] LooksByLevel = ["bush", "fence", "lamp", "tree", "pine", "fountain"];

    const float Half = 14f;
    const float Spacing = 3f;

    /// <summary>Where the walk stops at the room's left end, before the furniture board.</summary>
    public const float LeftEnd = -Half + 1;

    static (float MinX, float MaxX, float PathY) Walk => (LeftEnd, Half - 1, 0);

    public static void Register() => GameScenes.SetBuilder(SceneName, Build);

    public static void Build(Scene scene)
    {
        ShellScreens.EnsureShell();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddBehaviour<Camera>(c => c.OrthographicSize = 4.2f);
        LobbyScene.Backdrop(Half + 10);
        var tags = UiFactory.Canvas(LobbyScene.NameTagsCanvasName, -1);
        var furniture = Furniture();
        var npcs = new[] { (FurnitureNpc, "furniture", "Furniture Board", -Half + 3), (QuestNpc, "quests", "Guild Quests", 0f), (ExitNpc, "portal", "Lobby", Half - 3) }
            .Select(n => Npc(tags.Owner, n.Item1, n.Item2, n.Item3, n.Item4)).ToArray();

        var character = LobbyScene.Character(new Vector3(-2, 0, 0), Walk);
        camera.AddBehaviour<FollowCamera>(f =>
        {
            f.Target = character;
            f.Offset = new Vector2(0, Game.lobby.CharacterSpawnPosition.CameraRise);
            f.Bounds = RectF.FromMinMax(new Vector2(-Half - 4, -10), new Vector2(Half + 4, 20));
        });
        camera.AddBehaviour<CameraFollow>(c => c.offset = new Vector3(0, Game.lobby.CharacterSpawnPosition.CameraRise, -10));

        var figures = new SceneObject("Members");
        new SceneObject("Guild Info").AddBehaviour<GuildInfo>(g => (g.template, g.figures) = (FigureTemplate(), figures));

        ShellScreens.BuildCurrencyBar();
        var windows = WindowShade.BuildLayer(WindowsCanvasName);
        var board = GuildRoomPanelsLayout.Furniture(windows.Owner, PieceNames);
        for (var i = 0; i < furniture.Count; i++) board.furnituresliest[i].furnitureObject = furniture[i];
        for (var i = 0; i < furniture.Count; i++)
            for (var level = 0; level < LooksByLevel.Length; level++)
                board.furnituresliest[i].F_iconslist[level] = VillageArt.Library.Find(VillageArt.Key(LooksByLevel[level]));
        var quests = GuildRoomPanelsLayout.Quests(windows.Owner);
        windows.Watch(board.windows!);
        windows.Watch(quests.windows!);
        var shop = GuildShopLayout.Build(windows.Owner, null);
        windows.Watch(shop.window!);
        GuildRoomHud.Build(WindowsCanvasName + "/" + GuildShopLayout.ObjectName);
        quests.minigameParent = GuildMiniGameLayout.Build();
        npcs[0].AddBehaviour<Guild_NPC>(n => n.script_windows = board);
        npcs[1].AddBehaviour<Guild_NPC>(n => n.script_windows = quests);
        npcs[2].AddBehaviour<Guild_NPC_BackToVillage>();
    }

    /// <summary>The nine pieces along the back of the hall, each one sprite that shows its level's look.</summary>
    static List<Guild_FurnitureObject> Furniture()
    {
        var root = new SceneObject("Furniture");
        var pieces = new List<Guild_FurnitureObject>();
        for (var i = 0; i < FurnitureLevels.Pieces; i++)
        {
            var piece = new SceneObject("Furniture " + i);
            piece.SetParent(root);
            piece.Transform.Position = new Vector3((i - (FurnitureLevels.Pieces - 1) / 2f) * Spacing, 0.6f, 0);
            var renderer = piece.AddBehaviour<SpriteRenderer>(r =>
            {
                r.SortingLayer = "Background";
                r.OrderInLayer = 6;
            });
            var look = new Furniture_Object_Data { name = PieceNames[i], obj = renderer };
            for (var level = 0; level < LooksByLevel.Length; level++) look.level[level] = VillageArt.Library.Find(VillageArt.Key(LooksByLevel[level]));
            var furniture = piece.AddBehaviour<Guild_FurnitureObject>(f => f.objsList = [look]);
            furniture.UpdateObject(0);
            pieces.Add(furniture);
        }
        return pieces;
    }

    static SceneObject Npc(SceneObject tags, string name, string stand, string feature, float x)
    {
        var npc = new SceneObject(name);
        npc.Transform.Position = new Vector3(x, 0.3f, 0);
        npc.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = VillageArt.Library.Find(VillageArt.Key(VillageArt.Stands.Contains(stand) ? stand : VillageArt.Stands[0]));
            r.SortingLayer = "Background";
            r.OrderInLayer = 10;
        });
        npc.AddBehaviour<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(4.4f, 4.2f);
            b.Offset = new Vector2(0, 2.1f);
            b.IsTrigger = true;
        });
        LobbyScene.NameTag(tags, name + " Tag", npc, 3.8f, feature, new Vector2(220, 44), Platform.UI.Widgets.UiTheme.BodySize);
        return npc;
    }

    /// <summary>Another member's figure: the dressed figure that walks to the member's place.</summary>
    static SceneObject FigureTemplate()
    {
        var template = SceneObject.CreateTemplate("Member Figure");
        template.AddBehaviour<PlayerStatus>(p => p.isPlayer = false);
        CharacterLooks.BuildFigure(template, isPlayerCostume: false);
        template.AddBehaviour<AI_Character_MoveInGuild>();
        return template;
    }
}
