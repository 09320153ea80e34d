/*
 * Checks the registry of loaded asset bundles and the atlas loaders that work beside it, using
 * bundle files written to the fixture's folder. Loaded makes a bundle that carries its own origin
 * as text, and Registry builds a registry with entries in a chosen order, so a test can tell two
 * bundles of one name apart. The loader tests go through the data folder instead: AtlasLoader
 * loads the "scene" file there and registers it. Loads and object start-up progress only while
 * frames run, so results are read after Runtime.Step or RunUntil.
 */
using Game.shell.startup;
using Platform.Data;
using Platform.Engine;

namespace Tests.shell.startup;

public class BundleRegistryTests : StartupFixture
{
    /// <summary>
    /// The file name joins both arguments, so two bundles called "item" get separate files,
    /// "item-first" and "item-second".
    /// </summary>
    AssetBundle Loaded(string name, string from)
    {
        var path = Path.Combine(Folder, name + "-" + from);
        WriteBundle(path, from);
        var load = AssetBundle.LoadFromFileAsync(path);
        RunUntil(() => load.IsDone);
        return load.Result!;
    }

    /// <summary>
    /// A null bundle makes an entry with a name only, which is enough where a test looks just at
    /// names and order.
    /// </summary>
    BackgroundLoadBundle Registry(params (string Name, AssetBundle? Bundle)[] entries)
    {
        var registry = new SceneObject("Registry").AddBehaviour<BackgroundLoadBundle>();
        foreach (var (name, bundle) in entries) registry.loadBundles.Add(new LoadBundleData(name, 1f, true, bundle));
        return registry;
    }

    [Fact]
    public void LookupsTakeTheFirstEntryOfANameAndUnloadRemovesOnlyIt()
    {
        var (first, second) = (Loaded("item", "first"), Loaded("item", "second"));
        // Read before the unload, to show below that text already taken outlives its bundle.
        var taken = first.GetText("from");
        var registry = Registry(("item", first), ("diamondshop", null), ("item", second));

        Assert.Same(first, registry.GetAssetBundle("item"));
        // An entry counts as loaded by its name, even with a null bundle, and the name is
        // case-sensitive.
        Assert.True(registry.CheckIsLoaded("diamondshop"));
        Assert.False(registry.CheckIsLoaded("Item"));
        Assert.Null(registry.GetAssetBundle("scene"));

        registry.Unload("item");

        Assert.Equal(["diamondshop", "item"], registry.loadBundles.Select(b => b.fileName));
        Assert.Same(second, registry.GetAssetBundle("item"));
        Assert.True(first.IsUnloaded);
        Assert.False(second.IsUnloaded);
        Assert.Equal("first", taken);
        Assert.Equal(["Unload : item"], Messages.Where(m => m.StartsWith("Unload")));
    }

    [Fact]
    public void UnloadOfANameNotRegisteredChangesNothingAndLogsNothing()
    {
        var registry = Registry(("item", null), ("diamondshop", null), ("scene", null));
        var before = Messages.Count;

        foreach (var name in new[] { "3_create", "5_Combat", "all_dungeon" }) registry.Unload(name);

        Assert.Equal(3, registry.loadBundles.Count);
        Assert.Equal(before, Messages.Count);
    }

    [Fact]
    public void ALaterRegistryRemovesItselfAndTheFirstKeepsItsEntries()
    {
        var first = Registry(("item", null));
        // A frame runs after each registry is made, so the first is settled before the copy
        // appears and the copy has had its turn to remove itself.
        Runtime.Step();

        var copy = new SceneObject("Registry copy").AddBehaviour<BackgroundLoadBundle>();
        Runtime.Step();

        Assert.Same(first, BackgroundLoadBundle.instance);
        Assert.False(copy.IsAlive);
        Assert.True(first.CheckIsLoaded("item"));
    }

    [Fact]
    public void TheSceneBundleIsRegisteredWhenItsLoadEnds()
    {
        Directory.CreateDirectory(DataFolder);
        WriteBundle(Path.Combine(DataFolder, "scene"), "scene art");
        var registry = Registry();
        var loader = new SceneObject("Atlas").AddBehaviour<AtlasLoader>();

        loader.StartLoadScene();
        // Not before the load has ended (a load that ended at once is registered at once).
        var registered = registry.CheckIsLoaded("scene");
        // The registry was read before IsDone, so a load that ends between the two reads cannot
        // fail this check.
        Assert.True(!registered || loader.bundleLoadRequest!.IsDone, "The bundle was registered before its load ended.");
        RunUntil(() => registry.CheckIsLoaded("scene"));

        Assert.True(loader.bundleLoadRequest!.IsDone);
        Assert.Equal(1f, loader.progress);
        Assert.Equal("scene art", registry.GetAssetBundle("scene")!.GetText("from"));
    }

    [Fact]
    public void ABundleThatCannotBeLoadedIsNotRegisteredAndIsDownloadedAgain()
    {
        Directory.CreateDirectory(DataFolder);
        // Plain text is no bundle, so the load ends without one. Progress must still reach 1, and
        // the installed version drops from 4 to 0, which makes the next patch plan every group
        // again.
        File.WriteAllText(Path.Combine(DataFolder, "scene"), "cut short");
        File.WriteAllText(Path.Combine(DataFolder, "version.txt"), "4");
        var registry = Registry();
        var loader = new SceneObject("Atlas").AddBehaviour<AtlasLoader>();

        loader.StartLoadScene();
        RunUntil(() => loader.bundleLoadRequest!.IsDone);
        Runtime.Step();

        Assert.False(registry.CheckIsLoaded("scene"));
        Assert.Equal(1f, loader.progress);
        Assert.Equal("0", File.ReadAllText(Path.Combine(DataFolder, "version.txt")));
    }

    [Fact]
    public void AtlasRequestsAreAnsweredFromPackingDataOrWithNone()
    {
        var atlas = new object();
        ResourceLibrary.Register("PackingData/lobby", atlas);
        try
        {
            var answers = new List<object?>();
            var loader = new SceneObject("Atlas").AddBehaviour<AtlasLoader>();
            var inScene = new SceneObject("Scene atlas").AddBehaviour<AtlasLoaderInScene>();

            loader.RequestAtlas<object>("lobby", answers.Add);
            inScene.RequestAtlas<object>("lobby", answers.Add);
            // No atlas has this name: the callback still comes, with null. No frame runs before
            // the check, so all three answers arrive during the calls.
            loader.RequestAtlas<object>("combat", answers.Add);

            Assert.Equal([atlas, atlas, null], answers);
        }
        finally
        {
            ResourceLibrary.Remove("PackingData/lobby");
        }
    }
}
