/*
 * Stands in for the analytics service so that tests can check what was reported: Install puts a
 * new recorder in the service registry, and LogEvent appends to Events.
 */
using Platform.Services;
using Platform.Services.Analytics;

namespace Tests.shops.purchases;

/// <summary>Keeps the analytics events the game sends, in order.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<(string Name, object? Value)> Events = [];

    public static RecordingAnalytics Install()
    {
        var analytics = new RecordingAnalytics();
        ServiceRegistry.Analytics = analytics;
        return analytics;
    }

    /// <summary>
    /// Keeps only the parameter under IAnalytics.Value; an event without it is recorded with null.
    /// </summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        Events.Add((name, parameters != null && parameters.TryGetValue(IAnalytics.Value, out var v) ? v : null));

    /// <summary>The values of the "purchase" events.</summary>
    public IEnumerable<int> Purchases => Events.Where(e => e.Name == "purchase").Select(e => Convert.ToInt32(e.Value, System.Globalization.CultureInfo.InvariantCulture));
}
