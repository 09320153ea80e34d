using System.Collections;
using Game.shell;
using Platform.Data;
using Platform.Engine;

namespace Game.lobby;

/// <summary>The device settings: the effect and music volumes, applied to the sound player once it exists.</summary>
public class SettingManager : Behaviour
{
    public static SettingManager? instance;

    /// <summary>Effect volume 0..1 (preference "SFX").</summary>
    public float sfx = 1f;

    /// <summary>Music volume 0..1 (preference "BGM").</summary>
    public float bgm = 1f;

    protected override void OnCreate()
    {
        instance = this;
        var prefs = LocalPreferences.Shared;
        sfx = prefs.GetFloat("SFX", 1f);
        bgm = prefs.GetFloat("BGM", 1f);
        StartRoutine(ApplyWhenPlayerExists());
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void UpdateSetting()
    {
        if (AudioManager.instance is not { IsAlive: true } player) return;
        player.setSfxVolume(sfx);
        player.setMusicVolume(bgm);
    }

    IEnumerator ApplyWhenPlayerExists()
    {
        do yield return Wait.Seconds(0.02f);
        while (AudioManager.instance is not { IsAlive: true });
        UpdateSetting();
    }
}
