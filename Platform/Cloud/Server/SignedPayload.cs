using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Platform.Cloud.Server;

/// <summary>
/// A record sealed with one of the server's keys: "base64url(JSON).signature" (HMAC-SHA256). The purpose is
/// part of what is signed, so a receipt can never pass as a sign-in token or the other way round.
/// </summary>
internal static class SignedPayload
{
    public static string Seal<T>(byte[] key, string purpose, T record)
    {
        var body = Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(record, JsonSerializerOptions.Web));
        return body + "." + Sign(key, purpose, body);
    }

    /// <summary>The record inside a token, or null when the token is malformed or its signature does not match.</summary>
    public static T? Open<T>(byte[] key, string purpose, string? token) where T : class
    {
        if (string.IsNullOrEmpty(token) || token.Length > 8192) return null;
        var dot = token.IndexOf('.');
        if (dot <= 0 || dot != token.LastIndexOf('.')) return null;
        var body = token[..dot];
        var expected = Encoding.ASCII.GetBytes(Sign(key, purpose, body));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(token[(dot + 1)..]))) return null;
        try { return JsonSerializer.Deserialize<T>(Base64Url.DecodeFromChars(body), JsonSerializerOptions.Web); }
        catch (Exception e) when (e is FormatException or JsonException) { return null; }
    }

    static string Sign(byte[] key, string purpose, string body) =>
        Base64Url.EncodeToString(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(purpose + "." + body)));
}
