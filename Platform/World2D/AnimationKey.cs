namespace Platform.World2D;

/// <summary>A key of an animation track: a value at a time in seconds from the clip's start.</summary>
public abstract class AnimationKey
{
    public float Time;

    /// <summary>The keys around <paramref name="time"/> in a list sorted by time, and how far (0..1) the time
    /// lies between them; before the first key and after the last the end key holds. False for no keys.</summary>
    internal static bool Find<T>(List<T> keys, float time, out T from, out T to, out float fraction) where T : AnimationKey
    {
        fraction = 0;
        if (keys.Count == 0)
        {
            from = to = null!;
            return false;
        }
        var i = 0;
        while (i < keys.Count - 1 && keys[i + 1].Time <= time) i++;
        from = keys[i];
        to = i + 1 < keys.Count ? keys[i + 1] : from;
        var span = to.Time - from.Time;
        if (span > 0) fraction = Math.Clamp((time - from.Time) / span, 0, 1);
        return true;
    }

    /// <summary>The last key at or before <paramref name="time"/> (for keys that switch rather than blend),
    /// or null before the first key.</summary>
    internal static T? Latest<T>(List<T> keys, float time) where T : AnimationKey
    {
        T? latest = null;
        foreach (var k in keys)
        {
            if (k.Time > time) break;
            latest = k;
        }
        return latest;
    }
}
