namespace Platform.Cloud.Database;

/// <summary>How a transaction ended: committed or aborted, and the node's value at that point.</summary>
public sealed record TransactionOutcome(bool Committed, DataSnapshot Snapshot);
