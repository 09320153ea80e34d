/*
 * Pairs raw samples with the channel count and rate needed to read them; the constructor checks
 * the layout, and length is derived from it on each read.
 */
namespace Platform.Audio;

/// <summary>A sound in memory: float samples in [-1, 1], interleaved when stereo.</summary>
public sealed class AudioClip
{
    public const int StandardSampleRate = 44100;

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = StandardSampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip is mono or stereo");
        if (samples.Length % channels != 0) throw new ArgumentException("samples do not fill whole frames", nameof(samples));
        Name = name;
        // The array is kept, not copied, so later writes to it change the clip.
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int Frames => Samples.Length / Channels;
    /// <summary>
    /// 88,200 stereo samples make 44,100 frames, which last 1 second at 44,100 Hz; the cast keeps
    /// fractions.
    /// </summary>
    public double Duration => Frames / (double)SampleRate;

    public override string ToString() => $"{Name} ({Duration:F2} s)";
}
