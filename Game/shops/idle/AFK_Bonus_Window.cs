using System.Collections;
using Game.player;
using Game.progression.tutorial;
using Game.progression.vip;
using Platform.Core;
using Platform.Engine;

namespace Game.shops.idle;

/// <summary>
/// The idle-bonus check the lobby runs once the tutorial is settled, and after it the day's VIP gift. The
/// offer of the idle bonus itself (from ten minutes away on) opens here with the shops; until then the check
/// goes straight on to the VIP gift.
/// </summary>
public class AFK_Bonus_Window : Behaviour
{
    public const float InitDelay = 0.35f;

    public void Start_GET_AFK()
    {
        Log.Info("Start_GET_AFK");
        StartRoutine(SetInit());
    }

    /// <summary>Waits a moment; a tutorial step on screen by then keeps both the offer and the gift for a later visit.</summary>
    IEnumerator SetInit()
    {
        yield return Wait.Seconds(InitDelay);
        if (T_Static.isShowing) yield break;
        yield return VipGiftCheck();
    }

    /// <summary>The VIP gift after the single-device check; another device that signed in since takes it instead.</summary>
    IEnumerator VipGiftCheck()
    {
        if (GameCounter.instance is not { } counter) yield break;
        yield return counter.CheckCanBuy();
        if (!counter.canBuy) yield break;
        VIP_window.VIPDailyClaim();
        SceneObject.Destroy(Owner);
    }
}
