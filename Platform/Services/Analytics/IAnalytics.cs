namespace Platform.Services.Analytics;

/// <summary>Game analytics: named events with a few parameters (text, numbers, bools).</summary>
public interface IAnalytics
{
    /// <summary>The parameter name that stands for an event's value ("purchase" with value 300).</summary>
    const string Value = "value";

    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
}
