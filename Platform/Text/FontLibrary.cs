using Platform.Core;

namespace Platform.Text;

/// <summary>
/// The game's fonts, found by file name under the system font folders (the Skia build we ship sees no system
/// fonts by itself): Noto Sans for Latin, Cyrillic and Vietnamese, Noto Sans Thai, WenQuanYi Micro Hei for
/// Chinese, Japanese and Korean, and Noto Color Emoji, whose glyphs are pictures in colour. A missing file is
/// reported once and its script falls back to what exists.
/// Choosing a face for a character prefers the face of its script, then any face that has the glyph.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string SystemFontFolder = "/usr/share/fonts";

    /// <summary>The Debian packages that provide the fonts (README and CI install them).</summary>
    public static readonly IReadOnlyList<string> FontPackages = ["fonts-noto-core", "fonts-wqy-microhei", "fonts-noto-color-emoji"];

    record Wanted(string FileName, int FaceIndex, TextScript Script, bool Bold, bool Italic);

    static readonly Wanted[] wanted =
    [
        new("NotoSans-Regular.ttf", 0, TextScript.Latin, false, false),
        new("NotoSans-Bold.ttf", 0, TextScript.Latin, true, false),
        new("NotoSans-Italic.ttf", 0, TextScript.Latin, false, true),
        new("NotoSans-BoldItalic.ttf", 0, TextScript.Latin, true, true),
        new("NotoSansThai-Regular.ttf", 0, TextScript.Thai, false, false),
        new("NotoSansThai-Bold.ttf", 0, TextScript.Thai, true, false),
        new("wqy-microhei.ttc", 0, TextScript.Cjk, false, false),
        new("NotoColorEmoji.ttf", 0, TextScript.Emoji, false, false),
    ];

    // The emoji face comes last: a symbol that a text face has is drawn as text.
    static readonly TextScript[] allScripts = [TextScript.Latin, TextScript.Thai, TextScript.Cjk, TextScript.Emoji];

    readonly List<FontFace> faces = [];
    readonly List<string> missing = [];

    public FontLibrary() : this(SystemFontFolder) { }

    public FontLibrary(params string[] folders)
    {
        var found = FindFiles(folders);
        foreach (var w in wanted)
        {
            var face = found.TryGetValue(w.FileName, out var path) ? FontFace.Open(path, w.FaceIndex, w.Script, w.Bold, w.Italic) : null;
            if (face != null) faces.Add(face);
            else missing.Add(w.FileName);
        }
        Primary = faces.FirstOrDefault(f => f.Script == TextScript.Latin && !f.IsBold && !f.IsItalic)
            ?? faces.FirstOrDefault(f => !f.IsBold && !f.IsItalic)
            ?? faces.FirstOrDefault()
            ?? FontFace.CreateEmpty();
        if (missing.Count > 0)
        {
            var what = faces.Count == 0 ? "no text will show" : "their scripts fall back to the fonts found";
            Log.Warning($"Fonts missing under {string.Join(", ", folders)}: {string.Join(", ", missing)}; {what}. " +
                        $"Install the packages {string.Join(" and ", FontPackages)}.");
        }
    }

    public IReadOnlyList<FontFace> Faces => faces;

    /// <summary>File names of the wanted fonts that were not found.</summary>
    public IReadOnlyList<string> Missing => missing;

    /// <summary>The face whose metrics set the line height (regular Latin when present).</summary>
    public FontFace Primary { get; }

    /// <summary>
    /// The face to draw <paramref name="codepoint"/> with in the wanted style: its script's face if that has the
    /// glyph, else the first face of another script that has it, else (a missing glyph) its script's face anyway.
    /// </summary>
    public StyledFace Pick(int codepoint, bool bold, bool italic)
    {
        var script = Scripts.Of(codepoint);
        var own = Styled(script, bold, italic);
        if (own is { } o && o.Face.HasGlyph(codepoint)) return o;
        foreach (var other in allScripts)
        {
            if (other == script || Styled(other, bold, italic) is not { } s) continue;
            if (s.Face.HasGlyph(codepoint)) return s;
        }
        return own ?? new StyledFace(Primary, bold, italic);
    }

    /// <summary>The face of a script in a style, using the closest file and faking what it lacks; null if the script has no face.</summary>
    public StyledFace? Styled(TextScript script, bool bold, bool italic)
    {
        FontFace? best = null;
        var bestScore = -1;
        foreach (var f in faces)
        {
            if (f.Script != script) continue;
            // A true bold matters more than a true italic; a face never has a style that was not asked for.
            if ((f.IsBold && !bold) || (f.IsItalic && !italic)) continue;
            var score = (f.IsBold ? 2 : 0) + (f.IsItalic ? 1 : 0);
            if (score > bestScore) { best = f; bestScore = score; }
        }
        // Pictures in colour are not emboldened or slanted.
        if (best is { IsColor: true }) return new StyledFace(best, false, false);
        return best == null ? null : new StyledFace(best, bold && !best.IsBold, italic && !best.IsItalic);
    }

    static Dictionary<string, string> FindFiles(string[] folders)
    {
        var names = wanted.Select(w => w.FileName).ToHashSet(StringComparer.Ordinal);
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var path in Directory.EnumerateFiles(folder, "*.tt?", options))
            {
                var name = Path.GetFileName(path);
                if (names.Contains(name)) found.TryAdd(name, path);
            }
        }
        return found;
    }

    public void Dispose()
    {
        foreach (var f in faces) f.Dispose();
        faces.Clear();
    }
}
