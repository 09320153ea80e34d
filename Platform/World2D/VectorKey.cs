namespace Platform.World2D;

/// <summary>A local position or scale at a time (x, y; the z stays); linear between keys.</summary>
public sealed class VectorKey : AnimationKey
{
    public float X;
    public float Y;

    public VectorKey() { }

    public VectorKey(float time, float x, float y)
    {
        Time = time;
        X = x;
        Y = y;
    }
}
