using Platform.Data;

namespace Game.shell.startup;

/// <summary>One entry of the bundle registry: the bundle's name (its file name in "Data") and the loaded bundle.</summary>
public class LoadBundleData(string fileName, float loadPercent, bool isLoaded, AssetBundle? assetBundle)
{
    public string fileName = fileName;
    public float loadPercent = loadPercent;
    public bool isLoaded = isLoaded;
    public AssetBundle? assetBundle = assetBundle;
}
