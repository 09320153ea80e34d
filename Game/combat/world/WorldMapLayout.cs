using System.Globalization;
using System.Numerics;
using Game.items;
using Game.progression.tutorial;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;
using static Game.progression.tutorial.T_Static;

namespace Game.combat.world;

/// <summary>
/// Builds the world map window on a scene's window canvas, at the paths the window looks up: the continent
/// view (child 0, "Continent View": the biome buttons "Continent/biome" + n with their number, name and
/// lock, and the "you here" marker), the chapter window (child 1: "Windows biome map" with its title under
/// "header", the scrolling list whose content holds a panel "biome_" + n of chapter buttons per biome and the
/// "Flag"), and the entry's cost (child 2). The window gets them as <see cref="WorldMapParts"/> and starts
/// closed. Where it is built, the tutorial's adventure lesson (the gate, then the first chapter) can show.
/// </summary>
public static class WorldMapLayout
{
    public const string ObjectName = "World Map";
    public const string ContinentView = "Continent View";
    public const string ChapterWindow = "Chapter Window";
    public const string ChapterPanel = "Windows biome map";
    public const string ListName = "Chapters";
    public const string CostName = "Entry Cost";

    const float Gap = 12;
    const float Cell = 104;
    const int Columns = 6;
    static readonly Vector2 BiomeButtonSize = new(200, 110);

    /// <summary>The place of the first chapter button of the first biome, as the tutorial points at it.</summary>
    public const string FirstChapterPath = "Lobby Windows/" + ObjectName + "/" + ChapterWindow + "/" + ChapterPanel + "/" + ListName + "/Viewport/Content/biome_1#0";

    public static WorldMap Build(Canvas canvas, List<ContinentData> world)
    {
        var holder = UiFactory.Element(ObjectName, canvas.Owner);
        holder.Stretch();
        var map = holder.Owner.AddBehaviour<WorldMap>(m =>
        {
            m.continentData = world;
            m.current_chapter = UiTheme.ButtonSprite(ButtonStyle.Gold);
            m.complete_chapter = UiTheme.ButtonSprite(ButtonStyle.Green);
            m.lock_chapter = UiTheme.ButtonSprite(ButtonStyle.Grey);
        });
        var continent = world.Count > 0 ? world[0] : new ContinentData();
        var (continentView, marker, biomes) = BuildContinentView(holder.Owner, map, continent);
        var (chapterWindow, title, chapters) = BuildChapterWindow(holder.Owner, map, continent);
        var cost = BuildCost(holder.Owner);
        holder.Owner.AddBehaviour<Animator>(a => a.Controller = Motion());
        map.parts = new WorldMapParts([continentView, chapterWindow, cost], title, marker, biomes, chapters);
        foreach (var view in map.parts.Views) view.SetActive(false);
        TutorialSteps.Wire(TUTORIAL_OPEN_ADVENTURE, TUTORIAL_CLICK_SHAPTER);
        return map;
    }

    /// <summary>The window's two motions: the continent view comes in, and goes out again.</summary>
    static AnimationController Motion()
    {
        static AnimationClip Clip(string name, bool shown) => new()
        {
            Name = name,
            Length = 0.15f,
            Tracks = [new BoneTrack { Path = ContinentView, Active = [new ActiveKey(0, shown)] }],
        };
        return new AnimationController
        {
            Name = "World map",
            DefaultState = "idle",
            Clips = [Clip(WorldMap.OpenState, true), Clip(WorldMap.CloseState, false)],
            States =
            [
                new AnimationState { Name = "idle" },
                new AnimationState { Name = WorldMap.OpenState, Clip = WorldMap.OpenState },
                new AnimationState { Name = WorldMap.CloseState, Clip = WorldMap.CloseState },
            ],
        };
    }

    // ---- the continent view ----

    static (SceneObject View, RectTransform Marker, IReadOnlyList<BiomeButtonParts> Biomes) BuildContinentView(SceneObject holder, WorldMap map,
        ContinentData continent)
    {
        var parts = UiFactory.Window(holder, ContinentView, L.T("World Map"), UiBox.Whole.Inset(new UiPadding(40, 40, 40, 40)));
        L.Translated(parts.Title, "World Map");
        parts.Close.OnClick.AddListener(map.CloseWorldMap);
        map.worldmap_content = parts.Content;
        var land = UiFactory.Image(parts.Content.Owner, "Continent", null, Color.Hex("#2B2F5C"));
        land.RectTransform.Stretch();
        var count = continent.BiomeDatas.Count;
        var rows = Math.Max(1, (count + 3) / 4);
        var places = UiBox.Whole.Inset(Gap).Grid(4, rows, 2 * Gap);
        var biomes = new List<BiomeButtonParts>();
        for (var i = 0; i < count; i++)
        {
            var biome = continent.BiomeDatas[i];
            // Left to right on even rows and back on odd ones: a road across the land.
            var row = i / 4;
            var column = row % 2 == 0 ? i % 4 : 3 - i % 4;
            var button = UiFactory.Button(land.Owner, "biome" + (i + 1), "", ArtStyle(biome.art));
            // Anchored at its cell's middle, so that the marker can take the same anchor and offset.
            var cell = places[row * 4 + column];
            var middle = (cell.AnchorMin + cell.AnchorMax) / 2;
            button.RectTransform.SetAnchors(middle, middle);
            button.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            button.RectTransform.AnchoredPosition = (cell.OffsetMin + cell.OffsetMax) / 2;
            button.RectTransform.SizeDelta = BiomeButtonSize;
            var number = button.Label!;
            number.Owner.Name = WorldMap.NumberLabel;
            number.RectTransform.Stretch(new UiPadding(12, 12, 8, 52));
            number.FontSize = UiTheme.TitleSize;
            var mask = UiFactory.Element("Mask", button.Owner);
            mask.Stretch(new UiPadding(10, 10, 56, 10));
            mask.Owner.AddBehaviour<RectMask>();
            var name = UiFactory.Label(mask.Owner, "Name", biome.biomeName, UiTheme.SmallSize, UiTheme.ButtonTextColor(ArtStyle(biome.art)));
            name.RectTransform.Stretch();
            var padlock = UiFactory.Image(button.Owner, "lock_ico", ItemWindowArt.Lock);
            padlock.RaycastTarget = false;
            padlock.RectTransform.Place(new Vector2(1, 1), new Vector2(-26, -26), new Vector2(40, 40));
            var index = i;
            button.OnClick.AddListener(() => map.OnSelectBiom(index));
            biomes.Add(new BiomeButtonParts(button, number, name, padlock.Owner));
        }
        // The marker stands beside the buttons' anchors: it shares their anchoring, so the same offsets place it.
        var marker = UiFactory.Image(land.Owner, "you here", UiTheme.PointerSprite);
        marker.RaycastTarget = false;
        marker.RectTransform.SizeDelta = new Vector2(40, 40);
        // It points down from above the place it is given.
        marker.RectTransform.Pivot = new Vector2(0.5f, -1.4f);
        return (parts.Root, marker.RectTransform, biomes);
    }

    /// <summary>The button colour of an art biome: green fields, golden sand, grey snow.</summary>
    static ButtonStyle ArtStyle(string art) => art switch { "desert" => ButtonStyle.Gold, "snow" => ButtonStyle.Grey, _ => ButtonStyle.Green };

    // ---- the chapter window ----

    static (SceneObject Window, Text Title, IReadOnlyList<ChapterPanelParts> Panels) BuildChapterWindow(SceneObject holder, WorldMap map,
        ContinentData continent)
    {
        var part = UiFactory.Element(ChapterWindow, holder);
        part.Stretch();
        var parts = UiFactory.Window(part.Owner, ChapterPanel, "", UiBox.Whole.Inset(new UiPadding(150, 150, 70, 110)));
        parts.Title.Owner.Parent!.Name = "header";
        parts.Close.OnClick.AddListener(map.CloseWindow);
        var (listPlace, footerPlace) = Two(UiBox.Whole.Inset(new UiPadding(UiTheme.SafeMargin, UiTheme.SafeMargin, 64, UiTheme.SafeMargin)).Rows(Gap, 5, 1));
        var scroll = UiFactory.ScrollView(parts.Root, ListName);
        listPlace.Apply((RectTransform)scroll.Transform);
        map.chapterScroll = scroll;
        var content = scroll.Content!;
        content.Owner.Name = "Content";
        map.biome_map = content;
        var most = 1;
        var panels = new List<ChapterPanelParts>();
        for (var i = 0; i < continent.BiomeDatas.Count; i++)
        {
            var biome = continent.BiomeDatas[i];
            most = Math.Max(most, biome.Chapters.Count);
            var panel = UiFactory.Element("biome_" + (i + 1), content.Owner);
            panel.Stretch();
            panel.Owner.AddBehaviour<GridLayoutGroup>(g =>
            {
                g.CellSize = new Vector2(Cell, Cell);
                g.Spacing = new Vector2(2 * Gap, 2 * Gap);
                g.Padding = UiPadding.All(2 * Gap);
                g.Constraint = GridConstraint.FixedColumnCount;
                g.ConstraintCount = Columns;
            });
            var chapters = new List<Button>();
            for (var c = 0; c < biome.Chapters.Count; c++)
            {
                var button = UiFactory.Button(panel.Owner, "Chapter " + (c + 1), (c + 1).ToString(CultureInfo.InvariantCulture), ButtonStyle.Gold);
                chapters.Add(button);
                var number = button.Label!;
                number.RectTransform.Stretch(new UiPadding(8, 8, 8, 40));
                number.FontSize = UiTheme.TitleSize;
                var level = UiFactory.Label(button.Owner, "Level", "Lv " + (biome.Chapters[c]?.level ?? 1).ToString(CultureInfo.InvariantCulture), UiTheme.SmallSize, UiTheme.TextDark);
                level.RectTransform.Stretch(new UiPadding(6, 6, 62, 10));
                level.RaycastTarget = false;
            }
            panel.Owner.SetActive(false);
            panels.Add(new ChapterPanelParts(panel.Owner, chapters));
        }
        var rows = (most + Columns - 1) / Columns;
        content.SizeDelta = new Vector2(0, rows * (Cell + 2 * Gap) + 2 * Gap);
        var flag = UiFactory.Image(content.Owner, WorldMap.FlagName, UiTheme.PointerSprite);
        flag.RaycastTarget = false;
        flag.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        flag.RectTransform.Pivot = new Vector2(0.5f, 0);
        flag.RectTransform.SizeDelta = new Vector2(44, 44);
        flag.Owner.SetActive(false);
        map.chapterFlag = flag.RectTransform;

        var footer = UiFactory.Element("Footer", parts.Root);
        footerPlace.Apply(footer);
        var worldButton = L.Translated(UiFactory.Button(footer.Owner, "World Map Button", L.T("World Map"), ButtonStyle.Gold), "World Map");
        UiBox.Whole.Columns(Gap, 1, 2)[0].Apply(worldButton.RectTransform);
        worldButton.OnClick.AddListener(map.OpenWorldMap);
        return (part.Owner, parts.Title, panels);
    }

    /// <summary>Below the window: what a battle costs.</summary>
    static SceneObject BuildCost(SceneObject holder)
    {
        var plate = UiFactory.Panel(holder, CostName, PanelStyle.Dark);
        UiBox.Whole.Rows(0, 13, 1)[1].Centered(0.3f, 0.8f).Apply(plate.RectTransform);
        plate.RaycastTarget = false;
        var (iconPlace, textPlace) = Two(UiBox.Whole.Inset(6).Columns(Gap, 1, 5));
        var icon = UiFactory.Image(plate.Owner, "Icon", ShellArt.Energy);
        iconPlace.Apply(icon.RectTransform);
        icon.RaycastTarget = false;
        var text = L.Translated(UiFactory.Label(plate.Owner, "Text", L.T("2 energy a battle"), UiTheme.BodySize, UiTheme.TextLight, Alignment.Left), "2 energy a battle");
        textPlace.Apply(text.RectTransform);
        return plate.Owner;
    }

    static (UiBox, UiBox) Two(UiBox[] boxes) => (boxes[0], boxes[1]);
}
