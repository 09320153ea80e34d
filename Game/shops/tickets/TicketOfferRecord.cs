namespace Game.shops.tickets;

/// <summary>
/// A level ticket offer as Content/rewards/level_tickets.json writes it: the price option (0 to 3, the four
/// ticket products), the bonus label, the seconds it stays on sale once started, the level from which it
/// starts and its rewards. The database server sells tickets from this table; the window shows the same.
/// </summary>
[Serializable]
public sealed class TicketOfferRecord
{
    public int option_price;
    public string textBonus = "200%";
    public float timeout = 86400;
    public int requestLevel = 5;
    public List<TicketRewardRecord> rewards = [];

    /// <summary>Null when the offer is sound, else why not. An option outside 0 to 3 names no product.</summary>
    public string? Problem()
    {
        if (option_price is < 0 or > 3) return $"option_price {option_price} names none of the four ticket products (0 to 3)";
        if (timeout <= 0 || timeout > 366 * 86400f) return "timeout must be a positive number of seconds, at most a year";
        if (requestLevel < 1) return "requestLevel must be at least 1";
        if (textBonus.Length > 16) return "the bonus label is too long";
        if (rewards.Count == 0) return "an offer needs at least one reward";
        return rewards.Select(r => r.Problem()).FirstOrDefault(p => p != null);
    }
}
