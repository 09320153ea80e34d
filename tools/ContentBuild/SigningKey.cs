using Platform.Data;
using Platform.Services.Patch;

namespace ContentBuild;

/// <summary>The content build's manifest signing key: a PEM file of its own, made on first use for a developer machine.</summary>
public static class SigningKey
{
    public const string PublicEnding = ".pub";

    /// <summary>The private key's PEM; a missing file is created (readable by its owner only) with the public half beside it.</summary>
    public static string LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            var pem = File.ReadAllText(path);
            var publicPath = path + PublicEnding;
            var publicKey = ManifestSignature.PublicKeyOf(pem);
            if (!File.Exists(publicPath) || File.ReadAllText(publicPath).Trim() != publicKey) AtomicFile.WriteAllText(publicPath, publicKey + "\n");
            return pem;
        }
        var (privateKey, publicHalf) = ManifestSignature.NewKey();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.WriteAllText(path, privateKey);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        AtomicFile.WriteAllText(path + PublicEnding, publicHalf + "\n");
        Console.WriteLine($"Made a new manifest signing key at {Path.GetFullPath(path)}; the game's \"cdn.manifest_key\" is in {Path.GetFullPath(path)}{PublicEnding}.");
        return privateKey;
    }
}
