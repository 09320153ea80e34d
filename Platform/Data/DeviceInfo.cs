using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Platform.Core;

namespace Platform.Data;

/// <summary>
/// Facts about the device and the app. The game was made for phones and keeps asking about them; on the
/// desktop each fact is a setting with a default that makes the game behave as on an Android phone.
/// </summary>
public static class DeviceInfo
{
    const string DeviceIdFile = "device.id";

    static readonly Dictionary<string, string> languages = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans",
        ["ar"] = "Arabic",
        ["eu"] = "Basque",
        ["be"] = "Belarusian",
        ["bg"] = "Bulgarian",
        ["ca"] = "Catalan",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["nl"] = "Dutch",
        ["en"] = "English",
        ["et"] = "Estonian",
        ["fo"] = "Faroese",
        ["fi"] = "Finnish",
        ["fr"] = "French",
        ["de"] = "German",
        ["el"] = "Greek",
        ["he"] = "Hebrew",
        ["hu"] = "Hungarian",
        ["is"] = "Icelandic",
        ["id"] = "Indonesian",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["lv"] = "Latvian",
        ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian",
        ["nn"] = "Norwegian",
        ["no"] = "Norwegian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["ru"] = "Russian",
        ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian",
        ["bs"] = "SerboCroatian",
        ["sk"] = "Slovak",
        ["sl"] = "Slovenian",
        ["es"] = "Spanish",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
    };

    static readonly object gate = new();
    static string? deviceId;
    static string? deviceIdFor;

    /// <summary>"Android" unless the "device.platform" setting says otherwise ("iOS").</summary>
    public static string Platform => Setting("device.platform", "Android");

    /// <summary>The "device.language" setting, or the system language by name ("Thai", "English", "Indonesian", ...).</summary>
    public static string SystemLanguage => Setting("device.language", LanguageOf(CultureInfo.CurrentUICulture));

    public static string OperatingSystem => Setting("device.os", "Android OS (desktop " + RuntimeInformation.OSDescription + ")");

    public static string AppVersion => Setting("app.version", "1.0.0");

    /// <summary>Never the editor: development behaviour is chosen by settings, not by this flag.</summary>
    public static bool IsEditor => false;

    /// <summary>The "device.id" setting, or an id made once and kept in the data folder.</summary>
    public static string DeviceId
    {
        get
        {
            var configured = Setting("device.id", "");
            if (configured.Length > 0) return configured;
            lock (gate)
            {
                var path = DataPaths.Combine(DeviceIdFile);
                if (deviceId != null && deviceIdFor == path) return deviceId;
                deviceId = File.Exists(path) ? File.ReadAllText(path).Trim() : "";
                if (deviceId.Length == 0)
                {
                    deviceId = Convert.ToHexStringLower(SecureRandom.Bytes(16));
                    AtomicFile.WriteAllText(path, deviceId);
                }
                deviceIdFor = path;
                return deviceId;
            }
        }
    }

    /// <summary>The battery charge 0..1; 1 on a machine without a battery.</summary>
    public static float BatteryLevel
    {
        get
        {
            const string supplies = "/sys/class/power_supply";
            try
            {
                if (!Directory.Exists(supplies)) return 1f;
                foreach (var dir in Directory.EnumerateDirectories(supplies))
                {
                    var type = Path.Combine(dir, "type");
                    var capacity = Path.Combine(dir, "capacity");
                    if (File.Exists(type) && File.ReadAllText(type).Trim() == "Battery" && File.Exists(capacity)
                        && int.TryParse(File.ReadAllText(capacity).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var percent))
                        return Math.Clamp(percent / 100f, 0f, 1f);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return 1f;
        }
    }

    /// <summary>What opens a checked web address; tests replace it. The default runs xdg-open without a shell.</summary>
    public static Action<string> Launcher { get; set; } = RunSystemOpener;

    /// <summary>Opens an http or https address in the browser; any other address is refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening an address of scheme \"{Shorten(uri?.Scheme ?? "none")}\": only http and https addresses are opened.");
            return false;
        }
        // The query may carry an access token; the log shows the address without it.
        Log.Info($"Opening {uri.GetLeftPart(UriPartial.Path)} in the browser.");
        try
        {
            Launcher(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The browser could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>There is no app store on the desktop: the request is only logged.</summary>
    public static void OpenStorePage(string appId) =>
        Log.Info($"Store page for \"{Shorten(appId)}\" requested; the desktop has no app store to open.");

    /// <summary>The language name of a culture, as the game's language checks expect it.</summary>
    internal static string LanguageOf(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        if (code == "zh")
        {
            var name = culture.Name;
            return name.Contains("Hant") || name.EndsWith("-TW") || name.EndsWith("-HK") || name.EndsWith("-MO") ? "ChineseTraditional" : "Chinese";
        }
        return languages.GetValueOrDefault(code, "Unknown");
    }

    static string Setting(string key, string fallback)
    {
        var value = Settings.Get(key).Trim();
        return value.Length > 0 ? value : fallback;
    }

    static string Shorten(string? text) => text == null ? "" : text.Length <= 60 ? text : text[..60] + "…";

    static void RunSystemOpener(string url)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
    }
}
