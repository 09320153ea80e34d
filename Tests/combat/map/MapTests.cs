/*
 * Tests the battle map's scrolling, the follow camera and the switches that change the speed of
 * game time. The map tests build one layer of three tiles and step the runtime, because the tiles
 * are laid out and moved frame by frame. The camera's formulas are called directly with fixed time
 * steps, and one test then runs the whole behaviour in a scene. Battle speed, the open-window flag
 * and the clock's scale are static, so Dispose resets them after each test.
 */
using System.Numerics;
using Game.combat.battle;
using Game.combat.map;
using Game.player;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.Engine;

namespace Tests.combat.map;

/// <summary>The battle map's belts of tiles, the follow camera and the battle speed switch.</summary>
public class MapTests : EngineFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts in a freshly loaded scene.
    /// </summary>
    public MapTests() => Runtime.LoadSceneNow(Scenes.Register("Map test"));

    public override void Dispose()
    {
        // These values outlive the scene. A window left open or a changed time scale would alter
        // the zoom or the travel measured by the next test.
        PlayerStatus.multipleSpeed = false;
        WindowsBase.isOpen = false;
        Clock.TimeScale = 1;
        base.Dispose();
    }

    /// <summary>A map with one layer of three tiles of width 10 at the given depth.</summary>
    static (MapController Map, Map_Scroller_Manager Layer) Map(float layerSpeed = 1, float depth = 300)
    {
        var root = new SceneObject("Map");
        var map = root.AddBehaviour<MapController>();
        var drift = new SceneObject("Drift");
        drift.SetParent(root, keepWorldPosition: false);
        var belt = new SceneObject("Layer");
        belt.SetParent(root, keepWorldPosition: false);
        belt.Transform.LocalPosition = new Vector3(0, 0, depth);
        var tile = SceneObject.CreateTemplate("Tile");
        var layer = belt.AddBehaviour<Map_Scroller_Manager>(m => (m.mapSize, m.background, m.speed, m.templateMap) = (10, 3, layerSpeed, [tile, tile, tile]));
        return (map, layer);
    }

    /// <summary>
    /// Positions come in slot order, not from left to right. The null-forgiving access means that
    /// the belt must be full when this is called.
    /// </summary>
    static float[] Xs(Map_Scroller_Manager layer) => [.. layer.objList.Select(o => o!.Transform.LocalPosition.X)];

    [Fact]
    public void The_map_travels_five_units_a_second_times_its_speed_and_a_layer_moves_by_its_own_share()
    {
        var (map, layer) = Map(layerSpeed: 0.5f);
        map.speed = 1.5f;
        // The first step lays the tiles out; before it there is no tile to read a start position
        // from.
        Runtime.Step();
        var start = (map.position, layer.objList[1]!.Transform.LocalPosition.X);
        Runtime.RunFor(1);
        // In one second the map travels 5 times 1.5, which is 7.5, and the layer half of that to
        // the left. The tile at index 1 is measured because it starts near -5 and ends near -8.75,
        // short of the threshold at -15, so no recycling spoils the difference.
        Assert.Equal(7.5f, map.position - start.position, 2);
        Assert.Equal(-3.75f, layer.objList[1]!.Transform.LocalPosition.X - start.X, 2);
    }

    [Fact]
    public void The_belt_recycles_the_tile_that_leaves_on_the_left_behind_the_one_recycled_before_it()
    {
        var (map, layer) = Map();
        // With the map standing still, the positions after one step show the layout and the first
        // recycling alone.
        map.speed = 0;
        Runtime.Step();
        // Laid out at -15, -5 and 5; the first lies on the threshold (1.5 tiles left) and goes at once.
        Assert.Equal([15f, -5f, 5f], Xs(layer));
        Assert.Equal(0, layer.lastResetId);
        map.speed = 1;
        // Three seconds move the belt 15 units. The tile at -5 reaches the threshold after two
        // seconds and is put behind the one at index 0, while the tile at 5 gets to about -10 and
        // stays. The last recycled index is therefore 1.
        Runtime.RunFor(3);
        var xs = Xs(layer).Order().ToArray();
        Assert.True(xs[0] > -15, "every tile left of the threshold was taken away");
        // Side by side: a recycled tile may overlap its neighbour by one frame's step, never leave a gap.
        Assert.InRange(xs[1] - xs[0], 9.8f, 10.01f);
        Assert.InRange(xs[2] - xs[1], 9.8f, 10.01f);
        Assert.Equal(1, layer.lastResetId);
        // An offset of 2.5 is one whole tile on: the threshold moves one tile right; deeper layers recycle later.
        Assert.Equal((-15f, -5f, -30f), (layer.Threshold(0, 300), layer.Threshold(MathF.Ceiling(2.5f / 10), 300), layer.Threshold(0, 600)));
        // A negative offset on the map must not reach the layer, whose own offset stays at 0.
        map.offstX = -3;
        Runtime.Step();
        Assert.Equal(0, layer.offstX);
    }

    [Fact]
    public void A_layer_with_fewer_templates_than_tiles_keeps_the_tiles_it_can_make()
    {
        var (_, layer) = Map();
        // The layer still asks for three tiles but has one template. The list keeps its full
        // length with null in the places that could not be filled, so code that walks it has to
        // expect nulls.
        layer.templateMap = [layer.templateMap[0]];
        Runtime.Step();
        Assert.Equal(3, layer.objList.Length);
        Assert.NotNull(layer.objList[0]);
        Assert.Null(layer.objList[2]);
    }

    [Theory]
    [InlineData(450, 1000, -1.5f)]
    [InlineData(750, 1000, -10.5f)]
    [InlineData(400, 1000, 0f)]
    public void The_camera_corrects_its_depth_for_the_screen_shape(float height, float width, float correction) =>
        Assert.Equal(correction, CameraFollow.AspectRatio(height, width), 3);

    [Fact]
    public void The_window_zoom_draws_the_view_back_while_a_window_is_open_comes_to_rest_and_returns_at_its_own_pace()
    {
        var zoom = 0f;
        var steps = 0;
        // The exact comparison with 3 can end the loop only because Zoom finally settles on the
        // target; a pure easing would keep creeping closer. The limit of 1000 turns a failure to
        // settle into a failed assertion instead of an endless loop.
        for (; zoom != 3 && steps < 1000; steps++) zoom = CameraFollow.Zoom(zoom, 3, windowOpen: true, 0.02f);
        // It comes to rest on the full zoom, so that the frames stop changing, once what is left is too small to see.
        Assert.Equal(3f, zoom);
        // At 0.02 s a step this is 7 to 9 seconds.
        Assert.InRange(steps, 350, 450);
        // Back at 3 units a second: 0.5 s takes half of it, 1 s all of it, and it stops at 0.
        for (var i = 0; i < 25; i++) zoom = CameraFollow.Zoom(zoom, 3, windowOpen: false, 0.02f);
        Assert.Equal(1.5f, zoom, 1);
        // Forty steps are 0.8 s, more than the half second still needed, so the zoom must stop at
        // 0 and not run below it.
        for (var i = 0; i < 40; i++) zoom = CameraFollow.Zoom(zoom, 3, windowOpen: false, 0.02f);
        Assert.Equal(0f, zoom);
    }

    [Fact]
    public void The_camera_glides_to_other_targets_and_closes_in_on_the_hero_until_it_sticks()
    {
        // Away from the hero the factor is 0.05 whatever it was before, here 0.7.
        Assert.Equal(0.05f, CameraFollow.Smoothing(0.7f, onHero: false, speed: 1));
        var factor = 0.05f;
        var steps = 0;
        // Each result is fed back in as the next factor, as happens from frame to frame, until it
        // reaches 1 and the camera sticks to the hero.
        while (factor < 1 && steps < 1000)
        {
            factor = CameraFollow.Smoothing(factor, onHero: true, speed: 1);
            steps++;
        }
        Assert.Equal(1f, factor);
        Assert.InRange(steps, 300, 500);

        var camera = new SceneObject("Main Camera");
        camera.AddBehaviour<Platform.World2D.Camera>();
        var hero = new SceneObject("Character");
        var npc = new SceneObject("NPC");
        npc.Transform.Position = new Vector3(10, 0, 0);
        var follow = camera.AddBehaviour<CameraFollow>();
        Runtime.Step();
        // Nothing has assigned a target, so the follow must have found the hero by itself in the
        // first step.
        Assert.Same(hero, follow.focus_target);
        follow.focus_target = npc;
        Runtime.RunFor(0.1);
        // After a tenth of a second the camera has left 0 but not arrived at 10, so it glides
        // instead of jumping.
        Assert.InRange(camera.Transform.Position.X, 0.5f, 9.5f);
        WindowsBase.isOpen = true;
        Runtime.RunFor(5);
        Assert.True(follow.zoom > 2.9f && camera.GetBehaviour<Platform.World2D.Camera>()!.OrthographicSize > 5);
    }

    [Theory]
    [InlineData(4, false, 1f, true)]
    [InlineData(5, true, 1.5f, false)]
    public void The_speed_switch_turns_on_from_level_five_and_shows_its_notice_below(int level, bool on, float scale, bool warned)
    {
        new SceneObject("Player").AddBehaviour<PlayerStatus>(p => (p.isPlayer, p.level_p) = (true, level));
        var warning = new SceneObject("Warning");
        warning.SetActive(false);
        var toggle = UiFactory.Toggle(UiFactory.Canvas("HUD").Owner, "Speed", "x1.5");
        var speed = toggle.Owner.AddBehaviour<TimeScale>(t => t.warning = warning);
        // The test connects the toggle to the switch itself, so OnChangeValue runs when IsOn is
        // set below.
        toggle.OnValueChanged.AddListener(_ => speed.OnChangeValue());
        Runtime.Step();
        toggle.IsOn = true;
        Runtime.Step();
        // At level 4 the switch is refused: the speed stays at 1 and the notice appears. At level
        // 5 it turns on with 1.5 and no notice.
        Assert.Equal((on, scale, warned), (PlayerStatus.multipleSpeed, Clock.TimeScale, warning.ActiveSelf));
        speed.SwitchOff();
        Runtime.Step();
        Assert.Equal((false, 1f), (PlayerStatus.multipleSpeed, Clock.TimeScale));
    }

    [Fact]
    public void A_paused_battle_stops_game_time_outside_the_adventure_only()
    {
        var pause = new SceneObject("Pause").AddBehaviour<PauseCombat>();
        new SceneObject("Speed").AddBehaviour<TimeScale>();
        Runtime.Step();
        pause.Pause();
        // The clock's scale is read after a further frame, not straight after Pause.
        Runtime.Step();
        Assert.Equal(0f, Clock.TimeScale);
        // Loading the scene replaces the earlier objects, so both behaviours are made again. In
        // the scene named by CombatManager, the same call must leave time running at 1.
        Runtime.LoadSceneNow(Scenes.Register(CombatManager.SceneName));
        pause = new SceneObject("Pause").AddBehaviour<PauseCombat>();
        new SceneObject("Speed").AddBehaviour<TimeScale>();
        Runtime.Step();
        pause.Pause();
        Runtime.Step();
        Assert.Equal(1f, Clock.TimeScale);
    }
}
