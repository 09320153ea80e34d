namespace Platform.Cloud.Database;

/// <summary>
/// A node as a rule condition sees it ("data", "newData", "root" and their children). <see cref="Path"/> is
/// where it stands in the stored tree (null for what a write would make), so that an evaluation can tell which
/// stored nodes its outcome depends on.
/// </summary>
internal sealed record RuleSnapshot(DataNode? Node, string? Path);
