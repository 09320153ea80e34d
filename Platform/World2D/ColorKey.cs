using Platform.Rendering;

namespace Platform.World2D;

/// <summary>A sprite tint at a time as "#RRGGBB" or "#RRGGBBAA"; linear between keys.</summary>
public sealed class ColorKey : AnimationKey
{
    public string Color = "#FFFFFF";

    /// <summary>The parsed colour, set when the clip is prepared.</summary>
    internal Rendering.Color Value = Rendering.Color.White;

    public ColorKey() { }

    public ColorKey(float time, string color)
    {
        Time = time;
        Color = color;
    }
}
