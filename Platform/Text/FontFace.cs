using HarfBuzzSharp;
using SkiaSharp;

namespace Platform.Text;

/// <summary>
/// One font file (or one face of a collection) opened twice over: by Skia, which draws its glyphs into the atlas,
/// and by HarfBuzz, which shapes text with it. Metrics are in pixels for a given size.
/// </summary>
public sealed class FontFace : IDisposable
{
    static int nextId;

    readonly Blob? blob;
    readonly Face face;
    readonly float ascender;
    readonly float descender;

    FontFace(string family, string path, int faceIndex, bool bold, bool italic, TextScript script, SKTypeface typeface, Blob? blob, Face face)
    {
        Id = Interlocked.Increment(ref nextId);
        Family = family;
        Path = path;
        FaceIndex = faceIndex;
        IsBold = bold;
        IsItalic = italic;
        Script = script;
        Typeface = typeface;
        this.blob = blob;
        this.face = face;
        ShapingFont = new HarfBuzzSharp.Font(face);
        UnitsPerEm = Math.Max(1, face.UnitsPerEm);
        if (ShapingFont.TryGetHorizontalFontExtents(out var extents))
        {
            ascender = extents.Ascender;
            descender = -extents.Descender;
        }
    }

    /// <summary>Process-unique id, part of the atlas key.</summary>
    public int Id { get; }
    public string Family { get; }
    public string Path { get; }
    public int FaceIndex { get; }
    public bool IsBold { get; }
    public bool IsItalic { get; }
    /// <summary>The script this face was chosen for; other scripts reach it only through fallback.</summary>
    public TextScript Script { get; }

    /// <summary>Its glyphs are pictures in their own colours (the emoji face), not shapes to tint.</summary>
    public bool IsColor => Script == TextScript.Emoji;
    public int UnitsPerEm { get; }

    internal SKTypeface Typeface { get; }
    internal HarfBuzzSharp.Font ShapingFont { get; }

    /// <summary>Opens a face of a font file; null (never an exception) when the file is missing or unreadable.</summary>
    public static FontFace? Open(string path, int faceIndex, TextScript script, bool bold = false, bool italic = false)
    {
        if (!File.Exists(path)) return null;
        var typeface = SKTypeface.FromFile(path, faceIndex);
        var blob = Blob.FromFile(path);
        if (typeface == null || typeface.GlyphCount == 0 || faceIndex >= blob.FaceCount)
        {
            Platform.Core.Log.Warning($"Font {System.IO.Path.GetFileName(path)} has no usable face {faceIndex}; it is left out.");
            typeface?.Dispose();
            blob.Dispose();
            return null;
        }
        return new FontFace(typeface.FamilyName, path, faceIndex, bold, italic, script, typeface, blob, new Face(blob, faceIndex));
    }

    /// <summary>A face with no glyphs at all, used when no font file exists, so that text lays out (invisibly) instead of failing.</summary>
    internal static FontFace CreateEmpty() => new("(none)", "", 0, false, false, TextScript.Latin, SKTypeface.Default, null, Face.Empty);

    public bool HasGlyph(int codepoint) => ShapingFont.TryGetNominalGlyph((uint)codepoint, out var glyph) && glyph != 0;

    /// <summary>Distance from the baseline up to the top of the line box, in pixels at <paramref name="size"/>.</summary>
    public float Ascent(float size) => ascender * size / UnitsPerEm;

    /// <summary>Distance from the baseline down to the bottom of the line box, in pixels at <paramref name="size"/>.</summary>
    public float Descent(float size) => descender * size / UnitsPerEm;

    public override string ToString() => $"{Family}{(IsBold ? " Bold" : "")}{(IsItalic ? " Italic" : "")}";

    public void Dispose()
    {
        ShapingFont.Dispose();
        if (blob == null) return; // the shared empty face and default typeface are not ours
        face.Dispose();
        blob.Dispose();
        Typeface.Dispose();
    }
}
