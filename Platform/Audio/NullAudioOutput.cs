namespace Platform.Audio;

/// <summary>
/// The output when there is no sound device (tests, servers, machines without audio): silent, but it moves the
/// mixer on in real time, so one-shots end and looping music keeps its place as it would on a device.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    AudioMixer? mixer;
    double pendingFrames;

    public string Name => "none";

    public void Open(AudioMixer mixer)
    {
        this.mixer = mixer;
        pendingFrames = 0;
    }

    public void Update(float unscaledDeltaSeconds)
    {
        if (mixer == null || !(unscaledDeltaSeconds > 0)) return;
        pendingFrames += unscaledDeltaSeconds * AudioMixer.SampleRate;
        var frames = (int)pendingFrames;
        pendingFrames -= frames;
        mixer.Skip(frames);
    }

    public void Close() => mixer = null;
}
