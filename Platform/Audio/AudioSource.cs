using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// A player with one clip of its own (play, stop, pause, resume, loop) and any number of one-shots laid over it,
/// each at the source's volume times its own scale. Changes take effect at the mixer's next buffer; the mixer may
/// pull from the audio thread, so every member locks the mixer.
/// </summary>
public sealed class AudioSource
{
    sealed class Voice(AudioClip clip, float scale)
    {
        public readonly AudioClip Clip = clip;
        public readonly float Scale = scale;
        public long Position;
    }

    readonly AudioMixer mixer;
    readonly List<Voice> oneShots = [];
    AudioClip? clip;
    Voice? main;
    float volume = 1;
    bool loop;
    bool paused;

    internal AudioSource(AudioMixer mixer, AudioSourceKind kind)
    {
        this.mixer = mixer;
        Kind = kind;
    }

    public AudioSourceKind Kind { get; }

    /// <summary>The source's own clip. Changing it stops the clip that was playing (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get { lock (mixer.Gate) return clip; }
        set
        {
            lock (mixer.Gate)
            {
                if (ReferenceEquals(clip, value)) return;
                clip = value;
                main = null;
            }
        }
    }

    /// <summary>Loudness in [0, 1], applied to the clip and to one-shots at once.</summary>
    public float Volume
    {
        get { lock (mixer.Gate) return volume; }
        set { lock (mixer.Gate) volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); }
    }

    public bool Loop
    {
        get { lock (mixer.Gate) return loop; }
        set { lock (mixer.Gate) loop = value; }
    }

    /// <summary>Whether the source's own clip is playing (paused counts as not playing).</summary>
    public bool IsPlaying
    {
        get { lock (mixer.Gate) return main != null && !paused; }
    }

    public bool IsPaused
    {
        get { lock (mixer.Gate) return paused; }
    }

    public int ActiveOneShots
    {
        get { lock (mixer.Gate) return oneShots.Count; }
    }

    /// <summary>Seconds into the source's own clip.</summary>
    public double Time
    {
        get { lock (mixer.Gate) return main == null ? 0 : main.Position / (double)AudioMixer.SampleRate; }
    }

    /// <summary>Plays the source's clip from the start (nothing without a clip).</summary>
    public void Play()
    {
        lock (mixer.Gate)
        {
            paused = false;
            main = clip != null && Accepts(clip) ? new Voice(clip, 1) : null;
        }
    }

    /// <summary>Plays a clip once over whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1)
    {
        if (shot == null || !Accepts(shot)) return;
        lock (mixer.Gate) oneShots.Add(new Voice(shot, Math.Max(0, volumeScale)));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        lock (mixer.Gate)
        {
            main = null;
            oneShots.Clear();
            paused = false;
        }
    }

    public void Pause()
    {
        lock (mixer.Gate) paused = true;
    }

    public void Resume()
    {
        lock (mixer.Gate) paused = false;
    }

    static bool Accepts(AudioClip clip)
    {
        if (clip.SampleRate == AudioMixer.SampleRate) return true;
        Log.Warning($"Sound {clip.Name} is at {clip.SampleRate} Hz; the mixer plays only {AudioMixer.SampleRate} Hz.");
        return false;
    }

    /// <summary>
    /// Adds <paramref name="frames"/> frames of this source into a stereo buffer, or only moves time on when
    /// <paramref name="target"/> is empty (no device listening). Called with the mixer locked.
    /// </summary>
    internal void Render(Span<float> target, int frames, float master)
    {
        if (paused) return;
        var gain = master * volume;
        if (main != null && !Advance(main, target, frames, gain, loop)) main = null;
        for (var i = oneShots.Count - 1; i >= 0; i--)
            if (!Advance(oneShots[i], target, frames, gain * oneShots[i].Scale, false)) oneShots.RemoveAt(i);
    }

    /// <summary>Plays a voice into the buffer; false once it has ended.</summary>
    static bool Advance(Voice voice, Span<float> target, int frames, float gain, bool loop)
    {
        var clip = voice.Clip;
        var length = clip.Frames;
        if (length == 0) return false;
        if (target.IsEmpty || gain <= 0)
        {
            voice.Position += frames;
            if (voice.Position < length) return true;
            if (!loop) return false;
            voice.Position %= length;
            return true;
        }
        var samples = clip.Samples;
        var stereo = clip.Channels == 2;
        for (var i = 0; i < frames; i++)
        {
            if (voice.Position >= length)
            {
                if (!loop) return false;
                voice.Position = 0;
            }
            var p = (int)voice.Position * clip.Channels;
            var left = samples[p];
            var right = stereo ? samples[p + 1] : left;
            target[2 * i] += left * gain;
            target[2 * i + 1] += right * gain;
            voice.Position++;
        }
        return voice.Position < length || loop;
    }
}
