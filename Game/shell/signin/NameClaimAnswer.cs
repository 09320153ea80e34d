namespace Game.shell.signin;

/// <summary>The server's answer to a name claim: whether the name is now the player's.</summary>
public sealed record NameClaimAnswer(bool Claimed);
