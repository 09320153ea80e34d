namespace Platform.Cloud.Auth;

/// <summary>The result of a platform account sign-in: the account and the provider's token for the sign-in service.</summary>
public sealed record PlatformAccount(string ProviderId, string AccountId, string DisplayName, string Email, string Token)
{
    public ProviderCredential ToCredential(string? rawNonce = null) => new(ProviderId, Token, rawNonce);
}
