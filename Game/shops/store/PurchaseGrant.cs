namespace Game.shops.store;

/// <summary>
/// The answer to a <see cref="PurchaseRequest"/>: either a refusal with its reason, or the grant with the
/// order's reference (what the purchase log shows instead of the receipt) and the player's values as they
/// stand after it, which the game takes over before it saves anything else (null: not changed).
/// </summary>
public sealed record PurchaseGrant
{
    public bool Granted { get; init; }

    /// <summary>Why nothing was granted ("Forged", "AlreadyConsumed", ...); empty for a grant.</summary>
    public string Refusal { get; init; } = "";

    public string OrderReference { get; init; } = "";

    public bool? battlePass_paid { get; init; }

    /// <summary>The whole "diamond_purchase" counter (the VIP points) after the grant.</summary>
    public int[]? diamond_purchase { get; init; }

    public static PurchaseGrant Refused(string reason) => new() { Refusal = reason };
}
