namespace Platform.Cloud.Database.Copying;

/// <summary>One stored leaf as both stores keep it: its full path and its value's JSON text.</summary>
public readonly record struct StoredRow(string Path, string Value);
