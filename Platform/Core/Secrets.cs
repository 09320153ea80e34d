using System.Security.Cryptography;

namespace Platform.Core;

/// <summary>
/// The signing secret shared by the sign-in service, the store stand-in and the database server. Taken from
/// the "auth.secret" setting, or made once with the cryptographic generator and kept in the user's shared game folder
/// (readable by the owner only), so that tokens stay valid across restarts and nothing is built into code.
/// </summary>
public static class Secrets
{
    static readonly object gate = new();
    static byte[]? cached;
    static string? cachedFor;

    public static byte[] SigningKey
    {
        get
        {
            lock (gate)
            {
                var configured = Settings.Get("auth.secret");
                var key = configured.Length > 0 ? "setting:" + configured : "file:" + DataPaths.SharedFolder;
                if (cached != null && cachedFor == key) return cached;
                cached = configured.Length > 0 ? SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(configured)) : LoadOrCreate();
                cachedFor = key;
                return cached;
            }
        }
    }

    static byte[] LoadOrCreate()
    {
        var path = Path.Combine(DataPaths.SharedFolder, "secret.key");
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            try { return Convert.FromHexString(text); }
            catch (FormatException) { Log.Warning("The stored signing key is unreadable; a new one is made."); }
        }
        var bytes = RandomNumberGenerator.GetBytes(32);
        File.WriteAllText(path, Convert.ToHexString(bytes));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return bytes;
    }

    /// <summary>HMAC-SHA256 of a text with the signing key, as URL-safe base64.</summary>
    public static string Sign(string payload) =>
        Base64Url(HMACSHA256.HashData(SigningKey, System.Text.Encoding.UTF8.GetBytes(payload)));

    public static bool Verify(string payload, string signature) =>
        CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(Sign(payload)), System.Text.Encoding.ASCII.GetBytes(signature));

    public static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s += new string('=', (4 - s.Length % 4) % 4);
        return Convert.FromBase64String(s);
    }
}
