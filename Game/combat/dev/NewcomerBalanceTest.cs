using System.Collections;
using System.Globalization;
using Game.combat.attacks;
using Game.combat.battle;
using Game.combat.world;
using Game.items;
using Game.player;
using Game.progression.tutorial;
using Game.shell.signin;
using Platform.Core;
using Platform.Data;
using Platform.Engine;

namespace Game.combat.dev;

/// <summary>
/// A developer check of the first biomes against the new player who reaches them: for each class, a newcomer
/// as creation makes one (<see cref="NewcomerRoad"/>) plays the first biome as the tutorial's first battle (its
/// three chapters in one go, with the tutorial's HP and its EXP a kill), takes the tutorial's lessons, and then
/// enters each chapter of the next biomes in turn at the level the chapters before it brought, in the gear the
/// tutorial left, with no skill slotted. Every fight is the adventure's own battle, in a scene of its own, with
/// a fixed seed; a chapter passes when the hero wins it with HP left. It runs when its object starts, outlives
/// the scenes of its fights, writes a line per chapter and a verdict to the log, and ends in an empty scene.
/// Nothing is saved: the newcomer exists in memory only.
/// </summary>
public class NewcomerBalanceTest : Behaviour
{
    /// <summary>A chapter as the newcomer of a class met it.</summary>
    public readonly record struct Result(WeaponClass Class, int Biome, int Chapter, int Level, string Worn, bool Won, float HpLeft, float Seconds)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Class} newcomer, biome {Biome + 1} chapter {Chapter + 1}, level {Level} ({Worn}): {(Won ? "won" : "lost")} after {Seconds:0} s, {HpLeft:P0} HP left");
    }

    public const string FightScene = "Dev_BalanceFight";
    public const string LinePrefix = "Newcomer balance: ";

    /// <summary>A fight that is neither won nor lost in this long counts as lost.</summary>
    public const float FightLimitSeconds = 240;

    /// <summary>A battle that has not begun this long after its scene was asked for counts as lost.</summary>
    const float StartLimitSeconds = 10;

    /// <summary>Every fight's rolls start from this seed, so the check plays the same fights each time.</summary>
    public int seed = 35;

    /// <summary>The classes whose newcomers play, in turn.</summary>
    public WeaponClass[] classes = [WeaponClass.Sword, WeaponClass.Knight, WeaponClass.Archer, WeaponClass.Mage];

    /// <summary>How many biomes from the first the check plays.</summary>
    public int biomes = 2;

    public List<Result> results = [];

    /// <summary>Every fight has been played.</summary>
    public bool done;

    /// <summary>The battle the fight scene is to hold; none once the check is over (the scene is then empty).</summary>
    static (BiomeData Biome, int Chapter)? pending;

    /// <summary>The fight scene: the adventure's battle of the chapter the check plays next, or nothing.</summary>
    public static void BuildFight(Scene scene)
    {
        if (pending is { } fight)
        {
            (WorldMap.saveSelectedBiome, WorldMap.saveSelectedChapter) = (fight.Biome, fight.Chapter);
            CombatScene.Build(scene);
        }
    }

    public bool AllWon => done && results.Count > 0 && results.All(r => r.Won && r.HpLeft > 0);

    protected override void OnStart()
    {
        Owner.KeepAcrossLoads();
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        if (PlayerStatus.instance is { IsAlive: true } || CharacterInventory.instance is { IsAlive: true })
        {
            Log.Error(LinePrefix + "a player is already in play; the newcomers are checked only from the balance scene itself.");
            done = true;
            yield break;
        }
        var catalogue = ItemPoolManager.instance is { IsAlive: true } pool ? pool : Game.shell.dev.DeveloperPlayer.LoadCatalogue();
        catalogue.Owner.KeepAcrossLoads();
        var road = WorldContent.Continents.SelectMany(c => c.BiomeDatas).Take(biomes).ToList();
        var tutorial = (T_Static.isShowing, T_Static.index);
        var (biome, chapter, auto) = (WorldMap.saveSelectedBiome, WorldMap.saveSelectedChapter, CombatManager.autoCombat);
        var prefs = LocalPreferences.Shared;
        int? saver = prefs.HasKey(CombatManager.SaverPreference) ? prefs.GetInt(CombatManager.SaverPreference) : null;
        // A newcomer's session: no records loaded (nothing is written), no counters (no VIP bonus), the game's
        // own speed, no auto combat and no auto skill. What was there before comes back at the end.
        var session = (Online_LoadData.isLoaded, GameCounter.instance, PlayerStatus.multipleSpeed, CombatManager.isAutoSkill);
        (Online_LoadData.isLoaded, GameCounter.instance, PlayerStatus.multipleSpeed, CombatManager.isAutoSkill) = (false, null, false, false);
        CombatManager.autoCombat = false;
        foreach (var weaponClass in classes)
        {
            var newcomer = NewcomerRoad.Start(weaponClass, catalogue);
            for (var b = 0; b < road.Count; b++)
            {
                if (b == 0)
                {
                    // The tutorial's first battle: the first chapter is picked, and the biome is fought in one go.
                    newcomer.ChooseFirstChapter();
                    (T_Static.isShowing, T_Static.index) = (true, T_Static.TUTORIAL_OPEN_CRAFT);
                    yield return Fight(newcomer, road[b], b, 0, wholeBiome: true);
                    (T_Static.isShowing, T_Static.index) = (false, T_Static.StepCount);
                    newcomer.TakeTheLessons();
                    continue;
                }
                for (var c = 0; c < road[b].Chapters.Count; c++) yield return Fight(newcomer, road[b], b, c, wholeBiome: false);
            }
            newcomer.Leave();
        }
        (T_Static.isShowing, T_Static.index) = tutorial;
        (WorldMap.saveSelectedBiome, WorldMap.saveSelectedChapter, CombatManager.autoCombat) = (biome, chapter, auto);
        (Online_LoadData.isLoaded, GameCounter.instance, PlayerStatus.multipleSpeed, CombatManager.isAutoSkill) = session;
        if (saver is { } was) prefs.SetInt(CombatManager.SaverPreference, was);
        else prefs.DeleteKey(CombatManager.SaverPreference);
        pending = null;
        Scenes.Load(FightScene);
        done = true;
        var lost = results.Count(r => !r.Won);
        Log.Info(LinePrefix + (lost == 0 ? $"every class wins each of the {results.Count / classes.Length} chapters with HP left." : $"{lost} of {results.Count} chapters lost."));
    }

    /// <summary>One entry of the adventure at <paramref name="first"/>, played until that chapter (or, with
    /// <paramref name="wholeBiome"/>, the biome) is won or the hero falls.</summary>
    IEnumerator Fight(NewcomerRoad newcomer, BiomeData biome, int biomeIndex, int first, bool wholeBiome)
    {
        CombatRandom.Reseed(seed);
        // The energy saver moves the map on its own clock; the check fights as the battle screen does.
        LocalPreferences.Shared.SetInt(CombatManager.SaverPreference, 0);
        pending = (biome, first);
        var before = CombatManager.instance;
        Scenes.Load(FightScene);
        var asked = Clock.Time;
        yield return Wait.Until(() => (CombatManager.instance is { IsAlive: true, playerCombat.isAddToCombat: true } m && !ReferenceEquals(m, before)) || Clock.Time - asked > StartLimitSeconds);
        var player = newcomer.Player;
        var chapter = first;
        var (level, worn, started) = (player.GetLevel(), newcomer.Worn, Clock.Time);
        if (CombatManager.instance is not { IsAlive: true } battle || ReferenceEquals(battle, before))
        {
            Log.Error(LinePrefix + $"the battle of biome {biomeIndex + 1} chapter {first + 1} did not begin.");
            results.Add(new Result(newcomer.Class, biomeIndex, chapter, level, worn, false, 0, 0));
            yield break;
        }
        while (true)
        {
            yield return null;
            var seconds = (float)(Clock.Time - started);
            var hp = player.GetMaxHp() > 0 ? Math.Max(0, player._hp_p) / (float)player.GetMaxHp() : 0;
            var won = battle.IsEndOfBiome || WorldMap.saveSelectedChapter > chapter;
            var lost = !won && (battle.isDead || player.combat is not { IsAlive: true, isDead: false } || seconds >= FightLimitSeconds);
            if (!won && !lost) continue;
            var result = new Result(newcomer.Class, biomeIndex, chapter, level, worn, won && hp > 0, hp, seconds);
            results.Add(result);
            Log.Info(LinePrefix + result);
            if (!won && wholeBiome)
            {
                // The rest of the biome was not reached: each of its chapters counts as lost.
                for (var c = chapter + 1; c < biome.Chapters.Count; c++)
                    results.Add(new Result(newcomer.Class, biomeIndex, c, player.GetLevel(), worn, false, 0, 0));
            }
            if (!won || !wholeBiome || battle.IsEndOfBiome) yield break;
            (chapter, level, started) = (chapter + 1, player.GetLevel(), Clock.Time);
        }
    }
}
