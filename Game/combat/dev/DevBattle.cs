using System.Globalization;
using System.Numerics;
using Game.combat.battle;
using Game.combat.content;
using Game.combat.triggers;
using Game.combat.units;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.combat.dev;

/// <summary>
/// The developer battle: a hero walks into waves of the content's monsters, one biome after the other, with
/// a boss every fifth wave; a fallen hero rises again after a moment. Buttons swap the hero's class, change
/// the speed and fire a few of the skills' attacks and buffs through custom triggers.
/// </summary>
public class DevBattle : Behaviour
{
    /// <summary>An attack or buff a button fires: what it spawns or gives and where.</summary>
    public readonly record struct Move(string Label, TriggerActionType Action, string Thing, Target Target, bool AtEnemy);

    public static readonly string[] BiomeOrder = ["meadow", "desert", "snow"];
    static readonly string[] bossOfBiome = ["Meadow King", "Desert Colossus", "Frost Wraith"];

    public static IReadOnlyList<Move> Moves { get; } =
    [
        new("Meteor", TriggerActionType.SpawObjectForAttack, "Meteor Blast", Target.Self, true),
        new("Frost Nova", TriggerActionType.SpawObjectForAttack, "Frost Nova", Target.Self, false),
        new("Fireball", TriggerActionType.SpawObjectForAttack, "Fireball", Target.Self, false),
        new("Battle Cry", TriggerActionType.AddBuff, "Battle Cry", Target.Self, false),
        new("Haste", TriggerActionType.AddBuff, "Haste", Target.Self, false),
        new("Heal", TriggerActionType.SpawObjectForAttack, "Healing Light", Target.Self, false),
    ];

    static readonly float[] speeds = [1, 2, 4];

    public FollowCamera? cameraFollow;
    public Text? waveText;
    public Text? killText;
    public string heroName = "Sword Hero";

    CharacterCombat? hero;
    int wave;
    int kills;
    int speedIndex;
    double nextWaveAt = -1;
    double reviveAt = -1;
    CombatManager? manager;

    protected override void OnStart()
    {
        manager = CombatManager.instance;
        if (manager == null)
        {
            Log.Error("The developer battle needs its combat controller.");
            return;
        }
        manager.Team2Dead += _ => kills++;
        manager.Team1Dead += () => reviveAt = Clock.Time + 3;
        SpawnHero(Vector3.Zero);
        nextWaveAt = Clock.Time + 0.5;
    }

    protected override void OnUpdate()
    {
        if (manager == null) return;
        if (reviveAt >= 0 && Clock.Time >= reviveAt)
        {
            reviveAt = -1;
            SpawnHero(new Vector3((hero?.Transform.Position.X ?? 0) - 2, 0, 0));
        }
        if (nextWaveAt < 0 && manager.team2_alife.Count == 0) nextWaveAt = Clock.Time + 1.5;
        if (nextWaveAt >= 0 && Clock.Time >= nextWaveAt)
        {
            nextWaveAt = -1;
            SpawnWave();
        }
        if ((wave, kills, heroName) == shownState) return;
        shownState = (wave, kills, heroName);
        var biome = BiomeOrder[Math.Max(0, wave - 1) / 5 % BiomeOrder.Length];
        if (waveText != null) waveText.Content = string.Create(CultureInfo.InvariantCulture, $"Wave {wave} · {char.ToUpperInvariant(biome[0])}{biome[1..]}");
        if (killText != null) killText.Content = string.Create(CultureInfo.InvariantCulture, $"{heroName} · {kills} defeated");
    }

    (int, int, string) shownState = (-1, -1, "");

    void SpawnHero(Vector3 at)
    {
        if (hero is { IsAlive: true }) SceneObject.Destroy(hero.Owner);
        hero = UnitFactory.Spawn(CombatContent.Library, heroName, Team.Team1, at);
        if (hero == null) return;
        if (cameraFollow != null) cameraFollow.Target = hero.Owner;
        StartRoutine(ArmHero(hero));
    }

    System.Collections.IEnumerator ArmHero(CharacterCombat unit)
    {
        yield return null;
        UnitFactory.ArmHeroBuffs(CombatContent.Library, unit);
    }

    /// <summary>Waves grow by one monster each; every fifth is the biome's boss with its guards, and every
    /// five waves the battle moves on to the next biome.</summary>
    void SpawnWave()
    {
        wave++;
        var biomeIndex = (wave - 1) / 5 % BiomeOrder.Length;
        var biome = BiomeOrder[biomeIndex];
        if (SceneObject.FindBehaviour<BattleBackdrop>() is { } backdrop) backdrop.Show(biome);
        var front = (hero?.Transform.Position.X ?? 0) + 10;
        var units = Wave(biomeIndex, wave);
        for (var i = 0; i < units.Count; i++)
            UnitFactory.Spawn(CombatContent.Library, units[i], Team.Team2, new Vector3(front + i * 1.3f + (i == units.Count - 1 && wave % 5 == 0 ? 1.5f : 0), 0, 0));
        Log.Info($"Dev battle: wave {wave} in the {biome}.");
    }

    /// <summary>The units of a wave: two to six monsters, and on every fifth two guards and the biome's boss.</summary>
    static List<string> Wave(int biomeIndex, int wave)
    {
        var biome = BiomeOrder[biomeIndex];
        var title = char.ToUpperInvariant(biome[0]) + biome[1..];
        var kinds = new[] { "Slime", "Beast", "Golem", "Spirit" };
        var count = wave % 5 == 0 ? 2 : Math.Min(2 + (wave - 1) % 5, 6);
        var units = Enumerable.Range(0, count).Select(i => $"{title} {kinds[(wave + i) % kinds.Length]}").ToList();
        if (wave % 5 == 0) units.Add(bossOfBiome[biomeIndex]);
        return units;
    }

    /// <summary>Every unit of the five waves of a biome, in order.</summary>
    public static IEnumerable<string> Waves(string biome)
    {
        var index = Array.IndexOf(BiomeOrder, biome);
        return index < 0 ? [] : Enumerable.Range(index * 5 + 1, 5).SelectMany(w => Wave(index, w));
    }

    /// <summary>The battle starts over at its first wave (the developer panel's chapter reset).</summary>
    public void RestartWaves()
    {
        wave = 0;
        kills = 0;
        nextWaveAt = -1;
    }

    public void ChangeHero(string name)
    {
        if (!CombatContent.Catalogue.units.ContainsKey(name)) return;
        heroName = name;
        SpawnHero(hero?.Transform.Position ?? Vector3.Zero);
        Log.Info($"Dev battle: the hero is now the {name}.");
    }

    /// <summary>The next battle speed (x1, x2, x4 in turn).</summary>
    public int NextSpeed()
    {
        speedIndex = (speedIndex + 1) % speeds.Length;
        Clock.TimeScale = speeds[speedIndex];
        return (int)speeds[speedIndex];
    }

    /// <summary>Fires a move as the hero's trigger: an attack at the hero's hand or on the nearest enemy, or a buff.</summary>
    public void Use(Move move)
    {
        if (hero is not { IsAlive: true, isDead: false } unit) return;
        var library = CombatContent.Library;
        var trigger = new CustomTrigger { action = move.Action, target = move.Target };
        if (move.Action == TriggerActionType.AddBuff) trigger.buff = library.Buff(move.Thing);
        else trigger.spawnObject = library.Template(move.Thing);
        var at = unit.Transform.Position + new Vector3(unit.team == Team.Team1 ? 1 : -1, 0, 0);
        if (move.AtEnemy && unit.nearingTarget is { IsAlive: true } enemy) at = enemy.Transform.Position;
        trigger.CallTrigger(unit, at);
    }

    protected override void OnDestroyed() => Clock.TimeScale = 1;
}
