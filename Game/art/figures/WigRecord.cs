using Game.art.painting;

namespace Game.art.figures;

/// <summary>One wig of Content/looks/fashion.json: the fringe and back of <see cref="HairPainter"/> by name,
/// the cowlick and the colour.</summary>
[Serializable]
internal sealed class WigRecord
{
    public string fringe = "";
    public string back = "";
    public bool cowlick;
    public string color = "";

    public string? Problem() =>
        !LookText.IsName<HairPainter.Fringe>(fringe) ? $"\"fringe\" is not a fringe (\"{fringe}\")"
        : !LookText.IsName<HairPainter.Back>(back) ? $"\"back\" is not a hair back (\"{back}\")"
        : LookText.FirstBadColor(("color", color, false));

    public (HairPainter.Style Style, string Color) ToWig() =>
        (new HairPainter.Style(Enum.Parse<HairPainter.Fringe>(fringe), Enum.Parse<HairPainter.Back>(back), cowlick), color);
}
