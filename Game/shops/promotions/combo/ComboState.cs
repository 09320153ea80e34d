namespace Game.shops.promotions.combo;

/// <summary>A player's part in a combo event as the server answers it: the purchase counter's all-time value
/// when they joined, that value now, and the goals claimed; with a claim, what it paid (bag slots filled, the
/// coins and diamonds as the server left them, or null when none were paid).</summary>
public sealed record ComboState(long Start, long Purchased, bool[] Claimed, IReadOnlyDictionary<int, string>? Slots = null, long? Coin = null, int? Diamond = null)
{
    public long Progress => Math.Max(0, Purchased - Start);
}
