/*
 * Reads the shipped world file through the loader and checks its order, bosses and drops, then
 * feeds the loader small broken texts and checks what it logs and what it keeps. The loader
 * reports problems through the static log, which each test instance listens to from its
 * constructor until Dispose. The remaining tests cover the look of a chapter button on the map and
 * the list helpers.
 */
using Game.combat.content;
using Game.combat.world;
using Game.items;
using Platform.Core;
using Tests.Database;

namespace Tests.combat.world;

/// <summary>The world's content as the game reads it, and how the reader treats a bad record.</summary>
public class WorldContentTests : IDisposable
{
    readonly List<string> warnings = [];

    public WorldContentTests() => Log.LineWritten += Collect;

    void Collect(LogLevel level, string line)
    {
        if (level >= LogLevel.Warning) warnings.Add(line);
    }

    public void Dispose()
    {
        // The log's event is static: without this it would keep the finished test alive and go on
        // adding lines to its list.
        Log.LineWritten -= Collect;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The loader is given a test for known unit names, here the fight's own catalogue, so a wave
    /// naming a unit that is not in it shows up as a warning.
    /// </summary>
    static List<ContinentData> Content() =>
        WorldContentLoader.Load(File.ReadAllText(TestDatabase.FindInRepository("Content/combat/world.json")), n => CombatContent.Catalogue.units.ContainsKey(n));

    [Fact]
    public void The_world_leads_from_level_1_to_350_through_every_landscape_each_biome_ending_with_its_boss()
    {
        var world = Content();
        Assert.Empty(warnings);
        var biomes = Assert.Single(world).BiomeDatas;
        // A biome's index must equal its position in the list, counted from 0 without gaps.
        Assert.Equal(Enumerable.Range(0, biomes.Count), biomes.Select(b => b.index));
        Assert.Equal(["desert", "meadow", "snow"], biomes.Select(b => b.art).Distinct().Order());
        var levels = biomes.SelectMany(b => b.Chapters).Select(c => c!.level).ToList();
        Assert.Equal((1, 350), (levels[0], levels[^1]));
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second > p.First), "every chapter is made for a higher level than the one before");
        foreach (var biome in biomes)
        {
            // The last wave of the last chapter is the biome's final fight, so moving or adding a
            // wave after it breaks this rule.
            var last = biome.Chapters[^1]!.monsterStages[^1];
            Assert.Equal(UnitKind.boss, CombatContent.Catalogue.units[last.unit].kind);
            Assert.All(biome.Chapters, c => Assert.True(c!.monsterStages.Count >= 3 && c.drops.Count > 0));
        }
        // Every drop is an item of the catalogue.
        var catalogue = ItemPoolLoader.Load(File.ReadAllText(TestDatabase.FindInRepository("Content/item/ItemPool.json")));
        // A drop's text holds more than the code, split by bars, so only the part before the first
        // bar is looked up.
        var codes = catalogue!.itemList.Select(i => i.itemCode).ToHashSet();
        Assert.All(biomes.SelectMany(b => b.Chapters).SelectMany(c => c!.drops), d => Assert.Contains(d.item.Split('|')[0], codes));
    }

    [Theory]
    // A record the reader leaves out, and what it says about it.
    [InlineData("""{"unit": "Nobody", "distance": 3}""", "is not in the fight's content")]
    [InlineData("""{"unit": "Meadow Slime", "distance": 3, "tag": "Boss"}""", "takes only \"MiniBoss\"")]
    [InlineData("""{"unit": "Meadow Slime", "distance": -2}""", "has a \"distance\" below 0")]
    [InlineData("""{"unit": "Meadow Slime", "speed": 3}""", "unknown key \"speed\"")]
    [InlineData("""7""", "is not an object")]
    public void A_bad_wave_is_logged_and_the_rest_is_read(string wave, string said)
    {
        // The bad wave goes first and a good one after it, so the last stage is the slime only if
        // reading went on past the bad record.
        var json = """{"continents": [{"biomes": [{"biomeName": "B", "art": "snow", "chapters": [{"monsterStages": [""" + wave + """, {"unit": "Meadow Slime"}]}]}]}]}""";
        var world = WorldContentLoader.Load(json, n => n == "Meadow Slime");
        var chapter = world[0].BiomeDatas[0].Chapters[0]!;
        Assert.Contains(warnings, w => w.Contains(said, StringComparison.Ordinal));
        Assert.Equal("Meadow Slime", chapter.monsterStages[^1].unit);
        Assert.Equal("snow", world[0].BiomeDatas[0].art);
    }

    [Theory]
    [InlineData("""{"continents": [{"biomes": [{"biomeName": "Empty", "chapters": [{"monsterStages": []}]}]}]}""", "has no chapter and is left out")]
    [InlineData("""{"continents": [{"biomes": [{"biomeName": "A", "art": "moon", "chapters": [{"monsterStages": [{"unit": "Meadow Slime"}]}]}]}]}""", "which is none of")]
    [InlineData("""{"continents": 3}""", "no list of \"continents\"")]
    [InlineData("""{"continents": [""", "not valid JSON")]
    public void A_broken_biome_or_world_is_logged_and_left_out(string json, string said)
    {
        var world = WorldContentLoader.Load(json, n => n == "Meadow Slime");
        Assert.Contains(warnings, w => w.Contains(said, StringComparison.Ordinal));
        // A text may leave no world at all or a world without biomes, and both pass. The unknown
        // art "moon" keeps its biome, which falls back to "meadow".
        Assert.True(world.Count == 0 || world[0].BiomeDatas.All(b => b.Chapters.Count > 0 && b.art == "meadow"));
    }

    /// <summary>
    /// The biome is compared first: in biome 1, behind the player's 2, even chapter 9 is complete.
    /// From the player's biome onwards only the chapter counts against the player's 3: below is
    /// complete, equal is current, above is locked.
    /// </summary>
    [Theory]
    // chapter, biome position, player's chapter, player's biome -> how the chapter button looks
    [InlineData(3, 2, 3, 2, WorldMap.ChapterLook.Current)]
    [InlineData(2, 2, 3, 2, WorldMap.ChapterLook.Complete)]
    [InlineData(4, 2, 3, 2, WorldMap.ChapterLook.Locked)]
    [InlineData(9, 1, 3, 2, WorldMap.ChapterLook.Complete)]
    // A biome past the player's (locked on the continent view) reads the player's chapter the same way.
    [InlineData(0, 3, 3, 2, WorldMap.ChapterLook.Complete)]
    [InlineData(3, 3, 3, 2, WorldMap.ChapterLook.Current)]
    [InlineData(4, 3, 3, 2, WorldMap.ChapterLook.Locked)]
    public void A_chapter_is_finished_before_the_players_place_locked_beyond_it_and_open_at_it(int c, int biome, int chapter, int current, WorldMap.ChapterLook look) =>
        Assert.Equal(look, WorldMap.ChapterState(c, biome, chapter, current));

    [Fact]
    public void Shuffling_keeps_every_element_and_joining_takes_the_list_there_is()
    {
        var empty = new List<int>();
        empty.Shuffle();
        var one = new List<int> { 7 };
        one.Shuffle();
        var many = Enumerable.Range(0, 50).ToList();
        many.Shuffle();
        Assert.Equal((0, 7), (empty.Count, one.Single()));
        // Sorting the shuffled list back shows that nothing was lost or doubled. The shuffled
        // order itself is not checked, since chance decides it.
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
        // With one side null, Join hands back the other list itself, not a copy, so a change to
        // the result also changes that list.
        Assert.Same(one, one.Join(null));
        Assert.Same(one, ((List<int>?)null).Join(one));
        Assert.Equal([7, 0, 1], one.Join([0, 1]));
        // A drop with nothing set yields null, so callers must be ready for no item.
        Assert.Null(new ItemDrop_in_chapter().CheckDrop());
    }
}
