using Platform.Core;

namespace Game.shell.data;

/// <summary>
/// The data files of Content/ that are built into the game itself rather than downloaded with a patch: the
/// tables that every scene needs from the first frame on (translated texts, the looks of the figures, the
/// fixed reward tables). Each is an embedded resource named by its path inside Content/ ("texts/shell.json").
/// </summary>
public static class BuiltInContent
{
    /// <summary>The text of one file, or null (logged) when the game was built without it.</summary>
    public static string? Read(string name)
    {
        using var stream = typeof(BuiltInContent).Assembly.GetManifestResourceStream(name);
        if (stream == null)
        {
            Log.Error($"The game was built without its data file Content/{name}.");
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The names of the built-in files under a folder ("texts/"), in ordinal order.</summary>
    public static IEnumerable<string> Names(string folder) =>
        typeof(BuiltInContent).Assembly.GetManifestResourceNames().Where(n => n.StartsWith(folder, StringComparison.Ordinal)).Order(StringComparer.Ordinal);
}
