using System.Text.Json;

namespace Platform.Services.Patch;

/// <summary>
/// "manifest.json" of a version folder: every bundle the CDN holds as of that version, with the SHA-256 of
/// its file, its size and the version folder that holds that file. The content build writes it (and
/// compares the next build against the newest one) and signs it (<see cref="ManifestSignature"/>); the
/// patcher checks each download against it.
/// </summary>
public sealed class CdnManifest
{
    public const string FileName = "manifest.json";

    static readonly JsonSerializerOptions options = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public int Version { get; set; }

    public SortedDictionary<string, CdnFile> Files { get; set; } = new(StringComparer.Ordinal);

    public sealed record CdnFile(string Sha256, long Size, int Version);

    public static CdnManifest Read(string path)
    {
        if (!File.Exists(path)) throw new InvalidDataException("The CDN folder has no " + path + "; it was not made by this build, so it is left alone.");
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>The manifest in <paramref name="json"/>; <see cref="InvalidDataException"/> when it is not one.</summary>
    public static CdnManifest Parse(string json, string source = FileName)
    {
        CdnManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<CdnManifest>(json, options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(source + " cannot be read: " + e.Message, e);
        }
        if (manifest == null) throw new InvalidDataException(source + " is empty.");
        if (manifest.Files == null || manifest.Files.Values.Any(f => f == null || f.Sha256 == null || f.Size < 0))
            throw new InvalidDataException(source + " has a file entry without its hash or size.");
        return manifest;
    }

    public string ToJson() => JsonSerializer.Serialize(this, options);
}
