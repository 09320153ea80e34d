using System.Buffers;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Platform.Data;

/// <summary>
/// Makes an asset bundle file: a zip holding "manifest.json" (each asset's name, type and entry) and one entry
/// per asset. The same assets always give the same bytes, so an unchanged bundle never needs downloading again.
/// </summary>
public sealed class AssetBundleBuilder
{
    static readonly DateTimeOffset fixedStamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    readonly List<(string Name, AssetType Type, byte[] Data)> assets = [];

    public int Count => assets.Count;

    // The game's readers of authored tables take comments and trailing commas, so the check does too.
    static readonly JsonDocumentOptions authored = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Adds JSON text, checked to be well formed.</summary>
    public AssetBundleBuilder AddJson(string name, string json)
    {
        try
        {
            using var _ = JsonDocument.Parse(json, authored);
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"asset \"{name}\" is not valid JSON: {e.Message}", nameof(json), e);
        }
        return Add(name, AssetType.Json, Encoding.UTF8.GetBytes(json));
    }

    /// <summary>Adds a record as JSON through the record serialiser.</summary>
    public AssetBundleBuilder AddRecord(string name, object record) => AddJson(name, RecordJson.ToJson(record));

    public AssetBundleBuilder AddText(string name, string text) => Add(name, AssetType.Text, Encoding.UTF8.GetBytes(text));

    public AssetBundleBuilder AddPng(string name, byte[] png)
    {
        if (!PictureCodec.IsPng(png)) throw new ArgumentException($"asset \"{name}\" is not a PNG file", nameof(png));
        return Add(name, AssetType.Png, png);
    }

    public AssetBundleBuilder AddPng(string name, RgbaTexture picture) => Add(name, AssetType.Png, PictureCodec.EncodePng(picture));

    /// <summary>Writes the bundle; the file is replaced in one step, so a reader never sees half of it.</summary>
    public void Write(string path)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(zip, AssetBundle.ManifestEntry, Manifest(), CompressionLevel.Optimal);
            for (var i = 0; i < assets.Count; i++)
            {
                var (_, type, data) = assets[i];
                // PNG is compressed already.
                AddEntry(zip, EntryName(i), data, type == AssetType.Png ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
            }
        }
        AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    byte[] Manifest()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = JsonText.CreateWriter(buffer, indented: true))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", AssetBundle.FormatVersion);
            writer.WriteStartArray("assets");
            for (var i = 0; i < assets.Count; i++)
            {
                writer.WriteStartObject();
                writer.WritePropertyName("name");
                JsonText.WriteString(writer, assets[i].Name);
                writer.WriteString("type", AssetBundle.TypeName(assets[i].Type));
                writer.WriteString("entry", EntryName(i));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    string EntryName(int index) => $"assets/{index}.{AssetBundle.TypeName(assets[index].Type)}";

    AssetBundleBuilder Add(string name, AssetType type, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (assets.Exists(a => a.Name == name)) throw new ArgumentException($"the bundle already has an asset \"{name}\"", nameof(name));
        assets.Add((name, type, data));
        return this;
    }

    static void AddEntry(ZipArchive zip, string entryName, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(entryName, level);
        entry.LastWriteTime = fixedStamp;
        using var stream = entry.Open();
        stream.Write(data);
    }
}
