namespace Platform.Cloud.Database;

/// <summary>What a rule condition sees: the caller, the captured path keys, the tree before and after, the clock.</summary>
internal sealed class RuleContext
{
    public required string? Uid { get; init; }

    /// <summary>The caller's role on the server ("gm" for game masters; null for players).</summary>
    public string? Role { get; init; }

    public required List<string> Captures { get; init; }
    public required DataNode? OldRoot { get; init; }
    public required DataNode? NewRoot { get; init; }
    public required long Now { get; init; }

    /// <summary>The path of the rule being evaluated (where "data" and "newData" point).</summary>
    public string Path { get; set; } = "";

    /// <summary>When set, collects the stored paths whose values the evaluation looked at.</summary>
    public HashSet<string>? Reads { get; init; }
}
