using System.Text.Json;

namespace Platform.Cloud.Database;

/// <summary>
/// One level of the rules tree: conditions for this path and the rules of its children, by literal key or by
/// one "$name" wildcard that captures whichever key is there. A literal key wins over the wildcard. Beside the
/// conditions, a level may say how its data is kept: ".loadOnUse" (its subtree is read from disk when first
/// used and leaves memory when idle) and ".indexOn" (the child values its children are looked up by).
/// </summary>
internal sealed class RuleNode
{
    readonly Dictionary<string, RuleNode> literals = new(StringComparer.Ordinal);
    string? wildcardName;
    RuleNode? wildcard;

    public RuleCondition? Read { get; private set; }
    public RuleCondition? Write { get; private set; }
    public RuleCondition? Validate { get; private set; }

    /// <summary>
    /// Whether a ".validate" stands on this level or on any level below it; known once the whole file is read
    /// (<see cref="MarkValidation"/>). A write whose way meets none needs no node of the trees looked up.
    /// </summary>
    public bool ValidatesHereOrBelow { get; private set; }

    /// <summary>True when each node at this level is read from disk on its own, when first used.</summary>
    public bool LoadOnUse { get; private set; }

    /// <summary>Child paths (below each child of a node at this level) whose values are indexed on disk.</summary>
    public IReadOnlyList<string> IndexOn { get; private set; } = [];

    /// <summary>The literal children and the wildcard child, for walking the whole tree of rules.</summary>
    public IEnumerable<(string? Key, RuleNode Node)> Levels =>
        literals.Select(l => ((string?)l.Key, l.Value)).Concat(wildcard == null ? [] : [((string?)null, wildcard)]);

    /// <summary>The rule node for a child key, adding the key to the captures when a wildcard takes it.</summary>
    public RuleNode? Child(string key, List<string> captures)
    {
        if (literals.TryGetValue(key, out var literal)) return literal;
        if (wildcard != null) captures.Add(key);
        return wildcard;
    }

    /// <summary>The rule node for a child key, where nothing is captured (a walk that evaluates nothing).</summary>
    public RuleNode? Child(string key) => literals.TryGetValue(key, out var literal) ? literal : wildcard;

    /// <summary>Sets <see cref="ValidatesHereOrBelow"/> on this level and every level below it, once the file is read.</summary>
    public bool MarkValidation()
    {
        var below = false;
        foreach (var (_, node) in Levels) below |= node.MarkValidation();
        return ValidatesHereOrBelow = below || Validate != null;
    }

    /// <summary>Reads one object of the rules file into this node (several keys may reach the same node).</summary>
    public void Load(JsonElement element, string location, List<string> captureNames)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Format(location, "expected an object of rules");
        foreach (var p in element.EnumerateObject())
        {
            if (p.Name is ".loadOnUse" or ".indexOn")
            {
                SetLayout(p.Name, p.Value, location);
                continue;
            }
            if (p.Name.StartsWith('.'))
            {
                SetCondition(p.Name, p.Value, location, captureNames);
                continue;
            }
            var node = this;
            var names = new List<string>(captureNames);
            var segments = p.Name.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (segments.Length == 0) throw Format(location, $"the key \"{p.Name}\" names no path");
            var childLocation = location;
            foreach (var segment in segments)
            {
                childLocation = childLocation.Length == 0 ? segment : childLocation + "/" + segment;
                node = node.AddChild(segment, childLocation, names);
            }
            node.Load(p.Value, childLocation, names);
        }
    }

    RuleNode AddChild(string segment, string location, List<string> captureNames)
    {
        if (segment.StartsWith('$'))
        {
            if (segment.Length < 2 || !(char.IsAsciiLetter(segment[1]) || segment[1] == '_') || !segment.Skip(1).All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                throw Format(location, $"\"{segment}\" is not a valid capture name (\"$\" then letters, digits or \"_\")");
            if (wildcardName != null && wildcardName != segment)
                throw Format(location, $"\"{segment}\" sits next to \"{wildcardName}\"; one level can capture under one name only");
            wildcardName = segment;
            captureNames.Add(segment);
            return wildcard ??= new RuleNode();
        }
        try { DataPath.CheckKey(segment); }
        catch (ArgumentException e) { throw Format(location, e.Message); }
        if (!literals.TryGetValue(segment, out var node)) literals[segment] = node = new RuleNode();
        return node;
    }

    void SetCondition(string kind, JsonElement value, string location, List<string> captureNames)
    {
        var where = (location.Length == 0 ? "" : location + "/") + kind;
        var source = value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => throw Format(where, "a condition must be text or true/false"),
        };
        RuleCondition condition;
        try
        {
            var test = RuleParser.Compile(source, captureNames, out var looksAtNodes);
            condition = new RuleCondition(where, test, looksAtNodes ? null : RuleCondition.SharedId(source, captureNames));
        }
        catch (FormatException e) { throw Format(where, e.Message); }
        switch (kind)
        {
            case ".read" when Read == null: Read = condition; break;
            case ".write" when Write == null: Write = condition; break;
            case ".validate" when Validate == null: Validate = condition; break;
            case ".read" or ".write" or ".validate": throw Format(where, "the condition is given twice");
            default: throw Format(where, "unknown rule kind; use .read, .write or .validate");
        }
    }

    void SetLayout(string kind, JsonElement value, string location)
    {
        var where = (location.Length == 0 ? "" : location + "/") + kind;
        if (kind == ".loadOnUse")
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Format(where, "expected true or false");
            if (location.Length == 0) throw Format(where, "the root is always in memory");
            LoadOnUse = value.GetBoolean();
            return;
        }
        var paths = value.ValueKind switch
        {
            JsonValueKind.String => [value.GetString()!],
            JsonValueKind.Array when value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String) => value.EnumerateArray().Select(e => e.GetString()!).ToList(),
            _ => throw Format(where, "expected a child path or a list of child paths"),
        };
        var normalized = new List<string>(IndexOn);
        foreach (var path in paths)
        {
            string child;
            try { child = DataPath.Normalize(path); }
            catch (ArgumentException e) { throw Format(where, e.Message); }
            if (child.Length == 0) throw Format(where, "an indexed child path must not be empty");
            if (!normalized.Contains(child)) normalized.Add(child);
        }
        IndexOn = normalized;
    }

    static RulesFormatException Format(string location, string message) =>
        new($"{(location.Length == 0 ? "rules" : location)}: {message}");
}
