namespace Game.gm.logs;

/// <summary>One row of the purchase-log browser's price table (Content/gm/log_prices.json).</summary>
[Serializable]
public sealed class LogPrice
{
    /// <summary>The store product id a log line starts with.</summary>
    public string id = "";

    /// <summary>The price in baht.</summary>
    public int price;

    public string? Problem() =>
        id.Length == 0 || id.Contains(' ') ? "a price needs an \"id\" without spaces" : price < 0 ? $"the price of \"{id}\" is negative" : null;
}
