namespace Game.combat.world;

/// <summary>A continent of the world map: its biomes in the order the map shows them.</summary>
public class ContinentData
{
    public string name = "";
    public List<BiomeData> BiomeDatas = [];
}
