namespace Platform.Cloud.Storage;

/// <summary>A place in the file store (a folder or an object) and what can be done there.</summary>
public sealed class StorageReference(IFileStorage storage, string path)
{
    public string Path { get; } = path;

    /// <summary>The place <paramref name="childPath"/> below this one.</summary>
    public StorageReference Child(string childPath) => new(storage, Path.TrimEnd('/') + "/" + childPath.Trim('/'));

    public Task<StorageMetadata> PutBytesAsync(byte[] bytes, CancellationToken cancel = default) => storage.UploadAsync(Path, bytes, cancel);

    public Task<Uri> GetDownloadUrlAsync(CancellationToken cancel = default) => storage.GetDownloadUrlAsync(Path, cancel);

    public override string ToString() => Path;
}
