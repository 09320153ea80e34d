namespace Game.progression.quests;

/// <summary>The kind of a quest: which list it belongs to, which level array keeps its claims and what a claim counts.</summary>
public enum QuestType
{
    Fenlo = 0,
    Week = 1,
    Adventure = 2,
    Battle_Pass_Mission = 3,
    Promotion = 4,
    VIP = 5,
    Battle_Pass_Week1 = 6,
    Battle_Pass_Week2 = 7,
    Battle_Pass_Week3 = 8,
    Battle_Pass_Week4 = 9,
}
