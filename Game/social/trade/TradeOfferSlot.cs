namespace Game.social.trade;

/// <summary>One place of an offer: the bag slot it takes from, how many pieces, and the item string the game
/// saw in that slot (the server refuses the offer when its stored bag holds something else there).</summary>
public sealed record TradeOfferSlot(int Slot, int Count, string Item);
