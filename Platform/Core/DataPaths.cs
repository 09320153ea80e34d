namespace Platform.Core;

/// <summary>Where the game keeps what it writes: preferences, the local database, patch data, logs.</summary>
public static class DataPaths
{
    static string? overrideFolder;

    /// <summary>The persistent data folder; created on first use.</summary>
    public static string DataFolder
    {
        get
        {
            var dir = overrideFolder;
            if (string.IsNullOrEmpty(dir)) dir = Settings.Get("data.dir");
            if (string.IsNullOrEmpty(dir))
                dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "RealmOnline");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Points the data folder somewhere else (tests use a fresh temporary folder).</summary>
    public static void UseFolder(string? folder) => overrideFolder = folder;

    public static string Combine(params string[] parts) => Path.Combine([DataFolder, .. parts]);
}
