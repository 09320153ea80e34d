/*
 * Synthesizes the game's effects, music and ambience and offers them by name through a clip
 * registry. CreateRegistry only ties names to recipes, and GameAudio calls it once when the audio
 * system is first needed. A recipe layers Tone values on a ClipSynth at start times in seconds,
 * then Build turns them into a clip under the same name and a peak level. The music recipes
 * describe a Song and hand it to Pads, Bass, Melody and Drums, which write into one synth and take
 * their timing from that Song, so the parts stay in step. Randomness comes from fixed seeds, so
 * the order of the random draws is part of the sound.
 */
using Platform.Audio;

namespace Game.shell.audio;

/// <summary>
/// The game's own sounds, synthesized at run time from the recipes below (no sound file ships): interface
/// sounds, combat sounds, four music loops and two ambiences. Every recipe is seeded, so a clip is the same
/// sample for sample on every run. Music and ambience loop seamlessly.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// These strings are used twice, as the registry key and as the name given to Build, so both
    /// places take the constant rather than a literal.
    /// </summary>
    public const string Click = "ui/click";
    public const string Coin = "ui/coin";
    public const string Error = "ui/error";
    public const string Reward = "ui/reward";
    public const string LevelUp = "ui/levelup";
    public const string WindowOpen = "ui/window_open";
    public const string WindowClose = "ui/window_close";
    public const string Hit = "combat/hit";
    public const string CriticalHit = "combat/critical";
    public const string Heal = "combat/heal";
    public const string Cast = "combat/cast";
    public const string Footstep = "combat/footstep";
    public const string LobbyTheme = "music/lobby";
    public const string BattleTheme = "music/battle";
    public const string BossTheme = "music/boss";
    public const string LoginTheme = "music/login";
    public const string VillageAmbience = "ambience/village";
    public const string DungeonAmbience = "ambience/dungeon";

    /// <summary>
    /// Peaks passed to Build, which set the balance between the groups: effects over music over
    /// ambience. Quieter effects scale theirs down, for example the footstep to 0.9 * 0.7 = 0.63.
    /// </summary>
    const float EffectPeak = 0.9f;
    const float MusicPeak = 0.7f;
    const float AmbiencePeak = 0.5f;

    /// <summary>A registry holding every game sound as a recipe, made on first use.</summary>
    public static ClipRegistry CreateRegistry()
    {
        var registry = new ClipRegistry();
        registry.Register(Click, MakeClick);
        registry.Register(Coin, MakeCoin);
        registry.Register(Error, MakeError);
        registry.Register(Reward, MakeReward);
        registry.Register(LevelUp, MakeLevelUp);
        // Opening and closing share one recipe and differ in the sweep: up from 350 to 900 Hz to
        // open, down from 800 to 300 Hz to close. The lambda passes the name on because the shared
        // recipe can't know which clip it builds.
        registry.Register(WindowOpen, () => MakeWindow(WindowOpen, 350, 900));
        registry.Register(WindowClose, () => MakeWindow(WindowClose, 800, 300));
        // The plain and the critical hit also share a recipe; the flag adds layers, length and
        // another noise seed.
        registry.Register(Hit, () => MakeHit(Hit, false));
        registry.Register(CriticalHit, () => MakeHit(CriticalHit, true));
        registry.Register(Heal, MakeHeal);
        registry.Register(Cast, MakeCast);
        registry.Register(Footstep, MakeFootstep);
        registry.Register(LobbyTheme, MakeLobbyTheme);
        registry.Register(BattleTheme, MakeBattleTheme);
        registry.Register(BossTheme, MakeBossTheme);
        registry.Register(LoginTheme, MakeLoginTheme);
        registry.Register(VillageAmbience, MakeVillage);
        registry.Register(DungeonAmbience, MakeDungeon);
        return registry;
    }

    // ---- Interface ----

    static AudioClip MakeClick() => new ClipSynth(0.06)
        .Add(new Tone { Wave = Waveform.Square, Frequency = 1400, SweepTo = 900, Duration = 0.02f, Envelope = Envelope.Blip, LowPass = 5000 }, 0)
        .Add(new Tone { Wave = Waveform.Noise, Duration = 0.005f, Envelope = Envelope.Blip, Volume = 0.2f, HighPass = 3000 }, 0)
        .Build(Click, EffectPeak);

    static AudioClip MakeCoin()
    {
        // A template without pitch or length, which the two copies below fill in. The second note
        // is five semitones higher (83 to 88) and starts at 0.07 s, just as the first one's
        // duration ends.
        var ring = new Tone { Wave = Waveform.Square, Duty = 0.25f, Envelope = new Envelope(0.002f, 0.3f, 0, 0.05f), LowPass = 6000, Volume = 0.4f };
        return new ClipSynth(0.45)
            .Add(ring with { Frequency = ClipSynth.Midi(83), Duration = 0.07f, Envelope = Envelope.Blip with { Decay = 0.07f } }, 0)
            .Add(ring with { Frequency = ClipSynth.Midi(88), Duration = 0.3f }, 0.07)
            .Build(Coin, EffectPeak);
    }

    static AudioClip MakeError()
    {
        // Two close pitches sound together, and their 11 Hz difference (196 - 185) gives the rough
        // buzz. The pair is repeated at 0.17 s, 0.05 s after the first pair's 0.12 s duration, so
        // it is heard as two pulses.
        var buzz = new Tone { Wave = Waveform.Square, Duration = 0.12f, Envelope = new Envelope(0.005f, 0.02f, 0.8f, 0.03f), LowPass = 1500, Volume = 0.4f };
        return new ClipSynth(0.4)
            .Add(buzz with { Frequency = 196 }, 0).Add(buzz with { Frequency = 185, Volume = 0.25f }, 0)
            .Add(buzz with { Frequency = 196 }, 0.17).Add(buzz with { Frequency = 185, Volume = 0.25f }, 0.17)
            .Build(Error, EffectPeak);
    }

    static AudioClip MakeReward()
    {
        var lead = new Tone { Wave = Waveform.Triangle, Duration = 0.07f, Envelope = Envelope.Note, Volume = 0.5f };
        var brass = new Tone { Wave = Waveform.Square, Duty = 0.3f, Duration = 0.6f, Envelope = new Envelope(0.02f, 0.2f, 0.6f, 0.3f), LowPass = 3500, Volume = 0.18f };
        // Four notes 0.08 s apart start at 0, 0.08, 0.16 and 0.24 s. The chord below enters at
        // 0.34 s, after the run, and holds for 0.6 s, which leaves 0.36 s of the 1.3 s clip for it
        // to fade.
        var synth = new ClipSynth(1.3).Notes(lead, 0, 0.08, 67, 72, 76, 79);
        foreach (var n in new[] { 72, 76, 79, 84 })
            synth.Add(brass with { Frequency = ClipSynth.Midi(n) }, 0.34).Add(lead with { Frequency = ClipSynth.Midi(n), Duration = 0.6f, Volume = 0.2f }, 0.34);
        return synth.Build(Reward, EffectPeak);
    }

    static AudioClip MakeLevelUp()
    {
        var step = new Tone { Wave = Waveform.Square, Duty = 0.25f, Duration = 0.05f, Envelope = Envelope.Pluck with { Decay = 0.15f }, LowPass = 6000, Volume = 0.35f };
        // Seven rising notes 0.06 s apart, the last at 0.36 s. The closing chord comes in at 0.42
        // s, exactly where an eighth note would fall, so moving the step or adding notes means
        // moving the chord too.
        var synth = new ClipSynth(1.3).Notes(step, 0, 0.06, 72, 76, 79, 84, 88, 91, 96);
        var sparkle = new Tone { Wave = Waveform.Sine, Duration = 0.03f, Envelope = Envelope.Pluck with { Decay = 0.2f }, Volume = 0.15f };
        var random = new Xorshift32(11);
        // Ten sparkles from 0.45 to 0.90 s over the held chord, at random semitones from 96 to
        // 107. The fixed seed 11 makes them the same ten on every build.
        for (var i = 0; i < 10; i++) synth.Add(sparkle with { Frequency = ClipSynth.Midi(96 + random.Next(12)) }, 0.45 + i * 0.05);
        foreach (var n in new[] { 84, 88, 91 })
            synth.Add(new Tone { Wave = Waveform.Triangle, Frequency = ClipSynth.Midi(n), Duration = 0.5f, Envelope = new Envelope(0.01f, 0.2f, 0.5f, 0.3f), Volume = 0.25f }, 0.42);
        return synth.Build(LevelUp, EffectPeak);
    }

    /// <summary>
    /// A sine gliding between the two pitches under a short band of noise, both from time 0. Only
    /// the sine follows the arguments; a lower "to" than "from" makes the glide fall.
    /// </summary>
    static AudioClip MakeWindow(string name, float from, float to) => new ClipSynth(0.25)
        .Add(new Tone { Wave = Waveform.Sine, Frequency = from, SweepTo = to, Duration = 0.11f, Envelope = new Envelope(0.005f, 0.1f, 0.3f, 0.05f), Volume = 0.5f }, 0)
        .Add(new Tone { Wave = Waveform.Noise, Duration = 0.1f, Envelope = new Envelope(0.04f, 0.05f, 0.3f, 0.05f), HighPass = 2000, LowPass = 6000, Volume = 0.25f }, 0)
        .Build(name, EffectPeak * 0.8f);

    static AudioClip MakeHit(string name, bool critical)
    {
        // The first two layers, a noise burst and a sine dropping from 160 to 50 Hz, form the
        // plain hit and are also the base of the critical one. The critical clip is longer (0.45 s
        // against 0.2 s) to make room for the layers added below.
        var synth = new ClipSynth(critical ? 0.45 : 0.2, seed: critical ? 23u : 19u)
            .Add(new Tone { Wave = Waveform.Noise, Duration = 0.05f, Envelope = new Envelope(0.001f, 0.08f, 0, 0.02f), LowPass = 2500, Volume = 0.8f }, 0)
            .Add(new Tone { Wave = Waveform.Sine, Frequency = 160, SweepTo = 50, Duration = 0.08f, Envelope = new Envelope(0.001f, 0.1f, 0, 0.02f), Volume = 0.8f }, 0);
        if (critical)
        {
            // The critical extras are staggered: the falling saw lands with the blow, the high
            // ring follows at 0.03 s and a second, duller burst at 0.06 s.
            synth.Add(new Tone { Wave = Waveform.Saw, Frequency = 800, SweepTo = 120, Duration = 0.15f, Envelope = new Envelope(0.001f, 0.15f, 0.2f, 0.05f), LowPass = 3000, Volume = 0.4f }, 0)
                .Add(new Tone { Wave = Waveform.Square, Frequency = 1760, Duration = 0.02f, Envelope = Envelope.Pluck with { Decay = 0.3f }, LowPass = 5000, Volume = 0.15f }, 0.03)
                .Add(new Tone { Wave = Waveform.Noise, Duration = 0.04f, Envelope = new Envelope(0.001f, 0.06f, 0, 0.02f), LowPass = 1800, Volume = 0.6f }, 0.06);
        }
        return synth.Build(name, EffectPeak);
    }

    static AudioClip MakeHeal()
    {
        var chime = new Tone { Wave = Waveform.Sine, Duration = 0.05f, Envelope = Envelope.Pluck with { Decay = 0.6f, Release = 0.2f }, Volume = 0.35f };
        // Chimes start every 0.07 s, the last at 0.28 s. The soft chord below already begins at
        // 0.2 s, so it swells under the end of the run instead of following it.
        var synth = new ClipSynth(1.1).Notes(chime, 0, 0.07, 72, 76, 79, 84, 88);
        foreach (var n in new[] { 88, 91, 96 })
            synth.Add(new Tone { Wave = Waveform.Triangle, Frequency = ClipSynth.Midi(n), Duration = 0.4f, Envelope = new Envelope(0.2f, 0.2f, 0.5f, 0.3f), Volume = 0.1f }, 0.2);
        return synth.Build(Heal, EffectPeak * 0.8f);
    }

    /// <summary>
    /// Two rising glides over high noise: the saw climbs from 220 to 1320 Hz, while the sine climbs
    /// one octave, from 880 to 1760 Hz, and starts 0.05 s later.
    /// </summary>
    static AudioClip MakeCast() => new ClipSynth(0.65, seed: 29)
        .Add(new Tone { Wave = Waveform.Saw, Frequency = 220, SweepTo = 1320, Duration = 0.4f, Envelope = new Envelope(0.05f, 0.2f, 0.6f, 0.15f), LowPass = 2000, Volume = 0.35f }, 0)
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 880, SweepTo = 1760, Duration = 0.4f, Envelope = new Envelope(0.1f, 0.2f, 0.5f, 0.2f), Volume = 0.2f }, 0.05)
        .Add(new Tone { Wave = Waveform.Noise, Duration = 0.35f, Envelope = new Envelope(0.15f, 0.1f, 0.5f, 0.15f), HighPass = 3000, LowPass = 9000, Volume = 0.2f }, 0)
        .Build(Cast, EffectPeak);

    /// <summary>
    /// Noise kept under 500 Hz with a low sine falling from 90 to 60 Hz, at a reduced peak so that
    /// repeated steps stay below the other effects.
    /// </summary>
    static AudioClip MakeFootstep() => new ClipSynth(0.12, seed: 31)
        .Add(new Tone { Wave = Waveform.Noise, Duration = 0.03f, Envelope = new Envelope(0.002f, 0.05f, 0, 0.02f), LowPass = 500, Volume = 0.7f }, 0)
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 90, SweepTo = 60, Duration = 0.04f, Envelope = new Envelope(0.002f, 0.05f, 0, 0.02f), Volume = 0.5f }, 0)
        .Build(Footstep, EffectPeak * 0.7f);

    // ---- Music: eight bars of four beats, looping ----

    /// <summary>One bar's chord as MIDI notes, root first.</summary>
    static readonly int[] C = [60, 64, 67], G = [55, 59, 62], Am = [57, 60, 64], F = [53, 57, 60], E = [52, 56, 59],
        Dm = [62, 65, 69], Bb = [58, 62, 65], Gm = [55, 58, 62], A = [57, 61, 64], C2 = [60, 64, 67];

    /// <summary>
    /// Semitones above the key note, ascending and starting at 0. Melody relies on both: it looks
    /// up the home note through the 0 and walks the scale by index.
    /// </summary>
    static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>
    /// Tempo and harmony shared by the parts of one tune. Chords has one entry per bar, Key is the
    /// home note as a MIDI number and Scale holds offsets from it.
    /// </summary>
    sealed record Song(int Bpm, int[][] Chords, int Key, int[] Scale)
    {
        /// <summary>
        /// Seconds per beat. The 60.0 keeps the division fractional; at 100 bpm a beat is 0.6 s, a
        /// bar 2.4 s and eight bars 19.2 s, which is the loop's length.
        /// </summary>
        public double Beat => 60.0 / Bpm;
        public double Bar => Beat * 4;
        public double Length => Bar * Chords.Length;
    }

    static AudioClip MakeLobbyTheme()
    {
        var song = new Song(100, [C, G, Am, F, C, G, F, C], 60, MajorScale);
        var synth = new ClipSynth(song.Length, loop: true, seed: 41);
        Pads(synth, song, new Tone { Wave = Waveform.Sine, Envelope = Envelope.Pad, Volume = 0.08f }, -12);
        // With one step per beat, the two negative entries leave the bass on the first and third
        // beats, together with the kick pattern below.
        Bass(synth, song, new Tone { Wave = Waveform.Square, Duty = 0.25f, Envelope = Envelope.Note, LowPass = 800, Volume = 0.25f }, [0, -1, 0, -1], 1);
        Melody(synth, song, new Tone { Wave = Waveform.Triangle, Envelope = Envelope.Note, LowPass = 4000, Volume = 0.3f }, 12, 0.2, 43);
        Drums(synth, song, kick: "x...x...", snare: "........", hat: "..x...x.");
        return synth.Build(LobbyTheme, MusicPeak);
    }

    static AudioClip MakeBattleTheme()
    {
        // The E chord in the last bar contains note 56, which the A minor scale lacks, so Melody
        // may need the second search in Nearest there.
        var song = new Song(140, [Am, F, C2, G, Am, F, G, E], 57, MinorScale);
        var synth = new ClipSynth(song.Length, loop: true, seed: 47);
        Bass(synth, song, new Tone { Wave = Waveform.Saw, Envelope = Envelope.Note, LowPass = 900, Volume = 0.22f }, [0, 0, 12, 0, 0, 12, 0, 7], 0.5);
        Melody(synth, song, new Tone { Wave = Waveform.Square, Envelope = Envelope.Note, LowPass = 3000, Volume = 0.16f }, 12, 0.15, 53);
        Pads(synth, song, new Tone { Wave = Waveform.Triangle, Envelope = Envelope.Pad, Volume = 0.05f }, 0);
        Drums(synth, song, kick: "x.x.x.x.", snare: "..x...x.", hat: "xxxxxxxx");
        return synth.Build(BattleTheme, MusicPeak);
    }

    static AudioClip MakeBossTheme()
    {
        var song = new Song(150, [Dm, Bb, Gm, A, Dm, Bb, C2, A], 62, MinorScale);
        var synth = new ClipSynth(song.Length, loop: true, seed: 59);
        // Half-beat steps make this eight-entry pattern last one bar: the 12 jumps up an octave
        // and the 1 leans a semitone above the root.
        Bass(synth, song, new Tone { Wave = Waveform.Saw, Envelope = Envelope.Note, LowPass = 700, Volume = 0.25f }, [0, 0, 0, 12, 0, 0, 1, 0], 0.5);
        Pads(synth, song, new Tone { Wave = Waveform.Square, Duty = 0.4f, Envelope = new Envelope(0.01f, 0.3f, 0.3f, 0.2f), LowPass = 1500, Volume = 0.06f }, -12);
        Melody(synth, song, new Tone { Wave = Waveform.Saw, Envelope = Envelope.Note, LowPass = 2500, Volume = 0.14f }, 0, 0.1, 61);
        // Tuned to a whole number of cycles in the loop, so the drone has no seam.
        var droneFrequency = (float)(Math.Round(ClipSynth.Midi(26) * song.Length) / song.Length);
        // In numbers: note 26, three octaves under the key, is about 36.708 Hz, or 469.86 cycles
        // in the 12.8 s loop. Rounding to 470 gives 36.71875 Hz. The tone must also last the full
        // loop with a flat envelope, or the fade itself would be heard at the seam.
        var drone = new Tone { Wave = Waveform.Sine, Frequency = droneFrequency, Duration = (float)song.Length, Envelope = Envelope.Flat, Volume = 0.12f };
        synth.Add(drone, 0);
        Drums(synth, song, kick: "x..xx...", snare: "..x...x.", hat: "x.x.x.xx");
        return synth.Build(BossTheme, MusicPeak);
    }

    static AudioClip MakeLoginTheme()
    {
        // The slowest tune, with 3 s bars and a 24 s loop, and it has no drums; the single bass
        // entry with a step of four beats gives one note per bar.
        var song = new Song(80, [F, C, Dm, Bb, F, C, Bb, C], 65, MajorScale);
        var synth = new ClipSynth(song.Length, loop: true, seed: 67);
        Pads(synth, song, new Tone { Wave = Waveform.Triangle, Envelope = Envelope.Pad with { Attack = 0.8f, Release = 1.0f }, LowPass = 1500, Volume = 0.12f }, 0);
        Bass(synth, song, new Tone { Wave = Waveform.Sine, Envelope = Envelope.Pad with { Attack = 0.05f }, Volume = 0.25f }, [0], 4);
        Melody(synth, song, new Tone { Wave = Waveform.Sine, Envelope = Envelope.Pluck with { Decay = 0.9f, Release = 0.3f }, Volume = 0.25f }, 12, 0.35, 71);
        return synth.Build(LoginTheme, MusicPeak);
    }

    /// <summary>Each bar's chord held for the bar, <paramref name="octave"/> semitones from where it is written.</summary>
    static void Pads(ClipSynth synth, Song song, Tone pad, int octave)
    {
        // Pitch and length are filled in here, so callers leave them out of the pad tone. The
        // chord is held for nine tenths of the bar (2.16 of 2.4 s at 100 bpm), which leaves the
        // rest for its release before the next chord.
        for (var bar = 0; bar < song.Chords.Length; bar++)
            foreach (var n in song.Chords[bar])
                synth.Add(pad with { Frequency = ClipSynth.Midi(n + octave), Duration = (float)(song.Bar * 0.9) }, bar * song.Bar);
    }

    /// <summary>
    /// The chord's root two octaves down, one note every <paramref name="beats"/> beats, moved by the pattern's
    /// semitones (negative is a rest).
    /// </summary>
    static void Bass(ClipSynth synth, Song song, Tone bass, int[] pattern, double beats)
    {
        var step = song.Beat * beats;
        // Notes per bar: 8 for half-beat steps, 4 for one beat, 1 for four beats. Use steps that
        // divide four evenly; 1.5 would round to 3 notes spanning 4.5 beats and run into the next
        // bar.
        var perBar = (int)Math.Round(4 / beats);
        for (var bar = 0; bar < song.Chords.Length; bar++)
        {
            // Relies on the chord arrays listing the root first; C at 60 gives a bass root of 36.
            var root = song.Chords[bar][0] - 24;
            for (var i = 0; i < perBar; i++)
            {
                // The index restarts with each bar, so a short pattern repeats within the bar and
                // a long one is cut off. The pattern must not be empty. Since any negative value
                // is a rest, a pattern can't reach below the root.
                var offset = pattern[i % pattern.Length];
                if (offset < 0) continue;
                synth.Add(bass with { Frequency = ClipSynth.Midi(root + offset), Duration = (float)(step * 0.8) }, bar * song.Bar + i * step);
            }
        }
    }

    /// <summary>
    /// A tune in eighth notes: a chord note on each half bar, steps along the scale between, some rests. Bars five
    /// to seven repeat the opening, and the last bar settles on the home note, so the loop has a shape and closes.
    /// </summary>
    static void Melody(ClipSynth synth, Song song, Tone lead, int octave, double restChance, uint seed)
    {
        // The notes depend on the sequence of draws, so an added, removed or reordered draw
        // changes the rest of the tune, even with the same seed.
        var random = new Xorshift32(seed);
        var step = song.Beat / 2;
        // Four octaves in ascending order, from one below the home note up. For the lobby tune,
        // with key 60 and octave 12, that is 28 notes from 60 to 107, with home 72 at index 7.
        // "current" is an index into this array, not a MIDI note.
        var scale = Enumerable.Range(-1, 4).SelectMany(o => song.Scale.Select(d => song.Key + octave + o * 12 + d)).ToArray();
        var home = song.Key + octave;
        var current = Array.IndexOf(scale, home);
        // Eight eighth notes per bar hold a MIDI note or -1 for a rest; eight bars make 64
        // entries.
        var tune = new int[song.Chords.Length * 8];
        for (var i = 0; i < tune.Length; i++)
        {
            var bar = i / 8;
            if (bar >= 4 && bar < song.Chords.Length - 1)
            {
                // 32 entries are four bars, so bar index 4 copies bar 0. Copying makes no draws
                // and leaves "current" alone, so the last bar carries on from where the fourth bar
                // ended.
                tune[i] = tune[i - 32];
                continue;
            }
            if (i % 4 == 0)
            {
                var chord = song.Chords[bar];
                // Entries 0 and 4 of a bar take a random chord note, in the octave closest to the
                // current note, which avoids wide leaps. From 72, a G (67 in the lobby tune)
                // resolves to 67, five semitones away, rather than 79, seven away.
                current = Nearest(scale, chord[random.Next(chord.Length)] + octave, scale[current]);
            }
            else if (random.NextDouble() < restChance)
            {
                // A rest doesn't move "current", so the next step continues from the last note
                // chosen.
                tune[i] = -1;
                continue;
            }
            else
            {
                // Moves by -2 to 2 scale steps, where 0 repeats the note. The clamp keeps the
                // index inside the array when the walk reaches either end.
                current = Math.Clamp(current + random.Next(5) - 2, 0, scale.Length - 1);
            }
            tune[i] = scale[current];
        }
        // Overwrites the second half of the last bar, already filled by the loop: of 64 entries,
        // 60 becomes the home note and 61 to 63 fall silent. The octave is chosen near the point
        // where the walk ended, which may be one of the entries replaced here.
        var last = tune.Length - 8;
        tune[last + 4] = scale[Nearest(scale, home, scale[current])];
        for (var i = last + 5; i < tune.Length; i++) tune[i] = -1;
        // The notes last 85 percent of a step, for example 0.255 of 0.3 s at 100 bpm, so repeated
        // pitches remain separate.
        synth.Notes(lead with { Duration = (float)(step * 0.85) }, 0, step, tune);
    }

    /// <summary>
    /// Index of the scale note with <paramref name="target"/>'s pitch class nearest to <paramref name="near"/>, or of
    /// the note nearest to the target when the scale lacks that class (a chord borrowed from outside the key).
    /// </summary>
    static int Nearest(int[] scale, int target, int near)
    {
        var best = -1;
        for (var i = 0; i < scale.Length; i++)
        {
            // A remainder of 0 means the same pitch class in any octave. The test also holds for
            // notes below the target, where the difference is negative, as in 60 - 72 = -12.
            if ((scale[i] - target) % 12 != 0) continue;
            if (best < 0 || Math.Abs(scale[i] - near) < Math.Abs(scale[best] - near)) best = i;
        }
        if (best >= 0) return best;
        // No octave of the target is in the scale, so plain distance decides and "near" is
        // ignored. The strict comparison keeps the lower note on a tie: in the battle tune, 68
        // lies between 67 and 69 and becomes 67.
        best = 0;
        for (var i = 1; i < scale.Length; i++)
            if (Math.Abs(scale[i] - target) < Math.Abs(scale[best] - target)) best = i;
        return best;
    }

    /// <summary>Drums from one bar's patterns of eighth notes ('x' hits), repeated every bar.</summary>
    static void Drums(ClipSynth synth, Song song, string kick, string snare, string hat)
    {
        // The kick is a sine falling from 120 to 40 Hz, the snare joins high noise with a short
        // body tone, and the hat is noise above 7000 Hz. Their pitches are fixed, so the drums
        // don't follow the song's key.
        var kickTone = new Tone { Wave = Waveform.Sine, Frequency = 120, SweepTo = 40, Duration = 0.12f, Envelope = new Envelope(0.001f, 0.15f, 0, 0.02f), Volume = 0.7f };
        var snareNoise = new Tone { Wave = Waveform.Noise, Duration = 0.08f, Envelope = new Envelope(0.001f, 0.12f, 0, 0.03f), HighPass = 1200, Volume = 0.3f };
        var snareBody = new Tone { Wave = Waveform.Triangle, Frequency = 180, SweepTo = 120, Duration = 0.05f, Envelope = Envelope.Blip, Volume = 0.25f };
        var hatTone = new Tone { Wave = Waveform.Noise, Duration = 0.02f, Envelope = new Envelope(0.001f, 0.03f, 0, 0.01f), HighPass = 7000, Volume = 0.12f };
        var step = song.Beat / 2;
        for (var bar = 0; bar < song.Chords.Length; bar++)
        {
            // The three patterns need at least eight characters, or the indexing throws; further
            // characters are ignored. Anything other than 'x' is silent.
            for (var i = 0; i < 8; i++)
            {
                // Worked out from the bar and step rather than added up, so rounding doesn't build
                // up along the loop. At 150 bpm, step 3 of bar index 2 falls at 3.2 + 0.6 = 3.8 s.
                var at = bar * song.Bar + i * step;
                if (kick[i] == 'x') synth.Add(kickTone, at);
                if (snare[i] == 'x') synth.Add(snareNoise, at).Add(snareBody, at);
                if (hat[i] == 'x') synth.Add(hatTone, at);
            }
        }
    }

    // ---- Ambience ----

    static AudioClip MakeVillage()
    {
        const double length = 12;
        var synth = new ClipSynth(length, loop: true, seed: 73);
        // A steady low rumble for the whole loop fills the gaps between the gusts.
        synth.Add(new Tone { Wave = Waveform.Noise, Duration = (float)length, Envelope = Envelope.Flat, LowPass = 200, Volume = 0.25f }, 0);
        var gust = new Tone { Wave = Waveform.Noise, Duration = 3.5f, Envelope = new Envelope(2, 1, 0.7f, 2), LowPass = 380, HighPass = 80, Volume = 0.35f };
        // Gusts last 3.5 s, so the first three follow one another. The fourth starts at 10 s,
        // overlaps the third by half a second and runs past the 12 s end, which makes it depend on
        // the synth's loop mode at the seam.
        foreach (var at in new[] { 0.0, 3.5, 7.0, 10.0 }) synth.Add(gust, at);
        var random = new Xorshift32(79);
        var chirp = new Tone { Wave = Waveform.Sine, Duration = 0.05f, Envelope = new Envelope(0.005f, 0.04f, 0.3f, 0.03f), Volume = 0.2f };
        for (var bird = 0; bird < 7; bird++)
        {
            // A bird draws its time, base pitch (2400 to 3799 Hz) and number of chirps (2 to 4),
            // in that order. The chirps follow 0.09 s apart and glide up by 1.4 times, for example
            // from 2400 to 3360 Hz.
            var at = random.NextDouble() * length;
            var pitch = 2400 + random.Next(1400);
            var notes = 2 + random.Next(3);
            for (var n = 0; n < notes; n++)
                synth.Add(chirp with { Frequency = pitch, SweepTo = pitch * 1.4f }, at + n * 0.09);
        }
        return synth.Build(VillageAmbience, AmbiencePeak);
    }

    static AudioClip MakeDungeon()
    {
        const double length = 10; // whole cycles of the hum fit, so the loop has no seam
        var synth = new ClipSynth(length, loop: true, seed: 83);
        // In 10 s the three hums complete 550, 1100 and 825 cycles. A new length or frequency must
        // keep these products whole: 9.9 s would give 544.5 cycles at 55 Hz, and a click at the
        // loop point.
        synth.Add(new Tone { Wave = Waveform.Sine, Frequency = 55, Duration = (float)length, Envelope = Envelope.Flat, Volume = 0.5f }, 0)
            .Add(new Tone { Wave = Waveform.Sine, Frequency = 110, Duration = (float)length, Envelope = Envelope.Flat, Volume = 0.15f }, 0)
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = 82.5f, Duration = (float)length, Envelope = Envelope.Flat, Volume = 0.06f }, 0)
            .Add(new Tone { Wave = Waveform.Noise, Duration = (float)length, Envelope = Envelope.Flat, LowPass = 150, Volume = 0.4f }, 0);
        var random = new Xorshift32(89);
        var drip = new Tone { Wave = Waveform.Sine, Frequency = 1400, SweepTo = 700, Duration = 0.04f, Envelope = Envelope.Pluck with { Decay = 0.12f }, Volume = 0.3f };
        for (var i = 0; i < 3; i++)
        {
            var at = random.NextDouble() * length;
            // A second, fainter drip 0.25 s later, at a third of the volume (0.1 against 0.3),
            // works as an echo.
            synth.Add(drip, at).Add(drip with { Volume = 0.1f }, at + 0.25);
        }
        return synth.Build(DungeonAmbience, AmbiencePeak);
    }
}
