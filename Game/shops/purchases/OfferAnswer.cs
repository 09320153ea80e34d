namespace Game.shops.purchases;

/// <summary>The server's answer to <see cref="StoreOffer"/>: the bundle can be sold.</summary>
public sealed record OfferAnswer(bool OnSale);
