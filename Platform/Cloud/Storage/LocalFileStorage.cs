using System.Security.Cryptography;
using System.Text.Json;
using Platform.Cloud.Auth;
using Platform.Core;
using Platform.Services;

namespace Platform.Cloud.Storage;

/// <summary>
/// The embedded file store: objects under "storage/objects" in the data folder, their metadata under
/// "storage/meta", downloads served on loopback by a <see cref="StorageDownloadServer"/> started on first use.
/// Write rule: the writer is signed in; the path is made of plain names (letters, digits, '_', '-', '.');
/// the file name is the writer's uid, or the uid followed by "_" and more, with the extension ".jpg" or
/// ".png"; the bytes are a JPEG or PNG picture (told by their first bytes, whatever the extension says) of
/// at most 2 MB. A signed-in player may ask for any picture's download address (the profiles and the rankings
/// show other players' pictures); anyone holding that address may read it.
/// </summary>
public sealed class LocalFileStorage(ISignInService signIn) : IFileStorage, IDisposable
{
    public const int MaxUploadBytes = 2 * 1024 * 1024;
    const int MaxPathLength = 256;

    static readonly byte[] JpegStart = [0xFF, 0xD8, 0xFF];
    static readonly byte[] PngStart = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    readonly object gate = new();
    readonly string folder = DataPaths.Combine("storage");
    StorageDownloadServer? server;

    public string ObjectFolder => Path.Combine(folder, "objects");

    public Task<StorageMetadata> UploadAsync(string objectPath, byte[] bytes, CancellationToken cancel = default) => Task.Run(() =>
    {
        var segments = Segments(objectPath);
        var uid = signIn.Uid ?? throw Refuse(objectPath, "Sign in to upload.");
        var stem = Path.GetFileNameWithoutExtension(segments[^1]);
        if (stem != uid && !stem.StartsWith(uid + "_", StringComparison.Ordinal)) throw Refuse(objectPath, "You can only upload your own pictures.");
        if (bytes.Length == 0 || bytes.Length > MaxUploadBytes) throw Refuse(objectPath, "The picture must be at most 2 MB.");
        var type = bytes.AsSpan().StartsWith(JpegStart) ? "image/jpeg" : bytes.AsSpan().StartsWith(PngStart) ? "image/png"
            : throw Refuse(objectPath, "Only JPEG and PNG pictures can be uploaded.");
        cancel.ThrowIfCancellationRequested();

        var path = string.Join('/', segments);
        var metadata = new StorageMetadata(path, segments[^1], bytes.Length, type, Convert.ToBase64String(MD5.HashData(bytes)), DateTimeOffset.UtcNow);
        lock (gate)
        {
            // An overwritten object keeps its token, so addresses handed out earlier stay valid.
            var token = Find(path)?.DownloadToken ?? RandomNumberGenerator.GetHexString(32, lowercase: true);
            var file = Path.Combine([ObjectFolder, .. segments]);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file + ".tmp", bytes);
            File.Move(file + ".tmp", file, overwrite: true);
            PrivateFile.Write(MetaFile(segments), JsonSerializer.Serialize(new StoredObject(metadata, token), JsonSerializerOptions.Web));
        }
        Log.Info("Stored " + path + " (" + bytes.Length + " bytes, " + type + ").");
        return metadata;
    }, cancel);

    public Task<Uri> GetDownloadUrlAsync(string objectPath, CancellationToken cancel = default) => Task.Run(() =>
    {
        var segments = Segments(objectPath);
        if (signIn.Uid == null) throw Refuse(objectPath, "Sign in to see pictures.");
        var stored = Find(string.Join('/', segments)) ?? throw Refuse(objectPath, "The picture does not exist.");
        cancel.ThrowIfCancellationRequested();
        lock (gate) server ??= new StorageDownloadServer(this);
        return new Uri(server.BaseAddress + string.Join('/', segments.Select(Uri.EscapeDataString)) + "?token=" + stored.DownloadToken);
    }, cancel);

    /// <summary>The stored object at a path, or null when there is none (or the path is not a plain one).</summary>
    public StoredObject? Find(string objectPath)
    {
        var segments = PlainSegments(objectPath);
        if (segments == null) return null;
        try
        {
            var text = PrivateFile.Read(MetaFile(segments));
            return text == null ? null : JsonSerializer.Deserialize<StoredObject>(text, JsonSerializerOptions.Web);
        }
        catch (JsonException e)
        {
            Log.Error("The metadata of " + objectPath + " could not be read: " + e.Message);
            return null;
        }
    }

    string MetaFile(string[] segments) => Path.Combine([folder, "meta", .. segments]) + ".json";

    static string[] Segments(string objectPath) => PlainSegments(objectPath) ?? throw Refuse(objectPath, "The picture's name is not valid.");

    static string[]? PlainSegments(string objectPath)
    {
        if (objectPath.Length == 0 || objectPath.Length > MaxPathLength) return null;
        var segments = objectPath.Split('/');
        var plain = segments.All(s => s.Length > 0 && s != "." && s != ".." && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'));
        var extension = Path.GetExtension(segments[^1]);
        return plain && (extension == ".jpg" || extension == ".png") ? segments : null;
    }

    static StorageException Refuse(string objectPath, string reason)
    {
        Log.Warning("Storage refused " + (PlainSegments(objectPath) != null ? objectPath : "an invalid path") + ": " + reason);
        return new StorageException(reason);
    }

    public void Dispose()
    {
        lock (gate)
        {
            server?.Dispose();
            server = null;
        }
    }
}
