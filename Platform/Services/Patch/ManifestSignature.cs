using System.Security.Cryptography;

namespace Platform.Services.Patch;

/// <summary>
/// The signature of a CDN manifest: ECDSA over P-256 with SHA-256 of the manifest file's exact bytes, kept
/// beside it as "manifest.json.sig" (base64). The content build signs with a private key that stays with
/// whoever builds the content; the game holds only the public half (setting "cdn.manifest_key": base64 of
/// the key's SubjectPublicKeyInfo), so a CDN that serves altered files cannot make them pass.
/// </summary>
public static class ManifestSignature
{
    public const string FileName = CdnManifest.FileName + ".sig";

    /// <summary>A new key pair: the private key as PKCS#8 PEM, the public key in the setting's form.</summary>
    public static (string PrivateKeyPem, string PublicKey) NewKey()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));
    }

    /// <summary>The public key, in the setting's form, of a private key in PEM.</summary>
    public static string PublicKeyOf(string privateKeyPem)
    {
        using var key = Import(privateKeyPem);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    public static string Sign(byte[] manifest, string privateKeyPem)
    {
        using var key = Import(privateKeyPem);
        return Convert.ToBase64String(key.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    /// <summary>True only for a well-formed signature of exactly these bytes by the key's private half.</summary>
    public static bool Verify(byte[] manifest, string signature, string publicKey)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Trim()), out _);
            return key.VerifyData(manifest, Convert.FromBase64String(signature.Trim()), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Whether a public key in the setting's form can be read at all (a broken setting is reported, not taken as "no key").</summary>
    public static bool IsReadablePublicKey(string publicKey)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Trim()), out _);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }

    static ECDsa Import(string privateKeyPem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(privateKeyPem);
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new InvalidDataException("The manifest signing key is not an EC private key in PEM: " + e.Message, e);
        }
    }
}
