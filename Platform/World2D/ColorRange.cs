using Platform.Rendering;

namespace Platform.World2D;

/// <summary>A colour picked between two ends for each particle.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static ColorRange Constant(Color value) => new(value, value);

    internal Color Pick(Random random) => Color.Lerp(Min, Max, random.NextSingle());
}
