namespace Platform.Cloud.Auth;

/// <summary>What a platform account token says: who, from which provider, what kind of token, until when.</summary>
public sealed record PlatformTokenClaims(
    string Provider,
    string Kind,
    string Subject,
    string Name,
    string Email,
    string? Nonce,
    long Expires);
