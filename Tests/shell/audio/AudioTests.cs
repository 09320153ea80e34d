/*
 * Checks how saved settings, sliders, effects and scene music reach the shared audio system. Each
 * test creates a SoundManagerRoot before it plays a sound or changes a volume, then reads the
 * result from the sources: their volume, their clip or the number of running one-shots. The
 * fixture has stopped the effects and the music beforehand, so the one-shot counts start from
 * none.
 */
using Game.combat.battle;
using Game.lobby;
using Game.shell.audio;
using Platform.Audio;
using Platform.Data;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Tests.shell.audio;

public class AudioTests : ShellFixture
{
    static AudioSystem Audio => GameAudio.System;

    [Fact]
    public void Effects_play_at_the_effect_setting_once_the_settings_apply_and_a_missing_clip_plays_the_click()
    {
        // The two values differ so that a mix-up of effects and music would show, and they are
        // stored before the SettingManager that applies them exists.
        LocalPreferences.Shared.SetFloat("SFX", 0.5f);
        LocalPreferences.Shared.SetFloat("BGM", 0.25f);
        new SceneObject("Root").AddBehaviour<SoundManagerRoot>();
        new SceneObject("Settings").AddBehaviour<SettingManager>();
        // Creating the managers does not apply the settings yet: the volume is still 0 here and
        // becomes 0.5 only while the runtime runs.
        Assert.Equal(0, Audio.Effects.Volume);
        Runtime.RunFor(0.1);
        Assert.Equal(0.5f, Audio.Effects.Volume);
        Assert.Equal(0.25f, Audio.Music.Volume);
        Assert.Equal(0.25f, Audio.Ambience.Volume);

        AudioManager.PlaySFX(null, 1);
        // The count proves that a null clip still started a sound, not which clip it was.
        Assert.Equal(1, Audio.Effects.ActiveOneShots);
        Assert.NotNull(AudioManager.instance!.auditoClipUI.GeneralButton);
    }

    [Fact]
    public void Effects_are_silent_only_in_the_battle_scene_while_it_saves_energy()
    {
        Scenes.Register("5_Combat", _ => new SceneObject("Battle").AddBehaviour<CombatManager>(c => c.isSaverMode = true));
        Scenes.Register("4_Lobby");
        // The root must outlive the scene load below, because the second effect is requested after
        // the battle scene has come in.
        new SceneObject("Root").AddBehaviour<SoundManagerRoot>().Owner.KeepAcrossLoads();
        // The saver flag alone does not mute: it is set here too, but outside the battle scene, so
        // the effect plays.
        new SceneObject("Saver").AddBehaviour<CombatManager>(c => c.isSaverMode = true);
        AudioManager.PlaySFX(null, 1);
        Assert.Equal(1, Audio.Effects.ActiveOneShots);

        Runtime.LoadSceneNow(Runtime.FindScene("5_Combat")!);
        AudioManager.PlaySFX(null, 1);
        // Still the 1 from the first call; an effect played in the battle scene would have made it
        // 2.
        Assert.Equal(1, Audio.Effects.ActiveOneShots);
    }

    [Fact]
    public void Volume_sliders_and_scene_music()
    {
        new SceneObject("Root").AddBehaviour<SoundManagerRoot>();
        var canvas = UiFactory.Canvas("Settings");
        var sfx = UiFactory.Slider(canvas.Owner, "SFX");
        sfx.Owner.AddBehaviour<slider_change_volume>(s => s.audioType = AudioType.sfx);
        var music = UiFactory.Slider(canvas.Owner, "BGM");
        music.Owner.AddBehaviour<slider_change_volume>(s => s.audioType = AudioType.music);
        Runtime.Step();
        sfx.Value = 0.75f;
        Assert.Equal(0.75f, Audio.Effects.Volume);
        Assert.Equal(0, Audio.Music.Volume);
        music.Value = 0.4f;
        Assert.Equal(0.4f, Audio.Music.Volume);
        Assert.Equal(0.4f, Audio.Ambience.Volume);
        Assert.Equal(0.75f, Audio.Effects.Volume);

        var theme = Audio.Clips.Get(GameSounds.LobbyTheme);
        var starter = new SceneObject("Lobby Music").AddBehaviour<PlayAudioOnStart>(p => p.audioClip = theme);
        Assert.Same(theme, Audio.Music.Clip);
        // Another theme has to play first, so that the lobby theme can only be back because the
        // starter played it again when it was re-enabled.
        AudioManager.PlayBGM(Audio.Clips.Get(GameSounds.BattleTheme));
        starter.Owner.SetActive(false);
        starter.Owner.SetActive(true);
        Assert.Same(theme, Audio.Music.Clip);
        Assert.True(Audio.Music.IsPlaying);
    }
}
