/*
 * Synthesizes short interface clips from layered tones and hands them out by role. AddTo registers
 * a maker under each name constant; UiClips looks up those same names beside the platform's own,
 * so AddTo has to run on a registry before UiClips reads it. Each maker opens a ClipSynth of a
 * given length, lays notes and tones at start offsets, and ends in Build, which yields the clip.
 */
using Platform.Audio;

namespace Game.shell.audio;

/// <summary>
/// The interface sounds the shared set needs beyond the platform's own (confirm, diamond, sell, forge,
/// quest and VIP chimes), synthesized from seeded recipes like the rest, and the names of the shared UI set.
/// </summary>
public static class ShellSounds
{
    /// <summary>
    /// Each name is both the registry key and the name handed to Build, so the two stay in step
    /// through the constant.
    /// </summary>
    public const string Confirm = "ui/confirm";
    public const string Diamond = "ui/diamond";
    public const string Sell = "ui/sell";
    public const string Upgrade = "ui/upgrade";
    public const string AddOption = "ui/add_option";
    public const string QuestClaim = "ui/quest_claim";
    public const string QuestComplete = "ui/quest_complete";
    public const string VipComplete = "ui/vip_complete";

    /// <summary>
    /// Passed to every Build call here, so changing it affects all of these clips together.
    /// </summary>
    const float Peak = 0.9f;

    /// <summary>Adds the recipes to a registry (made on first use, like the platform's).</summary>
    public static void AddTo(ClipRegistry registry)
    {
        // Makers are passed as delegates, not called, so registering synthesizes nothing by
        // itself.
        registry.Register(Confirm, MakeConfirm);
        registry.Register(Diamond, MakeDiamond);
        registry.Register(Sell, MakeSell);
        registry.Register(Upgrade, MakeUpgrade);
        registry.Register(AddOption, MakeAddOption);
        registry.Register(QuestClaim, MakeQuestClaim);
        registry.Register(QuestComplete, MakeQuestComplete);
        registry.Register(VipComplete, MakeVipComplete);
    }

    /// <summary>The shared UI clips by their roles; roles without a sound of their own share a near one.</summary>
    public static AuditoClipUI UiClips(ClipRegistry registry) => new()
    {
        GeneralButton = registry.Get(GameSounds.Click),
        PopUpWindow = registry.Get(GameSounds.WindowOpen),
        WarningWindow = registry.Get(GameSounds.Error),
        Comfirm = registry.Get(Confirm),
        CloseWindow = registry.Get(GameSounds.WindowClose),
        NotGoldEnough = registry.Get(GameSounds.Error),
        Coin = registry.Get(GameSounds.Coin),
        Diamond = registry.Get(Diamond),
        Sell = registry.Get(Sell),
        levelup = registry.Get(GameSounds.LevelUp),
        Upgrade = registry.Get(Upgrade),
        Reset = registry.Get(Confirm),
        Craft = registry.Get(Upgrade),
        AddOption = registry.Get(AddOption),
        QuestClaim = registry.Get(QuestClaim),
        QuestComplete = registry.Get(QuestComplete),
        VIPComplete = registry.Get(VipComplete),
    };

    /// <summary>
    /// A template without a pitch: Notes supplies one per note. Its 0.35 decay is far longer than
    /// the 0.06 to 0.07 steps used below, so successive bells ring into each other.
    /// </summary>
    static readonly Tone Bell = new() { Wave = Waveform.Sine, Duration = 0.04f, Envelope = Envelope.Pluck with { Decay = 0.35f, Release = 0.1f }, Volume = 0.45f };
    /// <summary>
    /// The drier template: a shorter decay keeps quick runs distinct, and the low-pass softens the
    /// square wave's upper harmonics.
    /// </summary>
    static readonly Tone Chip = new() { Wave = Waveform.Square, Duty = 0.25f, Duration = 0.05f, Envelope = Envelope.Pluck with { Decay = 0.12f }, LowPass = 5000, Volume = 0.3f };

    /// <summary>
    /// Arguments after the template are start, step and MIDI notes: 76 sounds at 0 and 84, eight
    /// semitones higher, at 0.07.
    /// </summary>
    static AudioClip MakeConfirm() => new ClipSynth(0.3).Notes(Chip, 0, 0.07, 76, 84).Build(Confirm, Peak);

    // Glassy: two bells a fifth apart with a high shimmer.
    static AudioClip MakeDiamond() => new ClipSynth(0.7, seed: 41)
        .Notes(Bell, 0, 0.06, 88, 95)
        .Add(new Tone { Wave = Waveform.Noise, Duration = 0.25f, Envelope = new Envelope(0.01f, 0.2f, 0.2f, 0.1f), HighPass = 6000, Volume = 0.08f }, 0.05)
        .Build(Diamond, Peak);

    // A register drawer: a thump, then falling coins.
    static AudioClip MakeSell()
    {
        // Sweeping from 140 down to 70, a full octave, makes the thump.
        var synth = new ClipSynth(0.6, seed: 43)
            .Add(new Tone { Wave = Waveform.Sine, Frequency = 140, SweepTo = 70, Duration = 0.06f, Envelope = new Envelope(0.001f, 0.08f, 0, 0.02f), Volume = 0.6f }, 0);
        // Coins fall two semitones at a time, at 0.08, 0.14 and 0.20; the first comes as the
        // thump's 0.06 duration plus 0.02 release runs out.
        return synth.Notes(Chip, 0.08, 0.06, 88, 86, 84).Build(Sell, Peak);
    }

    // Hammer on anvil, then a rising ring.
    static AudioClip MakeUpgrade() => new ClipSynth(0.8, seed: 47)
        .Add(new Tone { Wave = Waveform.Noise, Duration = 0.03f, Envelope = new Envelope(0.001f, 0.06f, 0, 0.02f), LowPass = 4000, Volume = 0.7f }, 0)
        .Add(new Tone { Wave = Waveform.Triangle, Frequency = ClipSynth.Midi(81), Duration = 0.05f, Envelope = Envelope.Pluck with { Decay = 0.4f }, Volume = 0.35f }, 0)
        .Notes(Bell, 0.25, 0.07, 79, 83, 86, 91)
        .Build(Upgrade, Peak);

    /// <summary>
    /// The saw climbs to three times its starting frequency over 0.3, and the bells enter at 0.3,
    /// where that climb ends.
    /// </summary>
    static AudioClip MakeAddOption() => new ClipSynth(0.7, seed: 53)
        .Add(new Tone { Wave = Waveform.Saw, Frequency = 330, SweepTo = 990, Duration = 0.3f, Envelope = new Envelope(0.05f, 0.1f, 0.5f, 0.1f), LowPass = 1800, Volume = 0.25f }, 0)
        .Notes(Bell, 0.3, 0.06, 84, 88, 91)
        .Build(AddOption, Peak);

    /// <summary>
    /// A rising major chord, one note every 0.06, closing an octave above its first note.
    /// </summary>
    static AudioClip MakeQuestClaim() => new ClipSynth(0.6).Notes(Chip, 0, 0.06, 72, 76, 79, 84).Build(QuestClaim, Peak);

    static AudioClip MakeQuestComplete()
    {
        // The run starts notes at 0, 0.08 and 0.16, leaving a slight breath before the chord at
        // 0.26.
        var synth = new ClipSynth(1.0).Notes(Chip, 0, 0.08, 67, 72, 76);
        // Both notes get the same start, so they sound as a chord that carries the climb on from
        // 76.
        foreach (var n in new[] { 79, 84 })
            synth.Add(new Tone { Wave = Waveform.Triangle, Frequency = ClipSynth.Midi(n), Duration = 0.4f, Envelope = new Envelope(0.01f, 0.2f, 0.5f, 0.25f), Volume = 0.3f }, 0.26);
        return synth.Build(QuestComplete, Peak);
    }

    static AudioClip MakeVipComplete()
    {
        // The last of the five bells starts at 0.28, ahead of the chord at 0.38.
        var synth = new ClipSynth(1.4, seed: 59).Notes(Bell, 0, 0.07, 79, 83, 86, 91, 95);
        // The chord holds pitches from the run. It ends near 0.38 + 0.6 + 0.3 = 1.28, inside the
        // 1.4 length.
        foreach (var n in new[] { 79, 86, 91 })
            synth.Add(new Tone { Wave = Waveform.Square, Duty = 0.3f, Frequency = ClipSynth.Midi(n), Duration = 0.6f, Envelope = new Envelope(0.03f, 0.2f, 0.6f, 0.3f), LowPass = 3000, Volume = 0.12f }, 0.38);
        return synth.Build(VipComplete, Peak);
    }
}
