/*
 * Checks the built-in sounds by their sample data, without playing them. The first two tests take
 * clips from GameSounds.CreateRegistry and measure length, loudness and, for the loops,
 * repeatability. The last one works on an empty ClipRegistry with a synthesised beep and watches
 * the log for warnings. There is no shared fixture here, so that test redirects the log and
 * restores it by itself.
 */
using Game.shell.audio;
using Platform.Audio;
using Platform.Core;

namespace Tests.shell.audio;

public class GameSoundsTests
{
    /// <summary>
    /// These twelve and the six loops below make up the 18 names counted in the registry test, so
    /// adding a sound means updating that total as well.
    /// </summary>
    static readonly string[] Effects =
    [
        GameSounds.Click, GameSounds.Coin, GameSounds.Error, GameSounds.Reward, GameSounds.LevelUp, GameSounds.WindowOpen,
        GameSounds.WindowClose, GameSounds.Hit, GameSounds.CriticalHit, GameSounds.Heal, GameSounds.Cast, GameSounds.Footstep,
    ];

    [Fact]
    public void Every_effect_is_a_short_audible_clip()
    {
        var registry = GameSounds.CreateRegistry();
        foreach (var name in Effects)
        {
            var clip = registry.Get(name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip.Name);
            Assert.Equal(AudioClip.StandardSampleRate, clip.SampleRate);
            Assert.InRange(clip.Duration, 0.05, 1.5);
            Assert.InRange(clip.Samples.Max(Math.Abs), 0.5f, 1f);
            // Max passes over NaN when other values are present, so the peak check alone would not
            // notice one.
            Assert.DoesNotContain(clip.Samples, float.IsNaN);
        }
    }

    /// <summary>
    /// The frames are seconds times 44,100. The battle theme's 32 beats at 140 bpm last 32 * 60 /
    /// 140 s, which gives exactly 604,800; the two ambiences last 12 s and 10 s.
    /// </summary>
    [Theory]
    [InlineData(GameSounds.LobbyTheme, 846720)]    // 8 bars of 4 beats at 100 bpm: 19.2 s
    [InlineData(GameSounds.BattleTheme, 604800)]   // at 140 bpm
    [InlineData(GameSounds.BossTheme, 564480)]     // at 150 bpm
    [InlineData(GameSounds.LoginTheme, 1058400)]   // at 80 bpm
    [InlineData(GameSounds.VillageAmbience, 529200)]
    [InlineData(GameSounds.DungeonAmbience, 441000)]
    public void Loops_have_their_exact_length_are_audible_throughout_and_repeat_exactly(string name, int frames)
    {
        var clip = GameSounds.CreateRegistry().Get(name)!;
        Assert.Equal(frames, clip.Frames);
        // No silent second anywhere: music and ambience never drop out mid-loop.
        for (var second = 0; second + AudioClip.StandardSampleRate <= clip.Frames; second += AudioClip.StandardSampleRate)
            Assert.Contains(clip.Samples.AsSpan(second, AudioClip.StandardSampleRate).ToArray(), s => Math.Abs(s) > 0.02f);
        // A second registry has to synthesise the clip again, where the first would hand back the
        // one it made, so equal samples prove that the synthesis is repeatable.
        Assert.Equal(clip.Samples, GameSounds.CreateRegistry().Get(name)!.Samples);
    }

    [Fact]
    public void The_registry_makes_a_clip_once_and_reports_an_unknown_name_once()
    {
        var warnings = new List<string>();
        void OnLine(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        var folder = Directory.CreateTempSubdirectory("audio-log-").FullName;
        // Console echo, the data folder and the log handler are process-wide, so the old echo
        // value is kept here for the finally block to put back.
        var echo = Log.EchoToConsole;
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        Log.LineWritten += OnLine;
        try
        {
            var registry = new ClipRegistry();
            var made = 0;
            registry.Register("beep", () => { made++; return new ClipSynth(0.1).Add(new Tone(), 0).Build("beep"); });
            // Registering only stores the maker. The first Get runs it and later ones return the
            // same object, so the count stops at 1.
            Assert.Equal(0, made);
            Assert.Same(registry.Get("beep"), registry.Get("beep"));
            Assert.Equal(1, made);
            Assert.Null(registry.Get("nothing"));
            Assert.Null(registry.Get("nothing"));
            Assert.Single(warnings, w => w.Contains("nothing"));
            Assert.Equal(18, GameSounds.CreateRegistry().Names.Count);
        }
        finally
        {
            Log.LineWritten -= OnLine;
            Log.EchoToConsole = echo;
            // The log is closed before its folder is deleted, since a file still open there could
            // block the deletion.
            Log.Close();
            DataPaths.UseFolder(null);
            Directory.Delete(folder, true);
        }
    }
}
