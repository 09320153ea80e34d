namespace Platform.Cloud.Database;

/// <summary>The outcome of a compare-and-set: whether it was written, and the node's value now.</summary>
internal readonly record struct CompareAndSetResult(bool Written, DataNode? Current);
