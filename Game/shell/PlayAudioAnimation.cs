using Platform.Audio;
using Platform.Engine;

namespace Game.shell;

/// <summary>Plays effects from animation events.</summary>
public class PlayAudioAnimation : Behaviour
{
    public void PlayAudio(AudioClip? audio) => AudioManager.PlaySFX(audio, 1);
}
