namespace Platform.Audio;

/// <summary>
/// Writes tones into a mono buffer of a fixed length and turns it into a clip. A looping buffer wraps what runs
/// past its end round to the start, so music and ambience loop without a seam. Noise comes from a seeded
/// generator: the same calls always give the same samples.
/// </summary>
public sealed class ClipSynth
{
    readonly float[] buffer;
    readonly bool loop;
    Xorshift32 noise;

    public ClipSynth(double seconds, bool loop = false, uint seed = 1)
    {
        buffer = new float[Math.Max(1, (int)Math.Round(seconds * SampleRate))];
        this.loop = loop;
        noise = new Xorshift32(seed);
    }

    public const int SampleRate = AudioClip.StandardSampleRate;

    public int Frames => buffer.Length;

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>Adds a tone starting at <paramref name="at"/> seconds.</summary>
    public ClipSynth Add(Tone tone, double at)
    {
        var start = (int)Math.Round(at * SampleRate);
        var count = (int)Math.Ceiling(tone.Length * SampleRate);
        if (!loop) count = Math.Min(count, buffer.Length - start);
        var phase = 0.0;
        var lowA = tone.LowPass > 0 ? 1 - Math.Exp(-2 * Math.PI * tone.LowPass / SampleRate) : 1;
        var highA = tone.HighPass > 0 ? 1 - Math.Exp(-2 * Math.PI * tone.HighPass / SampleRate) : 0;
        double low = 0, highLow = 0;
        // An exponential slide is a constant ratio per sample over the held time.
        var sweepSamples = tone.Duration * SampleRate;
        var sweepRatio = tone.SweepTo > 0 && sweepSamples > 0 ? Math.Exp(Math.Log(tone.SweepTo / tone.Frequency) / sweepSamples) : 1;
        double f = tone.Frequency;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            phase += f / SampleRate;
            if (i < sweepSamples) f *= sweepRatio;
            phase -= Math.Floor(phase);
            var x = Oscillator(tone, phase);
            low += lowA * (x - low);
            x = low;
            if (highA > 0)
            {
                highLow += highA * (x - highLow);
                x -= highLow;
            }
            var index = start + i;
            if (loop) index %= buffer.Length;
            if (index < 0) continue;
            buffer[index] += (float)(x * tone.Volume * tone.Envelope.Level(t, tone.Duration));
        }
        return this;
    }

    /// <summary>
    /// Adds a run of notes, one every <paramref name="step"/> seconds from <paramref name="at"/>; each note is the
    /// template at that MIDI pitch, and a negative number is a rest.
    /// </summary>
    public ClipSynth Notes(Tone template, double at, double step, params int[] midiNotes)
    {
        for (var i = 0; i < midiNotes.Length; i++)
        {
            if (midiNotes[i] < 0) continue;
            var f = Midi(midiNotes[i]);
            var sweepRatio = template.SweepTo > 0 ? template.SweepTo / template.Frequency : 0;
            Add(template with { Frequency = f, SweepTo = f * sweepRatio }, at + i * step);
        }
        return this;
    }

    /// <summary>
    /// The buffer as a clip, scaled so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent),
    /// or at the levels as written when <paramref name="peak"/> is null.
    /// </summary>
    public AudioClip Build(string name, float? peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        var samples = (float[])buffer.Clone();
        if (peak is { } wanted && max > 0)
        {
            var gain = wanted / max;
            for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        }
        return new AudioClip(name, samples);
    }

    double Oscillator(Tone tone, double phase) => tone.Wave switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * phase),
        Waveform.Square => phase < tone.Duty ? 1 : -1,
        Waveform.Triangle => 4 * Math.Abs(phase - 0.5) - 1,
        Waveform.Saw => 2 * phase - 1,
        _ => noise.NextDouble() * 2 - 1,
    };
}
