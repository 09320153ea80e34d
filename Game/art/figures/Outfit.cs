using Game.art.painting;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>What a costume looks like on the five body parts: the cut of torso, sleeves and legs, and the
/// tones it is painted in. Armour tiers and fashion suits are all outfits; the bare body is one too.</summary>
internal sealed record Outfit
{
    public enum TorsoCut { Shirt, Vest, Plate, Robe, Coat }

    public enum SleeveCut { Short, Long, Bell, Plate }

    public enum LegCut { Shorts, Pants, Greaves, Robe }

    public TorsoCut Torso { get; init; }
    public SleeveCut Sleeve { get; init; }
    public LegCut Leg { get; init; }

    /// <summary>The main garment, the shirt under it, edges and buckles, trousers, shoes.</summary>
    public Tone Top { get; init; }
    public Tone Under { get; init; }
    public Tone Trim { get; init; }
    public Tone Legs { get; init; }
    public Tone Boots { get; init; }

    /// <summary>Gloves, or bare hands when null.</summary>
    public Tone? Gloves { get; init; }

    /// <summary>How far a skirt, robe or coat tail reaches below the hips (0: none).</summary>
    public float Skirt { get; init; }

    /// <summary>Shoulder plates: their radius (0: none).</summary>
    public float Pads { get; init; }

    public bool Belt { get; init; }

    /// <summary>A short mantle over the shoulders.</summary>
    public Tone? Mantle { get; init; }

    /// <summary>A gem on the chest and belt.</summary>
    public SKColor? Gem { get; init; }

    /// <summary>Glowing lines and motes of the highest tiers.</summary>
    public SKColor? Glow { get; init; }

    /// <summary>0..4: edging, then studs, then spikes and emblems as it rises.</summary>
    public int Ornament { get; init; }

    /// <summary>A small picture on the chest drawn by the outfit's maker (a set's emblem).</summary>
    public Action<SKCanvas>? Emblem { get; init; }
}
