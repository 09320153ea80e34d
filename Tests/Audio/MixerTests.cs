/*
 * Drives the audio mixer without a sound device and checks the exact samples it gives. Most tests
 * create a source on a mixer, play clips of known values and call Pull, which asks for a number of
 * frames and so also moves playback on by that much. The last two go through AudioSystem instead,
 * where Update moves the current output. Counts of frames therefore stand in for time, and the
 * order of Pull calls matters within a test.
 */
using Platform.Audio;

namespace Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// A clip of this many frames lasts one second.
    /// </summary>
    const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// Each sample of the clip is the same, so an output sample shows the gain, or the sum of the
    /// clips sounding, without regard to position.
    /// </summary>
    static AudioClip Constant(float value, int frames, string name = "dc") => new(name, Enumerable.Repeat(value, frames).ToArray());

    /// <summary>
    /// The buffer holds left and right in turn, so frame f is at 2f and 2f + 1. Repeated calls
    /// continue where the last one ended.
    /// </summary>
    static float[] Pull(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    /// <summary>
    /// The clip's level is 0.5, so the result is 0.5 × volume × scale × master. The third row gives
    /// 0.5 × 0.5 × 0.8 × 1 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.25f)]
    [InlineData(0.5f, 0.8f, 1f, 0.2f)]
    [InlineData(1f, 0.5f, 0.5f, 0.125f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 0f)]
    public void A_one_shot_plays_at_source_volume_times_its_scale_times_master(float volume, float scale, float master, float expected)
    {
        var mixer = new AudioMixer { MasterVolume = master };
        var effects = mixer.CreateSource(AudioSourceKind.Effects);
        effects.Volume = volume;
        effects.PlayOneShot(Constant(0.5f, 1000), scale);

        var output = Pull(mixer, 100);
        Assert.All(output, s => Assert.Equal(expected, s, 5));
    }

    [Fact]
    public void A_one_shot_ends_after_its_clip_and_leaves_silence()
    {
        var mixer = new AudioMixer();
        var effects = mixer.CreateSource(AudioSourceKind.Effects);
        effects.PlayOneShot(Constant(0.5f, 150));
        effects.PlayOneShot(Constant(0.25f, 50));

        // Both clips sound in frames 0 to 49 (0.5 + 0.25), only the longer one in frames 50 to
        // 149, and nothing from frame 150. The indexes below probe the frames on each side of
        // these edges.
        var output = Pull(mixer, 200);
        Assert.Equal(0.75f, output[0], 5);
        Assert.Equal(0.75f, output[2 * 49 + 1], 5);
        Assert.Equal(0.5f, output[2 * 50], 5);
        Assert.Equal(0.5f, output[2 * 149], 5);
        Assert.All(output[(2 * 150)..], s => Assert.Equal(0, s));
        Assert.Equal(0, effects.ActiveOneShots);
        Assert.All(Pull(mixer, 50), s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_silent_source_still_moves_on_and_its_sounds_end()
    {
        var mixer = new AudioMixer();
        var music = mixer.CreateSource(AudioSourceKind.Music);
        music.Volume = 0;
        music.Clip = Constant(0.5f, Rate);
        music.Play();
        music.PlayOneShot(Constant(1, 100));

        // Volume 0 mutes the output but must not freeze playback: half a second later the clip
        // stands at 0.5 s and the one-shot of 100 frames has ended.
        Assert.All(Pull(mixer, Rate / 2), s => Assert.Equal(0, s));
        Assert.Equal(0.5, music.Time, 3);
        Assert.Equal(0, music.ActiveOneShots);
        // The second half reaches the end of the one-second clip, and without Loop the source
        // stops by itself.
        Pull(mixer, Rate / 2);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Looping_music_wraps_and_keeps_playing()
    {
        var mixer = new AudioMixer();
        var music = mixer.CreateSource(AudioSourceKind.Music);
        music.Clip = new AudioClip("ramp", [0.1f, 0.2f, 0.3f]);
        music.Loop = true;
        music.Play();

        // Seven frames of a three-frame clip are two full rounds and one frame, so the wrap must
        // neither skip nor repeat a sample.
        var output = Pull(mixer, 7);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f], Enumerable.Range(0, 7).Select(i => output[2 * i]));
        Assert.True(music.IsPlaying);
        // Loop can be turned off while playing. Two frames of the round are left, so pulling three
        // runs past the end.
        music.Loop = false;
        Pull(mixer, 3);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_place_resume_goes_on_and_stop_ends_everything()
    {
        var mixer = new AudioMixer();
        var source = mixer.CreateSource(AudioSourceKind.Ambience);
        source.Clip = new AudioClip("ramp", Enumerable.Range(1, 10).Select(i => i / 10f).ToArray());
        source.Play();
        source.PlayOneShot(Constant(0.01f, 10));
        Pull(mixer, 3);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.All(Pull(mixer, 5), s => Assert.Equal(0, s));
        source.Resume();
        // Three frames were played before the pause, so the ramp goes on with its fourth value,
        // 0.4, and the one-shot adds 0.01. The five silent frames pulled in between moved neither
        // of them.
        Assert.Equal(0.41f, Pull(mixer, 1)[0], 5);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.ActiveOneShots);
        Assert.All(Pull(mixer, 5), s => Assert.Equal(0, s));
        // Unlike Resume, Play after Stop begins at the first value again, and the one-shot is gone
        // from the sum.
        source.Play();
        Assert.Equal(0.1f, Pull(mixer, 1)[0], 5);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_play_without_a_clip_does_nothing()
    {
        var mixer = new AudioMixer();
        var music = mixer.CreateSource(AudioSourceKind.Music);
        music.Play();
        Assert.False(music.IsPlaying);
        music.Clip = Constant(0.5f, 100);
        music.Play();
        // Setting another clip ends playback, so the caller has to call Play again to hear the new
        // one.
        music.Clip = Constant(0.3f, 100, "other");
        Assert.False(music.IsPlaying);
        Assert.All(Pull(mixer, 10), s => Assert.Equal(0, s));
    }

    [Fact]
    public void Stereo_clips_keep_their_sides_and_loud_mixes_are_clipped()
    {
        var mixer = new AudioMixer();
        var effects = mixer.CreateSource(AudioSourceKind.Effects);
        effects.PlayOneShot(new AudioClip("lr", [0.2f, -0.4f, 0.2f, -0.4f], channels: 2));
        Assert.Equal([0.2f, -0.4f], Pull(mixer, 1));

        // Drops the stereo clip, which still has one frame left, so that only the two loud clips
        // are summed below.
        effects.Stop();
        effects.PlayOneShot(Constant(0.8f, 10));
        effects.PlayOneShot(Constant(0.8f, 10));
        // 0.8 + 0.8 = 1.6 is held at 1 instead of passing the range.
        Assert.All(Pull(mixer, 2), s => Assert.Equal(1f, s));

        var pcm = new short[4];
        // Four shorts are two more frames of the same ten-frame clips, so the sum is still 1.6 and
        // must stop at the largest short rather than wrap to a negative value.
        mixer.MixPcm16(pcm);
        Assert.All(pcm, s => Assert.Equal(short.MaxValue, s));
    }

    [Fact]
    public void The_silent_output_moves_the_mixer_on_in_real_time()
    {
        var audio = new AudioSystem(new ClipRegistry());
        Assert.IsType<NullAudioOutput>(audio.Output);
        audio.Effects.PlayOneShot(Constant(0.5f, Rate / 10)); // 0.1 s
        audio.Music.Clip = Constant(0.5f, Rate);
        audio.Music.Play();

        // The effect lasts 0.1 s, which is six updates of 1/60 s. After five it still sounds and
        // after seven it has ended; the sixth is not checked, as rounding could tip it either way.
        for (var frame = 0; frame < 5; frame++) audio.Update(1 / 60f);
        Assert.Equal(1, audio.Effects.ActiveOneShots);
        for (var frame = 0; frame < 2; frame++) audio.Update(1 / 60f);
        Assert.Equal(0, audio.Effects.ActiveOneShots);
        Assert.Equal(7 / 60.0, audio.Music.Time, 3);
        // The test never sets Loop, so the audio system itself makes its music source loop.
        Assert.True(audio.Music.Loop);
    }

    /// <summary>
    /// Notes the order of the calls made by the audio system and keeps the mixer it was opened
    /// with.
    /// </summary>
    sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = [];
        public AudioMixer? Mixer;
        public string Name => "recording";
        public void Open(AudioMixer mixer) { Mixer = mixer; Calls.Add("open"); }
        public void Update(float unscaledDeltaSeconds) => Calls.Add("update");
        public void Close() => Calls.Add("close");
    }

    [Fact]
    public void A_device_output_replaces_the_silent_one_and_pulls_from_the_same_mixer()
    {
        var audio = new AudioSystem(new ClipRegistry());
        var device = new RecordingOutput();
        // UseOutput opens the device at once; the later Update and Shutdown each reach it once.
        audio.UseOutput(device);
        audio.Update(0.016f);
        audio.Shutdown();
        Assert.Same(audio.Mixer, device.Mixer);
        Assert.Equal(["open", "update", "close"], device.Calls);
        Assert.Equal(3, audio.Mixer.Sources.Count);
    }
}
