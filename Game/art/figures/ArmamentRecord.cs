using Game.art.painting;

namespace Game.art.figures;

/// <summary>A fashion set's weapon skins as data: the metal, trim, gem and glow colours, the accent of the
/// wrap, the shape variant and the charm at the weapon's head by the name of one of
/// <see cref="FashionPainter.Charms"/> ("" for none).</summary>
[Serializable]
internal sealed class ArmamentRecord
{
    public string metal = "";
    public string trim = "";
    public string gem = "";
    public string glow = "";
    public string accent = "";
    public int shape;
    public string charm = "";

    public string? Problem()
    {
        if (shape is < 0 or > 10) return $"\"shape\" is {shape}, outside 0-10";
        if (charm.Length > 0 && !FashionPainter.Charms.ContainsKey(charm)) return $"\"charm\" names no charm (\"{charm}\")";
        return LookText.FirstBadColor(("metal", metal, false), ("trim", trim, false), ("gem", gem, false), ("glow", glow, true), ("accent", accent, false));
    }

    /// <summary>The skins' armament: the metal serves as the cloth too, and the skins are drawn at the top grade.</summary>
    public Armament ToArmament()
    {
        var material = new Material("Fashion", LookText.Color(metal), LookText.Color(metal), LookText.Color(trim), LookText.Color(gem), LookText.ColorOrNone(glow), 4);
        return new Armament(material, LookText.Color(accent), shape, charm.Length > 0 ? FashionPainter.Charms[charm] : null);
    }
}
