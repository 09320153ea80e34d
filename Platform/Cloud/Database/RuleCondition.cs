using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// One compiled ".read", ".write" or ".validate" condition and where it came from (for messages).
/// <see cref="Shared"/> numbers the conditions that do not look at "data" or "newData" by their text and the
/// capture names in scope: two such conditions of one number compile alike, and over the same captured keys,
/// caller, trees and clock they decide alike. It is null for a condition that looks where it stands.
/// </summary>
internal sealed class RuleCondition(string location, Func<RuleContext, object?> test, int? shared = null)
{
    const int MaxWarnings = 100;
    static readonly HashSet<string> warned = [];
    static readonly Dictionary<string, int> sharedIds = [];

    public string Location { get; } = location;

    public int? Shared { get; } = shared;

    /// <summary>The number of a condition's text under the capture names in scope (the same for the same pair).</summary>
    public static int SharedId(string text, IReadOnlyList<string> captureNames)
    {
        var key = string.Join('/', captureNames) + "\0" + text;
        lock (sharedIds)
        {
            if (!sharedIds.TryGetValue(key, out var id)) sharedIds[key] = id = sharedIds.Count;
            return id;
        }
    }

    /// <summary>
    /// As <see cref="Holds"/>, but a condition that does not look where it stands is evaluated once per captured
    /// keys in one check (<see cref="RuleContext.TryGetOutcome"/>): the keys of one record written together under
    /// one rule text are decided by one evaluation.
    /// </summary>
    public bool HoldsOnce(RuleContext context)
    {
        if (Shared is not { } id || !context.SharesOutcomes) return Holds(context);
        if (context.TryGetOutcome(id, out var known)) return known;
        var holds = Holds(context);
        context.KeepOutcome(id, holds);
        return holds;
    }

    /// <summary>True only when the condition yields true; an error in it counts as false (and is logged once).</summary>
    public bool Holds(RuleContext context)
    {
        try
        {
            var result = test(context);
            if (result is bool b) return b;
            Warn($"The database rule {Location} gave {(result == null ? "null" : "a value")} instead of true or false; it counts as false.");
        }
        catch (RuleEvaluationException e)
        {
            Warn($"The database rule {Location} could not be evaluated ({e.Message}); it counts as false.");
        }
        return false;
    }

    static void Warn(string message)
    {
        lock (warned)
        {
            if (warned.Count >= MaxWarnings || !warned.Add(message)) return;
        }
        Log.Warning(message);
    }
}
