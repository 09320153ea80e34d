using Platform.Audio;

namespace Platform.Desktop;

/// <summary>The game's mixer played through the sound device (silent and harmless without one).</summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    RaylibAudioStream? stream;

    public string Name => "raylib";

    public void Open(AudioMixer mixer)
    {
        stream?.Dispose();
        stream = new RaylibAudioStream(buffer =>
        {
            mixer.MixPcm16(buffer);
            return buffer.Length / 2;
        });
    }

    public void Update(float unscaledDeltaSeconds) => stream?.Update();

    public void Close()
    {
        stream?.Dispose();
        stream = null;
    }
}
