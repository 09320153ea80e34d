using Game.art.painting;
using Platform.Rendering;
using Platform.World2D;
using SkiaSharp;

namespace Game.art.icons;

/// <summary>
/// The icons of the skills, drawn by code once on first use into one texture: a rounded tile in the colour of
/// its theme (the four classes, and gold for the passives) with a symbol on it. A skill's content names its
/// icon as theme + "/" + symbol ("sword/whirl", "passive/heart"); see <see cref="Themes"/> and
/// <see cref="Symbols"/>.
/// </summary>
public static class SkillArt
{
    const float PixelsPerUnit = 96f;

    public static readonly IReadOnlyList<string> Themes = ["sword", "knight", "archer", "mage", "passive"];

    public static readonly IReadOnlyList<string> Symbols =
    [
        "blade", "cross", "whirl", "horn", "storm", "rage", "meteor", "shield", "bash", "quake", "banner", "lance", "arrow", "volley",
        "drop", "eye", "wing", "rain", "flame", "snow", "heal", "surge", "orbs", "heart", "fist", "boot", "star", "book", "hourglass", "leaf",
    ];

    static readonly Lazy<SpriteLibrary> library = new(Generate);

    /// <summary>Whether <paramref name="key"/> names an icon of this art.</summary>
    public static bool Has(string key) => Split(key) is var (theme, symbol) && Themes.Contains(theme) && Symbols.Contains(symbol);

    /// <summary>The icon of a key, or null for a key that names none.</summary>
    public static Sprite? Icon(string key) => Has(key) ? library.Value.Find(key) : null;

    static (string, string)? Split(string key)
    {
        var slash = key.IndexOf('/');
        return slash < 0 ? null : (key[..slash], key[(slash + 1)..]);
    }

    /// <summary>Draws every icon anew (the game draws them once, on first use).</summary>
    public static SpriteLibrary Generate()
    {
        var atlas = new AtlasBuilder("Skills", PixelsPerUnit);
        foreach (var theme in Themes)
            foreach (var symbol in Symbols)
            {
                var (t, s) = (theme, symbol);
                atlas.Add(t + "/" + s, SkillIconPainter.Bounds, c => SkillIconPainter.Icon(c, t, s));
            }
        var result = new SpriteLibrary();
        atlas.Build(result);
        return result;
    }
}
