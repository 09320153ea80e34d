namespace Platform.Cloud.Database;

/// <summary>A node as a rule condition sees it ("data", "newData", "root" and their children).</summary>
internal sealed record RuleSnapshot(DataNode? Node);
