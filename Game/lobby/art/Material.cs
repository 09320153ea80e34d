using SkiaSharp;

namespace Game.lobby.art;

/// <summary>
/// The colours of one equipment tier (Wooden up to Eternal, the twenty tiers of the catalogue): the metal
/// or hard surface, the cloth worn with it, the trim, and a gem and glow colour for the higher tiers.
/// <see cref="Grade"/> (0..4, one step every four tiers) sets how ornate a piece is drawn.
/// </summary>
internal sealed record Material(string Name, SKColor Metal, SKColor Cloth, SKColor Trim, SKColor Gem, SKColor? Glow, int Grade)
{
    public static readonly IReadOnlyList<Material> Tiers = Graded(
    [
        Make("Wooden", "#9A6A3C", "#C9AE80", "#6E4A2A", "#7FB069", null),
        Make("Copper", "#C9773A", "#7A4B2A", "#E8A56A", "#4CC3A8", null),
        Make("Bronze", "#B07A3E", "#5E6B3A", "#D9AE60", "#E0524F", null),
        Make("Iron", "#8E949E", "#5C4A3B", "#B7BCC4", "#6BA4E0", null),
        Make("Steel", "#B9C2CF", "#3E5A8A", "#E3E8EF", "#4AA3DF", null),
        Make("Silver", "#DCE1EA", "#4A6FA5", "#F7F9FC", "#5BC0EB", null),
        Make("Golden", "#F2C14E", "#B0302A", "#FFE38A", "#E0524F", null),
        Make("Crystal", "#9FE3F0", "#2D6F9E", "#EAFBFF", "#7FDBFF", "#BFF4FF"),
        Make("Mithril", "#C4D3F2", "#2E4A7A", "#EEF4FF", "#8AB4FF", null),
        Make("Obsidian", "#433A52", "#5B2A6E", "#9A86C4", "#B46CFF", null),
        Make("Moonlight", "#DDE5F8", "#3B4C8C", "#B8C8F0", "#F4F8FF", "#AFC8FF"),
        Make("Sunfire", "#F6A33B", "#C2411C", "#FFE066", "#FF6A00", "#FFC04A"),
        Make("Storm", "#5F7392", "#2B3A55", "#FFD84A", "#7FE0FF", "#9FE8FF"),
        Make("Flame", "#DB4A2C", "#5A1A12", "#FFB03B", "#FF8A2E", "#FF9A3C"),
        Make("Frost", "#AEE0F6", "#2E6FA8", "#FFFFFF", "#6FD3FF", "#CFF3FF"),
        Make("Shadow", "#3A3050", "#1E182C", "#8A5FD9", "#C05BFF", "#9A5BFF"),
        Make("Radiant", "#FFF2C8", "#E3B94E", "#FFFFFF", "#FFD23F", "#FFF0A0"),
        Make("Dragon", "#A8243A", "#3C0F16", "#EDB83E", "#FF4A3A", "#FF7A4A"),
        Make("Celestial", "#EEF3FF", "#3452A8", "#F2C14E", "#7DF9FF", "#BFE6FF"),
        Make("Eternal", "#B894FF", "#2A1850", "#FFD86B", "#FF7AF5", "#E0A8FF"),
    ]);

    /// <summary>The tier's material for a tier number 1..20 (numbers outside are held to the ends).</summary>
    public static Material OfTier(int tier) => Tiers[Math.Clamp(tier, 1, Tiers.Count) - 1];

    static Material Make(string name, string metal, string cloth, string trim, string gem, string? glow) =>
        new(name, SKColor.Parse(metal), SKColor.Parse(cloth), SKColor.Parse(trim), SKColor.Parse(gem), glow == null ? null : SKColor.Parse(glow), 0);

    static Material[] Graded(Material[] tiers) => tiers.Select((m, i) => m with { Grade = i / 4 }).ToArray();
}
