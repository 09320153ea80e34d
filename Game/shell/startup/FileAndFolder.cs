namespace Game.shell.startup;

/// <summary>One planned download: a file of a version folder.</summary>
public class FileAndFolder(string folder, string fileName)
{
    public string folder = folder;
    public string fileName = fileName;
}
