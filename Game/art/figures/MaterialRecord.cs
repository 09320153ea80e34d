/*
 * Holds one tier as the text read from the table; Material.Load passes Problem to the reader as
 * its check, then calls ToMaterial on the records returned.
 */
using Game.art.painting;

namespace Game.art.figures;

/// <summary>One equipment tier of Content/looks/materials.json: its name and colours.</summary>
[Serializable]
internal sealed class MaterialRecord
{
    public string name = "";
    public string metal = "";
    public string cloth = "";
    public string trim = "";
    public string gem = "";
    public string glow = "";

    public string? Problem() =>
        name.Length == 0 ? "it has no \"name\""
        : LookText.FirstBadColor(("metal", metal, false), ("cloth", cloth, false), ("trim", trim, false), ("gem", gem, false), ("glow", glow, true));

    /// <summary>
    /// The grade comes from the row's position, not its data: row index 8 gives 8 / 4 = 2.
    /// </summary>
    public Material ToMaterial(int grade) =>
        new(name, LookText.Color(metal), LookText.Color(cloth), LookText.Color(trim), LookText.Color(gem), LookText.ColorOrNone(glow), grade);
}
