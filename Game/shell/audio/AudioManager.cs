using Game.combat.battle;
using Platform.Audio;
using Platform.Engine;

namespace Game.shell.audio;

/// <summary>
/// The one sound player: one-shot effects, the music and an environment channel. The sources start silent;
/// the settings manager applies the stored volumes once it finds the player. Every feature plays its
/// effects through <see cref="PlaySFX"/>, which stays silent when something is missing.
/// </summary>
public class AudioManager : Behaviour
{
    public const string CombatScene = "5_Combat";

    public static AudioManager? instance;

    public AudioSource? music;
    public AudioSource? environment;
    public AudioSource? sfx;
    public AuditoClipUI auditoClipUI = new();

    /// <summary>Builds the sound player's object (what the scene's "Sound Manager" holds) under <paramref name="parent"/>.</summary>
    public static SceneObject CreateSoundManager(SceneObject? parent)
    {
        var audio = GameAudio.System;
        var o = new SceneObject("Sound Manager");
        if (parent != null) o.SetParent(parent, keepWorldPosition: false);
        o.AddBehaviour<AudioManager>(m =>
        {
            m.music = audio.Music;
            m.environment = audio.Ambience;
            m.sfx = audio.Effects;
            m.auditoClipUI = ShellSounds.UiClips(audio.Clips);
        });
        return o;
    }

    protected override void OnCreate()
    {
        // A copy shares the sources of the live player, so it must leave their volumes alone.
        if (!Singleton.FirstWins(ref instance, this)) return;
        if (music == null) return;
        music.Volume = 0;
        if (environment != null) environment.Volume = 0;
        if (sfx != null) sfx.Volume = 0;
    }

    protected override void OnUpdate() => GameAudio.System.Update(Clock.UnscaledDeltaTime);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Plays an effect once at <paramref name="volumeScale"/> on the effect source, whose own volume is the
    /// effect setting (applied there only, so the heard level is the setting times the scale). A missing clip
    /// plays the button click; nothing plays without a player, in the battle's energy-saver mode, or without
    /// an effect source.
    /// </summary>
    public static void PlaySFX(AudioClip? audioClip, float volumeScale)
    {
        if (Scenes.ActiveSceneName == CombatScene && CombatManager.instance is { IsAlive: true, isSaverMode: true }) return;
        if (instance is not { IsAlive: true } player) return;
        audioClip ??= player.auditoClipUI.GeneralButton;
        if (audioClip == null || player.sfx == null) return;
        player.sfx.PlayOneShot(audioClip, volumeScale);
    }

    public static void PlayBGM(AudioClip? audioClip)
    {
        if (instance?.music is not { } source) return;
        source.Stop();
        source.Clip = audioClip;
        source.Play();
    }

    public static void Pause()
    {
        instance?.music?.Pause();
        instance?.sfx?.Pause();
    }

    public static void Resume()
    {
        instance?.music?.Resume();
        instance?.sfx?.Resume();
    }

    /// <summary>Kept for the callers; effects end by themselves.</summary>
    public static void StopAllSFX() { }

    /// <summary>Kept for the callers; the environment channel keeps its clip.</summary>
    public static void ChangeEnvironment(AudioClip? audioClip) { }

    public void setSfxVolume(float vol)
    {
        if (sfx != null) sfx.Volume = vol;
    }

    public void setMusicVolume(float vol)
    {
        if (environment != null) environment.Volume = vol;
        if (music != null) music.Volume = vol;
    }
}
