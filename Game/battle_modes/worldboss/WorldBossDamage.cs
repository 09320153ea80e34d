using Platform.Cloud.Database;

namespace Game.battle_modes.worldboss;

/// <summary>
/// The end of a world-boss fight, done by the database server: the boss is shared by every player of every
/// server, so its HP, the player's entry in the day's damage ranking and the day's count of fighters are
/// changed by the server, one fight at a time, and fights that end together all count (no client may write
/// them). The fight's day is the day start at which its key was spent.
/// </summary>
public static class WorldBossDamage
{
    public const string Operation = "worldboss.damage";

    public static Task<WorldBossDamageAnswer> Deal(DatabaseClient database, string server, long fightDay, long damage) =>
        database.CallAsync<WorldBossDamageAnswer>(Operation, new { server, fightDay, damage });
}
