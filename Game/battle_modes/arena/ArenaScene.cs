using System.Numerics;
using Game.art.battle;
using Game.battle_modes.dailyboss;
using Game.battle_modes.pvp;
using Game.battle_modes.soultower;
using Game.combat.battle;
using Game.combat.buffs;
using Game.combat.content;
using Game.combat.dev;
using Game.combat.units;
using Game.items;
using Game.player;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.battle_modes.arena;

/// <summary>
/// Builds the three arena scenes on one battlefield: the arena camera with its opening sweep, the biome's
/// backdrop on the arena floor, the damage numbers and the units' bars, the fight manager with the player's
/// fighter (a copy of the signed-in player, dressed as the player) and the fight's HUD and result overlay. Each
/// mode then adds its enemy: the duel opponent (inactive until the fight is set up), the daily boss or the
/// floor monster, all at the same spot.
/// </summary>
public static class ArenaScene
{
    public const string DuelScene = PVPStatic.DuelScene;
    public const string BossScene = BossDungeon_window.FightScene;
    public const string TowerScene = SoulTower_Window.FightScene;

    /// <summary>The arena floor, where every fighter stands.</summary>
    public const float FloorY = -4.02f;

    public static readonly Vector3 EnemyPoint = new(15, FloorY, 0);
    public static readonly Vector3 FighterPoint = new(5, FloorY, 0);

    /// <summary>How far above the floor the camera looks.</summary>
    const float CameraRise = 2.4f;

    const float OpeningSeconds = PVPManager.StartDelay;

    public static void Register()
    {
        GameScenes.SetBuilder(DuelScene, BuildDuel);
        GameScenes.SetBuilder(BossScene, BuildDailyBoss);
        GameScenes.SetBuilder(TowerScene, BuildTower);
        Game.battle_modes.worldboss.WorldBossScene.Register();
        Game.battle_modes.dungeons.DungeonScenes.Register();
    }

    /// <summary>The hero of the content that fights for a class (its attacks follow the weapon).</summary>
    public static string HeroFor(WeaponClass c) => c switch
    {
        WeaponClass.Archer => "Archer Hero",
        WeaponClass.Knight => "Knight Hero",
        WeaponClass.Mage => "Mage Hero",
        _ => "Sword Hero",
    };

    // ---- the three scenes ----

    static void BuildDuel(Scene scene)
    {
        var holder = PVPStatic.Ensure();
        var manager = Battlefield("meadow");
        var hud = ArenaHudLayout.Build(manager, boss: false);
        if (UnitFactory.Spawn(CombatContent.Library, HeroFor(holder.Status?.classPlayer ?? WeaponClass.Sword), Team.Team2, EnemyPoint, asCharacter: true) is { } opponent)
        {
            // Inactive until the fight is set up, so that its caster sets itself up on the copied data.
            opponent.Owner.SetActive(false);
            opponent.Owner.AddBehaviour<AutoSkillUsePVP>(c => c.isPlayer = false);
            manager.team2_alife.Add(opponent);
        }
        hud.ShowOpponent(holder.Status?.characterName ?? "");
    }

    static void BuildDailyBoss(Scene scene)
    {
        var boss = BossDungeon_window.saveDataToFight;
        var manager = Battlefield(BiomeOf(boss?.bossTemplate));
        manager.isDairyBoss = true;
        var hud = ArenaHudLayout.Build(manager, boss: true);
        new SceneObject("BossDungeonManager").AddBehaviour<BossDungeonManager>(m =>
        {
            m.pVPManager = manager;
            m.bossName_text = hud.bossName;
        });
    }

    static void BuildTower(Scene scene)
    {
        var tower = SoulTowerContent.Load();
        var manager = Battlefield(BiomeOf(tower.TemplateOf(SoulTower_Window.selectedSoulFloor)));
        manager.isSoulTower = true;
        (manager.reward_r_small, manager.reward_w_small, manager.reward_y_small) = (tower.reward_r_small, tower.reward_w_small, tower.reward_y_small);
        (manager.reward_r_middle, manager.reward_w_middle, manager.reward_y_middle) = (tower.reward_r_middle, tower.reward_w_middle, tower.reward_y_middle);
        ArenaHudLayout.Build(manager, boss: false).ShowFloor(SoulTower_Window.selectedSoulFloor);
        new SceneObject("MonsterTowerSpawn").AddBehaviour<MonsterTowerSpawn>(m =>
        {
            m.monsterTemplate = tower.monsterTemplate;
            m.pVPManager = manager;
        });
    }

    // ---- what every arena has ----

    /// <summary>The shell, the camera, the backdrop, the fight's numbers and bars, the manager and the player's fighter.</summary>
    static PVPManager Battlefield(string biome)
    {
        var camera = Stage(biome);
        var manager = new SceneObject("PVPManager").AddBehaviour<PVPManager>(m => m.map_camera = camera.Transform);
        if (Fighter() is { } fighter) manager.team1_alife.Add(fighter);
        return manager;
    }

    /// <summary>What every arena fight stands on: the shell, the camera (returned), the biome's backdrop, the
    /// damage numbers and the units' bars.</summary>
    public static SceneObject Stage(string biome)
    {
        ShellScreens.EnsureShell();
        PVPStatic.Ensure();
        // Back in the lobby the character stands before the stand of the mode it fought in.
        new SceneObject("Spawn Position").AddBehaviour<Game.lobby.CharacterSpawnSavePositionInScene>();
        if (!ResourceLibrary.Contains(Buff_HUD.TemplatePath)) ResourceLibrary.Register(Buff_HUD.TemplatePath, () => CombatArt.BuffRowTemplate());
        var camera = Camera();
        new SceneObject("Backdrop").AddBehaviour<BattleBackdrop>(b => (b.biome, b.floorY) = (biome, FloorY));
        CombatArt.DamageCounters();
        _ = BattleHud.Canvas;
        return camera;
    }

    /// <summary>The player's fighter at its point, dressed as the player, with its caster; the signed-in
    /// player's values are copied into it once the fight sets it up.</summary>
    public static CharacterCombat? Fighter()
    {
        if (UnitFactory.Spawn(CombatContent.Library, HeroFor(PlayerStatus.instance?.classPlayer ?? WeaponClass.Sword), Team.Team1, FighterPoint, asCharacter: true, playerCostume: true) is not { } fighter)
            return null;
        fighter.Owner.AddBehaviour<AutoSkillUsePVP>(c => c.isPlayer = true);
        return fighter;
    }

    /// <summary>The biome a unit of the content stands in (the meadow for an unknown one).</summary>
    public static string BiomeOf(string? unit) =>
        unit != null && CombatContent.Catalogue.units.TryGetValue(unit, out var r) ? r.biome : "meadow";

    /// <summary>The arena camera, back as far as two fronts ten apart need, sweeping from the enemy's side to the
    /// middle while the fighters get ready.</summary>
    static SceneObject Camera()
    {
        var (x, z) = PVPManager.CameraTarget(FighterPoint.X, EnemyPoint.X);
        var y = FloorY + CameraRise;
        var camera = new SceneObject("Main Camera") { Tag = Platform.World2D.Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(x, y, z);
        camera.AddBehaviour<Camera>(c => (c.OrthographicSize, c.BackgroundColor) = (ArenaCamera.SizeAt(z), Color.Hex("#1E1B3A")));
        camera.AddBehaviour<ArenaCamera>();
        var sweep = new BoneTrack { Path = "", Position = [new VectorKey(0, EnemyPoint.X - 1, y), new VectorKey(OpeningSeconds, x, y)] };
        var opening = new AnimationController
        {
            Name = "Arena camera",
            DefaultState = "Opening",
            Clips = [new AnimationClip { Name = "Opening", Length = OpeningSeconds, Tracks = [sweep] }],
            States = [new AnimationState { Name = "Opening", Clip = "Opening" }],
        };
        camera.AddBehaviour<Animator>(a => a.Controller = opening);
        var overlay = CombatArt.CastOverlay();
        overlay.SetParent(camera, keepWorldPosition: false);
        overlay.Transform.LocalPosition = new Vector3(0, 0, 5);
        return camera;
    }
}
