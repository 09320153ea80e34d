using Platform.Cloud.Database;

namespace Game.battle_modes.worldboss;

/// <summary>
/// The end of a world-boss fight, done by the database server: the boss is shared by every player of every
/// server, so its HP, the player's entry in the day's damage ranking and the day's count of fighters are
/// changed by the server, one fight at a time, and fights that end together all count (no client may write
/// them). The report names the fight the server opened (<see cref="WorldBossFight"/>); the fight's day is the
/// day at which the server opened it. A report sent again (its answer lost) gets the first one's answer.
/// </summary>
public static class WorldBossDamage
{
    public const string Operation = "worldboss.damage";

    public static Task<WorldBossDamageAnswer> Deal(DatabaseClient database, string server, string fight, long damage) =>
        database.CallAsync<WorldBossDamageAnswer>(Operation, new { server, fight, damage });
}
