namespace Platform.Cloud.Auth;

/// <summary>
/// A named account of a platform account stand-in (what a phone's Google or Apple account would be). The
/// secret is what proves the account to the server's stand-in, as a phone's stored credential would; it
/// never leaves this device but to that server.
/// </summary>
public sealed record StandInAccount(string AccountId, string Name, string? Secret = null, bool Revoked = false);
