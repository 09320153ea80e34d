/*
 * Holds the interface clips of the sound player; AudioManager.CreateSoundManager replaces the
 * empty default set with the one ShellSounds.UiClips makes.
 */
using Platform.Audio;

namespace Game.shell.audio;

/// <summary>The shared interface clips; the features mostly play <see cref="GeneralButton"/>.</summary>
public class AuditoClipUI
{
    /// <summary>
    /// PlaySFX falls back to this clip when its caller passes null; while this one is null too,
    /// nothing plays.
    /// </summary>
    public AudioClip? GeneralButton;
    public AudioClip? PopUpWindow;
    public AudioClip? WarningWindow;
    public AudioClip? Comfirm;
    public AudioClip? CloseWindow;
    public AudioClip? NotGoldEnough;
    public AudioClip? Coin;
    public AudioClip? Diamond;
    public AudioClip? Sell;
    public AudioClip? levelup;
    public AudioClip? Upgrade;
    public AudioClip? Reset;
    public AudioClip? Craft;
    public AudioClip? AddOption;
    public AudioClip? QuestClaim;
    public AudioClip? QuestComplete;
    public AudioClip? VIPComplete;
}
