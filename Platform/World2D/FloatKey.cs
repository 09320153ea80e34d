namespace Platform.World2D;

/// <summary>A number at a time (a rotation in degrees, an alpha 0..1); linear between keys.</summary>
public sealed class FloatKey : AnimationKey
{
    public float Value;

    public FloatKey() { }

    public FloatKey(float time, float value)
    {
        Time = time;
        Value = value;
    }
}
