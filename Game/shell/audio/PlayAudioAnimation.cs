using Platform.Audio;
using Platform.Engine;
using Platform.World2D;

namespace Game.shell.audio;

/// <summary>Plays effects from animation events: "PlayAudio" with the clip as the event's object, or its
/// name as the event's text.</summary>
public class PlayAudioAnimation : Behaviour, IAnimationEventReceiver
{
    public void PlayAudio(AudioClip? audio) => AudioManager.PlaySFX(audio, 1);

    public bool OnAnimationEvent(AnimationEventArgs e)
    {
        if (e.Name != nameof(PlayAudio)) return false;
        PlayAudio(e.Object as AudioClip ?? (e.Text.Length > 0 ? GameAudio.System.Clips.Get(e.Text) : null));
        return true;
    }
}
