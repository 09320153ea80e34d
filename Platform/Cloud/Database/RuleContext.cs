namespace Platform.Cloud.Database;

/// <summary>
/// What a rule condition sees: the caller, the captured path keys, the tree before and after, the clock. One
/// thread checks one read or write at a time, so it keeps one context and points it at each check in turn
/// (<see cref="Take"/>, <see cref="Give"/>) instead of making a new one for every write.
/// </summary>
internal sealed class RuleContext
{
    [ThreadStatic] static RuleContext? spare;

    string? path;
    string[]? keys;
    int depth;
    bool nodesKnown;
    DataNode? dataHere, newDataHere;

    RuleContext() { }

    /// <summary>A context for one check: the thread's own when it is free (a check within a check makes its own).</summary>
    public static RuleContext Take(string? uid, string? role, DataNode? oldRoot, DataNode? newRoot, long now, HashSet<string>? reads = null, bool sharesOutcomes = false)
    {
        var c = spare ?? new RuleContext();
        spare = null;
        (c.Uid, c.Role, c.OldRoot, c.NewRoot, c.Now, c.Reads, c.SharesOutcomes) = (uid, role, oldRoot, newRoot, now, reads, sharesOutcomes);
        return c;
    }

    /// <summary>The check is over: the context lets go of its trees and waits for the thread's next check.</summary>
    public static void Give(RuleContext c)
    {
        c.Captures.Clear();
        (c.path, c.keys, c.depth, c.nodesKnown, c.dataHere, c.newDataHere) = (null, null, 0, false, null, null);
        (c.OldRoot, c.NewRoot, c.Reads, c.root) = (null, null, null, null);
        Array.Clear(c.firstCaptures, 0, c.firstCount);
        (c.firstCondition, c.firstCount) = (-1, 0);
        c.outcomes?.Clear();
        spare = c;
    }

    public string? Uid { get; private set; }

    /// <summary>The caller's role on the server ("gm" for game masters; null for players).</summary>
    public string? Role { get; private set; }

    public List<string> Captures { get; } = [];
    public DataNode? OldRoot { get; private set; }
    public DataNode? NewRoot { get; private set; }
    public long Now { get; private set; }

    /// <summary>
    /// The path of the rule being evaluated (where "data" and "newData" point). Walking down a path it is kept
    /// as the path's keys and a depth, and made as text only for a condition that asks for it.
    /// </summary>
    public string Path
    {
        get => path ??= keys == null ? "" : string.Join('/', keys, 0, depth);
        set
        {
            path = value;
            keys = null;
            nodesKnown = false;
        }
    }

    /// <summary>Points the rule at the first <paramref name="count"/> keys of a path.</summary>
    public void At(string[] pathKeys, int count)
    {
        keys = pathKeys;
        depth = count;
        path = null;
        nodesKnown = false;
    }

    /// <summary>The same, where the walk down both trees already holds the nodes there ("data" and "newData").</summary>
    public void At(string[] pathKeys, int count, DataNode? data, DataNode? newData)
    {
        At(pathKeys, count);
        (dataHere, newDataHere, nodesKnown) = (data, newData, true);
    }

    /// <summary>Points the rule at <paramref name="at"/>, where the walk holds both trees' nodes.</summary>
    public void StandAt(string at, DataNode? data, DataNode? newData)
    {
        Path = at;
        (dataHere, newDataHere, nodesKnown) = (data, newData, true);
    }

    /// <summary>The stored tree as a condition sees it ("root"), made once for the whole check.</summary>
    public RuleSnapshot Root => root ??= new RuleSnapshot(OldRoot, "");

    RuleSnapshot? root;

    /// <summary>The node at <see cref="Path"/> before the write ("data").</summary>
    public DataNode? Data => nodesKnown ? dataHere : NodeIn(OldRoot);

    /// <summary>The node at <see cref="Path"/> as the write leaves it ("newData").</summary>
    public DataNode? NewData => nodesKnown ? newDataHere : NodeIn(NewRoot);

    /// <summary>The node at <see cref="Path"/> in a tree.</summary>
    DataNode? NodeIn(DataNode? root) => keys != null ? DataNode.At(root, keys, depth) : DataNode.At(root, Path);

    /// <summary>When set, collects the stored paths whose values the evaluation looked at.</summary>
    public HashSet<string>? Reads { get; private set; }

    /// <summary>
    /// Whether one check of a write keeps the outcomes of the conditions that do not look at "data" or
    /// "newData" (<see cref="TryGetOutcome"/>): such a condition decides the same wherever it stands, so the keys of
    /// one record written together under one rule text are decided once.
    /// </summary>
    public bool SharesOutcomes { get; private set; }

    // The outcomes kept so far, by condition and captured keys. The first in place, its keys copied into the
    // context's own array: most checks evaluate one shared condition once, and then no text is made of the
    // keys. The rest in a dictionary made with the second.
    int firstCondition = -1;
    bool firstHolds;
    readonly string[] firstCaptures = new string[4];
    int firstCount;
    Dictionary<(int Condition, string Captures), bool>? outcomes;

    /// <summary>The outcome kept for a condition over the captured keys now, if any.</summary>
    public bool TryGetOutcome(int condition, out bool holds)
    {
        if (condition == firstCondition && CapturesAreFirst())
        {
            holds = firstHolds;
            return true;
        }
        holds = false;
        return outcomes != null && outcomes.TryGetValue((condition, CapturesKey()), out holds);
    }

    /// <summary>Keeps a condition's outcome over the captured keys now, for the rest of the check.</summary>
    public void KeepOutcome(int condition, bool holds)
    {
        if (firstCondition < 0 && Captures.Count <= firstCaptures.Length)
        {
            Captures.CopyTo(firstCaptures);
            (firstCondition, firstCount, firstHolds) = (condition, Captures.Count, holds);
        }
        else (outcomes ??= [])[(condition, CapturesKey())] = holds;
    }

    bool CapturesAreFirst()
    {
        if (Captures.Count != firstCount) return false;
        for (var i = 0; i < firstCount; i++)
            if (!string.Equals(Captures[i], firstCaptures[i], StringComparison.Ordinal)) return false;
        return true;
    }

    // Keys never hold "/", so the joined keys tell their sets apart.
    string CapturesKey() => Captures.Count switch
    {
        0 => "",
        1 => Captures[0],
        _ => string.Join('/', Captures),
    };
}
