namespace Game.social.trade;

/// <summary>
/// The moves of a trade, each one operation of the server: what the acting player's own record and the
/// partner's record must be at, and where the items held for the trade go. Stage names are those of the
/// conversation entry.
/// </summary>
public static class TradeMoves
{
    /// <summary>The sender offers: the offered pieces leave the sender's bag.</summary>
    public const string Send = "send";

    /// <summary>The sender withdraws the offer before an answer: the pieces go home.</summary>
    public const string Withdraw = "withdraw";

    /// <summary>The receiver rejects the offer: the sender takes the pieces back later.</summary>
    public const string Reject = "reject";

    /// <summary>The receiver answers with a counter-offer: its pieces leave the receiver's bag.</summary>
    public const string Counter = "counter";

    /// <summary>The receiver withdraws the counter-offer: its pieces go home, the sender's wait to be taken back.</summary>
    public const string WithdrawCounter = "withdrawCounter";

    /// <summary>The sender declines the counter-offer: the sender's pieces go home, the receiver's wait.</summary>
    public const string Decline = "decline";

    /// <summary>The sender confirms: the counter-offer reaches the sender's bag.</summary>
    public const string Confirm = "confirm";

    /// <summary>The receiver collects the offer into its bag.</summary>
    public const string Collect = "collect";

    /// <summary>The side the partner backed out on takes its own pieces back.</summary>
    public const string TakeBack = "takeBack";

    public static readonly IReadOnlyList<string> All = [Send, Withdraw, Reject, Counter, WithdrawCounter, Decline, Confirm, Collect, TakeBack];
}
