using System.Buffers;
using System.Text.Json;
using Platform.Core;

namespace Platform.Data;

/// <summary>
/// The device's local preferences: int, float and string values by key (the chosen server, the language,
/// sound volumes, funnel flags). Kept in "prefs.json" in the data folder, each value tagged with its type,
/// so that reading a key as another type gives the default. Changes are saved a moment after they are made
/// (one write for a burst of sets), by <see cref="Save"/>, and at shutdown; every write replaces the file
/// atomically, so a crash loses at most the last moment of changes and never the file.
/// </summary>
public sealed class LocalPreferences : IDisposable
{
    public const string FileName = "prefs.json";

    static readonly object sharedGate = new();
    static LocalPreferences? shared;

    readonly object gate = new();
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly Timer saveTimer;
    bool dirty;
    bool saveScheduled;
    bool disposed;

    static LocalPreferences() => AppDomain.CurrentDomain.ProcessExit += (_, _) => SaveShared();

    public LocalPreferences(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        saveTimer = new Timer(_ => Save());
        Load();
    }

    /// <summary>The preferences in the current data folder (reopened when the data folder changes).</summary>
    public static LocalPreferences Shared
    {
        get
        {
            lock (sharedGate)
            {
                var path = Path.GetFullPath(DataPaths.Combine(FileName));
                if (shared?.FilePath == path) return shared;
                shared?.Dispose();
                return shared = new LocalPreferences(path);
            }
        }
    }

    static void SaveShared()
    {
        lock (sharedGate) shared?.Save();
    }

    /// <summary>Saves and closes the shared preferences (at shutdown, or before a test removes its data folder).</summary>
    public static void CloseShared()
    {
        lock (sharedGate)
        {
            shared?.Dispose();
            shared = null;
        }
    }

    public string FilePath { get; }

    /// <summary>How long after a change the file is written; <see cref="Timeout.InfiniteTimeSpan"/> waits for <see cref="Save"/>.</summary>
    public TimeSpan AutoSaveDelay { get; set; } = TimeSpan.FromSeconds(1);

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
    public void SetString(string key, string? value) => Put(key, value ?? "");

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Changed();
        }
    }

    /// <summary>Writes the file now if anything changed since the last write.</summary>
    public void Save()
    {
        lock (gate)
        {
            saveScheduled = false;
            if (!dirty) return;
            try
            {
                AtomicFile.WriteAllBytes(FilePath, Serialise());
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            }
        }
    }

    /// <summary>Stops the delayed save and writes what is pending.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        saveTimer.Dispose();
        Save();
    }

    T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) && v is T typed ? typed : defaultValue;
    }

    void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            Changed();
        }
    }

    void Changed()
    {
        dirty = true;
        if (saveScheduled || disposed || AutoSaveDelay == Timeout.InfiniteTimeSpan) return;
        saveScheduled = true;
        saveTimer.Change(AutoSaveDelay, Timeout.InfiniteTimeSpan);
    }

    byte[] Serialise()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = JsonText.CreateWriter(buffer, indented: true))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);
                writer.WriteStartObject();
                switch (value)
                {
                    case int i:
                        writer.WriteNumber("int", i);
                        break;
                    case float f:
                        writer.WritePropertyName("float");
                        JsonText.WriteNumber(writer, f);
                        break;
                    case string s:
                        writer.WritePropertyName("string");
                        JsonText.WriteString(writer, s);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (ReadEntry(entry.Value) is { } value) values[entry.Name] = value;
                else Log.Warning($"Preference \"{entry.Name}\" in {FilePath} is unreadable and was dropped.");
            }
        }
        catch (JsonException e)
        {
            // Keep the damaged file for inspection; the game starts with empty preferences.
            var kept = FilePath + ".bad";
            Log.Error($"Preferences file {FilePath} is damaged ({e.Message}); kept as {kept}, starting empty.");
            File.Copy(FilePath, kept, overwrite: true);
            values.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {FilePath} could not be read ({e.Message}); starting empty.");
        }
    }

    static object? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        if (entry.TryGetProperty("int", out var i)) return i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var n) ? n : null;
        if (entry.TryGetProperty("float", out var f)) return JsonText.TryGetDouble(f, out var d) ? (float)d : null;
        if (entry.TryGetProperty("string", out var s)) return s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        return null;
    }
}
