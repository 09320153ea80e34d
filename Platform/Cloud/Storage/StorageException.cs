namespace Platform.Cloud.Storage;

/// <summary>A refused or failed storage operation; the message says why in words a player can read.</summary>
public sealed class StorageException(string message) : Exception(message);
