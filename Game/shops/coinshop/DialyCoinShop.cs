/*
 * Trades diamonds for coins through the server and shows how the day's trades stand. A tap enters
 * BuyCoin, which starts the Trade routine; that checks the local figures, sends the call and, on
 * an answer, has Adopt copy the server's figures into PlayerStatus, GameCounter and
 * DiamondShopCounter. UpdateWindow redraws from those shared objects, so the window keeps no
 * balance or count of its own.
 */
using System.Collections;
using System.Globalization;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.numbers;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Game.shops.stock;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.coinshop;

/// <summary>
/// The daily coin shop: diamonds for coins, three trades a server day, the first for 100 diamonds, then 150
/// and 200, each giving 5 × L³ + 5000 coins at the player's level L. The database server makes the trade
/// from the stored balance, level and trades left; the game shows and takes over what it wrote.
/// </summary>
public class DialyCoinShop : WindowsBase
{
    public const string LoadingText = "Loading";

    public SceneObject? window;
    public Text? counterText;
    public Button? buyBTN;
    public Text? diamondText;
    public Text? coinGiftText;
    public Text? reset_txt;

    /// <summary>
    /// Set once Trade has found its three objects and held until the call has run, so a second tap
    /// in between starts nothing. An exit after that point must clear it, or later taps would be
    /// ignored.
    /// </summary>
    bool trading;

    public void OpenWindow()
    {
        if (window != null) OpenWindowObjects(window, refuseWhileOpen: false);
    }

    public override void CloseWindow()
    {
        CloseWindowObjects();
        window?.SetActive(false);
        ShopCamera.BackToPlayer();
    }

    public void BuyCoin()
    {
        if (!trading) StartRoutine(Trade());
    }

    public override void UpdateWindow()
    {
        // Without a counter or a player the window shows a full day at level 1: 100 diamonds for 5
        // × 1 + 5000 = 5005 coins.
        var left = DiamondShopCounter.instance?.daily_coin_buy ?? DiamondShopCounter.DailyCoinBuys;
        var level = PlayerStatus.instance?.GetLevel() ?? 1;
        if (coinGiftText != null) coinGiftText.Content = CoinShopOperation.Coins(level).NumberSorter(0);
        if (diamondText != null) diamondText.Content = Currency_Hud.ConvertNumberToString(CoinShopOperation.Price(left).ToString(CultureInfo.InvariantCulture));
        if (counterText != null) counterText.Content = left.ToString(CultureInfo.InvariantCulture) + " / " + DiamondShopCounter.DailyCoinBuys.ToString(CultureInfo.InvariantCulture);
        if (reset_txt != null) reset_txt.Content = ResetText(Online_Time.GetDistanceToNextDay());
        if (buyBTN != null)
        {
            buyBTN.Interactable = left >= 1;
            buyBTN.Owner.SetActive(left >= 1);
        }
    }

    /// <summary>"Reset In 05hour 07min": the whole hours and minutes to the next server day.</summary>
    public static string ResetText(long seconds)
    {
        seconds = Math.Max(0, seconds);
        // Integer division drops the remainder: 18459 seconds give 5 hours, and the 459 left over
        // give 7 minutes.
        return string.Format(CultureInfo.InvariantCulture, L.T("Reset In {0:00}hour {1:00}min"), seconds / 3600, seconds % 3600 / 60);
    }

    /// <summary>
    /// The checks on trades left and diamonds only spare a needless call; CoinShopOperation repeats
    /// both against the stored record and decides.
    /// </summary>
    IEnumerator Trade()
    {
        if (GameCounter.instance is not { } counter || PlayerStatus.instance is not { } player || DiamondShopCounter.instance is not { } shop) yield break;
        trading = true;
        Loading_Window.OpenWindow(LoadingText);
        yield return counter.CheckCanBuy();
        Loading_Window.CloseWindow();
        if (!counter.canBuy || shop.daily_coin_buy <= 0)
        {
            trading = false;
            yield break;
        }
        if (player.DIAMOND < CoinShopOperation.Price(shop.daily_coin_buy))
        {
            trading = false;
            Warning_Window.ShowWarning(L.T(StockTexts.NotEnoughDiamonds), WarningAction.GotoDiamondShop, null, L.T("Close"));
            yield break;
        }
        // Copied to a local so that the call uses the server chosen now, whenever the lambda below
        // runs.
        var server = Online_Login.server;
        var call = new ShopBuyCall<CoinShopAnswer>("a coin-shop trade", (db, key) => CoinShopOperation.Call(db, server, key, ShopBuyCall<CoinShopAnswer>.LoginCode));
        // Assigned after construction because the handler needs the call's own BuyKey.
        call.Settled = answer => Adopt(answer, call.BuyKey);
        Loading_Window.OpenWindow(LoadingText);
        yield return call.Run();
        Loading_Window.CloseWindow();
        trading = false;
        if (call.Answer is { } traded)
        {
            // Must come before Adopt, which replaces the player's coins: 10000 held and 20000
            // answered give 10000 gained.
            var gained = traded.Coin - player.COIN;
            Adopt(traded, call.BuyKey);
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Coin, 1);
            Log.Info($"Coin shop: traded for {gained} coins, {traded.Left} / {DiamondShopCounter.DailyCoinBuys} left.");
        }
        else if (!call.OtherDevice && call.Refusal is { } refusal)
            Warning_Window.ShowWarning(L.T(refusal), refusal == StockTexts.NotEnoughDiamonds ? WarningAction.GotoDiamondShop : WarningAction.None, null, L.T("Close"));
        // Runs after success and refusal alike, but the window may have been closed during the
        // wait.
        if (window is { ActiveInHierarchy: true }) UpdateWindow();
    }

    /// <summary>Takes over the diamonds, coins, trades left and diamond spend the server wrote, and clears the trade's key.</summary>
    static void Adopt(CoinShopAnswer answer, string buyKey)
    {
        // Coins go first here, while the answer record lists diamonds first.
        PlayerStatus.instance?.AdoptCurrencies(answer.Coin, answer.Diamond);
        // A spend array of another length leaves the local counter as it was; the other figures
        // are still taken over.
        if (answer.Spent.Length == 8) GameCounter.instance?.AdoptCounter(CounterKeys.DiamondSpend, answer.Spent);
        DiamondShopCounter.instance?.AdoptCoinBuys(answer.Left, answer.DayStart);
        ShopDelivery.Deliver(buyKey, Game.shops.cards.ShopGoods.TradeMark);
    }
}
