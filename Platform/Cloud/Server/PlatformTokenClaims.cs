namespace Platform.Cloud.Server;

/// <summary>What a platform account token says: who, from which provider, what kind of token, until when.</summary>
internal sealed record PlatformTokenClaims(
    string Provider,
    string Kind,
    string Subject,
    string Name,
    string Email,
    string? Nonce,
    long Expires);
