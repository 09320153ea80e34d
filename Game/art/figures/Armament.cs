using Game.art.painting;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>
/// How one weapon is painted: its tier's material, the class colour of its wrap or field, its shape
/// variant (0..4, rising with the tier; 5 and up are the fashion sets' own shapes) and an optional charm
/// drawn at its head (a feather, a skull, a snowflake).
/// </summary>
internal sealed record Armament(Material Material, SKColor Accent, int Shape, Action<SKCanvas>? Charm = null)
{
    public Tone Metal => Tone.Of(Material.Metal);
    public Tone Trim => Tone.Of(Material.Trim);
    public Tone Wrap => Tone.Of(Accent);
}
