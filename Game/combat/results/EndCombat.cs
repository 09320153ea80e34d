using System.Collections;
using System.Globalization;
using Game.combat.battle;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.ui;
using Game.shops.ads;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.results;

/// <summary>
/// The result panel of an adventure battle: it counts the coins and EXP earned up to their totals, shows an
/// icon for every item that dropped, and offers once a video that pays half as much again.
/// </summary>
public class EndCombat : Behaviour
{
    public const string LoadVideoText = ADS.LoadVideoText;
    public const string LoadVideoFail = ADS.LoadVideoFail;
    public const string AdsFail = "ADS Fail!";

    /// <summary>The log's line of a video bonus paid.</summary>
    public const string BonusLine = "Video bonus: ";

    /// <summary>How long the video may take to load, and to be watched, before the panel stops waiting (real seconds).</summary>
    public const float LoadTimeout = ADS.LoadTimeout;
    public const float ShowTimeout = ADS.ShowTimeout;

    public Text? Coin_Earned;
    public Text? Exp_Earned;
    public SceneObject? Show_Item_earned_panel;
    public SceneObject? ShowDropItem_GUI;
    public CombatManager? combatM;
    public ADS? ads;
    public Transform? BTN_ViewADS;
    public float targetShow_Coin;
    public float targetShow_EXP;
    public float currentShow_Coin;
    public float currentShow_EXP;

    /// <summary>Says so when no item dropped.</summary>
    public SceneObject? noItems;

    long shownCoin = -1;
    long shownExp = -1;

    protected override void OnStart() => FetchStatistic();

    public void FetchStatistic()
    {
        CombatManager.autoCombat = false;
        if (combatM == null) return;
        targetShow_Coin = combatM.GoldEarned;
        targetShow_EXP = combatM.ExpEarned;
        noItems?.SetActive(combatM.ItemEarned.Count == 0);
        if (ShowDropItem_GUI == null || Show_Item_earned_panel == null) return;
        foreach (var item in combatM.ItemEarned)
        {
            var icon = SceneObject.Instantiate(ShowDropItem_GUI, Show_Item_earned_panel);
            icon.SetActive(true);
            if (icon.GetParts<DropCellParts>() is { } cell) cell.Icon.Sprite = item.itemIcon;
        }
    }

    protected override void OnUpdate()
    {
        var k = MathF.Min(1, MathF.Max(0, 5 * Clock.DeltaTime));
        currentShow_Coin += (targetShow_Coin - currentShow_Coin) * k;
        currentShow_EXP += (targetShow_EXP - currentShow_EXP) * k;
        Show(Coin_Earned, currentShow_Coin, ref shownCoin);
        Show(Exp_Earned, currentShow_EXP, ref shownExp);
    }

    static void Show(Text? text, float value, ref long shown)
    {
        var whole = (long)MathF.Ceiling(value);
        if (text == null || whole == shown) return;
        shown = whole;
        text.Content = "+" + whole.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>The video button: it hides for good, and the video runs.</summary>
    public void ViewADS()
    {
        BTN_ViewADS?.Owner.SetActive(false);
        StartRoutine(OnViewADS());
    }

    /// <summary>
    /// Loads and shows the video. A video that fails to load still pays the bonus (the game's policy); one that
    /// loaded but was not watched to the end pays nothing. A service that never answers is given up after a
    /// while, as a failure of that step.
    /// </summary>
    public IEnumerator OnViewADS()
    {
        if (ads == null) yield break;
        ads.LoadAd();
        Loading_Window.OpenWindow(LoadVideoText);
        var giveUp = Clock.UnscaledTime + LoadTimeout;
        while (ads.status == ADS.IsLoad && Clock.UnscaledTime < giveUp) yield return null;
        Loading_Window.CloseWindow();
        if (ads.status is ADS.LoadFail or ADS.IsLoad)
        {
            Warning_Window.ShowWarning(LoadVideoFail, WarningAction.None, null, "Close");
            Pay();
            yield break;
        }
        ads.ShowAd();
        giveUp = Clock.UnscaledTime + ShowTimeout;
        while (ads.status == ADS.LoadComplete && Clock.UnscaledTime < giveUp) yield return null;
        if (ads.status != ADS.AdsComplete)
        {
            Warning_Window.ShowWarning(AdsFail, WarningAction.None, null, "Close");
            yield break;
        }
        Pay();
    }

    /// <summary>Half of the battle's coins and EXP again. The EXP is half of what the kills gave before the
    /// player's EXP bonus, which the gain then adds, so the counter shows what the player gets.</summary>
    void Pay()
    {
        if (combatM == null || PlayerStatus.instance is not { } player) return;
        var exp = MathF.Floor(combatM.ExpEarnedBeforeBonus * 0.5f);
        var coins = (long)Math.Floor(combatM.GoldEarned * 0.5);
        player.AddExp(exp);
        player.COIN += coins;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{BonusLine}+{coins} coins, +{exp} EXP before the EXP bonus."));
        targetShow_Coin *= 1.5f;
        targetShow_EXP *= 1.5f;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.VIPComplete, 1);
    }
}
