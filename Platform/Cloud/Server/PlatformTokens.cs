using System.Security.Cryptography;
using System.Text;
using Platform.Cloud.Auth;

namespace Platform.Cloud.Server;

/// <summary>
/// The tokens of the platform account stand-ins, as their providers' servers would issue them: signed claims
/// whose kind must match the provider (Google gives id tokens, Facebook access tokens, Apple identity tokens).
/// Only the database server holds the key, so no game can make one for an account it does not hold.
/// </summary>
internal static class PlatformTokens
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

    public static bool IsProvider(string? providerId) => providerId is SignInProviders.Google or SignInProviders.Facebook or SignInProviders.Apple;

    public static string Issue(byte[] key, string providerId, string accountId, string name, string? nonceHash, DateTimeOffset now) =>
        SignedPayload.Seal(key, Purpose, new PlatformTokenClaims(
            providerId, KindFor(providerId), accountId, name, EmailFor(name, providerId), providerId == SignInProviders.Apple ? nonceHash : null,
            (now + Lifetime).ToUnixTimeSeconds()));

    /// <summary>The claims of a genuine, unexpired token of the provider's own kind; otherwise null and the reason.</summary>
    public static PlatformTokenClaims? Check(byte[] key, ProviderCredential credential, DateTimeOffset now, out string reason)
    {
        var claims = SignedPayload.Open<PlatformTokenClaims>(key, Purpose, credential.Token);
        reason = claims == null ? "the token is not genuine"
            : !IsProvider(credential.ProviderId) ? "there is no provider " + credential.ProviderId
            : claims.Provider != credential.ProviderId ? "the token was issued for " + claims.Provider
            : claims.Kind != KindFor(credential.ProviderId) ? "a " + claims.Kind + " is not accepted from " + credential.ProviderId
            : claims.Expires < now.ToUnixTimeSeconds() ? "the token has expired"
            : credential.ProviderId == SignInProviders.Apple ? NonceProblem(claims, credential.RawNonce)
            : "";
        return reason.Length == 0 ? claims : null;
    }

    /// <summary>The address a stand-in account shows: its name made address-safe, at the provider's domain.</summary>
    public static string EmailFor(string name, string providerId)
    {
        var local = new StringBuilder();
        foreach (var c in name.ToLowerInvariant()) local.Append(char.IsAsciiLetterOrDigit(c) ? c : '.');
        return local.ToString().Trim('.') is { Length: > 0 } l ? l + "@" + providerId : "player@" + providerId;
    }

    static string NonceProblem(PlatformTokenClaims claims, string? rawNonce) =>
        string.IsNullOrEmpty(claims.Nonce) ? "the identity token carries no nonce"
        : string.IsNullOrEmpty(rawNonce) ? "no raw nonce was given"
        : !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(AppleNonce.Hash(rawNonce)), Encoding.ASCII.GetBytes(claims.Nonce)) ? "the nonce does not match"
        : "";
}
