using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Platform.Cloud.Database;
using Platform.Core;

namespace Tests.Database;

/// <summary>The server between two machines: TLS with the operator's own certificate, which the games pin.</summary>
public class TlsTests
{
    /// <summary>A self-signed certificate as an operator would make one, written as PEM files and loaded as the server does.</summary>
    static X509Certificate2 MakeCertificate(string folder)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=realm-db", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var certificateFile = Path.Combine(folder, "db.crt");
        var keyFile = Path.Combine(folder, "db.key");
        File.WriteAllText(certificateFile, made.ExportCertificatePem());
        File.WriteAllText(keyFile, key.ExportPkcs8PrivateKeyPem());
        return DatabaseServerOptions.LoadCertificate(certificateFile, keyFile)!;
    }

    static DatabaseClient Connect(ServerWorld world, RemoteSecurity security) => DatabaseClient.Connect(world.Address, security);

    [Fact]
    public async Task Games_that_pin_the_servers_certificate_play_over_tls_and_others_do_not_get_through()
    {
        var folder = Directory.CreateTempSubdirectory("tls-").FullName;
        using var certificate = MakeCertificate(folder);
        using var world = new ServerWorld(new DatabaseServerOptions { Certificate = certificate, FrameTimeout = TimeSpan.FromSeconds(1) });
        var fingerprint = DatabaseServerOptions.Fingerprint(certificate);

        // As the settings give it: with colons, in lower case, which also turns TLS on.
        Settings.Set("db.tls_fingerprint", string.Join(':', Enumerable.Range(0, fingerprint.Length / 2).Select(i => fingerprint.Substring(i * 2, 2))).ToLowerInvariant());
        var pinned = RemoteSecurity.FromSettings();
        Settings.ClearOverrides();
        Assert.Equal(new RemoteSecurity(true, fingerprint), pinned);
        Assert.Equal(pinned, world.Security);
        var game = await world.NewPlayer("far");
        var uid = game.Uid;
        await game.Record("status/level").SetValue(3);
        Assert.Equal(3, (await world.Operator.Reference("GameServer/1/User/" + uid + "/status/level").GetValueAsync()).AsInt());

        // Another certificate's fingerprint, the system's trust (which knows nothing of this one), or no TLS at all.
        using var wrongPin = Connect(world, new RemoteSecurity(true, new string('A', 64)));
        using var systemTrust = Connect(world, new RemoteSecurity(true));
        using var plain = Connect(world, RemoteSecurity.Plain);
        await Task.Delay(2500);
        Assert.False(wrongPin.IsConnected);
        Assert.False(systemTrust.IsConnected);
        Assert.False(plain.IsConnected);
        Assert.True(game.Client.IsConnected);
        Directory.Delete(folder, true);
    }
}
