namespace Platform.Cloud.Auth;

/// <summary>Whether an Apple account still lets the game sign in with it. The local stand-in never reports Transferred.</summary>
public enum AppleCredentialState { Authorized, Revoked, NotFound, Transferred }
