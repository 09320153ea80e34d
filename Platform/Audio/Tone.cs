namespace Platform.Audio;

/// <summary>
/// One synthesized note: an oscillator at <see cref="Frequency"/> (sliding to <see cref="SweepTo"/> over the held
/// time when set), shaped by an envelope and optional one-pole filters. It sounds for <see cref="Duration"/>
/// plus the envelope's release.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440;
    /// <summary>Where the pitch slides to (exponentially) by the end of the held time; 0 keeps it steady.</summary>
    public float SweepTo { get; init; }
    /// <summary>Held time in seconds.</summary>
    public float Duration { get; init; } = 0.1f;
    public Envelope Envelope { get; init; } = Envelope.Note;
    public float Volume { get; init; } = 0.5f;
    /// <summary>Cut-off of a low-pass filter in Hz; 0 for none.</summary>
    public float LowPass { get; init; }
    /// <summary>Cut-off of a high-pass filter in Hz; 0 for none.</summary>
    public float HighPass { get; init; }
    /// <summary>Share of each period a square wave spends high.</summary>
    public float Duty { get; init; } = 0.5f;

    public float Length => Duration + Envelope.Release;
}
