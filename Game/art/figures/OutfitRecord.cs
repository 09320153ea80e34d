/*
 * Holds an outfit as plain text and numbers, and converts it into the Outfit that gets painted.
 * Problem() must be asked first, because ToOutfit() parses names and looks up the emblem without
 * checks of its own.
 */
using Game.art.painting;

namespace Game.art.figures;

/// <summary>One outfit of the look tables as data: the cuts by name, the tones as colours, the extras, and
/// the chest emblem by the name of one of <see cref="FashionPainter.Emblems"/> ("" for none).</summary>
[Serializable]
internal sealed class OutfitRecord
{
    /// <summary>
    /// Problem() quotes these field names as literal text, so a renamed field needs its message
    /// changed too.
    /// </summary>
    public string torso = "";
    public string sleeve = "";
    public string leg = "";
    public string top = "";
    public string under = "";
    public string trim = "";
    public string legs = "";
    public string boots = "";
    /// <summary>
    /// Gloves, mantle, gem and glow may be left empty, which ToOutfit() turns into null.
    /// </summary>
    public string gloves = "";
    public string mantle = "";
    public string gem = "";
    public string glow = "";
    public float skirt;
    public float pads;
    public bool belt;
    public int ornament;
    public string emblem = "";

    /// <summary>
    /// Returns the message for the first failed check, or null when the record can be converted.
    /// </summary>
    public string? Problem()
    {
        // Enum.Parse in ToOutfit() throws on an unknown name, so the three cuts are checked here.
        if (!LookText.IsName<Outfit.TorsoCut>(torso)) return $"\"torso\" is not a cut (\"{torso}\")";
        if (!LookText.IsName<Outfit.SleeveCut>(sleeve)) return $"\"sleeve\" is not a cut (\"{sleeve}\")";
        if (!LookText.IsName<Outfit.LegCut>(leg)) return $"\"leg\" is not a cut (\"{leg}\")";
        if (ornament is < 0 or > 4) return $"\"ornament\" is {ornament}, outside 0-4";
        // Both ends are allowed: 0 and 1 pass.
        if (skirt is < 0 or > 1 || pads is < 0 or > 1) return "\"skirt\" and \"pads\" run from 0 to 1";
        if (emblem.Length > 0 && !FashionPainter.Emblems.ContainsKey(emblem)) return $"\"emblem\" names no emblem (\"{emblem}\")";
        // The flag is true for exactly the four colours that ToOutfit() accepts as empty; keep the
        // two in step.
        return LookText.FirstBadColor(("top", top, false), ("under", under, false), ("trim", trim, false), ("legs", legs, false),
            ("boots", boots, false), ("gloves", gloves, true), ("mantle", mantle, true), ("gem", gem, true), ("glow", glow, true));
    }

    /// <summary>The outfit; call only on a record whose <see cref="Problem"/> is null.</summary>
    public Outfit ToOutfit() => new()
    {
        Torso = Enum.Parse<Outfit.TorsoCut>(torso),
        Sleeve = Enum.Parse<Outfit.SleeveCut>(sleeve),
        Leg = Enum.Parse<Outfit.LegCut>(leg),
        Top = Tone.Of(top),
        Under = Tone.Of(under),
        Trim = Tone.Of(trim),
        Legs = Tone.Of(legs),
        Boots = Tone.Of(boots),
        Gloves = gloves.Length > 0 ? Tone.Of(gloves) : null,
        Mantle = mantle.Length > 0 ? Tone.Of(mantle) : null,
        Gem = LookText.ColorOrNone(gem),
        Glow = LookText.ColorOrNone(glow),
        Skirt = skirt,
        Pads = pads,
        Belt = belt,
        Ornament = ornament,
        Emblem = emblem.Length > 0 ? FashionPainter.Emblems[emblem] : null,
    };
}
