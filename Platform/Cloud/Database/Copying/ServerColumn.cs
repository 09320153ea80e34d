namespace Platform.Cloud.Database.Copying;

/// <summary>A column of a <see cref="ServerTable"/>: text, or a 64-bit integer.</summary>
internal readonly record struct ServerColumn(string Name, bool IsText);
