namespace Tests.Desktop;

/// <summary>A fresh folder per test for the probe's data, HOME and screenshots.</summary>
public abstract class ProbeFixture : IDisposable
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("rpg-desktop-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
