using System.Text.Json;

namespace ContentBuild;

/// <summary>
/// "manifest.json" of a version folder: every bundle the CDN holds as of that version, with the SHA-256 of
/// its file and the version folder that holds that file. The next build compares against the newest one.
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
        try
        {
            return JsonSerializer.Deserialize<CdnManifest>(File.ReadAllText(path), options) ?? throw new InvalidDataException(path + " is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(path + " cannot be read: " + e.Message, e);
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, options);
}
