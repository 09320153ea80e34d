using System.Security.Cryptography;
using System.Text;
using Platform.Cloud.Auth;
using Platform.Core;

namespace Platform.Cloud.Server;

/// <summary>
/// The server side of the Google, Facebook and Apple stand-ins, in place of those providers' own servers: a
/// stand-in account is a random id with a secret that only the device which made it holds. Its first token
/// request registers the pair; later ones must bring the same secret. The tokens are signed with the server's
/// key, so a game can neither make one nor get one for an account it does not hold.
/// </summary>
internal sealed class PlatformAccountStandIns(AccountStore store, ServerKeys keys, TimeProvider clock)
{
    const int MaxNameLength = 32;

    public string IssueToken(string providerId, string accountId, string secret, string name, string? nonceHash)
    {
        var trimmed = name.Trim();
        if (!PlatformTokens.IsProvider(providerId)) throw new OperationRefusal("There is no account service called " + Log.Escape(providerId) + ".");
        if (accountId.Length is < 16 or > 64 || !accountId.All(char.IsAsciiHexDigitLower) || secret.Length is < 32 or > 128
            || trimmed.Length == 0 || trimmed.Length > MaxNameLength || trimmed.Any(char.IsControl) || nonceHash?.Length > 128)
            throw new OperationRefusal(SignInMessages.AccountNotVerified);
        var given = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
        var known = store.PlatformSecretHash(providerId, accountId);
        if (known == null && !store.TryAddPlatformAccount(providerId, accountId, given)) known = store.PlatformSecretHash(providerId, accountId);
        if (known != null && !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(given), Encoding.ASCII.GetBytes(known)))
        {
            Log.Warning($"A {providerId} account token was refused: the account's secret does not match.");
            throw new OperationRefusal(SignInMessages.AccountNotVerified);
        }
        return PlatformTokens.Issue(keys.Signing, providerId, accountId, trimmed, nonceHash, clock.GetUtcNow());
    }
}
