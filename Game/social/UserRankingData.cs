using Game.player;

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

    /// <summary>
    /// The row of a player as it stands: the name and portrait, the combat power, the level with the part of the
    /// next level's EXP gained (two decimals: level 37 with 45.6 % of the next level is 37.46) and the adventure
    /// progress (the biome × 32 plus the chapter of the player's place on the world map).
    /// </summary>
    public static UserRankingData Of(PlayerStatus player) => new()
    {
        name = player.characterName,
        avatar = player.avatar,
        power = player.GetCharacterPower(),
        level = MathF.Round(((float)player.GetEXP() / player.GetNextLevelEXP() + player.LEVEL) * 100f) / 100f,
        chapter = player.index_current_Chapter + 32 * player.index_current_Biome,
    };
}
