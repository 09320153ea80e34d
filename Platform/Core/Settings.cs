using System.Text.Json;

namespace Platform.Core;

/// <summary>
/// The game's settings: one JSON file (comments allowed) with documented defaults, each key overridable by
/// an environment variable RPG_KEY (upper case, dots as underscores). Tests set values in memory.
/// </summary>
public static class Settings
{
    static readonly Dictionary<string, string> fileValues = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);
    static readonly object gate = new();
    static bool loaded;

    public static string? SettingsFilePath { get; private set; }

    /// <summary>Reads the settings file next to the executable, or the one named by RPG_SETTINGS.</summary>
    public static void Load(string? path = null)
    {
        lock (gate)
        {
            fileValues.Clear();
            path ??= Environment.GetEnvironmentVariable("RPG_SETTINGS");
            path ??= FindDefaultFile();
            SettingsFilePath = path;
            if (path != null && File.Exists(path))
            {
                var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
                using var doc = JsonDocument.Parse(File.ReadAllText(path), options);
                foreach (var p in doc.RootElement.EnumerateObject())
                    fileValues[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            }
            loaded = true;
        }
    }

    static string? FindDefaultFile()
    {
        foreach (var dir in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var candidate = Path.Combine(dir, "settings.json");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static void EnsureLoaded()
    {
        if (!loaded) Load();
    }

    public static string EnvironmentName(string key) => "RPG_" + key.ToUpperInvariant().Replace('.', '_');

    /// <summary>The value of a key: a test override, then the environment, then the file, then the fallback.</summary>
    public static string Get(string key, string fallback = "")
    {
        lock (gate)
        {
            EnsureLoaded();
            if (overrides.TryGetValue(key, out var o)) return o;
            var env = Environment.GetEnvironmentVariable(EnvironmentName(key));
            if (!string.IsNullOrEmpty(env)) return env;
            return fileValues.TryGetValue(key, out var v) ? v : fallback;
        }
    }

    public static int GetInt(string key, int fallback) =>
        int.TryParse(Get(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>Sets a value for this process only (tests, command-line flags).</summary>
    public static void Set(string key, string value)
    {
        lock (gate) overrides[key] = value;
    }

    public static void ClearOverrides()
    {
        lock (gate) overrides.Clear();
    }
}
