using Game.shell.startup;
using Platform.Engine;

namespace Game.combat.world;

/// <summary>
/// A biome of the world: its chapters in play order, the progress index that unlocks it, the backdrop its
/// battles scroll past (drawn from the art's biome <see cref="art"/>) and the kind of loading panel the way
/// into it shows.
/// </summary>
public class BiomeData
{
    /// <summary>Recomputed whenever the world map is filled: the player's biome progress is below <see cref="index"/>.</summary>
    public bool isLock = true;

    public string biomeName = "";
    public List<Chapter?> Chapters = [];

    /// <summary>The battle background the battle scene copies; made for each run from <see cref="art"/>.</summary>
    public SceneObject? backgroundTemplate;

    public int index;
    public BiomeType biomeType = BiomeType.Adventure;

    /// <summary>Which of the art's biomes the backdrop and the monsters' tint come from ("meadow", "desert", "snow").</summary>
    public string art = "meadow";
}
