namespace Game.guild.records;

/// <summary>One of a guild's 15 furniture slots: the piece's level and the wood given toward the next.</summary>
[Serializable]
public sealed class FurData
{
    public int level;
    public int wood;
}
