using Platform.Core;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Sound output through raylib: a 44,100 Hz, 16-bit stereo stream that pulls PCM from the game's mixer.
/// Each <see cref="Update"/> (once a frame) refills the buffers the device has finished playing by calling
/// the pull callback with a buffer of interleaved left/right samples; the callback writes from the start
/// and returns how many frames (sample pairs) it wrote, and the rest of the buffer plays as silence.
/// Without a sound device the stream stays closed and nothing is pulled.
/// </summary>
public sealed class RaylibAudioStream : IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    /// <summary>Frames per device buffer: about 46 ms, two of them queued, so a frame rate down to about
    /// 20 fps still refills in time.</summary>
    public const int BufferFrames = 2048;

    // raylib keeps two buffers per stream: one playing while the other is refilled.
    const int QueuedBuffers = 2;

    readonly Func<short[], int> pull;
    readonly short[] buffer = new short[BufferFrames * Channels];
    bool ownsDevice;
    AudioStream stream;
    bool playing;

    public RaylibAudioStream(Func<short[], int> pull)
    {
        this.pull = pull;
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            ownsDevice = Raylib.IsAudioDeviceReady();
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game runs silent.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(SampleRate, 16, Channels);
        // The size is a global default; music streams opened later keep raylib's own.
        Raylib.SetAudioStreamBufferSizeDefault(0);
        Raylib.PlayAudioStream(stream);
        playing = true;
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsPlaying => playing;

    /// <summary>Frames pulled from the callback so far.</summary>
    public long FramesPulled { get; private set; }

    public unsafe void Update()
    {
        if (!playing) return;
        // At most one refill per device buffer: a device that drains faster than real time (a null sink)
        // must not keep the frame here.
        for (var i = 0; i < QueuedBuffers && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            var frames = Math.Clamp(pull(buffer), 0, BufferFrames);
            Array.Clear(buffer, frames * Channels, buffer.Length - frames * Channels);
            FramesPulled += frames;
            fixed (short* samples = buffer) Raylib.UpdateAudioStream(stream, samples, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (playing)
        {
            Raylib.UnloadAudioStream(stream);
            playing = false;
        }
        if (ownsDevice) Raylib.CloseAudioDevice();
        ownsDevice = false;
    }
}
