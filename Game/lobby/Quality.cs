namespace Game.lobby;

/// <summary>The graphics quality (preference "Q").</summary>
public enum Quality
{
    LOW = 0,
    MIDDLE = 1,
    HIGH = 2,
}
