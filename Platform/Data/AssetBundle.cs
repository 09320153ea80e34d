using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Platform.Core;

namespace Platform.Data;

/// <summary>
/// A loaded asset bundle (made by <see cref="AssetBundleBuilder"/>): assets taken by name and type. JSON
/// assets are read as text or as records, PNG assets as pictures. Taking an asset twice gives the same
/// object. After <see cref="Unload"/> the bundle gives nothing more.
/// </summary>
public sealed class AssetBundle
{
    internal const string ManifestEntry = "manifest.json";
    internal const int FormatVersion = 1;

    /// <summary>No single asset is unpacked beyond this, whatever the zip claims.</summary>
    internal const long MaxAssetBytes = 256L * 1024 * 1024;

    readonly object gate = new();
    readonly Dictionary<string, (AssetType Type, byte[] Data)> assets;
    readonly Dictionary<(string Name, Type Type), object> taken = [];

    AssetBundle(string name, List<(string Name, AssetType Type, byte[] Data)> contents)
    {
        Name = name;
        AssetNames = [.. contents.Select(c => c.Name)];
        assets = contents.ToDictionary(c => c.Name, c => (c.Type, c.Data), StringComparer.Ordinal);
    }

    /// <summary>The file name without its extension ("item" for "Data/item").</summary>
    public string Name { get; }

    /// <summary>The asset names in the order they were added.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>Starts loading a bundle file on a worker thread; poll the operation from the main thread.</summary>
    public static AssetBundleLoad LoadFromFileAsync(string path) => AssetBundleLoad.Start(path);

    public bool Contains(string name)
    {
        lock (gate) return assets.ContainsKey(name);
    }

    public AssetType? TypeOf(string name)
    {
        lock (gate) return assets.TryGetValue(name, out var a) ? a.Type : null;
    }

    /// <summary>A text asset, or the JSON text of a JSON asset.</summary>
    public string? GetText(string name) =>
        Data(name, "text", AssetType.Text, AssetType.Json) is { } data ? Encoding.UTF8.GetString(data) : null;

    /// <summary>A JSON asset as a record (the same object on every call).</summary>
    public T? GetRecord<T>(string name) where T : class, new() => Take(name, AssetType.Json, data =>
    {
        try
        {
            return RecordJson.FromJson<T>(Encoding.UTF8.GetString(data));
        }
        catch (RecordJsonException e)
        {
            Log.Warning($"Asset \"{name}\" in bundle {Name} is not a {typeof(T).Name} record: {e.Message}");
            return null;
        }
    });

    /// <summary>A PNG asset as a picture (the same object on every call).</summary>
    public RgbaTexture? GetPicture(string name) => Take(name, AssetType.Png, data => PictureCodec.Decode(data));

    /// <summary>
    /// Frees the bundle. With <paramref name="keepTakenAssets"/> the assets already taken stay usable;
    /// without it the pictures taken from the bundle are released too (records are the game's own objects).
    /// </summary>
    public void Unload(bool keepTakenAssets)
    {
        lock (gate)
        {
            IsUnloaded = true;
            assets.Clear();
            if (!keepTakenAssets)
                foreach (var picture in taken.Values.OfType<RgbaTexture>()) picture.Release();
            taken.Clear();
        }
    }

    T? Take<T>(string name, AssetType type, Func<byte[], T?> make) where T : class
    {
        lock (gate)
        {
            if (taken.TryGetValue((name, typeof(T)), out var known)) return (T)known;
            if (Data(name, TypeName(type), type) is not { } data) return null;
            var asset = make(data);
            if (asset != null) taken[(name, typeof(T))] = asset;
            return asset;
        }
    }

    byte[]? Data(string name, string wanted, params AssetType[] accepted)
    {
        lock (gate)
        {
            if (IsUnloaded)
                Log.Warning($"Asset \"{name}\" asked of bundle {Name}, which is unloaded.");
            else if (!assets.TryGetValue(name, out var asset))
                Log.Warning($"Bundle {Name} has no asset \"{name}\".");
            else if (!accepted.Contains(asset.Type))
                Log.Warning($"Asset \"{name}\" in bundle {Name} is {TypeName(asset.Type)}, not {wanted}.");
            else
                return asset.Data;
            return null;
        }
    }

    internal static string TypeName(AssetType type) => type switch
    {
        AssetType.Json => "json",
        AssetType.Png => "png",
        _ => "text",
    };

    /// <summary>Reads a bundle file, reporting progress 0..1; throws for anything that is not a whole, valid bundle.</summary>
    internal static AssetBundle Read(string path, Action<float> progress)
    {
        byte[] file;
        using (var stream = File.OpenRead(path))
        {
            if (stream.Length > int.MaxValue) throw new InvalidDataException("the file is too large");
            file = new byte[stream.Length];
            var read = 0;
            while (read < file.Length)
            {
                var n = stream.Read(file, read, Math.Min(64 * 1024, file.Length - read));
                if (n == 0) throw new InvalidDataException("the file was cut short while reading");
                read += n;
                progress(0.8f * read / file.Length);
            }
        }
        using var zip = new ZipArchive(new MemoryStream(file), ZipArchiveMode.Read);
        var listed = ReadManifest(Unpack(zip, ManifestEntry));
        var contents = new List<(string, AssetType, byte[])>();
        foreach (var (name, type, entry) in listed)
        {
            contents.Add((name, type, Unpack(zip, entry)));
            progress(0.8f + 0.2f * contents.Count / listed.Count);
        }
        return new AssetBundle(Path.GetFileNameWithoutExtension(path), contents);
    }

    static byte[] Unpack(ZipArchive zip, string entryName)
    {
        var entry = zip.GetEntry(entryName) ?? throw new InvalidDataException($"entry \"{entryName}\" is missing");
        if (entry.Length > MaxAssetBytes) throw new InvalidDataException($"entry \"{entryName}\" claims {entry.Length} bytes");
        var data = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(data);
        return data;
    }

    static List<(string Name, AssetType Type, string Entry)> ReadManifest(byte[] manifest)
    {
        using var doc = JsonDocument.Parse(manifest);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var version))
            throw new InvalidDataException("the manifest has no format number");
        if (version != FormatVersion) throw new InvalidDataException($"the manifest is format {version}, this game reads {FormatVersion}");
        if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("the manifest has no asset list");
        var result = new List<(string, AssetType, string)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list.EnumerateArray())
        {
            var name = Text(item, "name");
            var entry = Text(item, "entry");
            var type = Text(item, "type") switch
            {
                "json" => AssetType.Json,
                "png" => AssetType.Png,
                "text" => AssetType.Text,
                var other => throw new InvalidDataException($"asset \"{name}\" has the unknown type \"{other}\""),
            };
            if (name.Length == 0 || !names.Add(name)) throw new InvalidDataException($"the asset name \"{name}\" is empty or repeated");
            result.Add((name, type, entry));
        }
        return result;
    }

    static string Text(JsonElement item, string key) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new InvalidDataException($"a manifest entry lacks its \"{key}\"");
}
