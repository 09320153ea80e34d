using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// How a client talks to a database server: plain TCP, or TLS checked against the system's trusted
/// certificates, or TLS pinned to one certificate by its SHA-256 fingerprint (a server's own self-signed one).
/// </summary>
public sealed record RemoteSecurity(bool Tls, string? Fingerprint = null)
{
    public static readonly RemoteSecurity Plain = new(false);

    /// <summary>The "db.tls" and "db.tls_fingerprint" settings (a fingerprint alone also means TLS).</summary>
    public static RemoteSecurity FromSettings()
    {
        var fingerprint = Normalise(Settings.Get("db.tls_fingerprint"));
        return new RemoteSecurity(Settings.Get("db.tls", "false") == "true" || fingerprint.Length > 0, fingerprint.Length > 0 ? fingerprint : null);
    }

    internal bool Accepts(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (Fingerprint == null) return errors == SslPolicyErrors.None;
        if (certificate == null) return false;
        var hash = Convert.ToHexString(certificate.GetCertHash(System.Security.Cryptography.HashAlgorithmName.SHA256));
        return string.Equals(hash, Fingerprint, StringComparison.Ordinal);
    }

    static string Normalise(string fingerprint) => new([.. fingerprint.Where(char.IsAsciiHexDigit).Select(char.ToUpperInvariant)]);
}
