namespace Platform.World2D;

/// <summary>The world's sorting layers, back to front. Renderers name their layer; a name not in the list
/// draws in "Default" (with a warning), so a typo in content shows up in the log instead of hiding a sprite.</summary>
public static class SortingLayers
{
    public const string Default = "Default";

    internal const int DefaultIndex = 1;

    public static IReadOnlyList<string> Names { get; } = ["Background", Default, "Character", "Effect", "Foreground", "UI"];

    /// <summary>The layer's place from the back (0), or that of "Default" for an unknown name.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < Names.Count; i++)
            if (Names[i] == name) return i;
        WorldLog.WarnOnce($"Sorting layer '{name}' does not exist; drawing in '{Default}'.");
        return DefaultIndex;
    }
}
