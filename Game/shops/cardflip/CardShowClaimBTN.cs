using Game.shell.audio;
using Platform.Audio;
using Platform.Engine;

namespace Game.shops.cardflip;

/// <summary>Sits on the animated card object and takes the animation's events: its sounds, and the claim button at the end.</summary>
public class CardShowClaimBTN : Behaviour
{
    public RedCardPromotion? redCard;

    public void ShowClaimBtn() => redCard?.ShowClaimBTN();

    public void PlayFSX(AudioClip? sound) => AudioManager.PlaySFX(sound, 1);
}
