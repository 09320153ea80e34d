namespace Game.shell.startup;

/// <summary>One version group of the patch index: its CDN folder (the version number) and the files it brings.</summary>
public class FileUpdateIndex
{
    /// <summary>The version number as text; empty until "version.txt" has been read.</summary>
    public string folder = "";
    public List<string> fileName = [];
}
