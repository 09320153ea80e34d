namespace Tests;

/// <summary>The checkout the tests were built from, for tests that read the game's own content as shipped.</summary>
internal static class Repository
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.Rpg.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("The repository was not found.");
        }
    }

    /// <summary>A file of the game's content folder, by its path inside it.</summary>
    public static string Content(params string[] parts) => Path.Combine([Root, "Content", .. parts]);
}
