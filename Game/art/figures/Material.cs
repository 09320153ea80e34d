using Game.shell.data;
using Platform.Core;
using Platform.Data;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>
/// The colours of one equipment tier (Wooden up to Eternal, the twenty tiers of the catalogue): the metal
/// or hard surface, the cloth worn with it, the trim, and a gem and glow colour for the higher tiers.
/// <see cref="Grade"/> (0..4, one step every four tiers) sets how ornate a piece is drawn.
/// </summary>
internal sealed record Material(string Name, SKColor Metal, SKColor Cloth, SKColor Trim, SKColor Gem, SKColor? Glow, int Grade)
{
    const string TableFile = "looks/materials.json";

    static readonly Lazy<IReadOnlyList<Material>> tiers = new(Load);

    /// <summary>The tiers of Content/looks/materials.json, lowest first; every four tiers the grade rises by one.</summary>
    public static IReadOnlyList<Material> Tiers => tiers.Value;

    /// <summary>The tier's material for a tier number 1..20 (numbers outside are held to the ends).</summary>
    public static Material OfTier(int tier) => Tiers[Math.Clamp(tier, 1, Tiers.Count) - 1];

    static IReadOnlyList<Material> Load()
    {
        var records = RecordTable.Read<MaterialRecord>(BuiltInContent.Read(TableFile) ?? "{}", "tiers", TableFile, r => r.Problem());
        if (records.Count == 0)
        {
            Log.Error($"{TableFile} gives no tier; every piece of equipment is drawn in grey.");
            return [new Material("Plain", SKColors.Gray, SKColors.DimGray, SKColors.LightGray, SKColors.White, null, 0)];
        }
        return records.Select((r, i) => r.ToMaterial(i / 4)).ToArray();
    }
}
