/*
 * Drives the real patch scene against a local CDN and checks what it plans, downloads, installs
 * and shows. Tests that need a well-formed CDN use WriteCdn and Serve, while those that need
 * broken, stalled or redirected answers script them path by path with ScriptedCdn, mostly through
 * HostileCdn. SeedData sets the state of an earlier install, and it and the settings must be in
 * place before OpenPatchScene, since the patcher works from them once frames run. Every bundle
 * carries the name of the folder it came from, so From tells a downloaded copy from a seeded one.
 * A run ends either in the login scene or in the Retry box.
 */
using System.Collections;
using Game.shell.startup;
using Platform.Core;
using Platform.Engine;
using Platform.Services.Patch;

namespace Tests.shell.startup;

public class PatcherTests : StartupFixture
{
    /// <summary>
    /// One test checks that this text never shows up in the log, another that it is not sent on to
    /// a different origin.
    /// </summary>
    const string Key = "0f3a9c1e-77b2-4c0d-9e6f-1a2b3c4d5e6f-ab12-cd34";
    /// <summary>
    /// The bundles the patch scene loads before login. They are seeded so that a plan that leaves
    /// some of them out can still finish.
    /// </summary>
    static readonly string[] BaseBundles = ["item", "diamondshop", "scene"];

    /// <summary>An atlas loader whose "scene" progress the test sets by hand.</summary>
    sealed class ScriptedAtlasLoader : AtlasLoader
    {
        /// <summary>
        /// Tells the test that the patcher has begun this loader, the point from which it waits on
        /// progress.
        /// </summary>
        public bool Started;

        /// <summary>
        /// Never ends and never touches progress, so the value changes only when the test sets it.
        /// </summary>
        public override IEnumerator LoadFile()
        {
            Started = true;
            while (true) yield return null;
        }
    }

    /// <summary>The game's own loader, held so that the "scene" bundle finishes before the login scene opens, or
    /// starts only once it has.</summary>
    sealed class OrderedAtlasLoader : AtlasLoader
    {
        public bool FinishesBeforeLogin;
        /// <summary>
        /// Recorded when the load ends; the test compares it with FinishesBeforeLogin to prove that
        /// the intended order really took place.
        /// </summary>
        public bool FinishedBeforeLogin;

        public override IEnumerator LoadFile()
        {
            if (!FinishesBeforeLogin)
            {
                // Far enough for the patcher to open the login scene, and no further until it has.
                progress = 0.4f;
                while (Scenes.ActiveSceneName != VYR_PatchManager.LoginScene) yield return null;
            }
            // The base loader is stepped by hand, so that progress can be overwritten between its
            // steps.
            var load = base.LoadFile();
            // The MoveNext that returns false skips the body, so the final progress set by the
            // base loader stands and the patcher sees it go straight from 0 to done.
            while (load.MoveNext())
            {
                // Short of what the patcher waits for until the load is whole.
                if (FinishesBeforeLogin) progress = 0;
                yield return load.Current;
            }
            FinishedBeforeLogin = Scenes.ActiveSceneName != VYR_PatchManager.LoginScene;
        }
    }

    /// <summary>Lays out a CDN folder as the patcher reads it; every named file is a bundle that says which folder it came from.</summary>
    string WriteCdn(string index, string versions)
    {
        var root = Path.Combine(Folder, "cdn");
        var android = Directory.CreateDirectory(Path.Combine(root, "Android")).FullName;
        File.WriteAllText(Path.Combine(android, "index.txt"), index);
        File.WriteAllText(Path.Combine(android, "version.txt"), versions);
        // "|item,diamondshop,|scene,item," splits into an empty piece, then the groups of versions
        // 1 and 2, and "0,1,2" splits into matching numbers. The loop starts at 1 because piece 0
        // is empty.
        var pieces = index.Split('|');
        var numbers = versions.Split(',');
        // Stops at the shorter list, so an index and a version list that do not match can still be
        // written. Names that could lead out of the folder stay in index.txt but get no file.
        // "version.txt" does get one, so the patcher has to refuse it by name and not because it
        // is missing.
        for (var k = 1; k < pieces.Length && k < numbers.Length; k++)
            foreach (var name in pieces[k].Split(',').Where(n => n.Length > 0 && n != "." && !n.Contains('/') && !n.Contains('\\') && !n.Contains("..")))
            {
                Directory.CreateDirectory(Path.Combine(android, numbers[k]));
                WriteBundle(Path.Combine(android, numbers[k], name), numbers[k]);
            }
        return root;
    }

    /// <summary>
    /// The port and key are set before the server is made, and the base address after, when the
    /// chosen port is known. The caller disposes the server.
    /// </summary>
    PatchServer Serve(string cdnFolder)
    {
        Settings.Set("cdn.port", "0");
        Settings.Set("cdn.access_key", Key);
        var server = new PatchServer(cdnFolder);
        Settings.Set("cdn.base", server.BaseAddress);
        return server;
    }

    /// <summary>The data folder as an earlier run left it: the three start-up bundles, and the installed version when given.</summary>
    void SeedData(int? installed)
    {
        Directory.CreateDirectory(DataFolder);
        foreach (var name in BaseBundles) WriteBundle(Path.Combine(DataFolder, name), "seed");
        // A copy kept outside the data folder, to compare byte for byte after a patch that must
        // not have touched the installed file.
        File.Copy(Path.Combine(DataFolder, "item"), Path.Combine(Folder, "seed-item"));
        // Null leaves no version.txt, as on a first run; the patcher then counts from version 0.
        if (installed is { } v) File.WriteAllText(Path.Combine(DataFolder, "version.txt"), v.ToString());
    }

    /// <summary>
    /// Returns before the patcher's frames have run, so a test can still swap its parts, such as
    /// atlasLoader.
    /// </summary>
    VYR_PatchManager OpenPatchScene()
    {
        Runtime.LoadSceneNow(Runtime.FindScene(GameScenes.Patch)!);
        return SceneObject.FindBehaviour<VYR_PatchManager>()!;
    }

    static PatchMessageBox Box(VYR_PatchManager patcher) => (PatchMessageBox)patcher.view;

    static (string, string) Shown(PatchMessageBox box) =>
        (box.message.Content, box.buttonLabel.Content);

    /// <summary>
    /// Gives the number of the CDN folder the registered bundle came from, or "seed" for one that
    /// SeedData wrote.
    /// </summary>
    static string From(string bundle) => BackgroundLoadBundle.instance!.GetAssetBundle(bundle)!.GetText("from")!;

    [Theory]
    // The three installs of versions 0, 1 and 2; each name sits only in the newest group that lists it.
    [InlineData("|item,diamondshop,|scene,item,", "0,1,2", null, "2/scene 2/item 1/diamondshop", "0.0.0.0 Update to 0.0.0.2")]
    [InlineData("|item,diamondshop,|scene,item,", "0,1,2", 1, "2/scene 2/item", "0.0.0.1 Update to 0.0.0.2")]
    [InlineData("|item,diamondshop,|scene,item,", "0,1,2", 2, "", "0.0.0.2 Up to Date")]
    // A name without its trailing comma is not taken.
    [InlineData("|item,diamondshop", "0,1", 0, "1/item", "0.0.0.0 Update to 0.0.0.1")]
    // A group whose names all sit in newer groups downloads nothing.
    [InlineData("|item,|diamondshop,item,", "0,3,7", 0, "7/diamondshop 7/item", "0.0.0.0 Update to 0.0.0.7")]
    // Names that would leave the folder or name one (".", which would request the version folder itself),
    // the empty name and the patcher's own file are skipped.
    [InlineData("|../scene,a/b,c\\d,..,,.,version.txt,item,", "0,1", 0, "1/item", "0.0.0.0 Update to 0.0.0.1")]
    // An installed version above the online one downloads nothing and is lowered to it.
    [InlineData("|item,", "0,1", 5, "", "0.0.0.5 Update to 0.0.0.1")]
    public void PlansDownloadsAndOpensLogin(string index, string versions, int? installed, string plan, string versionLine)
    {
        using var server = Serve(WriteCdn(index, versions));
        SeedData(installed);
        var installedFile = Path.Combine(DataFolder, "version.txt");
        // An old write time set by hand; if it is still there at the end, the patcher did not
        // write the file.
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        if (installed != null) File.SetLastWriteTimeUtc(installedFile, longAgo);
        var patcher = OpenPatchScene();

        RunUntil(() => Scenes.ActiveSceneName == "2_Login");

        // The plan runs from the newest group down. With nothing installed and groups 1 (item,
        // diamondshop) and 2 (scene, item), it takes scene and item from 2, then only diamondshop
        // from 1, because item was already taken. With 1 installed, group 1 is left out.
        Assert.Equal(plan, string.Join(" ", patcher.file_folder.Select(f => f.folder + "/" + f.fileName)));
        Assert.Equal(versionLine, patcher.version_text.Content);
        // The last number of the list is what ends up installed, also when the installed one was
        // higher: 5 becomes 1.
        Assert.Equal(versions.Split(',')[^1], File.ReadAllText(installedFile));
        // Already up to date: the file is not written again.
        Assert.Equal(installed?.ToString() == versions.Split(',')[^1], File.GetLastWriteTimeUtc(installedFile) == longAgo);
        foreach (var f in patcher.file_folder) Assert.True(File.Exists(Path.Combine(DataFolder, f.fileName)));
        // ToDictionary throws on a repeated key, so this also proves that no file is planned
        // twice. A name outside the plan must still hold its seeded copy.
        var newest = patcher.file_folder.ToDictionary(f => f.fileName, f => f.folder);
        Assert.Equal(newest.GetValueOrDefault("item", "seed"), From("item"));
        Assert.Equal(newest.GetValueOrDefault("diamondshop", "seed"), From("diamondshop"));
        Assert.Empty(Directory.GetFiles(DataFolder, "*.part*"));
        var skipped = Warnings.Count(w => w.StartsWith("The patch index names a file that is not a plain name"));
        // Seven names are refused: "../scene", "a/b", "c\d", "..", the empty one between two
        // commas, "." and "version.txt". The end of the text after the last comma does not count
        // as a name.
        Assert.Equal(index.Contains("../scene") ? 7 : 0, skipped);
        Assert.DoesNotContain(Messages, m => m.Contains(Key));
    }

    // The "scene" bundle loads on a worker while the patcher waits for 40 %: it may finish in the very frame
    // that asks for the login scene, or only once that scene is open. Either way it ends registered.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSceneBundleIsRegisteredWhetherItFinishesBeforeOrAfterLoginOpens(bool finishesFirst)
    {
        using var server = Serve(WriteCdn("|item,diamondshop,scene,", "0,1"));
        var patcher = OpenPatchScene();
        // The replacement goes under the same parent as the loader it replaces. The old one is
        // destroyed first, so the two never exist side by side.
        var holder = AtlasLoader.instance!.Owner.Parent!;
        SceneObject.DestroyNow(AtlasLoader.instance.Owner);
        var atlas = new SceneObject("AtlasLoader").AddBehaviour<OrderedAtlasLoader>(a => a.FinishesBeforeLogin = finishesFirst);
        atlas.Owner.SetParent(holder);
        patcher.atlasLoader = atlas;

        // Both conditions are awaited together because they come true in a different order in the
        // two cases.
        RunUntil(() => Scenes.ActiveSceneName == "2_Login" && BackgroundLoadBundle.instance?.CheckIsLoaded("scene") == true);

        Assert.Equal(finishesFirst, atlas.FinishedBeforeLogin);
        // The order is the same either way: "scene" comes last and is registered once.
        Assert.Equal(["item", "diamondshop", "scene"], BackgroundLoadBundle.instance!.loadBundles.Select(b => b.fileName));
        Assert.Equal(1f, AtlasLoader.instance!.progress);
        Assert.Equal("1", From("scene"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void LoginOpensWhenTheSceneBundleReachesFortyPercent(float startProgress)
    {
        using var server = Serve(WriteCdn("|item,diamondshop,", "0,1"));
        var patcher = OpenPatchScene();
        SceneObject.DestroyNow(AtlasLoader.instance!.Owner);
        var atlas = new SceneObject("Atlas").AddBehaviour<ScriptedAtlasLoader>(a => a.progress = startProgress);
        patcher.atlasLoader = atlas;

        RunUntil(() => atlas.Started);
        // With progress already at 1 the wait is over as soon as it begins, so a single frame must
        // open the login scene.
        if (startProgress >= 0.4f)
        {
            Runtime.Step();
            Assert.Equal("2_Login", Scenes.ActiveSceneName);
            return;
        }
        Assert.Equal("Load file (3 / 3)", patcher.percentText.Content);
        // 0.39 is just below the limit. Several frames run at each value, so a login scene that
        // opens a little late would be noticed too.
        foreach (var p in new[] { 0.2f, 0.39f })
        {
            atlas.progress = p;
            Runtime.RunFrames(3);
            Assert.NotEqual("2_Login", Scenes.ActiveSceneName);
            // The last stretch of the bar is scaled to the limit: 0.2 gives 0.95, 0.39 gives
            // 0.9975, and 0.4 would give exactly 1.
            Assert.Equal(0.9f + 0.25f * p, patcher.percentBar.FillAmount, 5);
        }
        atlas.progress = 0.4f;
        Runtime.Step();
        Assert.Equal("2_Login", Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The value in a unit is rounded before it is compared with two. 1536 bytes are 1.5 Kb, which
    /// rounds to 2, but 1024 bytes are 1 Kb and stay in bytes. 1,500,000 bytes are about 1.43 Mb,
    /// which rounds to 1, so they show as 1465Kb. A half goes to the even number: 2560 bytes are
    /// 2.5 Kb and read "2Kb".
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(1024, "1024B")]
    [InlineData(1536, "2Kb")]
    [InlineData(2559, "2Kb")]
    [InlineData(2560, "2Kb")]
    [InlineData(3_000_000, "3Mb")]
    [InlineData(1_500_000, "1465Kb")]
    [InlineData(int.MaxValue, "2Gb")]
    public void SizesReadInTheLargestUnitThatGivesAtLeastTwo(int bytes, string text) =>
        Assert.Equal(text, VYR_PatchManager.ToPrettySize(bytes));

    /// <summary>
    /// Three misfits: two groups with a number for only one of them, a version that is not a
    /// number, and a blank version list.
    /// </summary>
    [Theory]
    [InlineData("|item,|scene,", "0,1")]
    [InlineData("|item,", "0,one")]
    [InlineData("|item,", " ")]
    public void AVersionFileThatDoesNotFitTheIndexAsksToRetry(string index, string versions)
    {
        using var server = Serve(WriteCdn(index, versions));
        var patcher = OpenPatchScene();

        RunUntil(() => Box(patcher).Owner.ActiveSelf);

        Assert.Equal(("Can't connect to server", "Retry"), Shown(Box(patcher)));
        Assert.Empty(patcher.file_folder);
        // Nothing was seeded, so the file must still be missing: a failed check writes no version.
        Assert.False(File.Exists(Path.Combine(DataFolder, "version.txt")));
    }

    [Fact]
    public void AFileCutShortIsNotInstalledAndStopsAfterBoundedTriesWithARetry()
    {
        // Group 1 is empty and item belongs to version 2. Its reply breaks off after 100 of 5000
        // bytes, and a path not listed here gets null.
        using var server = new ScriptedCdn(path => path switch
        {
            "/Android/index.txt" => ScriptedCdn.Reply.Text("||item,"),
            "/Android/version.txt" => ScriptedCdn.Reply.Text("0,1,2"),
            "/Android/2/item" => new ScriptedCdn.Reply(200, new byte[5000], CutAfter: 100),
            _ => null,
        });
        Settings.Set("cdn.base", server.BaseAddress);
        SeedData(installed: 1);
        var box = Box(OpenPatchScene());

        RunUntil(() => box.Owner.ActiveSelf);

        // Each try asks for the file again from the CDN, and the count stops at the limit.
        Assert.Equal(VYR_PatchManager.MaxTries, server.CountOf("/2/item"));
        Assert.Equal(("Can't connect to server", "Retry"), Shown(box));
        Assert.Equal("1", File.ReadAllText(Path.Combine(DataFolder, "version.txt")));
        // The installed bundle is still the seeded one: a download replaces it only when it is
        // whole.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Folder, "seed-item")), File.ReadAllBytes(Path.Combine(DataFolder, "item")));
        Assert.Empty(Directory.GetFiles(DataFolder, "*.part*"));
        // The box waits on the player: still a loading screen, but once it has come up no step is due, so its
        // frames keep the beat.
        Runtime.RunFrames(2);
        Assert.True(Clock.LoadingScreen);
        Assert.False(Runtime.LoadingStepDue);

        // Retry starts over from the index, not from the failed file, which is why a second index
        // request is awaited.
        box.Press();
        Assert.False(box.Owner.ActiveSelf);
        RunUntil(() => server.CountOf("index.txt") == 2);
        Assert.Contains(" Reload ", Messages);
    }

    // ---- a CDN that answers badly: every bad answer ends in the Retry box, no bad file is ever installed ----

    /// <summary>The online version 2 of a CDN whose index names only "item"; the game has version 1 installed.</summary>
    sealed class HostileSetup
    {
        public readonly byte[] Item;
        public readonly string Manifest;
        public readonly (string PrivateKeyPem, string PublicKey) Key = ManifestSignature.NewKey();

        /// <summary>
        /// The bundle is written once and read back as bytes, so the reply and the hash in the
        /// manifest come from the same content.
        /// </summary>
        public HostileSetup(string folder)
        {
            var path = Path.Combine(folder, "cdn-item");
            WriteBundle(path, "2");
            Item = File.ReadAllBytes(path);
            Manifest = ManifestFor(2, Item);
        }

        public static string ManifestFor(int version, byte[] item)
        {
            var manifest = new CdnManifest { Version = version };
            // The entry names folder 2 whatever version the manifest itself claims, so manifests
            // made for versions 1 and 2 differ only in their own number.
            manifest.Files["item"] = new CdnManifest.CdnFile(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(item)), item.Length, 2);
            return manifest.ToJson();
        }

        /// <summary>
        /// Signs the UTF-8 bytes of the manifest text. Without a key it uses the one the game is
        /// set to accept; another key gives a signature the game must refuse.
        /// </summary>
        public string Sign(string manifest, string? privateKey = null) =>
            ManifestSignature.Sign(System.Text.Encoding.UTF8.GetBytes(manifest), privateKey ?? Key.PrivateKeyPem);
    }

    ScriptedCdn HostileCdn(HostileSetup setup, Func<string, ScriptedCdn.Reply?> script)
    {
        // The test's script is asked first, and null falls through to a well-behaved answer, so a
        // test lists only the paths that differ. To leave a file out, a script must therefore
        // return a 404 reply, not null.
        var cdn = new ScriptedCdn(path => script(path) ?? path switch
        {
            "/Android/index.txt" => ScriptedCdn.Reply.Text("||item,"),
            "/Android/version.txt" => ScriptedCdn.Reply.Text("0,1,2"),
            "/Android/2/item" => ScriptedCdn.Reply.Bytes(setup.Item),
            "/Android/2/manifest.json" => ScriptedCdn.Reply.Text(setup.Manifest),
            "/Android/2/manifest.json.sig" => ScriptedCdn.Reply.Text(setup.Sign(setup.Manifest)),
            _ => null,
        });
        Settings.Set("cdn.base", cdn.BaseAddress);
        Settings.Set("cdn.access_key", Key);
        Settings.Set("cdn.manifest_key", setup.Key.PublicKey);
        // Short, so that a stalled reply fails quickly on each of its tries.
        Settings.Set("http.timeout_seconds", "0.3");
        SeedData(installed: 1);
        return cdn;
    }

    /// <summary>
    /// Sends the first third of the body and then holds the connection open. For the 7 bytes of
    /// "||item," that is 2 bytes.
    /// </summary>
    static ScriptedCdn.Reply Stalled(byte[] body) => new(200, body, CutAfter: body.Length / 3, Stall: true);

    /// <summary>
    /// The number is how often the file itself is asked for. A bad index or manifest stops the
    /// patch before any download, hence 0, while a bad file is tried again up to the limit. A body
    /// without Content-Length that lacks its last 7 bytes can be told from a whole one only by the
    /// manifest.
    /// </summary>
    [Theory]
    [InlineData("the index stalls after its first bytes", 0)]
    [InlineData("the file stalls after its first bytes", VYR_PatchManager.MaxTries)]
    [InlineData("the file is short and has no Content-Length", VYR_PatchManager.MaxTries)]
    [InlineData("the file is not the one the manifest names", VYR_PatchManager.MaxTries)]
    [InlineData("the manifest is signed with another key", 0)]
    [InlineData("the manifest is altered after signing", 0)]
    [InlineData("the manifest is an older version's", 0)]
    [InlineData("the manifest stalls", 0)]
    [InlineData("there is no manifest", 0)]
    [InlineData("the manifest is not signed", 0)]
    public void ABadAnswerEndsInTheRetryBoxAndInstallsNothing(string answer, int fileRequests)
    {
        var setup = new HostileSetup(Folder);
        var other = ManifestSignature.NewKey();
        // Signed below with the accepted key and naming the right file, so only its version
        // number, 1 instead of 2, gives it away.
        var older = HostileSetup.ManifestFor(1, setup.Item);
        // The texts must match the test data exactly, or the switch gives null, the CDN behaves
        // and the box never comes. The altered manifest gets a 1 put before the size, so 500 would
        // become 1500: still valid JSON, but no longer what was signed.
        using var cdn = HostileCdn(setup, path => (answer, path) switch
        {
            ("the index stalls after its first bytes", "/Android/index.txt") => Stalled("||item,"u8.ToArray()),
            ("the file stalls after its first bytes", "/Android/2/item") => Stalled(setup.Item),
            ("the file is short and has no Content-Length", "/Android/2/item") => new ScriptedCdn.Reply(200, setup.Item, SendLength: false, CutAfter: setup.Item.Length - 7),
            ("the file is not the one the manifest names", "/Android/2/item") => ScriptedCdn.Reply.Bytes(setup.Item.Select(b => (byte)~b).ToArray()),
            ("the manifest is signed with another key", "/Android/2/manifest.json.sig") => ScriptedCdn.Reply.Text(setup.Sign(setup.Manifest, other.PrivateKeyPem)),
            ("the manifest is altered after signing", "/Android/2/manifest.json") => ScriptedCdn.Reply.Text(setup.Manifest.Replace("\"size\": ", "\"size\": 1")),
            ("the manifest is an older version's", "/Android/2/manifest.json") => ScriptedCdn.Reply.Text(older),
            ("the manifest is an older version's", "/Android/2/manifest.json.sig") => ScriptedCdn.Reply.Text(setup.Sign(older)),
            ("the manifest stalls", "/Android/2/manifest.json") => Stalled(System.Text.Encoding.UTF8.GetBytes(setup.Manifest)),
            // With the key held, a CDN that leaves the manifest or its signature out is not patched from.
            ("there is no manifest", "/Android/2/manifest.json") => new ScriptedCdn.Reply(404, []),
            ("the manifest is not signed", "/Android/2/manifest.json.sig") => new ScriptedCdn.Reply(404, []),
            _ => null,
        });
        var box = Box(OpenPatchScene());

        RunUntil(() => box.Owner.ActiveSelf);

        Assert.Equal(("Can't connect to server", "Retry"), Shown(box));
        Assert.Equal(fileRequests, cdn.CountOf("/2/item"));
        Assert.Equal("1", File.ReadAllText(Path.Combine(DataFolder, "version.txt")));
        // The version number and the bundle both stay as seeded, so the next start finds a
        // consistent version 1.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Folder, "seed-item")), File.ReadAllBytes(Path.Combine(DataFolder, "item")));
        Assert.Empty(Directory.GetFiles(DataFolder, "*.part*"));
        Assert.Empty(Directory.GetFiles(DataFolder, "*.download"));
    }

    [Theory]
    [InlineData("signed", null)]
    [InlineData("unsigned, no key in the game", "is not signed")]
    [InlineData("no key in the game", "No manifest key is set")]
    [InlineData("no manifest, no key in the game", "publishes no manifest")]
    public void AWholeFileIsInstalledAndAMissingCheckIsLogged(string kind, string? warning)
    {
        var setup = new HostileSetup(Folder);
        using var cdn = HostileCdn(setup, path => (kind, path) switch
        {
            ("unsigned, no key in the game", "/Android/2/manifest.json.sig") => new ScriptedCdn.Reply(404, []),
            ("no manifest, no key in the game", "/Android/2/manifest.json") => new ScriptedCdn.Reply(404, []),
            // Without a manifest a body without its length can only be taken as it comes.
            ("no manifest, no key in the game", "/Android/2/item") => new ScriptedCdn.Reply(200, setup.Item, SendLength: false),
            _ => null,
        });
        // Only a game without the manifest key falls back.
        if (kind.Contains("no key in the game")) Settings.Set("cdn.manifest_key", "");
        // The scene is opened only here because HostileCdn sets the manifest key, and the keyless
        // cases clear it again afterwards.
        OpenPatchScene();

        RunUntil(() => Scenes.ActiveSceneName == "2_Login");

        Assert.Equal("2", From("item"));
        Assert.Equal("2", File.ReadAllText(Path.Combine(DataFolder, "version.txt")));
        // Case is ignored so that any warning about the manifest is caught; the signed case must
        // give none at all.
        var manifestWarnings = Warnings.Where(w => w.Contains("manifest", StringComparison.OrdinalIgnoreCase)).ToList();
        if (warning == null) Assert.Empty(manifestWarnings);
        else Assert.Contains(manifestWarnings, w => w.Contains(warning));
    }

    [Fact]
    public void ThePatchScreenIsALoadingScreenWithAStepDueBetweenItsWaitsAndNoneWhileItWaits()
    {
        using var cdn = HostileCdn(new HostileSetup(Folder), _ => null);
        var patcher = OpenPatchScene();
        // From its first frame.
        Assert.True(Clock.LoadingScreen);
        var seen = new List<(string Step, bool Due)>();

        // The condition doubles as a probe: each time it is checked it records the current step
        // and whether a loading step was due.
        RunUntil(() =>
        {
            // Tested from the last step back to the first, because totalFile can still be above
            // zero when the bundles load and would hide that later step.
            var step = Scenes.ActiveSceneName == "2_Login" ? "login"
                : patcher.percentText.Content.StartsWith("Load file", StringComparison.Ordinal) ? "bundles"
                : patcher.totalFile > 0 ? "downloads" : "index and versions";
            seen.Add((step, Runtime.LoadingStepDue));
            Assert.Equal(step != "login", Clock.LoadingScreen);
            return step == "login";
        });

        // GroupBy keeps the order in which keys first appear, so comparing the keys also proves
        // the order of the steps.
        var due = seen.GroupBy(s => s.Step).ToDictionary(g => g.Key, g => g.Select(s => s.Due).ToHashSet());
        Assert.Equal(["index and versions", "downloads", "bundles", "login"], due.Keys);
        // The step after each answer is due at once.
        Assert.Contains(true, due["index and versions"]);
        // The half-second pause after the download is a wait like any other: no step is due in it.
        Assert.Contains(false, due["downloads"]);
        Assert.Contains(true, due["bundles"]);
        // Once login is open no check may have found a step due, so the set holds false alone.
        Assert.Equal([false], due["login"]);
        Assert.Equal("2", From("item"));
    }

    [Fact]
    public void TheAccessKeyGoesOnlyToTheCdnsOwnOrigin()
    {
        var setup = new HostileSetup(Folder);
        // A second server with its own address, so the last redirect leaves the CDN's origin. It
        // serves the same bytes, so the file still passes the manifest's check.
        using var elsewhere = new ScriptedCdn(path => path == "/item" ? ScriptedCdn.Reply.Bytes(setup.Item) : null);
        using var cdn = HostileCdn(setup, path => path switch
        {
            "/Android/2/item" => ScriptedCdn.Reply.Redirect("/moved/item"),
            "/moved/item" => ScriptedCdn.Reply.Redirect(elsewhere.BaseAddress + "item"),
            _ => null,
        });
        OpenPatchScene();

        RunUntil(() => Scenes.ActiveSceneName == "2_Login");

        Assert.Equal("2", From("item"));
        // The first redirect stays on the CDN, so that request must carry the key as well. The
        // .txt files are left out of this check.
        Assert.All(cdn.Requests.Where(r => !r.Path.EndsWith(".txt", StringComparison.Ordinal)), r => Assert.Equal(Key, r.AccessKey));
        Assert.Contains(cdn.Requests, r => r.Path == "/moved/item");
        // Exactly one request reached the other server, and it carried no key.
        Assert.Equal([("/item", (string?)null)], elsewhere.Requests);
    }
}
