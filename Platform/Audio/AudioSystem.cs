namespace Platform.Audio;

/// <summary>
/// The game's sound: the clip registry, the mixer with the three standing sources (music, ambience, effects) and
/// the output it plays through, silent by default until a backend supplies a device output.
/// </summary>
public sealed class AudioSystem
{
    public AudioSystem(ClipRegistry? clips = null, IAudioOutput? output = null)
    {
        Clips = clips ?? new ClipRegistry();
        Mixer = new AudioMixer();
        Music = Mixer.CreateSource(AudioSourceKind.Music);
        Music.Loop = true;
        Ambience = Mixer.CreateSource(AudioSourceKind.Ambience);
        Ambience.Loop = true;
        Effects = Mixer.CreateSource(AudioSourceKind.Effects);
        Output = output ?? new NullAudioOutput();
        Output.Open(Mixer);
    }

    public ClipRegistry Clips { get; }
    public AudioMixer Mixer { get; }
    public AudioSource Music { get; }
    public AudioSource Ambience { get; }
    public AudioSource Effects { get; }
    public IAudioOutput Output { get; private set; }

    /// <summary>Switches to another output (the device backend once the window is up).</summary>
    public void UseOutput(IAudioOutput output)
    {
        Output.Close();
        Output = output;
        Output.Open(Mixer);
    }

    /// <summary>Called once per frame by the loop with the real frame time.</summary>
    public void Update(float unscaledDeltaSeconds) => Output.Update(unscaledDeltaSeconds);

    public void Shutdown() => Output.Close();
}
