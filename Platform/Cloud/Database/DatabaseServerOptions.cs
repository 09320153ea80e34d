using System.Net;
using System.Security.Cryptography.X509Certificates;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// Where and how a <see cref="DatabaseServer"/> listens, and the limits that keep one client (or one machine)
/// from crowding out the others. Read from the "db.*" settings by <see cref="FromSettings"/>.
/// </summary>
public sealed record DatabaseServerOptions
{
    /// <summary>The address to listen on: loopback unless the operator opens the server to other machines.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The port (0 picks a free one).</summary>
    public int Port { get; init; }

    /// <summary>When set, every connection is TLS with this certificate (which must carry its private key).</summary>
    public X509Certificate2? Certificate { get; init; }

    public int MaxConnections { get; init; } = 1024;

    /// <summary>Connections from one address (players behind one router share theirs).</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    /// <summary>Connections signed in as one account: room for a second device and a reconnect in flight.</summary>
    public int MaxConnectionsPerUid { get; init; } = 4;

    /// <summary>How long a client may take to send the rest of a message it began (and to finish the TLS handshake).</summary>
    public TimeSpan FrameTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a connection nobody signed in on may stay silent, with nothing of it being worked on, before it is let go.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Requests of one connection being worked on at once; the server reads no further until one is answered.</summary>
    public int MaxRequestsInFlight { get; init; } = 64;

    public static DatabaseServerOptions FromSettings()
    {
        var listen = Settings.Get("db.listen", "127.0.0.1");
        if (!IPAddress.TryParse(listen, out var address))
            throw new ArgumentException($"The setting db.listen must be an IP address (127.0.0.1, 0.0.0.0, ::), not \"{listen}\".");
        return new DatabaseServerOptions
        {
            Address = address,
            Port = Settings.GetInt("db.port", 7400),
            Certificate = LoadCertificate(Settings.Get("db.tls_certificate"), Settings.Get("db.tls_key")),
            MaxConnections = Math.Max(1, Settings.GetInt("db.max_connections", 1024)),
            MaxConnectionsPerAddress = Math.Max(1, Settings.GetInt("db.max_connections_per_address", 32)),
            MaxConnectionsPerUid = Math.Max(1, Settings.GetInt("db.max_connections_per_uid", 4)),
            FrameTimeout = TimeSpan.FromSeconds(Math.Max(1, Settings.GetInt("db.frame_timeout_seconds", 10))),
            IdleTimeout = TimeSpan.FromSeconds(Math.Max(1, Settings.GetInt("db.idle_seconds", 10))),
        };
    }

    /// <summary>A PEM certificate with its PEM key (or a PKCS#12 file without a password); null when none is configured.</summary>
    public static X509Certificate2? LoadCertificate(string certificateFile, string keyFile)
    {
        if (certificateFile.Length == 0) return null;
        if (!File.Exists(certificateFile)) throw new FileNotFoundException($"The TLS certificate \"{certificateFile}\" (setting db.tls_certificate) does not exist.", certificateFile);
        var certificate = certificateFile.EndsWith(".pfx", StringComparison.OrdinalIgnoreCase) || certificateFile.EndsWith(".p12", StringComparison.OrdinalIgnoreCase)
            ? X509CertificateLoader.LoadPkcs12FromFile(certificateFile, null)
            : X509Certificate2.CreateFromPemFile(certificateFile, keyFile.Length == 0 ? null : keyFile);
        if (!certificate.HasPrivateKey) throw new ArgumentException($"The TLS certificate \"{certificateFile}\" has no private key (setting db.tls_key names the key file).");
        return certificate;
    }

    /// <summary>The certificate's SHA-256 fingerprint as clients pin it (setting db.tls_fingerprint).</summary>
    public static string Fingerprint(X509Certificate2 certificate) => Convert.ToHexString(certificate.GetCertHash(System.Security.Cryptography.HashAlgorithmName.SHA256));
}
