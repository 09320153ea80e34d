using System.Globalization;
using System.Security.Cryptography;
using Platform.Data;
using Platform.Services.Patch;

namespace ContentBuild;

/// <summary>
/// Turns the Content folder into asset bundles and lays them out as the patcher reads a CDN:
/// "Android/index.txt", "Android/version.txt" and one folder per version group holding the bundles that
/// version changed, with a "manifest.json" of every bundle's hash and size, signed with the build's key
/// ("manifest.json.sig"). Each folder of Content whose name does
/// not start with "_" or "." is one bundle, named after the folder; its JSON, PNG and TXT files, in any
/// subfolder but "tools" (the generators of the content, as the app's copy of Content leaves them out too),
/// are its assets, named by their path inside the folder without the extension. A build whose
/// bundles all hash as in the newest manifest adds nothing, so an installed game downloads only what changed.
/// </summary>
public static class ContentBuilder
{
    public const string Platform = "Android";

    /// <summary>The bundles the start-up reads; they are built (empty if need be) even when Content has no folder for them.</summary>
    public static readonly string[] RequiredBundles = ["item", "diamondshop", "scene", "4_lobby", "combat"];

    const string SourcesFolder = "tools";

    /// <param name="signingKeyPem">The private key that signs the newest manifest; without one the manifest
    /// stays unsigned (a warning), and a game that holds the public key refuses nothing but falls back.</param>
    public static ContentBuildResult BuildAll(string contentDir, string outDir, string? signingKeyPem = null)
    {
        if (!Directory.Exists(contentDir)) throw new DirectoryNotFoundException("There is no content folder " + Path.GetFullPath(contentDir) + ".");
        var warnings = new List<string>();
        var staging = Directory.CreateTempSubdirectory("content-build-").FullName;
        try
        {
            var built = new SortedDictionary<string, (string Path, string Sha256, long Size)>(StringComparer.Ordinal);
            foreach (var name in BundleNames(contentDir))
            {
                var path = Path.Combine(staging, name);
                BuildBundle(Path.Combine(contentDir, name), warnings).Write(path);
                built[name] = (path, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))), new FileInfo(path).Length);
            }
            var result = Publish(Path.Combine(outDir, Platform), built, warnings);
            SignNewest(Path.Combine(outDir, Platform, result.Version.ToString(CultureInfo.InvariantCulture)), signingKeyPem, warnings);
            return result;
        }
        finally
        {
            Directory.Delete(staging, recursive: true);
        }
    }

    static IEnumerable<string> BundleNames(string contentDir)
    {
        var names = new SortedSet<string>(RequiredBundles, StringComparer.Ordinal);
        foreach (var dir in Directory.EnumerateDirectories(contentDir))
        {
            var name = Path.GetFileName(dir);
            if (name.StartsWith('_') || name.StartsWith('.')) continue;
            if (!IsBundleName(name))
                throw new InvalidDataException("The content folder \"" + name + "\" cannot be a bundle name: use letters, digits, '_', '-' and '.'.");
            names.Add(name);
        }
        return names;
    }

    /// <summary>A name the index can list and the patcher takes: no separators of the index, no path parts.</summary>
    static bool IsBundleName(string name) =>
        name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && !name.Contains("..")
        && name is not ("version.txt" or "index.txt" or CdnManifest.FileName or ManifestSignature.FileName) && !name.EndsWith(".part", StringComparison.Ordinal);

    static AssetBundleBuilder BuildBundle(string folder, List<string> warnings)
    {
        var bundle = new AssetBundleBuilder();
        if (!Directory.Exists(folder)) return bundle;
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Where(f => !f.Split('/')[..^1].Contains(SourcesFolder))
            .Order(StringComparer.Ordinal);
        foreach (var relative in files)
        {
            var path = Path.Combine(folder, relative);
            var extension = Path.GetExtension(relative).ToLowerInvariant();
            var asset = relative[..^extension.Length];
            try
            {
                switch (extension)
                {
                    case ".json": bundle.AddJson(asset, File.ReadAllText(path)); break;
                    case ".png": bundle.AddPng(asset, File.ReadAllBytes(path)); break;
                    case ".txt": bundle.AddText(asset, File.ReadAllText(path)); break;
                    default: warnings.Add("Not an asset (only .json, .png and .txt are): " + Path.GetFileName(folder) + "/" + relative); break;
                }
            }
            catch (ArgumentException e)
            {
                throw new InvalidDataException(Path.GetFileName(folder) + "/" + relative + ": " + e.Message, e);
            }
        }
        return bundle;
    }

    /// <summary>Adds a version group for the bundles whose hash differs from the newest manifest.</summary>
    static ContentBuildResult Publish(string android, SortedDictionary<string, (string Path, string Sha256, long Size)> built, List<string> warnings)
    {
        var versionPath = Path.Combine(android, "version.txt");
        var indexPath = Path.Combine(android, "index.txt");
        int[] versions = [0];
        var index = "";
        var current = new CdnManifest();
        if (File.Exists(versionPath))
        {
            versions = ReadVersions(versionPath);
            index = File.ReadAllText(indexPath);
            if (index.Split('|').Length != versions.Length)
                throw new InvalidDataException(indexPath + " and " + versionPath + " do not have the same number of pieces.");
            current = CdnManifest.Read(Path.Combine(android, versions[^1].ToString(CultureInfo.InvariantCulture), CdnManifest.FileName));
        }

        var changed = built.Where(b => !current.Files.TryGetValue(b.Key, out var known) || known.Sha256 != b.Value.Sha256).Select(b => b.Key).ToList();
        if (changed.Count == 0 && built.Keys.SequenceEqual(current.Files.Keys)) return new ContentBuildResult(versions[^1], false, [], warnings);

        var next = versions[^1] + 1;
        var folder = Directory.CreateDirectory(Path.Combine(android, next.ToString(CultureInfo.InvariantCulture))).FullName;
        var manifest = new CdnManifest { Version = next };
        foreach (var (name, file) in built)
        {
            var isNew = changed.Contains(name);
            if (isNew) AtomicFile.WriteAllBytes(Path.Combine(folder, name), File.ReadAllBytes(file.Path));
            manifest.Files[name] = new CdnManifest.CdnFile(file.Sha256, file.Size, isNew ? next : current.Files[name].Version);
        }
        AtomicFile.WriteAllText(Path.Combine(folder, CdnManifest.FileName), manifest.ToJson());
        // The index goes first: a patcher that reads between the two writes finds the piece counts
        // different and asks the player to retry, rather than pairing a new piece with an old version.
        AtomicFile.WriteAllText(indexPath, index + "|" + string.Concat(changed.Select(n => n + ",")));
        AtomicFile.WriteAllText(versionPath, string.Join(",", versions.Append(next)));
        return new ContentBuildResult(next, true, changed, warnings);
    }

    /// <summary>
    /// Signs the newest manifest unless its signature already holds for this key, so that a CDN folder built
    /// before signing (or with another key) is signed by the next build even when no bundle changed.
    /// </summary>
    static void SignNewest(string folder, string? signingKeyPem, List<string> warnings)
    {
        var manifestPath = Path.Combine(folder, CdnManifest.FileName);
        var signaturePath = Path.Combine(folder, ManifestSignature.FileName);
        if (!File.Exists(manifestPath)) return;
        if (signingKeyPem == null)
        {
            warnings.Add("No signing key: " + manifestPath + " is not signed.");
            return;
        }
        var manifest = File.ReadAllBytes(manifestPath);
        var publicKey = ManifestSignature.PublicKeyOf(signingKeyPem);
        if (File.Exists(signaturePath) && ManifestSignature.Verify(manifest, File.ReadAllText(signaturePath), publicKey)) return;
        AtomicFile.WriteAllText(signaturePath, ManifestSignature.Sign(manifest, signingKeyPem));
    }

    static int[] ReadVersions(string path)
    {
        var parts = File.ReadAllText(path).Split(',');
        var versions = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out versions[i]) || (i > 0 && versions[i] <= versions[i - 1]))
                throw new InvalidDataException(path + " is not a rising list of version numbers.");
        return versions;
    }
}
