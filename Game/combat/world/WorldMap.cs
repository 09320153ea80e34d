using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.combat.map;
using Game.lobby;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.combat.world;

/// <summary>
/// The world map window of the lobby, the way into an adventure battle. It opens on the chapter window of
/// the biome being played; the continent view shows every biome with its lock. Biomes and chapters unlock
/// with the player's progress. Entering a chapter costs 2 energy (taken once the battle's scene really
/// starts loading), walks the hero off to the right and loads "5_Combat", which reads the chosen biome and
/// chapter from the two statics here. It keeps the window convention by hand: it sets <see cref="WindowsBase.isOpen"/>
/// and registers in <see cref="WindowsBase.openWindowObjectList"/> what it shows and hides.
/// </summary>
public class WorldMap : Behaviour
{
    public const string BattleScene = "5_Combat";
    public const string NeedEnergy = "Need 2 energy to go to combat";
    public const string LobbyHudCanvas = "Canvas GUI Lobby";
    public const string OpenState = "open_w_map";
    public const string CloseState = "close_w_map";

    /// <summary>The biome the battle fights; none when the lobby starts.</summary>
    public static BiomeData? saveSelectedBiome;

    /// <summary>The chapter the battle fights; the battle moves it on.</summary>
    public static int saveSelectedChapter;

    public Transform? worldmap_content;
    public SceneObject? windowChapterSelect;
    public Transform? biome_map;
    public NPCAdventure? targetNPC;
    public List<ContinentData> continentData = [];
    public SceneObject? physicRightWall;
    public Sprite? current_chapter;
    public Sprite? complete_chapter;
    public Sprite? lock_chapter;
    public ScrollRect? chapterScroll;
    public RectTransform? chapterFlag;
    public SceneObject? NPC_STAND;

    /// <summary>The views, buttons and panels the window fills, from its layout.</summary>
    public WorldMapParts? parts;

    Routine? flag;

    protected override void OnCreate() => saveSelectedBiome = null;

    PlayerStatus? Player => PlayerStatus.instance;

    /// <summary>The player's unit object in this scene: its fighting unit where it has one, in the lobby its
    /// walking character (the unit of a battle left behind is gone with that battle's scene).</summary>
    SceneObject? Hero => Player?.combat is { IsAlive: true } unit ? unit.Owner : CameraFollow.instance?._characterFocus;

    Animator? Motion => GetBehaviour<Animator>();

    /// <summary>View i: 0 the continent view, 1 the chapter window, 2 the entry's cost.</summary>
    SceneObject? Part(int i) => parts is { } p && i < p.Views.Count ? p.Views[i] : null;

    /// <summary>The lobby's HUD, hidden while the window shows.</summary>
    static SceneObject? LobbyHud => Game.lobby.LobbyHud.Find(LobbyHudCanvas + "/" + Game.lobby.LobbyHud.PanelName);

    // ---- opening and closing ----

    /// <summary>Opens the window from an NPC, on the chapter window of the biome being played.</summary>
    public void OpenWindow(NPCAdventure? npc)
    {
        if (chapterScroll != null) chapterScroll.Enabled = !T_Static.Shows(T_Static.TUTORIAL_CLICK_SHAPTER);
        if (saveSelectedBiome == null && Player is { } player && Continent(player) is { } continent && continent.BiomeDatas.Count > 0)
        {
            var at = player.index_current_Biome < continent.BiomeDatas.Count ? player.index_current_Biome : player.index_current_Biome - 1;
            saveSelectedBiome = continent.BiomeDatas[Math.Clamp(at, 0, continent.BiomeDatas.Count - 1)];
        }
        var hud = LobbyHud;
        hud?.SetActive(false);
        if (npc?.NPC_STAND is { } stand)
        {
            NPC_STAND = stand;
            stand.SetActive(true);
            stand.Parent?.SetActive(true);
        }
        WindowsBase.isOpen = true;
        foreach (var (o, shown) in WindowsBase.openWindowObjectList)
            if (o.IsAlive) o.SetActive(!shown);
        WindowsBase.openWindowObjectList.Clear();
        for (var i = 0; i < 3; i++)
            if (Part(i) is { } part) WindowsBase.openWindowObjectList[part] = true;
        if (NPC_STAND != null)
        {
            WindowsBase.openWindowObjectList[NPC_STAND] = true;
            if (NPC_STAND.Parent is { } parent) WindowsBase.openWindowObjectList[parent] = true;
        }
        if (hud != null) WindowsBase.openWindowObjectList[hud] = false;
        Owner.SetActive(true);
        Part(0)?.SetActive(false);
        Part(1)?.SetActive(true);
        Part(2)?.SetActive(true);
        FetchMap();
    }

    ContinentData? Continent(PlayerStatus player) =>
        player.index_current_Continent >= 0 && player.index_current_Continent < continentData.Count ? continentData[player.index_current_Continent] : null;

    /// <summary>The close button; refused while the tutorial asks for a chapter.</summary>
    public void CloseWindow()
    {
        if (T_Static.Shows(T_Static.TUTORIAL_CLICK_SHAPTER)) return;
        if (NPC_STAND != null)
        {
            NPC_STAND.SetActive(false);
            NPC_STAND.Parent?.SetActive(false);
        }
        LobbyHud?.SetActive(true);
        WindowsBase.isOpen = false;
        WindowsBase.openWindowObjectList.Clear();
        if (CameraFollow.instance is { } camera && Hero is { IsAlive: true } hero) camera.focus_target = hero;
        for (var i = 0; i < 3; i++) Part(i)?.SetActive(false);
    }

    /// <summary>The continent view over the chapter window; the currency bar's panels make room for it.</summary>
    public void OpenWorldMap()
    {
        if (T_Static.Shows(T_Static.TUTORIAL_CLICK_SHAPTER)) return;
        Part(1)?.SetActive(false);
        Motion?.Play(OpenState);
        CurrencyPanels(false);
    }

    public void CloseWorldMap()
    {
        Part(1)?.SetActive(true);
        Motion?.Play(CloseState);
        CurrencyPanels(true);
    }

    static void CurrencyPanels(bool shown)
    {
        if (Currency_Hud.instance is not { IsAlive: true } bar) return;
        if (shown) bar.Show_HUD();
        else bar.Hide_HUD();
    }

    /// <summary>A biome button of the continent view: that biome's chapter window.</summary>
    public void OnSelectBiom(int index)
    {
        Motion?.Play(CloseState);
        if (Player is { } player && Continent(player) is { } continent && index >= 0 && index < continent.BiomeDatas.Count)
            saveSelectedBiome = continent.BiomeDatas[index];
        FetchMap();
        Part(1)?.SetActive(true);
        CurrencyPanels(true);
    }

    // ---- filling ----

    /// <summary>Fills the continent view (numbers, names, locks, the "you are here" marker) and the chosen
    /// biome's chapter window (numbers, locks, finished and current chapters, the flag).</summary>
    public void FetchMap()
    {
        if (Player is not { } player || Continent(player) is not { } continent || parts == null) return;
        for (var i = 0; i < parts.ChapterPanels.Count; i++) parts.ChapterPanels[i].Panel.SetActive(i == saveSelectedBiome?.index);
        var marker = parts.Marker;
        for (var i = 0; i < continent.BiomeDatas.Count; i++)
        {
            var biome = continent.BiomeDatas[i];
            var n = i + 1;
            biome.isLock = player.index_current_Biome < biome.index;
            if (i < parts.Biomes.Count)
            {
                var button = parts.Biomes[i];
                button.Number.Content = n.ToString(CultureInfo.InvariantCulture);
                button.Name.Content = biome.biomeName;
                button.Lock.SetActive(biome.isLock);
                button.Button.Interactable = !biome.isLock;
                if (!biome.isLock)
                {
                    var place = button.Button.RectTransform;
                    marker.SetAnchors(place.AnchorMin, place.AnchorMax);
                    marker.AnchoredPosition = place.AnchoredPosition + new Vector2(30, 0);
                }
            }
            if (biome.index == saveSelectedBiome?.index) FillChapters(player, biome, i, n);
        }
    }

    public const string FlagName = "Flag";
    public const string NumberLabel = "Number";

    void FillChapters(PlayerStatus player, BiomeData biome, int i, int n)
    {
        if (parts == null) return;
        parts.ChapterTitle.Content = biome.biomeName;
        var panel = i < parts.ChapterPanels.Count ? parts.ChapterPanels[i] : null;
        chapterFlag?.Owner.SetActive(false);
        for (var c = 0; c < biome.Chapters.Count; c++)
        {
            if (biome.Chapters[c] is not { } chapter) continue;
            chapter.index = c;
            if (panel == null || c >= panel.Chapters.Count) continue;
            var button = panel.Chapters[c];
            var cell = button.Owner;
            button.Label?.Content = (c + 1).ToString(CultureInfo.InvariantCulture);
            var state = ChapterState(c, i, player.index_current_Chapter, player.index_current_Biome);
            chapter.isLock = state == ChapterLook.Locked;
            button.OnClick.RemoveAllListeners();
            var index = c;
            button.OnClick.AddListener(() => OnClickChapter(BattleScene, biome.biomeType, index));
            button.Interactable = !chapter.isLock;
            if (cell.GetBehaviour<Image>() is { } image)
                image.Sprite = state switch { ChapterLook.Locked => lock_chapter, ChapterLook.Complete => complete_chapter, _ => current_chapter };
            if (state != ChapterLook.Current || chapterFlag == null) continue;
            chapterFlag.Owner.SetActive(true);
            StopRoutine(flag);
            flag = StartRoutine(SetFlagPosition(chapterFlag, cell.Transform, cell));
        }
    }

    /// <summary>How a chapter button looks.</summary>
    public enum ChapterLook { Locked, Complete, Current }

    /// <summary>
    /// The chapter at <paramref name="c"/> of the biome at list position <paramref name="biome"/>: locked
    /// beyond the player's chapter in the player's biome (and in every later one), finished before it or in
    /// an earlier biome, and otherwise the one to play.
    /// </summary>
    public static ChapterLook ChapterState(int c, int biome, int currentChapter, int currentBiome)
    {
        if (c > currentChapter && biome >= currentBiome) return ChapterLook.Locked;
        return c < currentChapter || biome < currentBiome ? ChapterLook.Complete : ChapterLook.Current;
    }

    /// <summary>Places the flag on the chapter to play once the list is laid out, scrolling it into view.</summary>
    public IEnumerator SetFlagPosition(RectTransform flag, Transform target, SceneObject chapterButton)
    {
        yield return Wait.EndOfFrame;
        if (chapterScroll != null && chapterButton.Transform is RectTransform cell) BringChildIntoView(chapterScroll, cell);
        yield return Wait.Seconds(0.075f);
        if (!flag.Owner.IsAlive || !target.Owner.IsAlive) yield break;
        flag.Owner.SetActive(true);
        if (target is RectTransform to && flag.ParentRect is { } parent)
        {
            var r = TransformRectFromTo(to, parent);
            flag.SetAnchors(Vector2.Zero, Vector2.Zero);
            flag.AnchoredPosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height);
        }
    }

    // ---- entering a chapter ----

    /// <summary>
    /// A chapter button: during the tutorial's chapter step the step ends and the class's first weapon is
    /// given; then, with 2 energy, the window closes, the hero walks off and the battle loads. The energy is
    /// taken when the battle's scene starts loading, so a load that cannot start costs nothing.
    /// </summary>
    public void OnClickChapter(string sceneName, BiomeType biomeType, int indexChapter)
    {
        if (TutorialManager.Finish(T_Static.TUTORIAL_CLICK_SHAPTER)) TutorialManager.GiveStarterWeapon();
        if (Player is not { } player) return;
        if (player.ENERGY < EntryEnergy)
        {
            Warning_Window.ShowWarning(NeedEnergy, WarningAction.None, null, "Close");
            CloseWindow();
            return;
        }
        CloseWindow();
        saveSelectedChapter = indexChapter;
        StartRoutine(WalkOff(sceneName, biomeType));
    }

    public const int EntryEnergy = 2;

    /// <summary>Takes a battle's entry: 2 energy, counted as spent.</summary>
    public static void SpendEntryEnergy(PlayerStatus player)
    {
        player.ENERGY -= EntryEnergy;
        Game.player.GameCounter.instance?.AddValueToCounter(CounterKeys.EnergySpend, EntryEnergy);
    }

    IEnumerator WalkOff(string sceneName, BiomeType biomeType)
    {
        yield return Wait.Seconds(0.3f);
        if (Hero is { IsAlive: true } hero)
        {
            if (hero.ChildCount > 0)
            {
                var figure = hero.GetChild(0);
                // Half a turn about the vertical axis: the figure faces right.
                figure.Transform.LocalScale = figure.Transform.LocalScale with { X = -MathF.Abs(figure.Transform.LocalScale.X) };
                figure.GetBehaviour<Animator>()?.SetFloat("MoveSpeed", 1.5f);
            }
            if (hero.GetBehaviour<Rigidbody2D>() is { } body) body.Velocity = new Vector2(8, 0);
            if (hero.GetBehaviour<CharacterDragMove>() is { } drag) drag.Enabled = false;
        }
        physicRightWall?.SetActive(false);
        if (CameraFollow.instance is { } follow) follow.Enabled = false;
        if (Camera.Main?.GetBehaviour<FollowCamera>() is { } camera) camera.Enabled = false;
        yield return Wait.Seconds(0.3f);
        if (AdventureTransition.LoadScene(sceneName, biomeType) && Player is { } player) SpendEntryEnergy(player);
    }

    // ---- layout helpers ----

    /// <summary>Scrolls a list so that a child is in view: the child to the viewport's middle, then the list
    /// held within the viewport's edges.</summary>
    public static void BringChildIntoView(ScrollRect scrollView, RectTransform child)
    {
        if (scrollView.Content is not { } content || scrollView.Viewport is not { } viewport) return;
        var r0 = TransformRectFromTo(child, viewport);
        var v = viewport.LocalRect;
        var shift = v.Center - r0.Center;
        if (!scrollView.Horizontal) shift.X = 0;
        if (!scrollView.Vertical) shift.Y = 0;
        var r = TransformRectFromTo(content, viewport);
        r = r with { X = r.X + shift.X, Y = r.Y + shift.Y };
        var x = shift.X;
        var y = shift.Y;
        if (r.X - v.X > 0) x -= r.X - v.X;
        if (r.XMax - v.XMax < 0) x -= r.XMax - v.XMax;
        if (r.Y - v.Y > 0) y -= r.Y - v.Y;
        if (r.YMax - v.YMax < 0) y -= r.YMax - v.YMax;
        if (!scrollView.Horizontal) x = 0;
        if (!scrollView.Vertical) y = 0;
        content.AnchoredPosition += new Vector2(x, y);
        scrollView.StopMovement();
    }

    /// <summary>The rectangle of <paramref name="from"/> in the local space of <paramref name="to"/>.</summary>
    public static RectF TransformRectFromTo(RectTransform? from, RectTransform? to)
    {
        if (from == null || to == null) return default;
        // Screen corners, y down: top-left, top-right, bottom-right, bottom-left.
        var screen = from.GetScreenCorners();
        Vector2 Local(Vector2 s) => to.ScreenToLocal(s, out var l) ? l : Vector2.Zero;
        var bottomLeft = Local(screen[3]);
        var topLeft = Local(screen[0]);
        var topRight = Local(screen[1]);
        return new RectF(bottomLeft.X, bottomLeft.Y, topRight.X - topLeft.X, topLeft.Y - bottomLeft.Y);
    }
}
