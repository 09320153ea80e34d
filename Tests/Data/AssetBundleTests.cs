/*
 * Checks asset bundles from writing to unloading. Good bundles are written by AssetBundleBuilder
 * and read back through Load; damaged ones are put together by hand with WriteZip. Loading goes on
 * in the background, so tests wait for IsDone under a time limit before they look at the result.
 * Each test works in its own TempDataFolder, which also collects logged warnings and errors, so
 * that messages can be checked along with results.
 */
using System.IO.Compression;
using System.Text;
using Platform.Data;

namespace Tests.Data;

public class AssetBundleTests
{
    [Serializable]
    public class ItemData
    {
        public string itemCode = "";
        public int itemLevel = 1;
    }

    public class ItemPool
    {
        public List<ItemData> itemList = [];
    }

    /// <summary>
    /// Polls until the load is done and notes the progress seen on the way. The ten-second limit
    /// turns a load that hangs into a failed test. It is meant for good bundles: a failed load
    /// would hand back null despite the non-null return type.
    /// </summary>
    static AssetBundle Load(string path, List<float>? progress = null)
    {
        var load = AssetBundle.LoadFromFileAsync(path);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!load.IsDone && DateTime.UtcNow < deadline)
        {
            progress?.Add(load.Progress);
            Thread.Yield();
        }
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        return load.Result!;
    }

    [Fact]
    public void ABuiltBundleLoadsWithProgressAndGivesAssetsByNameAndType()
    {
        using var folder = new TempDataFolder();
        var path = Path.Combine(folder.Path, "Data", "item");
        var pool = new ItemPool { itemList = [new ItemData { itemCode = "IRON" }, new ItemData { itemCode = "SM0001", itemLevel = 3 }] };
        // Four bytes a pixel, so a 2 by 1 picture takes eight.
        var icon = new RgbaTexture(2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);
        // Random bytes hardly compress, so this padding (4,000,000 characters in Base64) keeps the
        // file large and gives the load some progress to report. The fixed seed makes the content
        // the same in each run.
        var noise = new byte[3_000_000];
        new Random(1).NextBytes(noise);
        new AssetBundleBuilder()
            .AddRecord("ItemPool", pool)
            .AddText("notes", "ไทย😀")
            .AddPng("icon", icon)
            .AddText("padding", Convert.ToBase64String(noise))
            .Write(path);

        var progress = new List<float>();
        var bundle = Load(path, progress);

        // A list equal to its own sorted copy never went backwards.
        Assert.Equal(progress.Order(), progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal("item", bundle.Name);
        Assert.Equal(["ItemPool", "notes", "icon", "padding"], bundle.AssetNames);
        Assert.Equal(AssetType.Png, bundle.TypeOf("icon"));
        Assert.Equal("ไทย😀", bundle.GetText("notes"));
        // A record is stored as JSON, so it can be read as text as well as an object.
        Assert.Equal(RecordJson.ToJson(pool), bundle.GetText("ItemPool"));
        var loaded = bundle.GetRecord<ItemPool>("ItemPool")!;
        Assert.Equal(["IRON", "SM0001"], loaded.itemList.Select(i => i.itemCode));
        // The record is built once and then shared, so a change made through one reference shows
        // in the other.
        Assert.Same(loaded, bundle.GetRecord<ItemPool>("ItemPool"));
        Assert.Equal(icon.Pixels, bundle.GetPicture("icon")!.Pixels);
    }

    [Fact]
    public void TheWrongTypeOrAMissingNameGivesNullAndAWarning()
    {
        using var folder = new TempDataFolder();
        var path = Path.Combine(folder.Path, "shop");
        new AssetBundleBuilder().AddJson("ShopData", "{\"page\":1}").AddPng("icon", new RgbaTexture(1, 1)).Write(path);
        var bundle = Load(path);

        Assert.Null(bundle.GetPicture("ShopData"));
        Assert.Null(bundle.GetText("icon"));
        Assert.Null(bundle.GetRecord<ItemPool>("icon"));
        Assert.Null(bundle.GetRecord<ItemPool>("missing"));
        // One warning for each of the four calls, in call order. A wrong type names both what is
        // stored and what was asked for; a missing name has its own wording.
        Assert.Equal(
            ["Asset \"ShopData\" in bundle shop is json, not png.", "Asset \"icon\" in bundle shop is png, not text.",
             "Asset \"icon\" in bundle shop is png, not json.", "Bundle shop has no asset \"missing\"."],
            folder.Warnings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadKeepsTheTakenAssetsOnlyWhenAsked(bool keep)
    {
        using var folder = new TempDataFolder();
        var path = Path.Combine(folder.Path, "scene");
        new AssetBundleBuilder().AddPng("atlas", new RgbaTexture(4, 4)).AddRecord("pool", new ItemPool()).Write(path);
        var bundle = Load(path);
        var atlas = bundle.GetPicture("atlas")!;
        var pool = bundle.GetRecord<ItemPool>("pool")!;

        bundle.Unload(keepTakenAssets: keep);

        // Without keeping, a picture already handed out is released and loses its pixels; kept, it
        // still has 4 × 4 × 4 = 64 bytes. The record is an ordinary object and stays usable in
        // both cases.
        Assert.Equal(!keep, atlas.IsReleased);
        Assert.Equal(keep ? 64 : 0, atlas.Pixels.Length);
        Assert.NotNull(pool.itemList);
        Assert.True(bundle.IsUnloaded);
        // Keeping covers only what was taken before: an unloaded bundle hands out nothing more and
        // logs a warning, whatever the flag.
        Assert.Null(bundle.GetPicture("atlas"));
        Assert.Contains("unloaded", Assert.Single(folder.Warnings));
    }

    [Theory]
    [InlineData("missing file")]
    [InlineData("not a zip")]
    [InlineData("no manifest")]
    [InlineData("missing entry")]
    [InlineData("unknown type")]
    [InlineData("newer format")]
    public void ABadBundleFileEndsWithANullResultAndAnError(string fault)
    {
        using var folder = new TempDataFolder();
        var path = Path.Combine(folder.Path, "bad");
        // "missing file" has no case on purpose of the test: nothing is written, so the path does
        // not exist.
        switch (fault)
        {
            case "not a zip": File.WriteAllText(path, "hello"); break;
            case "no manifest": WriteZip(path, ("assets/0.json", "{}")); break;
            // The manifest is sound but names an entry that the zip does not hold.
            case "missing entry": WriteZip(path, ("manifest.json", "{\"format\":1,\"assets\":[{\"name\":\"a\",\"type\":\"json\",\"entry\":\"assets/0.json\"}]}")); break;
            // Entry x does exist, so the type alone is at fault.
            case "unknown type": WriteZip(path, ("manifest.json", "{\"format\":1,\"assets\":[{\"name\":\"a\",\"type\":\"wav\",\"entry\":\"x\"}]}"), ("x", "")); break;
            case "newer format": WriteZip(path, ("manifest.json", "{\"format\":2,\"assets\":[]}")); break;
        }

        var load = AssetBundle.LoadFromFileAsync(path);
        SpinWait.SpinUntil(() => load.IsDone, TimeSpan.FromSeconds(10));

        // A failed load still finishes, with progress 1, so code waiting on IsDone does not hang;
        // the null result is what tells failure from success.
        Assert.True(load.IsDone);
        Assert.Null(load.Result);
        Assert.Equal(1f, load.Progress);
        Assert.StartsWith("Asset bundle " + path + " could not be loaded", Assert.Single(folder.Errors));
    }

    [Fact]
    public void TheBuilderRefusesBadAssetsAndWritesTheSameBytesForTheSameAssets()
    {
        using var folder = new TempDataFolder();
        var builder = new AssetBundleBuilder().AddText("a", "x");

        Assert.Throws<ArgumentException>(() => builder.AddText("a", "again"));
        Assert.Throws<ArgumentException>(() => builder.AddJson("b", "{broken"));
        Assert.Throws<ArgumentException>(() => builder.AddPng("c", Encoding.ASCII.GetBytes("not a png")));
        Assert.Throws<ArgumentException>(() => builder.AddText("", "x"));
        // The four refused assets (name taken, broken JSON, bytes that are no PNG, no name) leave
        // the builder as it was, with just the first text in it.
        Assert.Equal(1, builder.Count);

        // Writing does not use up the builder, so it can write the same assets again.
        builder.Write(Path.Combine(folder.Path, "one"));
        builder.Write(Path.Combine(folder.Path, "two"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Path, "one")), File.ReadAllBytes(Path.Combine(folder.Path, "two")));
        // Nothing in the file depends on the clock, so a rebuild an hour later gives the same bytes too.
        using var zip = ZipFile.OpenRead(Path.Combine(folder.Path, "one"));
        // Zip entries carry a write time, which would make the bytes differ between builds unless
        // it is fixed.
        Assert.All(zip.Entries, e => Assert.Equal(2000, e.LastWriteTime.Year));
    }

    /// <summary>
    /// Create mode lets one entry be open at a time, so each stream must be closed at the end of
    /// its round before the next entry is made. It also refuses a path that already exists.
    /// </summary>
    static void WriteZip(string path, params (string Name, string Text)[] entries)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
    }
}
