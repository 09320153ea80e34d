namespace Game.social.trade;

/// <summary>
/// The server's answer to a trade call: the player's own record of the trade as it now stands (the stage, the
/// own offer text, the partner's offer text, the partner's name) and the bag slots the move wrote in the
/// player's stored bag, each with its new item string (the empty text for an emptied slot).
/// </summary>
public sealed record TradeAnswer(string Stage, string TradeMsg1, string TradeMsg2, string UserName, IReadOnlyDictionary<int, string> Slots);
