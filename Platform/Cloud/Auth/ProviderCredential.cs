namespace Platform.Cloud.Auth;

/// <summary>
/// What a platform account sign-in hands to the sign-in service: the provider's token (Google's id token,
/// Facebook's access token, Apple's identity token) and, for Apple, the raw nonce whose hash the token holds.
/// </summary>
public sealed record ProviderCredential(string ProviderId, string Token, string? RawNonce = null);
