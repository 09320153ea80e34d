namespace Tests.Desktop;

/// <summary>A fresh folder per test for the probe's data, HOME and screenshots.</summary>
public abstract class ProbeFixture : IDisposable
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("rpg-desktop-").FullName;

    /// <summary>The game's content built as its patch server serves it ("cdn" in <paramref name="folder"/>, built once).</summary>
    protected static string Cdn(string folder)
    {
        var cdn = Path.Combine(folder, "cdn");
        if (!Directory.Exists(cdn)) ContentBuild.ContentBuilder.BuildAll(Path.GetDirectoryName(Tests.Database.TestDatabase.FindInRepository("Content/database.rules.json"))!, cdn);
        return cdn;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
