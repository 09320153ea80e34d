namespace Platform.Cloud.Auth;

/// <summary>A named account of a platform account stand-in (what a phone's Google or Apple account would be).</summary>
public sealed record StandInAccount(string AccountId, string Name, string Email, bool Revoked = false);
