namespace Game.social;

/// <summary>A player's ranking row, stored as {name, avatar, power, level, chapter} under the server's
/// "Ranking/User/" keyed by uid.</summary>
[Serializable]
public class UserRankingData
{
    /// <summary>The row's key, filled when read.</summary>
    [NonSerialized]
    public string userID = "";

    public string name = "";

    /// <summary>Portrait index.</summary>
    public int avatar;

    public long power;

    /// <summary>Level plus the fraction of EXP towards the next level.</summary>
    public float level;

    public int chapter;

    /// <summary>Place in a loaded list; -1 until ranked.</summary>
    [NonSerialized]
    public int ranking = -1;
}
