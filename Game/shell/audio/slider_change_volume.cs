using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.audio;

/// <summary>A volume slider: the effect volume, or the music and environment volume. It stores nothing.</summary>
public class slider_change_volume : Behaviour
{
    public Slider? mySlider;
    public AudioType audioType;

    protected override void OnStart()
    {
        mySlider = GetBehaviour<Slider>();
        mySlider?.OnValueChanged.AddListener(Changed);
    }

    void Changed(float v)
    {
        if (AudioManager.instance is not { IsAlive: true } player) return;
        if (audioType == AudioType.sfx) player.setSfxVolume(v);
        else player.setMusicVolume(v);
    }
}
