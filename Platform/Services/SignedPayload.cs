using System.Text;
using System.Text.Json;
using Platform.Core;

namespace Platform.Services;

/// <summary>
/// A record sealed with the signing secret: "base64url(JSON).signature". The purpose is part of what is
/// signed, so a receipt can never pass as a sign-in credential or the other way round.
/// </summary>
public static class SignedPayload
{
    public static string Seal<T>(string purpose, T record)
    {
        var body = Secrets.Base64Url(JsonSerializer.SerializeToUtf8Bytes(record, JsonSerializerOptions.Web));
        return body + "." + Secrets.Sign(purpose + "." + body);
    }

    /// <summary>The record inside a token, or null when the token is malformed or its signature does not match.</summary>
    public static T? Open<T>(string purpose, string? token) where T : class
    {
        if (string.IsNullOrEmpty(token)) return null;
        var dot = token.IndexOf('.');
        if (dot <= 0 || dot != token.LastIndexOf('.')) return null;
        var body = token[..dot];
        if (!Secrets.Verify(purpose + "." + body, token[(dot + 1)..])) return null;
        try { return JsonSerializer.Deserialize<T>(Encoding.UTF8.GetString(Secrets.FromBase64Url(body)), JsonSerializerOptions.Web); }
        catch (Exception e) when (e is FormatException or JsonException) { return null; }
    }
}
