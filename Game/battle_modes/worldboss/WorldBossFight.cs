using Game.battle_modes.arena;
using Platform.Cloud.Database;

namespace Game.battle_modes.worldboss;

/// <summary>
/// A world-boss fight as the database server opens it (<see cref="WorldBossFightOperation"/>): the server
/// spends one of the player's day's keys on its own count and answers with the fight, whose damage it then
/// takes once (<see cref="WorldBossDamage"/>), within the fight's time.
/// </summary>
public static class WorldBossFight
{
    public const string Operation = "worldboss.open";

    /// <summary>The level at which the lobby's world boss icon opens, and the server opens fights.</summary>
    public const int Level = 35;

    /// <summary>A player's fights a day, one key each.</summary>
    public const int KeysADay = 3;

    /// <summary>What the server allows beyond the fight's own time for a slow game or network.</summary>
    public static readonly TimeSpan Margin = TimeSpan.FromSeconds(30);

    /// <summary>How long after its opening a fight's damage is taken: the start, the time limit, the end routine's wait and the margin.</summary>
    public static TimeSpan ReportWindow => TimeSpan.FromSeconds(PVPManager.StartDelay + WorldBossPVPManager.FightSeconds + PVPManager.ResultDelay) + Margin;

    public static Task<WorldBossFightAnswer> Open(DatabaseClient database, string server) =>
        database.CallAsync<WorldBossFightAnswer>(Operation, new { server });
}
