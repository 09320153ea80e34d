using System.Text;
using Platform.Core;

namespace Platform.Cloud;

/// <summary>
/// A signed sign-in token: "uid.expiry.signature". The sign-in service issues it; the database checks it on
/// every request, so a client is only ever the uid it signed in as.
/// </summary>
public static class AuthToken
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(30);

    public static string Issue(string uid, DateTimeOffset? now = null)
    {
        if (string.IsNullOrEmpty(uid) || uid.Contains('.')) throw new ArgumentException("A uid must be non-empty and hold no '.'.", nameof(uid));
        var expiry = ((now ?? DateTimeOffset.UtcNow) + Lifetime).ToUnixTimeSeconds();
        var payload = Secrets.Base64Url(Encoding.UTF8.GetBytes(uid)) + "." + expiry.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return payload + "." + Secrets.Sign(payload);
    }

    /// <summary>The uid a token was issued for, or null when it is forged, malformed or expired.</summary>
    public static string? Verify(string? token, DateTimeOffset? now = null)
    {
        if (string.IsNullOrEmpty(token)) return null;
        var parts = token.Split('.');
        if (parts.Length != 3) return null;
        var payload = parts[0] + "." + parts[1];
        if (!Secrets.Verify(payload, parts[2])) return null;
        if (!long.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var expiry)) return null;
        if ((now ?? DateTimeOffset.UtcNow).ToUnixTimeSeconds() > expiry) return null;
        try { return Encoding.UTF8.GetString(Secrets.FromBase64Url(parts[0])); }
        catch (FormatException) { return null; }
    }
}
