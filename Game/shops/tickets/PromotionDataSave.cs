namespace Game.shops.tickets;

/// <summary>
/// One started offer of this player, stored whole as {"index", "startTime", "buyed"} under the player's
/// "promotion" record by the offer's index. The start is written once, with the server's time, and never
/// moved; "buyed" is the server's to set, with the purchase.
/// </summary>
[Serializable]
public sealed class PromotionDataSave
{
    public int index = -1;
    public long startTime = -1;
    public bool buyed;
}
