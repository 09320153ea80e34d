namespace Platform.Audio;

/// <summary>
/// Where the mixed sound goes: a device backend pulls buffers from the mixer (on its audio thread or in
/// <see cref="Update"/>); <see cref="NullAudioOutput"/> plays nothing and only moves time on.
/// </summary>
public interface IAudioOutput
{
    string Name { get; }

    /// <summary>Starts taking sound from <paramref name="mixer"/>.</summary>
    void Open(AudioMixer mixer);

    /// <summary>Called once per frame with the real (unscaled) frame time.</summary>
    void Update(float unscaledDeltaSeconds);

    /// <summary>Stops taking sound and lets the device go.</summary>
    void Close();
}
