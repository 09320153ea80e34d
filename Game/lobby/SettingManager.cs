using System.Collections;
using Game.shell.audio;
using Platform.Data;
using Platform.Engine;

namespace Game.lobby;

/// <summary>
/// The device settings: effect and music volume and the graphics quality, read from the local preferences
/// at creation and applied once the sound player exists; quality-marked objects show or hide with the quality.
/// </summary>
public class SettingManager : Behaviour
{
    public const string SfxPreference = "SFX";
    public const string BgmPreference = "BGM";
    public const string QualityPreference = "Q";

    public static SettingManager? instance;

    /// <summary>A <see cref="Quality"/> value (preference "Q").</summary>
    public int quality = (int)Quality.HIGH;

    /// <summary>Effect volume 0..1 (preference "SFX").</summary>
    public float sfx = 1f;

    /// <summary>Music volume 0..1 (preference "BGM").</summary>
    public float bgm = 1f;

    public List<Q_Setting_Object> qObjectList = [];
    public List<SceneObject> hideWhenLow = [];

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        var prefs = LocalPreferences.Shared;
        sfx = Math.Clamp(prefs.GetFloat(SfxPreference, 1f), 0f, 1f);
        bgm = Math.Clamp(prefs.GetFloat(BgmPreference, 1f), 0f, 1f);
        quality = Math.Clamp(prefs.GetInt(QualityPreference, (int)Quality.HIGH), (int)Quality.LOW, (int)Quality.HIGH);
        Scenes.Loaded += NormalSpeed;
        StartRoutine(ApplyWhenPlayerExists());
    }

    protected override void OnEnabled() => NormalSpeed(null);

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(instance, this)) return;
        Scenes.Loaded -= NormalSpeed;
        instance = null;
    }

    /// <summary>Applies the volumes and the quality to the sound player and the quality-marked objects.</summary>
    public void UpdateSetting()
    {
        if (AudioManager.instance is { IsAlive: true } player)
        {
            player.setSfxVolume(sfx);
            player.setMusicVolume(bgm);
        }
        qObjectList.RemoveAll(q => !q.IsAlive);
        foreach (var q in qObjectList) q.Owner.SetActive(quality != (int)q.hideWhenQuality);
        hideWhenLow.RemoveAll(o => !o.IsAlive);
        foreach (var o in hideWhenLow) o.SetActive(quality != (int)Quality.LOW);
    }

    /// <summary>Stores and applies a volume or quality change at once.</summary>
    public void SetSfx(float value)
    {
        sfx = Math.Clamp(value, 0f, 1f);
        LocalPreferences.Shared.SetFloat(SfxPreference, sfx);
        AudioManager.instance?.setSfxVolume(sfx);
    }

    public void SetBgm(float value)
    {
        bgm = Math.Clamp(value, 0f, 1f);
        LocalPreferences.Shared.SetFloat(BgmPreference, bgm);
        AudioManager.instance?.setMusicVolume(bgm);
    }

    public void SetQuality(int value)
    {
        quality = Math.Clamp(value, (int)Quality.LOW, (int)Quality.HIGH);
        LocalPreferences.Shared.SetInt(QualityPreference, quality);
        UpdateSetting();
    }

    // A battle may have been left at another speed (paused or fast).
    static void NormalSpeed(Scene? _) => Clock.TimeScale = 1f;

    IEnumerator ApplyWhenPlayerExists()
    {
        do yield return Wait.Seconds(0.02f);
        while (AudioManager.instance is not { IsAlive: true });
        UpdateSetting();
    }
}
