namespace Game.shops.purchases;

/// <summary>Whether the server wrote a failed purchase's log line.</summary>
public sealed record FailedPurchaseLogAnswer(bool Written);
