using System.Numerics;
using Game.character;
using Game.character.draws;
using Game.items;
using Game.lobby.art;
using Game.player;
using Game.shell;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using Platform.World2D;

namespace Game.lobby;

/// <summary>
/// Builds "4_Lobby": the village backdrop in parallax layers, the NPC stands along the path with their names,
/// the spawn points, the player's dressed character that walks by dragging, the follow camera, and the HUD
/// (the currency bar, the player's corner, the settings button and window).
/// </summary>
public static class LobbyScene
{
    public const string SceneName = "4_Lobby";

    /// <summary>The stands along the path, left to right: the art's stand, the NPC's object name, the feature
    /// as the player reads it, and the level that unlocks it.</summary>
    public static readonly (string Stand, string Npc, string Feature, int UnlockLevel)[] Stands =
    [
        ("boss_gate", "NPC_BossDay", "Daily Boss", 10),
        ("arena", "NPC_PVP", "Arena", 8),
        ("forge", "NPC_Craft", "Forge", 3),
        ("shop", "NPC_Shop", "Shop", 1),
        ("adventure_gate", "NPC_Adventure", "Adventure", 1),
        ("storage", "NPC_Storage", "Storage", 1),
        ("quests", "NPC_Quest", "Quest", 2),
        ("mail", "NPC_Mail", "Mail", 1),
        ("guild", "NPC_Guild", "Guild", 12),
        ("portal", "NPC_Online_Village", "Online Village", 5),
        ("fishing", FishingSpot, "Fishing", 1),
    ];

    /// <summary>The pond at the end of the path: a tap opens the fishing draw.</summary>
    public const string FishingSpot = "Fishing Spot";

    const float StandSpacing = 6.5f;
    const float StandY = 0.3f;
    static float HalfWidth => (Stands.Length + 1) * StandSpacing / 2f;

    public static void Register() => GameScenes.SetBuilder(SceneName, Build);

    public static void Build(Scene scene)
    {
        ShellScreens.EnsureShell();
        if (SettingManager.instance is not { IsAlive: true })
            new SceneObject("Setting Manager").AddBehaviour<SettingManager>().Owner.KeepAcrossLoads();
        CharacterLooks.RegisterResources();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddBehaviour<Camera>(c => c.OrthographicSize = 4.2f);
        Backdrop();
        var canvas = UiFactory.Canvas("Lobby HUD", 0);
        for (var i = 0; i < Stands.Length; i++) Stand(canvas.Owner, Stands[i], (i - (Stands.Length - 1) / 2f) * StandSpacing);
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
            f.Bounds = new RectF(-HalfWidth + 6f, -10f, 2 * HalfWidth - 12f, 30f);
        });
        Hud(canvas.Owner);
        ItemWindows(canvas);
        CharacterFeatures(canvas);
        new SceneObject("Install Stats").AddBehaviour<InstallStatsCheck>(c => c.saveStage = 3);
    }

    /// <summary>The bag button of the HUD, the inventory window it opens and the storage window of the
    /// storage NPC.</summary>
    static void ItemWindows(Canvas canvas)
    {
        var inventory = InventoryWindowLayout.Build(canvas);
        var storage = Storage_WindowLayout.Build(canvas);
        var bag = L.Translated(UiFactory.Button(canvas.Owner, "Inventory Button", L.T("Inventory"), ButtonStyle.Gold), "Inventory");
        bag.RectTransform.Place(new Vector2(1, 0), new Vector2(-UiTheme.SafeMargin - 100, UiTheme.SafeMargin + 32), new Vector2(200, 64));
        bag.OnClick.AddListener(() =>
        {
            if (!WindowsBase.isOpen) inventory.OpenWindow();
        });
        if (SceneObject.FindByPath("NPC_Storage")?.GetBehaviour<LobbyNpc>() is { } npc)
            npc.open = storage.OpenWindow;
    }

    /// <summary>
    /// The player's own development: the forge opens from its stand (whose tag carries the forge's alert),
    /// the profile from the player's corner, the fishing draw from the pond and the rune draw from its HUD
    /// icon, shown from the level that unlocks it.
    /// </summary>
    static void CharacterFeatures(Canvas canvas)
    {
        var windows = CharacterWindows.Build();
        if (SceneObject.FindByPath("NPC_Craft")?.GetBehaviour<LobbyNpc>() is { } smith) smith.open = windows.Forge.OpenWindow;
        if (canvas.Owner.Find("NPC_Craft Tag") is { } tag) windows.Forge.mainIconAlert = CharacterLayout.Alert(tag, "Forge Alert");
        windows.Forge.UpdateIconAlert();
        if (canvas.Owner.Find("Player HUD") is { } corner)
            corner.AddBehaviour<Button>(b =>
            {
                b.TargetGraphic = corner.GetBehaviour<Image>();
                b.OnClick.AddListener(() =>
                {
                    if (!WindowsBase.isOpen) windows.Profile.OpenWindow();
                });
            });
        var runes = L.Translated(UiFactory.Button(canvas.Owner, "Rune Button", L.T("Runes"), ButtonStyle.Gold), "Runes");
        runes.RectTransform.Place(new Vector2(1, 0), new Vector2(-UiTheme.SafeMargin - 100, UiTheme.SafeMargin + 112), new Vector2(200, 64));
        runes.OnClick.AddListener(windows.Runes.OpenWindow);
        runes.Owner.SetActive(false);
        windows.Runes.runeIconBTN = runes.Owner;
        if (SceneObject.FindByPath(FishingSpot) is { } pond)
            pond.AddBehaviour<open_gashapon_window_btn>(b =>
            {
                b.targetCamera = pond;
                b.sfx_on_click = AudioManager.instance?.auditoClipUI.GeneralButton;
            });
    }

    /// <summary>Spawn points stand before the stand of the feature they come back from.</summary>
    static float SpawnX(string point)
    {
        var npc = point switch
        {
            "Combat" => "NPC_Adventure",
            "KeyDun" => "NPC_BossDay",
            "BossDun" => "NPC_BossDay",
            "Guild" => "NPC_Guild",
            _ => "NPC_Online_Village",
        };
        var i = Array.FindIndex(Stands, s => s.Npc == npc);
        return (i - (Stands.Length - 1) / 2f) * StandSpacing + 1.5f;
    }

    static void Backdrop()
    {
        var library = VillageArt.Library;
        var order = -40;
        foreach (var layer in VillageArt.Layers)
        {
            var root = new SceneObject("Backdrop " + layer.Key);
            root.AddBehaviour<LobbyParallax>(p => p.parallax = layer.Parallax);
            var copies = (int)MathF.Ceiling(2 * HalfWidth / layer.Width) + 3;
            for (var c = 0; c < copies; c++)
            {
                var tile = new SceneObject("Tile" + c);
                tile.SetParent(root);
                tile.Transform.LocalPosition = new Vector3(-HalfWidth - layer.Width * 1.5f + c * layer.Width, layer.Bottom, 0);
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

    static void Stand(SceneObject canvas, (string Stand, string Npc, string Feature, int UnlockLevel) stand, float x)
    {
        var npc = new SceneObject(stand.Npc);
        npc.Transform.Position = new Vector3(x, StandY, 0);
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
        // The pond is no NPC: its own tap opens the fishing draw (added with the character features).
        if (stand.Npc != FishingSpot) npc.AddBehaviour<LobbyNpc>(n => n.featureName = stand.Feature);

        var tag = UiFactory.Element(stand.Npc + " Tag", canvas);
        tag.SetAnchors(Vector2.Zero, Vector2.Zero);
        tag.SizeDelta = new Vector2(220, 44);
        tag.Owner.AddBehaviour<LobbyNameTag>(t =>
        {
            t.target = npc;
            t.offset = new Vector2(0, 4.6f);
        });
        var name = UiFactory.Panel(tag.Owner, "Name", PanelStyle.Dark);
        name.RectTransform.Stretch();
        name.RaycastTarget = false;
        UiFactory.Label(name.Owner, "Text", L.T(stand.Feature), UiTheme.BodySize, UiTheme.TextLight).Bold = true;
        var lockIcon = UiFactory.Panel(tag.Owner, "Lock", PanelStyle.Dark);
        lockIcon.RectTransform.Stretch();
        lockIcon.RaycastTarget = false;
        L.Translated(UiFactory.Label(lockIcon.Owner, "Text", L.T("Unlock at level") + " " + stand.UnlockLevel, UiTheme.SmallSize, UiTheme.Gold), "Unlock at level");
        npc.AddBehaviour<Show_WhenCharacterActive>(s =>
        {
            s.obj_Name = name.Owner;
            s.showKeyIcon = lockIcon.Owner;
            s.UnlockLevel = stand.UnlockLevel;
        });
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
        character.AddBehaviour<LobbyWalkBounds>(b => (b.minX, b.maxX, b.pathY) = (-HalfWidth + 1, HalfWidth - 1, at.Y));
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

    static void Hud(SceneObject canvas)
    {
        ShellScreens.BuildCurrencyBar();

        var corner = UiFactory.Panel(canvas, "Player HUD", PanelStyle.Dark);
        corner.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        corner.RectTransform.Pivot = Vector2.Zero;
        corner.RectTransform.SizeDelta = new Vector2(360, 104);
        corner.RectTransform.AnchoredPosition = new Vector2(UiTheme.SafeMargin, UiTheme.SafeMargin);
        var avatar = UiFactory.Image(corner.Owner, "Avatar", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        avatar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(80, 80));
        var name = UiFactory.Label(corner.Owner, "Name", PlayerStatus.instance?.GetCharacterName() ?? "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(116, 18), new Vector2(220, 32));
        name.Bold = true;
        var track = UiFactory.Image(corner.Owner, "EXP", UiTheme.TrackSprite);
        track.Type = Platform.UI.ImageType.Sliced;
        track.PreserveAspect = false;
        track.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(116, -18), new Vector2(220, 18));
        var fill = UiFactory.Image(track.Owner, "Fill", UiTheme.FillSprite, UiTheme.Green);
        fill.Type = Platform.UI.ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.PreserveAspect = false;
        fill.RectTransform.Stretch(new UiPadding(3, 3, 3, 3));
        var badge = UiFactory.Image(corner.Owner, "New Point", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        badge.RectTransform.Place(new Vector2(0, 1), new Vector2(88, -14), new Vector2(28, 28));
        UiFactory.Label(badge.Owner, "Text", "!", UiTheme.SmallSize, UiTheme.TextLight).Bold = true;
        corner.Owner.AddBehaviour<YouHaveStatusPoint>(h =>
        {
            h.avatarIcon = avatar;
            h.sliderExp = fill;
            h.NewPoint_Icon = badge.Owner;
        });

        var settings = L.Translated(UiFactory.Button(canvas, "Setting Button", L.T("Setting"), ButtonStyle.Gold), "Setting");
        settings.RectTransform.Place(Vector2.One, new Vector2(-UiTheme.SafeMargin - 100, -UiTheme.SafeMargin - 32), new Vector2(200, 64));
        var opener = settings.Owner.AddBehaviour<Setting_Button>();
        settings.OnClick.AddListener(opener.OpenSetting);
        SettingScreen.Build(canvas);
    }
}
