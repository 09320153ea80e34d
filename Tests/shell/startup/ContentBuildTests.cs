/*
 * Runs the content builder on small source folders and checks the CDN it writes: numbered version
 * folders, an index, a version list and a signed manifest. Write lays down sources,
 * ContentBuilder.BuildAll turns them into the CDN, and Read looks at the result. Builds within a
 * test mostly share one CDN folder, so each build is compared with the ones before it and their
 * order decides the version numbers. One test also serves the result and runs the real patch scene
 * over it through PatchOnce, which holds builder and patcher to the same format.
 */
using ContentBuild;
using Game.shell.startup;
using Platform.Core;
using Platform.Engine;
using Platform.Services.Patch;

namespace Tests.shell.startup;

public class ContentBuildTests : StartupFixture
{
    string Content => Path.Combine(Folder, "Content");
    string Cdn => Path.Combine(Folder, "cdn");
    string Android => Path.Combine(Cdn, "Android");

    void Write(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    string Read(string relative) => File.ReadAllText(Path.Combine(Android, relative));

    /// <summary>
    /// Made once in memory and shared by the tests of this class; builds sign with the private half
    /// and the checks verify with the public one.
    /// </summary>
    static readonly (string PrivateKeyPem, string PublicKey) key = ManifestSignature.NewKey();

    [Fact]
    public void AnUnchangedRebuildAddsNoVersionAndAChangeAddsOneWithOnlyTheChangedBundle()
    {
        Write("item/ItemPool.json", """{"items":[]}""");
        Write("item/notes.md", "not an asset");
        Write("diamondshop/tabs/0.json", "[1,2]");
        Write("_sources/generator.json", "{}");
        // Neither this script nor the _sources folder gives a bundle or a warning, while notes.md
        // is left out with a warning.
        Write("item/tools/make_item_pool.py", "print()");

        var first = ContentBuilder.BuildAll(Content, Cdn, key.PrivateKeyPem);
        var second = ContentBuilder.BuildAll(Content, Cdn, key.PrivateKeyPem);

        Assert.Equal((1, true), (first.Version, first.AddedVersion));
        // 4_lobby, combat and scene have no sources here, yet the first build makes their bundles
        // too.
        Assert.Equal(["4_lobby", "combat", "diamondshop", "item", "scene"], first.Changed);
        Assert.Equal(["Not an asset (only .json, .png and .txt are): item/notes.md"], first.Warnings);
        Assert.Equal((1, false), (second.Version, second.AddedVersion));
        // Group k of the index belongs to number k of the version list. The text before the first
        // bar is the empty group of version 0, and each name ends in a comma.
        Assert.Equal(("|4_lobby,combat,diamondshop,item,scene,", "0,1"), (Read("index.txt"), Read("version.txt")));
        Assert.Equal(["1"], Directory.GetDirectories(Android).Select(Path.GetFileName));

        Write("item/ItemPool.json", """{"items":[{"code":"ENERGY002"}]}""");
        var third = ContentBuilder.BuildAll(Content, Cdn, key.PrivateKeyPem);

        Assert.Equal((2, true), (third.Version, third.AddedVersion));
        Assert.Equal(["item"], third.Changed);
        Assert.Equal(("|4_lobby,combat,diamondshop,item,scene,|item,", "0,1,2"), (Read("index.txt"), Read("version.txt")));
        // A version folder holds only the bundles that changed, beside the manifest and its
        // signature.
        Assert.Equal(["item", "manifest.json", "manifest.json.sig"], Directory.GetFiles(Path.Combine(Android, "2")).Select(Path.GetFileName).Order());
        var manifest = CdnManifest.Read(Path.Combine(Android, "2", CdnManifest.FileName));
        // The manifest covers unchanged bundles as well, each with the version whose folder holds
        // its newest copy: item is in 2, the others stay in 1.
        Assert.Equal((2, 1, 1), (manifest.Files["item"].Version, manifest.Files["diamondshop"].Version, manifest.Files["scene"].Version));
        Assert.True(ManifestSignature.Verify(File.ReadAllBytes(Path.Combine(Android, "2", CdnManifest.FileName)), Read("2/manifest.json.sig"), key.PublicKey));
    }

    [Fact]
    public void AnInstalledGameDownloadsOnlyWhatTheNextBuildChanged()
    {
        Write("item/ItemPool.json", """{"items":[]}""");
        Write("scene/icons/sword.txt", "a sword");
        // A CDN made before its manifests were signed, and a game without the key: it takes the hashes and says so.
        var unsigned = ContentBuilder.BuildAll(Content, Cdn);
        Assert.Contains(unsigned.Warnings, w => w.StartsWith("No signing key", StringComparison.Ordinal));
        // Port 0 lets the system pick a free port, so the base address can be set only once the
        // server exists.
        Settings.Set("cdn.port", "0");
        Settings.Set("cdn.access_key", "key-of-this-test");
        Settings.Set("cdn.manifest_key", "");
        using var server = new PatchServer(Cdn);
        Settings.Set("cdn.base", server.BaseAddress);

        var firstRun = PatchOnce();
        Assert.Equal("1/4_lobby 1/combat 1/diamondshop 1/item 1/scene", firstRun);
        // The login scene can open while this bundle is still loading, so its registration is
        // awaited separately.
        RunUntil(() => BackgroundLoadBundle.instance!.CheckIsLoaded("scene"));
        Assert.Equal("a sword", BackgroundLoadBundle.instance!.GetAssetBundle("scene")!.GetText("icons/sword"));
        Assert.Contains(Warnings, w => w.Contains("is not signed"));

        // An unchanged build with the key signs the newest manifest; a changed one signs its own.
        Assert.False(ContentBuilder.BuildAll(Content, Cdn, key.PrivateKeyPem).AddedVersion);
        Assert.True(ManifestSignature.Verify(File.ReadAllBytes(Path.Combine(Android, "1", CdnManifest.FileName)), Read("1/manifest.json.sig"), key.PublicKey));
        Write("diamondshop/tabs/0.json", "[100]");
        ContentBuilder.BuildAll(Content, Cdn, key.PrivateKeyPem);
        // Building again without a change must not add a version 3, or the plan below would not
        // end in folder 2.
        ContentBuilder.BuildAll(Content, Cdn, key.PrivateKeyPem);
        // A game that holds the key takes the signed manifest, and says nothing.
        Settings.Set("cdn.manifest_key", key.PublicKey);
        // The first run warned about the unsigned manifest; only warnings after this point count.
        var warningsBefore = Warnings.Count;

        // The first run left version 1 installed, so only the group of version 2 is planned.
        Assert.Equal("2/diamondshop", PatchOnce());
        Assert.DoesNotContain(Warnings.Skip(warningsBefore), w => w.Contains("manifest"));
        Assert.Equal("[100]", BackgroundLoadBundle.instance!.GetAssetBundle("diamondshop")!.GetText("tabs/0"));
        Assert.Equal("2", File.ReadAllText(Path.Combine(DataFolder, "version.txt")));
    }

    /// <summary>Runs the patch scene up to the login scene and gives its download plan.</summary>
    string PatchOnce()
    {
        // Clears what a closed game would lose, while the data folder stays. A registry left from
        // the run before would make the new scene's registry remove itself. ToArray is needed
        // because destroying changes the list being walked.
        BackgroundLoadBundle.instance = null;
        AtlasLoader.instance = null;
        AdventureTransition.instance = null;
        foreach (var kept in Runtime.PersistentScene.RootObjects.ToArray()) SceneObject.DestroyNow(kept);
        Runtime.LoadSceneNow(Runtime.FindScene(GameScenes.Patch)!);
        var patcher = SceneObject.FindBehaviour<VYR_PatchManager>()!;
        RunUntil(() => Scenes.ActiveSceneName == VYR_PatchManager.LoginScene);
        return string.Join(" ", patcher.file_folder.Select(f => f.folder + "/" + f.fileName));
    }

    [Theory]
    [InlineData("a,b")]
    [InlineData("a|b")]
    [InlineData("item.part")]
    public void AFolderThatCannotBeABundleNameStopsTheBuild(string folder)
    {
        // Bars and commas separate groups and names in index.txt, so a name holding one could not
        // be read back. A dot is refused too.
        Write(folder + "/x.json", "{}");

        var e = Assert.Throws<InvalidDataException>(() => ContentBuilder.BuildAll(Content, Cdn));

        Assert.Contains(folder, e.Message);
        // The names are checked before anything is written, so a refused build leaves no half-made
        // CDN.
        Assert.False(Directory.Exists(Android));
    }

    [Fact]
    public void BrokenJsonStopsTheBuildAndNamesTheFile()
    {
        Write("item/ItemPool.json", "{\"items\":[");

        var e = Assert.Throws<InvalidDataException>(() => ContentBuilder.BuildAll(Content, Cdn));

        Assert.StartsWith("item/ItemPool.json: ", e.Message);
    }

    [Fact]
    public void TheGamesOwnContentBuildsAndCommentedTablesPass()
    {
        // The comment and the trailing commas are not strict JSON; the build passes by not
        // throwing.
        Write("item/ItemPool.json", "{\n  // a comment, as the authored tables have\n  \"items\": [],\n}");
        ContentBuilder.BuildAll(Content, Cdn);

        // The key is given because building without one is itself a warning, and the list must be
        // empty.
        var shipped = ContentBuilder.BuildAll(Repository.Content(), Path.Combine(Folder, "shipped-cdn"), key.PrivateKeyPem);
        Assert.Empty(shipped.Warnings);
    }
}
