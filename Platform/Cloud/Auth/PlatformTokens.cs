using Platform.Services;

namespace Platform.Cloud.Auth;

/// <summary>
/// The tokens the platform account stand-ins issue and the sign-in service checks: signed claims whose kind
/// must match the provider (Google gives id tokens, Facebook access tokens, Apple identity tokens).
/// </summary>
public static class PlatformTokens
{
    const string Purpose = "platform-account-token";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(1);

    public static string KindFor(string providerId) => providerId switch
    {
        SignInProviders.Google => "id_token",
        SignInProviders.Facebook => "access_token",
        SignInProviders.Apple => "identity_token",
        _ => throw new ArgumentException("No platform account provider is called " + providerId + ".", nameof(providerId)),
    };

    public static string Issue(string providerId, StandInAccount account, string? nonceHash, DateTimeOffset? now = null) =>
        SignedPayload.Seal(Purpose, new PlatformTokenClaims(
            providerId, KindFor(providerId), account.AccountId, account.Name, account.Email, nonceHash,
            ((now ?? DateTimeOffset.UtcNow) + Lifetime).ToUnixTimeSeconds()));

    /// <summary>The claims of a genuine, unexpired token of the provider's own kind; otherwise null and the reason.</summary>
    public static PlatformTokenClaims? Check(ProviderCredential credential, out string reason, DateTimeOffset? now = null)
    {
        var claims = SignedPayload.Open<PlatformTokenClaims>(Purpose, credential.Token);
        reason = claims == null ? "the token is not genuine"
            : claims.Provider != credential.ProviderId ? "the token was issued for " + claims.Provider
            : claims.Kind != KindFor(credential.ProviderId) ? "a " + claims.Kind + " is not accepted from " + credential.ProviderId
            : claims.Expires < (now ?? DateTimeOffset.UtcNow).ToUnixTimeSeconds() ? "the token has expired"
            : credential.ProviderId == SignInProviders.Apple ? NonceProblem(claims, credential.RawNonce)
            : "";
        return reason.Length == 0 ? claims : null;
    }

    static string NonceProblem(PlatformTokenClaims claims, string? rawNonce) =>
        string.IsNullOrEmpty(claims.Nonce) ? "the identity token carries no nonce"
        : string.IsNullOrEmpty(rawNonce) ? "no raw nonce was given"
        : !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(AppleNonce.Hash(rawNonce)), System.Text.Encoding.ASCII.GetBytes(claims.Nonce)) ? "the nonce does not match"
        : "";
}
