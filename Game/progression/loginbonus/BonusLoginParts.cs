namespace Game.progression.loginbonus;

/// <summary>What <see cref="BonusLoginLayout"/> made for the login bonus window: the seven day cards, day d
/// at d.</summary>
public sealed record BonusLoginParts(IReadOnlyList<DayCardParts> Days);
