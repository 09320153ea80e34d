namespace Game.gm.server;

/// <summary>The day keys of the purchase logs ("2024-9-30"), in the database's key order.</summary>
public sealed record GmLogDaysAnswer(IReadOnlyList<string> Days);
