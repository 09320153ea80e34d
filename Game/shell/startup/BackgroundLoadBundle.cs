using Platform.Core;
using Platform.Data;
using Platform.Engine;

namespace Game.shell.startup;

/// <summary>
/// The app-wide registry of the asset bundles loaded from the "Data" folder, looked up by name. Loaders
/// append their entries to <see cref="loadBundles"/> directly; names are not kept unique, and every lookup
/// takes the first entry of a name.
/// </summary>
public class BackgroundLoadBundle : Behaviour
{
    public static BackgroundLoadBundle? instance;

    public List<LoadBundleData> loadBundles = [];

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        // Entries set on the object in a scene are dropped: only what is loaded in this run counts.
        loadBundles.Clear();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public bool CheckIsLoaded(string fileName) => loadBundles.Exists(b => b.fileName == fileName);

    public AssetBundle? GetAssetBundle(string fileName) => loadBundles.Find(b => b.fileName == fileName)?.assetBundle;

    /// <summary>Frees the first bundle of the name (assets already taken from it stay usable) and forgets it.</summary>
    public void Unload(string fileName)
    {
        var entry = loadBundles.Find(b => b.fileName == fileName);
        if (entry == null) return;
        entry.assetBundle?.Unload(keepTakenAssets: true);
        loadBundles.Remove(entry);
        Log.Info("Unload : " + fileName);
    }

    /// <summary>The persistent "Data" folder, where the patcher puts the bundle files.</summary>
    public static string DataFolder => Path.Combine(DataPaths.DataFolder, "Data");

    public static string BundlePath(string fileName) => Path.Combine(DataFolder, fileName);

    /// <summary>
    /// Registers a finished load. A bundle that could not be loaded is not registered: an entry without a
    /// bundle would count as loaded, so no one would try again, and every reader would get nothing.
    /// </summary>
    public static bool Register(string fileName, AssetBundleLoad load)
    {
        if (load.Result == null)
        {
            Log.Error("The bundle " + fileName + " could not be loaded and is not registered.");
            return false;
        }
        if (instance == null)
        {
            Log.Error("No bundle registry is loaded; the bundle " + fileName + " is not registered.");
            return false;
        }
        instance.loadBundles.Add(new LoadBundleData(fileName, 1f, true, load.Result));
        return true;
    }
}
