using Game.combat.content;
using Game.shell.rewards;

namespace Game.combat.world;

/// <summary>One battle of a biome: its monster waves, the weighted drop table a kill rolls, and how strong
/// its monsters are.</summary>
public class Chapter
{
    public bool showChapter = true;

    /// <summary>Recomputed whenever the chapter window is filled.</summary>
    public bool isLock = true;

    /// <summary>The waves; the chapter is won when its kills reach their number.</summary>
    public List<MonsterStage> monsterStages = [];

    /// <summary>The chapter's position in its biome, set whenever the chapter window is filled.</summary>
    public int index;

    /// <summary>The drop table a kill rolls; none when the chapter drops nothing.</summary>
    public RandomData? itemDrop;

    /// <summary>Drop chance per kill in percent (a kill rolls the table when this is at least a roll of 0 to 99).</summary>
    public float dropRate = 5;

    public int powerMonsters;

    /// <summary>The level the chapter's monsters are made for (shown on the chapter button).</summary>
    public int level = 1;

    /// <summary>How much stronger than the content's records this chapter's monsters are.</summary>
    public MonsterScale scale = MonsterScale.None;

    /// <summary>The drop table as the content writes it: item strings with weights and amounts.</summary>
    public List<ChapterDrop> drops = [];
}
