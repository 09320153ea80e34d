namespace Game.progression.quests;

/// <summary>One level of a quest: the count to reach and what claiming it pays.</summary>
public class QuestGoal
{
    public int goal = 1;

    public List<Reward> rewards = [];

    public int GOAL
    {
        get => goal;
        set => goal = value;
    }
}
