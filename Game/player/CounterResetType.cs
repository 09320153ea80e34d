namespace Game.player;

/// <summary>The slot of every activity array: what period the count in it covers.</summary>
public enum CounterResetType
{
    day = 0,
    week = 1,
    month = 2,
    forever = 3,
    bp_week1 = 4,
    bp_week2 = 5,
    bp_week3 = 6,
    bp_week4 = 7,
}
