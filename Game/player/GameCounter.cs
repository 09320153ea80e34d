using Platform.Engine;

namespace Game.player;

/// <summary>The player's counters by period, daily flags, energy clock and single-device guard, kept in
/// the user's "counter" record.</summary>
public class GameCounter : Behaviour
{
    public static GameCounter? instance;

    public bool isPlayer;

    /// <summary>VIP level reached (0-10).</summary>
    public int currentVIP_level;

    /// <summary>Seconds already counted towards the next energy point.</summary>
    public float time_countdown_add_enegey;

    protected override void OnCreate()
    {
        if (!isPlayer) return;
        if (!Singleton.FirstWins(ref instance, this)) return;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Adds to the activity counter of that name in every running period and saves it.</summary>
    public void AddValueToCounter(string counterName, int value) { }
}
