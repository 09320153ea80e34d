namespace Platform.Cloud.Database;

/// <summary>How an injected failure makes the next operation on a path end (a test hook).</summary>
public enum DatabaseFault
{
    /// <summary>The task faults (a listener gets an error event).</summary>
    Faulted,

    /// <summary>The task is cancelled (a listener gets an error event).</summary>
    Cancelled,

    /// <summary>The task never completes (a listener never hears anything).</summary>
    NeverCompletes,
}
