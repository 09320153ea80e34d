using System.Text;
using System.Text.Json;
using Platform.Core;

namespace Platform.Services.Analytics;

/// <summary>
/// Analytics kept as a file: "analytics/events.jsonl" in the data folder, one JSON object a line with the
/// time, the event name and its parameters. Names are letters, digits and '_' (at most 40, starting with a
/// letter); a parameter that breaks the rules is left out and logged, the rest of the event is kept.
/// </summary>
public sealed class EventLogAnalytics : IAnalytics
{
    const int MaxNameLength = 40;
    const int MaxTextLength = 100;

    readonly object gate = new();
    readonly string path = DataPaths.Combine("analytics", "events.jsonl");

    public string FilePath => path;

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (!IsName(name))
        {
            Log.Warning("An analytics event was not logged: its name is not 1 to 40 letters, digits or '_' starting with a letter.");
            return;
        }
        var kept = new Dictionary<string, object>();
        foreach (var (key, value) in parameters ?? new Dictionary<string, object>())
        {
            var fits = IsName(key) && (value is bool or int or long or float or double or decimal || value is string { Length: <= MaxTextLength });
            if (fits) kept[key] = value;
            else Log.Warning("Analytics event " + name + ": a parameter was left out (names as for events; values are numbers, bools or texts of at most 100 characters).");
        }
        var line = JsonSerializer.Serialize(new { time = DateTimeOffset.UtcNow, name, parameters = kept });
        lock (gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
        }
    }

    static bool IsName(string name) =>
        name.Length is > 0 and <= MaxNameLength && char.IsAsciiLetter(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
