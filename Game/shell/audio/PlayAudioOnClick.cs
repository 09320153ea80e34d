using Platform.Audio;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.audio;

/// <summary>Plays a clip when its own button is clicked; without a clip of its own it takes the button click, for good.</summary>
public class PlayAudioOnClick : Behaviour
{
    public Button? yourButton;
    public AudioClip? audioClip;

    protected override void OnStart()
    {
        yourButton = GetBehaviour<Button>();
        yourButton?.OnClick.AddListener(Play);
    }

    void Play()
    {
        if (AudioManager.instance is not { IsAlive: true } player) return;
        audioClip ??= player.auditoClipUI.GeneralButton;
        AudioManager.PlaySFX(audioClip, 1);
    }
}
