using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>One compiled ".read", ".write" or ".validate" condition and where it came from (for messages).</summary>
internal sealed class RuleCondition(string location, Func<RuleContext, object?> test)
{
    const int MaxWarnings = 100;
    static readonly HashSet<string> warned = [];

    public string Location { get; } = location;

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
