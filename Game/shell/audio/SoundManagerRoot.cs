using Platform.Engine;

namespace Game.shell.audio;

/// <summary>Makes sure a sound player exists in every scene: the first root stays, and it builds the player
/// under itself when the scene gave it none.</summary>
public class SoundManagerRoot : Behaviour
{
    public static SoundManagerRoot? instance;

    public AudioManager? audioManager;

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        audioManager ??= AudioManager.CreateSoundManager(Owner).GetBehaviour<AudioManager>();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
