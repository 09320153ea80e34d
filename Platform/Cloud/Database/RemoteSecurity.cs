using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// How a client talks to a database server: plain TCP, or TLS checked against the system's trusted
/// certificates, or TLS pinned to one certificate by its SHA-256 fingerprint (a server's own self-signed one).
/// A game given several servers may pin one fingerprint for all of them (one certificate they share) or one
/// for each, the fingerprints then separated by commas in the order of the addresses.
/// </summary>
public sealed record RemoteSecurity(bool Tls, string? Fingerprint = null)
{
    public static readonly RemoteSecurity Plain = new(false);

    /// <summary>The "db.tls" and "db.tls_fingerprint" settings (a fingerprint alone also means TLS).</summary>
    public static RemoteSecurity FromSettings()
    {
        var fingerprints = string.Join(',', Settings.Get("db.tls_fingerprint").Split(',').Select(Normalise).Where(f => f.Length > 0));
        return new RemoteSecurity(Settings.Get("db.tls", "false") == "true" || fingerprints.Length > 0, fingerprints.Length > 0 ? fingerprints : null);
    }

    /// <summary>What holds for each of <paramref name="servers"/> servers, in their order.</summary>
    /// <exception cref="ArgumentException">The fingerprints are neither one for all nor one for each.</exception>
    internal IReadOnlyList<RemoteSecurity> PerServer(int servers)
    {
        var pins = Fingerprint?.Split(',') ?? [];
        if (pins.Length <= 1) return [.. Enumerable.Repeat(this, servers)];
        if (pins.Length != servers)
            throw new ArgumentException($"The setting db.tls_fingerprint names {pins.Length} certificates for {servers} database server addresses: give one for all of them, or one for each in the order of the addresses.");
        return [.. pins.Select(pin => this with { Fingerprint = pin })];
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
