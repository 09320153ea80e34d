/*
 * Checks synthesised sound by measuring the samples instead of comparing them with stored audio. A
 * ClipSynth takes tones placed at start times, and Build turns them into a clip. Pitch is judged
 * by counting sign changes, loudness by the root mean square, and timing by which stretch of the
 * buffer holds sound. Tests that look at raw levels pass a null peak to Build.
 */
using Platform.Audio;

namespace Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// A simple wave changes sign twice in a cycle, so the count over one second is about twice the
    /// pitch. Zero counts as positive, so the run -1, 0, 1 is one crossing and not two.
    /// </summary>
    static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        var n = 0;
        for (var i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.005, 0.5)]   // half way up the attack
    [InlineData(0.01, 1.0)]    // top of the attack
    [InlineData(0.06, 0.75)]   // half way down the decay to 0.5
    [InlineData(0.5, 0.5)]     // sustained
    [InlineData(1.1, 0.25)]    // half way through the release after a hold of 1 s
    [InlineData(1.2, 0.0)]
    public void Envelope_rises_decays_holds_and_releases(double t, double level)
    {
        // Attack 0.01 s, decay 0.1 s, sustain level 0.5 and release 0.2 s, with a hold of 1 s. At
        // 0.06 s half the decay is done, 1 - 0.5 × 0.5 = 0.75; at 1.1 s half the release is done,
        // 0.5 × 0.5 = 0.25.
        var envelope = new Envelope(0.01f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(level, envelope.Level(t, 1.0), 3);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Oscillators_sound_at_their_pitch(Waveform wave)
    {
        var clip = new ClipSynth(1).Add(new Tone { Wave = wave, Frequency = 440, Duration = 1, Envelope = Envelope.Flat }, 0).Build("a");
        // Two crossings in each of 440 cycles make 880; the margin of two allows for the phase at
        // the clip's ends.
        Assert.InRange(ZeroCrossings(clip.Samples), 878, 882);
    }

    [Fact]
    public void A_sweep_slides_from_its_start_pitch_to_its_end_pitch()
    {
        var clip = new ClipSynth(1).Add(new Tone { Frequency = 200, SweepTo = 800, Duration = 1, Envelope = Envelope.Flat }, 0).Build("sweep");
        // 4410 samples are 0.1 s. The ranges fit a slide by equal ratios: 200 × 4^0.1 is about 230
        // Hz, so this part averages near 215 Hz and crosses about 43 times. The last part starts
        // near 696 Hz and crosses about 149 times.
        var first = ZeroCrossings(clip.Samples.AsSpan(0, 4410));
        var last = ZeroCrossings(clip.Samples.AsSpan(clip.Samples.Length - 4410));
        Assert.InRange(first, 40, 46);    // 200 to 230 Hz over the first tenth of a second
        Assert.InRange(last, 144, 154);   // 700 to 800 Hz over the last
    }

    [Fact]
    public void A_low_pass_filter_quietens_high_notes_more_than_low_ones()
    {
        // The null peak matters here: scaling both clips to the same peak would hide much of what
        // the filter takes away.
        double Rms(float hz) => Math.Sqrt(new ClipSynth(0.5)
            .Add(new Tone { Wave = Waveform.Square, Frequency = hz, Duration = 0.5f, Envelope = Envelope.Flat, LowPass = 500 }, 0)
            .Build("f", peak: null).Samples.Average(s => (double)s * s));
        Assert.True(Rms(4000) < Rms(100) * 0.4, $"4 kHz {Rms(4000)} vs 100 Hz {Rms(100)}");
    }

    [Fact]
    public void Clips_have_the_asked_length_and_come_out_the_same_every_time()
    {
        AudioClip Make() => new ClipSynth(0.5, seed: 5)
            .Add(new Tone { Wave = Waveform.Noise, Duration = 2f, Envelope = Envelope.Pad }, 0.1)
            .Notes(new Tone { Wave = Waveform.Saw, Duration = 0.05f }, 0, 0.1, 60, -1, 64, 67)
            .Build("x");
        var a = Make();
        // Half a second at 44100 frames a second. The noise would last 2 s, but the length given
        // to the synth wins.
        Assert.Equal(22050, a.Frames);
        Assert.Equal(0.5, a.Duration, 6);
        Assert.Equal(a.Samples, Make().Samples);
        Assert.Equal(0.9f, a.Samples.Max(Math.Abs), 4);
        Assert.NotEqual(a.Samples, new ClipSynth(0.5, seed: 6).Add(new Tone { Wave = Waveform.Noise, Duration = 2f, Envelope = Envelope.Pad }, 0.1).Build("x").Samples);
    }

    [Fact]
    public void A_looping_buffer_wraps_what_runs_past_its_end()
    {
        // A 0.4 s tone at 0.8 s into a 1 s buffer: its second half lands at the start when looping, nowhere otherwise.
        var tone = new Tone { Duration = 0.4f, Envelope = Envelope.Flat };
        // At 44100 samples a second the tone starts at sample 35280 and, when looped, runs on to
        // sample 8820 after the wrap. The slices below stay a little clear of both edges.
        var looped = new ClipSynth(1, loop: true).Add(tone, 0.8).Build("loop", peak: null).Samples;
        var cut = new ClipSynth(1).Add(tone, 0.8).Build("cut", peak: null).Samples;
        Assert.Contains(looped[..8800], s => Math.Abs(s) > 0.4f);
        Assert.All(looped[8900..35000], s => Assert.Equal(0, s));
        Assert.All(cut[..35000], s => Assert.Equal(0, s));
        Assert.Contains(cut[35400..], s => Math.Abs(s) > 0.4f);
    }

    [Fact]
    public void Midi_note_numbers_map_to_equal_temperament()
    {
        // Note 69 is 440 Hz and twelve notes double the pitch: note 60 is 440 × 2^(-9/12), about
        // 261.626, and note 81 is one octave up.
        Assert.Equal(440, ClipSynth.Midi(69), 3);
        Assert.Equal(261.626, ClipSynth.Midi(60), 2);
        Assert.Equal(880, ClipSynth.Midi(81), 3);
    }
}
