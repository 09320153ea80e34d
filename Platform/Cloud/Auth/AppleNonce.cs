using System.Security.Cryptography;
using System.Text;

namespace Platform.Cloud.Auth;

/// <summary>
/// The nonce that binds an Apple identity token to one sign-in: the raw nonce stays with the game, only its
/// SHA-256 goes into the Apple request, and the sign-in service checks that the token holds that hash, so a
/// captured token cannot be replayed.
/// </summary>
public static class AppleNonce
{
    const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public static string Create(int length = 32) => RandomNumberGenerator.GetString(Alphabet, length);

    /// <summary>Lower-case hex SHA-256 of the raw nonce.</summary>
    public static string Hash(string rawNonce) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));
}
