namespace Platform.Audio;

/// <summary>
/// Attack, decay, sustain, release: the loudness shape of a note. Times in seconds, <see cref="Sustain"/> a level
/// in [0, 1]. The note is held for its duration, then releases from wherever it got to.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Plucked or struck: up at once, dying away.</summary>
    public static readonly Envelope Pluck = new(0.003f, 0.25f, 0, 0.05f);
    /// <summary>Short and dry, for blips and clicks.</summary>
    public static readonly Envelope Blip = new(0.002f, 0.04f, 0, 0.01f);
    /// <summary>Held notes of a tune.</summary>
    public static readonly Envelope Note = new(0.01f, 0.1f, 0.6f, 0.08f);
    /// <summary>Slow swells for pads and wind.</summary>
    public static readonly Envelope Pad = new(0.4f, 0.3f, 0.8f, 0.6f);
    /// <summary>Level from the first to the last sample, for drones that loop.</summary>
    public static readonly Envelope Flat = new(0, 0, 1, 0);

    /// <summary>Loudness at <paramref name="t"/> seconds into a note held for <paramref name="hold"/> seconds.</summary>
    public float Level(double t, double hold)
    {
        if (t < 0) return 0;
        if (t < hold) return Held(t);
        if (Release <= 0) return 0;
        var r = (t - hold) / Release;
        return r >= 1 ? 0 : (float)(Held(hold) * (1 - r));
    }

    float Held(double t)
    {
        if (t < Attack) return (float)(t / Attack);
        t -= Attack;
        if (t < Decay) return (float)(1 - (1 - Sustain) * (t / Decay));
        return Sustain;
    }
}
