namespace Game.art.figures;

/// <summary>One costume set of Content/looks/fashion.json: its name (one that <see cref="FashionPainter"/>
/// draws hats, masks and wings for), its suit and its weapon skins.</summary>
[Serializable]
internal sealed class FashionSetRecord
{
    public string set = "";
    public OutfitRecord suit = new();
    public ArmamentRecord weapons = new();

    public string? Problem() =>
        !FashionLooks.Sets.Contains(set) ? $"\"set\" is not one of {string.Join(", ", FashionLooks.Sets)} (\"{set}\")"
        : suit.Problem() is { } s ? "suit: " + s
        : weapons.Problem() is { } w ? "weapons: " + w
        : null;
}
