namespace Game.shops.packs;

/// <summary>How often a limited-pack tab's stock comes back, which counters count its sales and what it charges.</summary>
public enum ShopResetType
{
    /// <summary>Daily, for diamonds ("fenlo").</summary>
    Day = 0,

    /// <summary>Weekly, for diamonds ("weekly").</summary>
    Week = 1,

    /// <summary>Every 32-day period, for diamonds ("montly").</summary>
    Month = 2,

    /// <summary>Daily, for coins ("fenlo_coin").</summary>
    Day_Coin = 3,
}
