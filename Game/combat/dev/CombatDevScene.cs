using System.Numerics;
using Game.art.battle;
using Game.combat.battle;
using Game.combat.buffs;
using Game.combat.content;
using Game.combat.numbers;
using Game.combat.skills;
using Game.combat.units;
using Game.items;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.combat.dev;

/// <summary>
/// Developer battles, off the player's road: "Dev_Combat", a hero of any class fighting waves of the
/// content's monsters through the three biomes with a boss every fifth wave, with the hero's four skill
/// buttons and the auto-skill, buttons for the class, the speed and a few attacks and buffs, and the battle's
/// developer panel; "Dev_CombatBench", the benchmark fight (one hero against 50 monsters with 20 buffs each)
/// that reports its frame rate; and "Dev_Balance", which writes the balance figures to the log: each class's
/// abilities at three player levels and the EXP of each biome's waves, and then plays the first biomes with a
/// newcomer of each class (<see cref="NewcomerBalanceTest"/>, in the scene "Dev_BalanceFight").
/// </summary>
public static class CombatDevScene
{
    public const string SceneName = "Dev_Combat";
    public const string BenchSceneName = "Dev_CombatBench";
    public const string BalanceSceneName = "Dev_Balance";

    public static void Register()
    {
        Scenes.Register(SceneName, Build);
        Scenes.Register(BenchSceneName, BuildBench);
        AdventureBenchScene.Register();
        AdventureDevScene.Register();
        Scenes.Register(BalanceSceneName, BuildBalance);
        Scenes.Register(NewcomerBalanceTest.FightScene, NewcomerBalanceTest.BuildFight);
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
        Skills(hud.Owner, battle);
    }

    /// <summary>The skills of every battle scene: the store, the hero's slots and the buttons.</summary>
    static void Skills(SceneObject hud, DevBattle battle)
    {
        if (SkillStoreManager.instance is not { IsAlive: true }) new SceneObject("Skill Store").AddBehaviour<SkillStoreManager>();
        new SceneObject("Battle Skills").AddBehaviour<BattleSkills>();
        var buttons = SkillButtonsLayout.Build(hud);
        SkillButtonsLayout.ForBattle(buttons, () => PlayerStatus.instance?.combat);
        SkillButtonsLayout.BindAutoSkill(buttons, () => PlayerStatus.instance?.combat);
        DevelopmentPanel(hud, battle.RestartWaves);
    }

    /// <summary>The developer panel: the skills' level, no cooldown, kills, random slots and the class;
    /// <paramref name="onResetChapter"/> is what its "clear all" starts over in the host battle.</summary>
    public static void DevelopmentPanel(SceneObject hud, Action onResetChapter)
    {
        var panel = UiFactory.Panel(hud, "Combat Development", PanelStyle.Dark);
        // Under the wave panel, at the left edge, clear of the class buttons at the bottom.
        panel.RectTransform.Place(new Vector2(0, 1), new Vector2(UiTheme.SafeMargin, -UiTheme.SafeMargin - 88 - 24), new Vector2(300, 290));
        panel.Owner.AddBehaviour<GM_MODE>();
        var rows = UiBox.Whole.Inset(14).Rows(8, 1, 1, 1, 1, 1, 1);
        var title = UiFactory.Label(panel.Owner, "Level", "Skill level 1", UiTheme.SmallSize, UiTheme.Gold, Alignment.Left);
        rows[0].Apply(title.RectTransform);
        var slider = UiFactory.Slider(panel.Owner, "Skill Level", 1, 10, 1, wholeNumbers: true);
        rows[1].Apply(slider.RectTransform);
        slider.OnValueChanged.AddListener(v => title.Content = "Skill level " + (int)v);
        var tools = panel.Owner.AddBehaviour<Combat_Development>(d => (d.slider, d.onResetChapter) = (slider, onResetChapter));
        var noCooldown = UiFactory.Toggle(panel.Owner, "No Cooldown", "No cooldown");
        rows[2].Apply(noCooldown.RectTransform);
        noCooldown.IsOn = false;
        noCooldown.Label!.Color = UiTheme.TextLight;
        noCooldown.OnValueChanged.AddListener(tools.SetNoCoolDown);
        var kills = rows[3].Columns(8, 1, 1);
        Button(panel.Owner, "Kill Monster", "Kill one", kills[0], tools.KillMonster);
        Button(panel.Owner, "Reset Chapter", "Clear all", kills[1], tools.ResetToChapter_1);
        Button(panel.Owner, "Random Skill", "Random skills", rows[4], tools.Random_skill);
        var classes = UiFactory.Dropdown(panel.Owner, "Class", Enum.GetNames<WeaponClass>());
        rows[5].Apply(classes.RectTransform);
        classes.OnValueChanged.AddListener(tools.Change_class);
    }

    static void Button(SceneObject parent, string name, string label, UiBox place, Action click)
    {
        var button = UiFactory.Button(parent, name, label, ButtonStyle.Gold);
        place.Apply(button.RectTransform);
        button.OnClick.AddListener(click);
    }

    /// <summary>The balance figures: each class's abilities at three player levels on its hero's stats, the EXP
    /// of each biome's waves at three levels, twenty draws from a small reward table, and the newcomers' check
    /// of the first two biomes.</summary>
    static void BuildBalance(Scene scene)
    {
        ShellScreens.EnsureShell();
        if (SkillStoreManager.instance is not { IsAlive: true }) new SceneObject("Skill Store").AddBehaviour<SkillStoreManager>();
        var library = CombatContent.Library;
        string[] heroes = ["Sword Hero", "Mage Hero", "Archer Hero", "Knight Hero"];
        for (var k = 0; k < heroes.Length; k++)
        {
            if (!library.Catalogue.units.TryGetValue(heroes[k], out var record)) continue;
            var holder = new SceneObject("Balance " + heroes[k]);
            var stats = UnitFactory.HeroStats(holder, record);
            var index = k;
            holder.AddBehaviour<SkillBalanceTest>(t => (t.skillClass, t.caster) = (index, stats));
        }
        foreach (var biome in DevBattle.BiomeOrder)
            foreach (var level in new[] { 1, 160, PlayerStatus.MaxLevel })
                new SceneObject("Biome " + biome + " " + level).AddBehaviour<BiomTest>(t =>
                {
                    t.playerLevel = level;
                    t.biom = [.. DevBattle.Waves(biome).Select(n => library.Catalogue.units.TryGetValue(n, out var r) ? new MonsterStatus { dropExp = r.dropExp } : null)];
                });
        var catalogue = ItemPoolManager.instance is { IsAlive: true } pool ? pool : Game.shell.dev.DeveloperPlayer.LoadCatalogue();
        new SceneObject("Newcomers").AddBehaviour<NewcomerBalanceTest>();
        new SceneObject("Fishing").AddBehaviour<FishingTest>(t =>
        {
            t.numLoop = 20;
            foreach (var (code, weight) in new[] { ("BAIT01", 60), ("IRON", 30), ("CYSTAL01", 10) })
                t.randomData.randomList.Add(new Game.progression.quests.Reward { itemData = catalogue.GetItemByString(code + "|1|"), randomValue = weight, amount = 1 });
        });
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
        var label = speed.Label!;
        speed.OnClick.AddListener(() => label.Content = "x" + battle.NextSpeed());
    }

    static void BuildBench(Scene scene)
    {
        Battlefield(BenchSceneName, "desert");
        new SceneObject("Benchmark").AddBehaviour<CombatBenchmark>(b => b.reportFrameRate = true);
    }
}
