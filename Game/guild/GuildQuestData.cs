namespace Game.guild;

/// <summary>One of the player's four daily guild-quest slots, kept in the counter record.</summary>
[Serializable]
public class GuildQuestData
{
    /// <summary>The quest kind; -1 while none is drawn.</summary>
    public int type = -1;

    public bool complete;
}
