using Platform.Audio;
using Platform.Engine;

namespace Game.shell.audio;

/// <summary>Starts a scene's music (or plays an effect) each time its object is shown.</summary>
public class PlayAudioOnStart : Behaviour
{
    public AudioClip? audioClip;
    public bool isLoop = true;

    protected override void OnEnabled()
    {
        if (AudioManager.instance is not { IsAlive: true }) return;
        if (isLoop) AudioManager.PlayBGM(audioClip);
        else AudioManager.PlaySFX(audioClip, 1);
    }
}
