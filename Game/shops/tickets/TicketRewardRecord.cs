namespace Game.shops.tickets;

/// <summary>One reward line of a level ticket as Content/rewards/level_tickets.json writes it: 0 coins, 1
/// diamonds or 2 an item (by code), and the amount (for an item, 1 stands for the item's own count).</summary>
[Serializable]
public sealed class TicketRewardRecord
{
    public int optionIndex;
    public string item = "";
    public int amount = 1;

    /// <summary>Null when the line is sound, else why not.</summary>
    public string? Problem()
    {
        if (optionIndex is < 0 or > 2) return $"option {optionIndex} is none of 0 (coins), 1 (diamonds) and 2 (an item)";
        if (amount < 1) return "an amount must be at least 1";
        if (optionIndex == 2 && (item.Length == 0 || item.IndexOfAny(['|', ',', '*', '/']) >= 0)) return $"\"{item}\" is not an item code";
        return null;
    }
}
