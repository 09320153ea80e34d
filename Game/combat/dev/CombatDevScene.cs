using System.Numerics;
using Game.combat.art;
using Game.combat.battle;
using Game.combat.buffs;
using Game.combat.content;
using Game.combat.numbers;
using Game.combat.units;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using Platform.World2D;

namespace Game.combat.dev;

/// <summary>
/// Developer battles, off the player's road: "Dev_Combat", a hero of any class fighting waves of the
/// content's monsters through the three biomes with a boss every fifth wave, with buttons for the class,
/// the speed and a few of the skills' attacks and buffs; and "Dev_CombatBench", the benchmark fight (one
/// hero against 50 monsters with 20 buffs each) that reports its frame rate.
/// </summary>
public static class CombatDevScene
{
    public const string SceneName = "Dev_Combat";
    public const string BenchSceneName = "Dev_CombatBench";

    public static void Register()
    {
        Scenes.Register(SceneName, Build);
        Scenes.Register(BenchSceneName, BuildBench);
        AdventureBenchScene.Register();
    }

    /// <summary>What every developer battle has: the controller under the scene's own name, the camera with its
    /// shake and cast overlay, the backdrop, the damage numbers and the units' buff rows.</summary>
    public static Camera Battlefield(string sceneName, string biome)
    {
        ShellScreens.EnsureShell();
        ResourceLibrary.Register(Buff_HUD.TemplatePath, () => CombatArt.BuffRowTemplate());
        new SceneObject("Combat").AddBehaviour<CombatManager>(m => m.battleScene = sceneName);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(3, 2.1f, -10);
        var view = camera.AddBehaviour<Camera>(c => (c.OrthographicSize, c.BackgroundColor) = (4.2f, Color.Hex("#1E1B3A")));
        camera.AddBehaviour<CameraShake>();
        var overlay = CombatArt.CastOverlay();
        overlay.SetParent(camera, keepWorldPosition: false);
        overlay.Transform.LocalPosition = new Vector3(0, 0, 5);
        new SceneObject("Backdrop").AddBehaviour<BattleBackdrop>(b => b.biome = biome);
        CombatArt.DamageCounters();
        _ = BattleHud.Canvas;
        return view;
    }

    static void Build(Scene scene)
    {
        var camera = Battlefield(SceneName, DevBattle.BiomeOrder[0]);
        var hud = UiFactory.Canvas("Dev Combat HUD", 10);
        var battle = new SceneObject("Dev Battle").AddBehaviour<DevBattle>(b => b.cameraFollow = camera.Owner.AddBehaviour<FollowCamera>(f => (f.Offset, f.Smoothing) = (new Vector2(3, 2.1f), 4)));
        Hud(hud.Owner, battle);
    }

    static void Hud(SceneObject canvas, DevBattle battle)
    {
        var panel = UiFactory.Panel(canvas, "Wave Panel", PanelStyle.Dark);
        panel.RectTransform.Place(new Vector2(0, 1), new Vector2(UiTheme.SafeMargin + 170, -UiTheme.SafeMargin - 44), new Vector2(340, 88));
        battle.waveText = UiFactory.Label(panel.Owner, "Wave", "", UiTheme.BodySize, UiTheme.Gold, Alignment.Left);
        battle.waveText.RectTransform.Stretch(new UiPadding(18, 18, 10, 44));
        battle.waveText.Bold = true;
        battle.killText = UiFactory.Label(panel.Owner, "Kills", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        battle.killText.RectTransform.Stretch(new UiPadding(18, 18, 46, 10));

        var classes = new[] { ("Sword", ButtonStyle.Red), ("Knight", ButtonStyle.Gold), ("Archer", ButtonStyle.Green), ("Mage", ButtonStyle.Gold) };
        for (var i = 0; i < classes.Length; i++)
        {
            var (name, style) = classes[i];
            var button = UiFactory.Button(canvas, name + " Button", name, style);
            button.RectTransform.Place(Vector2.Zero, new Vector2(UiTheme.SafeMargin + 65 + i * 140, UiTheme.SafeMargin + 32), new Vector2(130, 64));
            button.OnClick.AddListener(() => battle.ChangeHero(name + " Hero"));
        }
        var moves = DevBattle.Moves;
        for (var i = 0; i < moves.Count; i++)
        {
            var move = moves[i];
            var button = UiFactory.Button(canvas, move.Label + " Button", move.Label, ButtonStyle.Gold);
            button.RectTransform.Place(new Vector2(1, 0), new Vector2(-UiTheme.SafeMargin - 75 - i % 3 * 160, UiTheme.SafeMargin + 32 + i / 3 * 76), new Vector2(150, 64));
            button.OnClick.AddListener(() => battle.Use(move));
        }
        var speed = UiFactory.Button(canvas, "Speed Button", "x1", ButtonStyle.Green);
        speed.RectTransform.Place(Vector2.One, new Vector2(-UiTheme.SafeMargin - 60, -UiTheme.SafeMargin - 32), new Vector2(120, 64));
        var label = speed.Owner.Find("Text")!.GetBehaviour<Text>()!;
        speed.OnClick.AddListener(() => label.Content = "x" + battle.NextSpeed());
    }

    static void BuildBench(Scene scene)
    {
        Battlefield(BenchSceneName, "desert");
        new SceneObject("Benchmark").AddBehaviour<CombatBenchmark>(b => b.reportFrameRate = true);
    }
}
