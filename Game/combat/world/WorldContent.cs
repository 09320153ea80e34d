using Game.combat.content;
using Game.combat.map;
using Game.items;
using Game.progression.quests;
using Game.shell.rewards;
using Platform.Core;
using Platform.Engine;

namespace Game.combat.world;

/// <summary>
/// The world of the adventure as read from the content ("world" of the "combat" bundle): the continents with
/// their biomes and chapters. Read once; what a battle needs of scene objects (the backdrop, the monsters'
/// templates) and of the catalogue (the drop tables' items) is made for each run of the engine, for the biome
/// about to be fought.
/// </summary>
public static class WorldContent
{
    static List<ContinentData>? continents;
    static GameRuntime? preparedFor;
    static readonly HashSet<BiomeData> prepared = [];
    static readonly Dictionary<(string, MonsterScale, string), SceneObject?> monsters = [];

    public static List<ContinentData> Continents =>
        continents ??= WorldContentLoader.Load(CombatContent.AssetText(WorldContentLoader.Asset), n => CombatContent.Catalogue.units.ContainsKey(n));

    /// <summary>Plays with this world from now on (tests).</summary>
    public static void Use(List<ContinentData>? world)
    {
        continents = world;
        prepared.Clear();
        monsters.Clear();
    }

    /// <summary>The biome at a list position of a continent, or none.</summary>
    public static BiomeData? Biome(int continent, int position) =>
        continent >= 0 && continent < Continents.Count && position >= 0 && position < Continents[continent].BiomeDatas.Count
            ? Continents[continent].BiomeDatas[position] : null;

    /// <summary>Makes the biome's backdrop, its waves' monsters and its drop tables for this run (once per run).</summary>
    public static void Prepare(BiomeData biome)
    {
        if (!ReferenceEquals(preparedFor, GameRuntime.Current))
        {
            preparedFor = GameRuntime.Current;
            prepared.Clear();
            monsters.Clear();
        }
        if (!prepared.Add(biome)) return;
        biome.backgroundTemplate = BattleMap.Template(biome.art);
        var library = CombatContent.Library;
        foreach (var chapter in biome.Chapters)
        {
            if (chapter == null) continue;
            foreach (var wave in chapter.monsterStages)
            {
                var scale = wave.scale ?? chapter.scale;
                var key = (wave.unit, scale, wave.tag);
                if (!monsters.TryGetValue(key, out var template)) monsters[key] = template = UnitFactory.MonsterTemplate(library, wave.unit, scale, wave.tag);
                wave.monsterTemplate = template;
            }
            chapter.itemDrop = DropTable(chapter);
        }
    }

    /// <summary>The chapter's drops as a weighted table of catalogue items; entries the catalogue lacks are left out.</summary>
    static RandomData? DropTable(Chapter chapter)
    {
        if (chapter.drops.Count == 0) return null;
        if (ItemPoolManager.instance is not { IsAlive: true } pool)
        {
            Log.Warning("World content: no item catalogue is loaded, so the chapters drop nothing.");
            return null;
        }
        var table = new RandomData();
        foreach (var drop in chapter.drops)
        {
            if (pool.GetItemByString(drop.item) is { } item) table.randomList.Add(new Reward { optionIndex = Reward.Item, itemData = item, amount = drop.amount, randomValue = drop.weight });
            else Log.Warning($"World content: the drop \"{drop.item}\" is not in the item catalogue; it is left out.");
        }
        return table.randomList.Count > 0 ? table : null;
    }
}
