using Game.progression.quests;

namespace Game.guild.quests;

/// <summary>What one quest kind shows on its card and sheet.</summary>
public sealed class GuildQuestDataInfo
{
    public string questName = "";
    public string questInfo = "";
    public int reputation_reward;
    public List<Reward> itemReward = [];
}
