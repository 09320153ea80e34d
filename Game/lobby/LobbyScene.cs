using System.Numerics;
using Game.art.village;
using Game.battle_modes;
using Game.character;
using Game.character.draws;
using Game.character.profile;
using Game.combat.map;
using Game.combat.world;
using Game.items;
using Game.lobby.figures;
using Game.lobby.pets;
using Game.lobby.village;
using Game.player;
using Game.progression;
using Game.progression.quests;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Game.shops;
using Game.social.ranking;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.lobby;

/// <summary>
/// Builds "4_Lobby": the village backdrop in parallax layers, the NPC stands along the path with their names,
/// the fishing pond beside the path, the spawn points, the player's dressed character that walks by
/// dragging, the follow camera, the HUD (the currency bar, the player's corner, the settings button and
/// window) and the windows above it.
/// </summary>
public static class LobbyScene
{
    public const string SceneName = "4_Lobby";

    /// <summary>The stands along the path, left to right: the art's stand, the NPC's object name, the feature
    /// as the player reads it, and the level that unlocks it.</summary>
    public static readonly (string Stand, string Npc, string Feature, int UnlockLevel)[] Stands =
    [
        // The battle modes' stands keep the left end; the daily boss's gate stands last, where a walk to the end
        // brings it to the middle of the screen.
        ("boss_gate", BattleModesLobby.BossNpc, "Daily Boss", BattleModesLobby.BossUnlockLevel),
        ("dungeon_gate", BattleModesLobby.DungeonNpc, "Key Dungeon", Game.battle_modes.dungeons.KeyDungeon_window.UnlockLevel),
        ("arena", "NPC_PVP", "Arena", 8),
        ("shop", "NPC_Shop", "Shop", 1),
        ("adventure_gate", "NPC_Adventure", "Adventure", 1),
        // The forge and the storage stand in view of where a new character starts: the forge's tutorial
        // lesson keeps the character still.
        ("forge", "NPC_Craft", "Forge", 3),
        ("storage", "NPC_Storage", "Storage", 1),
        ("quests", "NPC_Quest", "Quest", 2),
        // The pond lies off the path's ends.
        ("fishing", FishingSpot, "Fishing", 1),
        ("mail", "NPC_Mail", "Mail", 1),
        ("ranking", Ranking_NPC.StandName, "Ranking", Ranking_NPC.UnlockLevel),
        // The tall stands stand where the camera can bring their tops into the left half of the screen, clear
        // of the event buttons along the top right.
        ("guild", Game.guild.window.GUILD_NPC_ON_LOBBY.StandName, "Guild", Game.guild.window.GUILD_NPC_ON_LOBBY.UnlockLevel),
        ("soul_tower", BattleModesLobby.TowerNpc, "Soul Tower", BattleModesLobby.TowerUnlockLevel),
        // The boat to the online village at the right end: its tap asks for no level, so neither does its tag.
        ("portal", "NPC_Online_Village", "Online Village", 1),
    ];

    /// <summary>The pond beside the path: a tap opens the fishing draw.</summary>
    public const string FishingSpot = "Fishing Spot";

    /// <summary>The stand whose boat takes the player to the online village.</summary>
    public const string BoatNpc = "NPC_Online_Village";

    const float StandSpacing = 6.5f;
    const float StandY = 0.3f;

    /// <summary>The stand laid out first: a new character starts this far right of its middle, and an adventure
    /// sends it back there. The tutorial's forge lesson keeps the character still, so the forge must show whole
    /// from there, in the left half of the screen where its chimney stays clear of the event buttons along the
    /// top right; the other stands follow at their spacing.</summary>
    const string StartStand = "NPC_Craft";
    const float StartStandGap = 2.4f;

    /// <summary>The middle of stand <paramref name="i"/> of the table.</summary>
    static float StandX(int i) => (i - Array.FindIndex(Stands, s => s.Npc == StartStand)) * StandSpacing - StartStandGap;

    static float StandX(string npc) => StandX(Array.FindIndex(Stands, s => s.Npc == npc));

    /// <summary>How far short of the last stand at either end a walk ends: with the character there the camera
    /// brings that stand to the middle of the screen, clear of the HUD's columns, and the character itself stands
    /// clear of them and of the player's corner.</summary>
    const float WalkEndGap = 1f;

    /// <summary>How far past the last stands the camera may look: far enough to keep following the character to
    /// a walk's end on the widest window the HUD is laid out for (21:9).</summary>
    const float EndRoom = 9f;

    /// <summary>The part of the village the camera may show.</summary>
    static RectF ViewArea => RectF.FromMinMax(new Vector2(StandX(0) - EndRoom, -10f), new Vector2(StandX(Stands.Length - 1) + EndRoom, 20f));

    /// <summary>The camera's half height in world units.</summary>
    const float ViewHalfHeight = 4.2f;

    /// <summary>The stretch of the path that the character, figures and pets walk, and its height.</summary>
    static (float MinX, float MaxX, float PathY) Path => (StandX(0) + WalkEndGap, StandX(Stands.Length - 1) - WalkEndGap, 0f);

    public static void Register() => GameScenes.SetBuilder(SceneName, Build);

    public static void Build(Scene scene)
    {
        ShellScreens.EnsureShell();
        new SceneObject("QuestManagerInLobby").AddBehaviour<QuestManagerInLobby>();
        if (SettingManager.instance is not { IsAlive: true })
            new SceneObject("Setting Manager").AddBehaviour<SettingManager>().Owner.KeepAcrossLoads();
        CharacterLooks.RegisterResources();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddBehaviour<Camera>(c => c.OrthographicSize = ViewHalfHeight);
        Backdrop(MathF.Max(-ViewArea.X, ViewArea.XMax));
        // The stands' name tags follow the village under the HUD.
        var tags = UiFactory.Canvas(NameTagsCanvasName, -1);
        for (var i = 0; i < Stands.Length; i++) Stand(tags.Owner, Stands[i], StandX(i));
        Props();
        var character = Character(new Vector3(0, 0, 0));
        var position = new SceneObject("Position");
        for (var i = 0; i < CharacterSpawnPosition.SpawnPoints.Length; i++)
        {
            var point = new SceneObject(CharacterSpawnPosition.SpawnPoints[i]);
            point.SetParent(position);
            point.Transform.Position = new Vector3(SpawnX(CharacterSpawnPosition.SpawnPoints[i]), 0, 0);
        }
        new SceneObject("Spawn").AddBehaviour<CharacterSpawnPosition>(s =>
        {
            s.character = character;
            s.position = position;
            s.cameraMain = camera;
        });
        camera.AddBehaviour<FollowCamera>(f =>
        {
            f.Target = character;
            f.Offset = new Vector2(0, CharacterSpawnPosition.CameraRise);
            f.Bounds = ViewArea;
        });
        camera.AddBehaviour<CameraFollow>(c => c.offset = new Vector3(0, CharacterSpawnPosition.CameraRise, -10));
        // Other players stroll about the middle of the village, where the player starts.
        LobbyFigures.Build([-7.5f, 4.5f, -2f, 9.5f], Path);
        Hud();
        // Last, so that the steps find the buttons and windows they point at.
        TutorialLayout.Build(character, camera.GetBehaviour<FollowCamera>());
        new SceneObject("Install Stats").AddBehaviour<InstallStatsCheck>(c => c.saveStage = 3);
    }

    /// <summary>Spawn points stand before the stand of the feature they come back from. Back from an
    /// adventure the character stands where a new character starts, beside the forge (see <see cref="StartStand"/>).</summary>
    static float SpawnX(string point)
    {
        if (point == "Combat") return StandX(StartStand) + StartStandGap;
        var npc = point switch
        {
            "KeyDun" => BattleModesLobby.DungeonNpc,
            "BossDun" => "NPC_BossDay",
            "Guild" => Game.guild.window.GUILD_NPC_ON_LOBBY.StandName,
            "SoulTower" => BattleModesLobby.TowerNpc,
            _ => "NPC_Online_Village",
        };
        return StandX(npc) + 1.5f;
    }

    /// <summary>The backdrop layers that the low graphics quality leaves out (the sky and the ground stay).</summary>
    static readonly string[] DetailLayers = ["Village/mountains", "Village/hills"];

    /// <summary>The village's decoration between the stands, left to right, repeated.</summary>
    static readonly string[] PropCycle = ["tree", "lamp", "bush", "pine", "fence", "lamp", "fountain", "bush", "tree", "pine"];

    /// <summary>
    /// Trees, lamps, bushes, fences and a fountain between the stands: detail that the low graphics quality
    /// does not draw (each is made hidden at low quality, and shows when the quality rises).
    /// </summary>
    static void Props()
    {
        var props = new SceneObject("Props");
        for (var gap = 0; gap < Stands.Length - 1; gap++)
        {
            var key = PropCycle[gap % PropCycle.Length];
            var prop = new SceneObject("Prop " + key);
            prop.SetParent(props);
            prop.Transform.Position = new Vector3(StandX(gap) + StandSpacing / 2, StandY, 0);
            prop.AddBehaviour<SpriteRenderer>(r =>
            {
                r.Sprite = VillageArt.Library.Find(VillageArt.Key(key));
                r.SortingLayer = "Background";
                r.OrderInLayer = 5;
            });
            prop.AddBehaviour<Q_HideOnLow>();
        }
    }

    /// <summary>The village's sky, mountains, hills and ground in parallax layers, tiled over ±<paramref name="halfWidth"/>.</summary>
    internal static void Backdrop(float halfWidth)
    {
        var library = VillageArt.Library;
        var order = -40;
        foreach (var layer in VillageArt.Layers)
        {
            var root = new SceneObject("Backdrop " + layer.Key);
            root.AddBehaviour<LobbyParallax>(p => p.parallax = layer.Parallax);
            if (DetailLayers.Contains(layer.Key)) root.AddBehaviour<Q_Setting_Object>(q => q.hideWhenQuality = Quality.LOW);
            var copies = (int)MathF.Ceiling(2 * halfWidth / layer.Width) + 3;
            for (var c = 0; c < copies; c++)
            {
                var tile = new SceneObject("Tile" + c);
                tile.SetParent(root);
                tile.Transform.LocalPosition = new Vector3(-halfWidth - layer.Width * 1.5f + c * layer.Width, layer.Bottom, 0);
                var at = order;
                tile.AddBehaviour<SpriteRenderer>(r =>
                {
                    r.Sprite = library.Find(layer.Key);
                    r.SortingLayer = "Background";
                    r.OrderInLayer = at;
                });
            }
            order += 10;
        }
    }

    /// <summary>How high over a stand's foot its name tag stands: over the top of the stand, just under the
    /// band of the HUD's event buttons at every window shape, so a tag never shows under them.</summary>
    const float TagRise = 3.8f;

    static void Stand(SceneObject canvas, (string Stand, string Npc, string Feature, int UnlockLevel) stand, float x)
    {
        var npc = new SceneObject(stand.Npc);
        npc.Transform.Position = new Vector3(x, StandY, 0);
        var light = Spotlight(npc);
        npc.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = VillageArt.Library.Find(VillageArt.Key(stand.Stand));
            r.SortingLayer = "Background";
            r.OrderInLayer = 10;
        });
        npc.AddBehaviour<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(4.4f, 4.2f);
            b.Offset = new Vector2(0, 2.1f);
            b.IsTrigger = true;
        });
        // The pond is no NPC: its own tap opens the fishing draw (added with the character features). The
        // shop's house is none either: its three shopkeepers take the taps (added with the shops).
        // The guild stand takes its own taps too (added with the guild window).
        if (stand.Npc == BoatNpc) npc.AddBehaviour<BoatNPCClick>();
        else if (stand.Npc == Ranking_NPC.StandName)
        {
            RankingStand(canvas, npc, stand.Feature, stand.UnlockLevel);
            return;
        }
        else if (stand.Npc != FishingSpot && stand.Npc != ShopsLobby.ShopHouse && stand.Npc != Game.guild.window.GUILD_NPC_ON_LOBBY.StandName)
            npc.AddBehaviour<LobbyNpc>(n =>
            {
                n.featureName = stand.Feature;
                n.spotlight = light;
                // The tutorial's lessons start at these two stands: the adventure gate's tap is itself the step.
                (n.tutorialStep, n.tapFinishesStep) = stand.Npc switch
                {
                    "NPC_Adventure" => (T_Static.TUTORIAL_OPEN_ADVENTURE, true),
                    "NPC_Craft" => (T_Static.TUTORIAL_OPEN_CRAFT, false),
                    _ => (-1, false),
                };
            });

        var (tag, name) = NameTag(canvas, stand.Npc + " Tag", npc, TagRise, stand.Feature, new Vector2(220, 44), UiTheme.BodySize);
        var lockIcon = UiFactory.Panel(tag.Owner, "Lock", PanelStyle.Dark);
        lockIcon.RectTransform.Stretch();
        lockIcon.RaycastTarget = false;
        L.Translated(UiFactory.Label(lockIcon.Owner, "Text", "", UiTheme.SmallSize, UiTheme.Gold), "Unlock at level", " " + stand.UnlockLevel);
        npc.AddBehaviour<Show_WhenCharacterActive>(s =>
        {
            s.obj_Name = name.Owner;
            s.showKeyIcon = lockIcon.Owner;
            s.UnlockLevel = stand.UnlockLevel;
        });
    }

    /// <summary>
    /// The ranking stand takes its own taps and shows its own sign: under its tag, the sign whose first child
    /// holds the stand's name (shown from the unlock level) and its unlock level (shown below it).
    /// </summary>
    static void RankingStand(SceneObject canvas, SceneObject npc, string feature, int unlockLevel)
    {
        var (tag, name) = NameTag(canvas, npc.Name + " Tag", npc, TagRise, feature, new Vector2(220, 44), UiTheme.BodySize);
        var sign = UiFactory.Element("Sign", tag.Owner);
        sign.Stretch();
        var faces = UiFactory.Element("Faces", sign.Owner);
        faces.Stretch();
        name.Owner.SetParent(faces.Owner, keepWorldPosition: false);
        name.RectTransform.Stretch();
        var lockIcon = UiFactory.Panel(faces.Owner, "Lock", PanelStyle.Dark);
        lockIcon.RectTransform.Stretch();
        lockIcon.RaycastTarget = false;
        L.Translated(UiFactory.Label(lockIcon.Owner, "Text", "", UiTheme.SmallSize, UiTheme.Gold), "Unlock at level", " " + unlockLevel);
        npc.AddBehaviour<Ranking_NPC>(r => (r.showKeyIcon, r.openSign, r.lockedSign) = (sign.Owner, name.Owner, lockIcon.Owner));
    }

    /// <summary>
    /// A name tag over a lobby object: an element of the tags' canvas kept <paramref name="height"/> world
    /// units above it, with its translated name on a dark panel (the element's "Name").
    /// </summary>
    public static (RectTransform Tag, Image Name) NameTag(SceneObject canvas, string objectName, SceneObject target, float height, string feature, Vector2 size, float textSize)
    {
        var tag = UiFactory.Element(objectName, canvas);
        tag.SetAnchors(Vector2.Zero, Vector2.Zero);
        tag.SizeDelta = size;
        tag.Owner.AddBehaviour<LobbyNameTag>(t =>
        {
            t.target = target;
            t.offset = new Vector2(0, height);
        });
        var name = UiFactory.Panel(tag.Owner, "Name", PanelStyle.Dark);
        name.RectTransform.Stretch();
        name.RaycastTarget = false;
        UiFactory.Label(name.Owner, "Text", L.T(feature), textSize, UiTheme.TextLight).Bold = true;
        return (tag, name);
    }

    /// <summary>The stand's light "Stand/NPC_STAND", shown (with its holder) while the stand's window is open.</summary>
    public static SceneObject Spotlight(SceneObject npc)
    {
        var holder = new SceneObject("Stand");
        holder.SetParent(npc, keepWorldPosition: false);
        var light = new SceneObject("NPC_STAND");
        light.SetParent(holder, keepWorldPosition: false);
        light.Transform.LocalScale = new Vector3(5f, 1.2f, 1);
        light.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = Game.art.battle.CombatArt.Find("Fx/spark");
            r.Color = UiTheme.Gold.WithAlpha(0.55f);
            r.SortingLayer = "Background";
            r.OrderInLayer = 9;
        });
        holder.SetActive(false);
        return light;
    }

    static SceneObject Character(Vector3 at)
    {
        var character = new SceneObject("Character") { Tag = "Player" };
        character.Transform.Position = at;
        var body = character.AddBehaviour<Rigidbody2D>(r =>
        {
            r.GravityScale = 0f;
            r.Drag = 4f;
        });
        character.AddBehaviour<LobbyWalkBounds>(b => (b.minX, b.maxX, b.pathY) = (Path.MinX, Path.MaxX, at.Y));
        character.AddBehaviour<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(0.7f, 1.7f);
            b.Offset = new Vector2(0, 0.85f);
        });
        var figure = CharacterLooks.BuildFigure(character, isPlayerCostume: true);
        character.AddBehaviour<CharacterDragMove>(m =>
        {
            m.rig = body;
            m.animate = figure.GetBehaviour<Animator>();
        });
        return character;
    }

    /// <summary>
    /// The HUD and the currency bar, and above them the windows: the inventory that the HUD's bag button opens,
    /// the skill window of its skill button, the storage of the storage NPC and the settings. While a window shows, the HUD lies dimmed under it and
    /// takes no taps.
    /// </summary>
    static void Hud()
    {
        ShellScreens.BuildCurrencyBar();
        var hud = LobbyHud.Build();
        var windows = WindowShade.BuildLayer(WindowsCanvasName);
        var canvas = windows.Owner.GetBehaviour<Canvas>()!;

        var inventory = InventoryWindowLayout.Build(canvas);
        var storage = Storage_WindowLayout.Build(canvas);
        var settings = SettingScreen.Build(canvas.Owner);
        var worldMap = WorldMapLayout.Build(canvas, WorldContent.Continents);
        foreach (var part in worldMap.Owner.Children) windows.Watch(part);
        // The chat comes before the profile, which its names open over it.
        Game.chat.ChatLobby.Build(windows, hud);
        var profile = ProfileWindowLayout.Build(canvas.Owner);
        // The room list blocks nothing, so the shade does not watch it.
        var rooms = Lobby_Window.Build(canvas.Owner);
        if (SceneObject.FindByPath(BoatNpc)?.GetBehaviour<BoatNPCClick>() is { } boat) boat.lobbyWindow = rooms;
        var pets = LobbyPets.Build(canvas.Owner, Path);
        foreach (var root in (SceneObject?[])[inventory.window, storage.window, settings.window, settings.l_window, profile.window, pets.window])
            if (root != null) windows.Watch(root);
        ProgressionWindows.Build(windows);
        Game.combat.skillwindow.SkillWindowLayout.Build(windows);
        BattleModesLobby.Build(windows);
        ShopsLobby.Build(windows, hud);
        Game.social.SocialWindows.Build(windows);
        Game.guild.GuildLobby.Build(windows);
        // A game master's stat board, over the HUD (only a game master sees its button).
        Game.gm.overlay.GmOverlayLayout.Build();

        hud.Inventory.OnClick.AddListener(() =>
        {
            if (!WindowsBase.isOpen) inventory.OpenWindow();
        });
        hud.Pets.OnClick.AddListener(pets.OpenWindow);
        var opener = hud.Settings.Owner.AddBehaviour<Setting_Button>();
        hud.Settings.OnClick.AddListener(opener.OpenSetting);
        if (SceneObject.FindByPath("NPC_Storage")?.GetBehaviour<LobbyNpc>() is { } npc)
            npc.open = storage.OpenWindow;
        CharacterFeatures(windows, hud);
        if (SceneObject.FindByPath("NPC_Adventure") is { } gate && gate.GetBehaviour<LobbyNpc>() is { } adventure)
        {
            var gateOpener = gate.AddBehaviour<NPCAdventure>(n => (n.worldMap, n.NPC_STAND, n.audioClip) = (worldMap, adventure.spotlight, AudioManager.instance?.auditoClipUI.PopUpWindow));
            worldMap.targetNPC = gateOpener;
            adventure.open = gateOpener.Open;
        }
    }

    /// <summary>
    /// The player's own development, on the windows layer: the forge opens from its stand (whose name tag
    /// carries the forge's alert), the profile from the player's corner, the fishing draw from the pond and the
    /// rune draw from its HUD button, which the rune window shows from the level that unlocks it.
    /// </summary>
    static void CharacterFeatures(WindowShade layer, LobbyHud.Parts hud)
    {
        var windows = CharacterWindows.Build(layer);
        if (SceneObject.FindByPath("NPC_Craft")?.GetBehaviour<LobbyNpc>() is { } smith) smith.open = windows.Forge.OpenWindow;
        if (SceneObject.FindByPath(NameTagsCanvasName + "/NPC_Craft Tag") is { } tag) windows.Forge.mainIconAlert = LobbyHud.Badge(tag, "Forge Alert");
        windows.Forge.UpdateIconAlert();
        if (hud.Panel.Find(LobbyHud.PlayerCornerName) is { } corner)
            corner.AddBehaviour<Button>(b =>
            {
                b.TargetGraphic = corner.GetBehaviour<Image>();
                b.OnClick.AddListener(() =>
                {
                    if (!WindowsBase.isOpen) windows.Profile.OpenWindow();
                });
            });
        if (hud.Panel.Find(LobbyHud.LeftGroup + "/" + LobbyHud.RuneButtonName) is { } runes)
        {
            runes.GetBehaviour<Button>()!.OnClick.AddListener(windows.Runes.OpenWindow);
            windows.Runes.runeIconBTN = runes;
        }
        if (SceneObject.FindByPath(FishingSpot) is { } pond)
            pond.AddBehaviour<open_gashapon_window_btn>(b =>
            {
                b.targetCamera = pond;
                b.sfx_on_click = AudioManager.instance?.auditoClipUI.GeneralButton;
            });
    }

    /// <summary>The canvas of the stands' name tags, under the HUD.</summary>
    public const string NameTagsCanvasName = "Lobby Name Tags";

    /// <summary>The canvas of the lobby's windows, over the HUD.</summary>
    public const string WindowsCanvasName = "Lobby Windows";
}
