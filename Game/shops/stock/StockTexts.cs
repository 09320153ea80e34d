namespace Game.shops.stock;

/// <summary>What the database server answers when it refuses a shop purchase it keeps count of; the game shows each as it stands.</summary>
public static class StockTexts
{
    public const string SoldOut = "This pack is sold out.";
    public const string NoSuchCard = "This pack is not on sale.";
    public const string NotEnoughDiamonds = "Not enough diamonds";
    public const string NotEnoughGold = "Not enough gold";
    public const string NoCoinBuysLeft = "No coin trades are left today.";
    public const string BadBuyKey = "The purchase key is not a database key.";

    /// <summary>Another device signed in to the account since this one did: the game says nothing, as its own check does.</summary>
    public const string OtherDevice = "Another device has signed in to this account.";

    /// <summary>No call got an answer; the purchase is kept (or was never made) and is settled later.</summary>
    public const string NoAnswer = "The server cannot be reached. Your purchase is kept: try again later.";
}
