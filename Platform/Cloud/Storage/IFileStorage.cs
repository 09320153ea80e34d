namespace Platform.Cloud.Storage;

/// <summary>
/// The file store (profile pictures). Tasks complete as success, faulted with a <see cref="StorageException"/>,
/// or cancelled, and may complete on a worker thread.
/// </summary>
public interface IFileStorage
{
    /// <summary>Stores the bytes at the path, replacing what was there, and returns the stored object's metadata.</summary>
    Task<StorageMetadata> UploadAsync(string objectPath, byte[] bytes, CancellationToken cancel = default);

    /// <summary>An address the HTTP client can fetch the object from. It carries an access token: never log or show it.</summary>
    Task<Uri> GetDownloadUrlAsync(string objectPath, CancellationToken cancel = default);
}
