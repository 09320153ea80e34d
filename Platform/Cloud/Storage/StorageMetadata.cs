namespace Platform.Cloud.Storage;

/// <summary>What the store knows of an object: its path, size, content type (found from its bytes) and MD5 digest (base64).</summary>
public sealed record StorageMetadata(string Path, string Name, long Size, string ContentType, string Md5Hash, DateTimeOffset Updated);
