using Game.player;
using Platform.Engine;

namespace Game.progression.vip;

/// <summary>The VIP window; here only its once-a-day gift.</summary>
public class VIP_window : Behaviour
{
    /// <summary>Takes today's VIP gift once: the flag is set and saved. Paying the gift of VIP 4 to 10 belongs
    /// to the VIP window itself.</summary>
    public static void VIPDailyClaim()
    {
        if (GameCounter.instance is not { vipdailyclaim: false } c) return;
        c.vipdailyclaim = true;
        c.SaveValueToDatabase("vipdailyclaim", true, true);
    }
}
