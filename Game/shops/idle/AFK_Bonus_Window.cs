using System.Collections;
using System.Globalization;
using Game.player;
using Game.progression.tutorial;
using Game.progression.vip;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.idle;

/// <summary>
/// The idle bonus: coins and diamonds for the time the player was away, up to six hours. The data load banks
/// the seconds away in "time_afk_stack" from the server's clock (the device's clock plays no part); once the
/// tutorial is settled the lobby asks this window to work out the rates and, from ten minutes banked on, to
/// open with what a claim pays. The claim pays both and empties the stack, also the part beyond six hours,
/// which is not paid (by design). After the claim, or at once when there is nothing to show, the day's VIP
/// gift is checked and this object goes. A tutorial step on screen keeps both for a later load.
/// </summary>
public class AFK_Bonus_Window : Behaviour
{
    public const float InitDelay = 0.35f;
    public const int ShownFrom = 600;
    public const float CappedHours = 6;
    public const string TimeFormat = "{0:00}:{1:00} / 06:00 Hour";
    public const string PerHour = " / Hour";

    public SceneObject? window;
    public float coin_per_hour;
    public float diamond_per_hour = 2;
    public int coin_claim;
    public int diamond_claim;
    public Text? timeText;
    public Text? coin_detail;
    public Text? coin_show;
    public Text? diamond_detail;
    public Text? diamond_show;

    /// <summary>The coin rate's multiplier and the suffix shown under it, by VIP level (any other level: none).</summary>
    static readonly (float Multiplier, string Suffix)[] VipBonus =
    [
        (1f, ""), (1.1f, "\n(+10% VIP)"), (1.15f, "\n(+15% VIP)"), (1.2f, "\n(+20% VIP)"), (1.25f, "\n(+25% VIP)"), (1.3f, "\n(+30% VIP)"),
        (1.35f, "\n(+35% VIP)"), (1.4f, "\n(+40% VIP)"), (1.45f, "\n(+45% VIP)"), (1.5f, "\n(+50% VIP)"), (1.6f, "\n(+60% VIP)"),
    ];

    static (float Multiplier, string Suffix) BonusOf(int vip) => vip >= 0 && vip < VipBonus.Length ? VipBonus[vip] : VipBonus[0];

    static int Vip => VIP_System.instance?.GetVIPLevel() ?? 0;

    static int Stack => GameCounter.instance?.time_afk_stack ?? 0;

    public void Start_GET_AFK()
    {
        Log.Info("Start_GET_AFK");
        StartRoutine(SetInit());
    }

    /// <summary>Waits a moment; a tutorial step on screen by then keeps both the bonus and the gift for a later load.</summary>
    IEnumerator SetInit()
    {
        yield return Wait.Seconds(InitDelay);
        if (T_Static.isShowing) yield break;
        Init();
    }

    public void Init()
    {
        var m = BonusOf(Vip).Multiplier;
        var level = (float)(PlayerStatus.instance?.GetLevel() ?? 1);
        coin_per_hour = level * level * 5 * m + 100;
        diamond_per_hour = 2;
        var h = Stack / 60f / 60f;
        if (h > CappedHours) h = CappedHours;
        diamond_claim = (int)MathF.Floor(h * diamond_per_hour);
        coin_claim = (int)MathF.Floor(h * coin_per_hour);
        if (Stack >= ShownFrom) OpenWindow();
        else StartRoutine(VipGiftCheck());
    }

    public void OpenWindow()
    {
        window?.SetActive(true);
        WindowsBase.isOpen = true;
        UpdateWindow();
    }

    public void UpdateWindow()
    {
        var minutes = Stack / 60;
        var hours = minutes / 60;
        if (timeText != null) timeText.Content = string.Format(CultureInfo.InvariantCulture, TimeFormat, Math.Min(hours, 6), hours < 6 ? minutes - hours * 60 : 0);
        if (coin_detail != null) coin_detail.Content = "+" + MathF.Floor(coin_per_hour).ToString(CultureInfo.InvariantCulture) + L.T(PerHour) + BonusOf(Vip).Suffix;
        if (coin_show != null) coin_show.Content = coin_claim.ToString(CultureInfo.InvariantCulture);
        if (diamond_detail != null) diamond_detail.Content = "+" + diamond_per_hour.ToString(CultureInfo.InvariantCulture) + L.T(PerHour);
        if (diamond_show != null) diamond_show.Content = diamond_claim.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The claim button: the stack empties (the hours past six included), both currencies are paid, and the VIP gift is checked.</summary>
    public void ClaimReward()
    {
        if (GameCounter.instance is { } counter)
        {
            counter.time_afk_stack = 0;
            counter.SaveValueToDatabase("time_afk_stack", 0, true);
        }
        if (PlayerStatus.instance is { } player)
        {
            player.COIN += coin_claim;
            player.DIAMOND += diamond_claim;
        }
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestClaim, 1);
        CloseWindow();
        StartRoutine(VipGiftCheck());
    }

    /// <summary>The close button: the stack stays for a later claim; the day's VIP gift is still checked.</summary>
    public void CloseWithoutClaim()
    {
        CloseWindow();
        StartRoutine(VipGiftCheck());
    }

    public void CloseWindow()
    {
        window?.SetActive(false);
        WindowsBase.isOpen = false;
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
