namespace Game.combat.units;

/// <summary>The two sides of a fight: Team1 is the player's and walks towards +x.</summary>
public enum Team
{
    Team1 = 0,
    Team2 = 1,
}
