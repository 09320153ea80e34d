namespace Game.shell.data;

/// <summary>
/// One value that only the database server's trusted operations raise: where it lives (for a player of a
/// server at a moment), what a player's own write may still do to it, and what raises it.
/// </summary>
public sealed record ServerRaisedField(string Name, Func<string, string, DateTimeOffset, string> At, string ClientMay, string RaisedBy);
