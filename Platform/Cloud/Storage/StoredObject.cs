namespace Platform.Cloud.Storage;

/// <summary>An object's metadata with the token its download address carries (kept beside the object, never logged).</summary>
public sealed record StoredObject(StorageMetadata Metadata, string DownloadToken);
