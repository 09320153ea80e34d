namespace Game.social.mail;

/// <summary>
/// A mail claimed: the bag slots the server filled (slot number and the item string it now holds), the
/// player's coins and diamonds as the server left them when the mail paid some (null when it paid none),
/// and the entries whose item the catalogue lacks, which paid nothing.
/// </summary>
public sealed record MailClaimAnswer(IReadOnlyDictionary<int, string> Slots, long? Coin, int? Diamond, IReadOnlyList<string> Unknown);
