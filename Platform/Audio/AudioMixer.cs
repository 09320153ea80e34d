using System.Buffers;

namespace Platform.Audio;

/// <summary>
/// Mixes every playing source into 44.1 kHz stereo. An output pulls buffers from it (from any thread); with no
/// device, <see cref="Skip"/> moves time on so that sounds still end and music still advances.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = AudioClip.StandardSampleRate;
    public const int Channels = 2;

    readonly List<AudioSource> sources = [];
    float masterVolume = 1;

    internal object Gate { get; } = new();

    public AudioSource CreateSource(AudioSourceKind kind)
    {
        var source = new AudioSource(this, kind);
        lock (Gate) sources.Add(source);
        return source;
    }

    public void RemoveSource(AudioSource source)
    {
        lock (Gate) sources.Remove(source);
    }

    public IReadOnlyList<AudioSource> Sources
    {
        get { lock (Gate) return sources.ToList(); }
    }

    /// <summary>Loudness of everything, in [0, 1].</summary>
    public float MasterVolume
    {
        get { lock (Gate) return masterVolume; }
        set { lock (Gate) masterVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); }
    }

    /// <summary>Fills an interleaved stereo buffer (left, right, ...) with the next frames, clipped to [-1, 1].</summary>
    public void Mix(Span<float> interleaved)
    {
        if (interleaved.Length % Channels != 0) throw new ArgumentException("the buffer must hold whole stereo frames", nameof(interleaved));
        interleaved.Clear();
        lock (Gate)
        {
            foreach (var s in sources) s.Render(interleaved, interleaved.Length / Channels, masterVolume);
        }
        foreach (ref var v in interleaved) v = Math.Clamp(v, -1f, 1f);
    }

    /// <summary>Fills an interleaved stereo buffer of 16-bit samples (what most audio streams take).</summary>
    public void MixPcm16(Span<short> interleaved)
    {
        // Rented, not allocated: this runs on the audio thread many times a second.
        var rented = ArrayPool<float>.Shared.Rent(interleaved.Length);
        var mixed = rented.AsSpan(0, interleaved.Length);
        Mix(mixed);
        for (var i = 0; i < mixed.Length; i++) interleaved[i] = (short)MathF.Round(mixed[i] * short.MaxValue);
        ArrayPool<float>.Shared.Return(rented);
    }

    /// <summary>Moves every source on by <paramref name="frames"/> frames without producing sound.</summary>
    public void Skip(int frames)
    {
        if (frames <= 0) return;
        lock (Gate)
        {
            foreach (var s in sources) s.Render(Span<float>.Empty, frames, masterVolume);
        }
    }
}
