using System.Collections;
using System.Globalization;
using Game.combat.map;
using Game.guild.records;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Game.shops;
using Game.shops.cards;
using Game.shops.diamondshop;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.shop;

/// <summary>
/// The guild shop, where a player spends the personal guild coin. Its goods stand in tiers; a guild of level
/// L opens the first L tiers, and the cards of the others show the guild level that opens them (a player
/// without a guild sees every card locked). Each opening reads the guild's level afresh. A purchase waits for
/// the single-device check, and then the item, the coin and the spend counter land in one change of the
/// player's records.
/// </summary>
public class GuildShopWindow : WindowsBase
{
    public const string LoadingText = "Loading";
    public const string NotEnoughGuildCoin = "Not enough Guild Coin";
    public const string NoBagRoom = "Not enough inventory slot.";

    public static GuildShopWindow? instance;

    public SceneObject? window;
    public GuildShopParts? parts;

    /// <summary>The lobby's "Guild Shop" button; shown to every player.</summary>
    public SceneObject? shopButton;

    /// <summary>The tiers, the first tier first.</summary>
    public List<DiamondShopData> itemShopList = [];

    /// <summary>The level of the player's guild at the last reading (0 without a guild).</summary>
    public int guildLevel = 1;

    public GuildData myGuildData = new();

    /// <summary>The cards drawn now, open ones first, each with the card it sells (null for a locked one).</summary>
    public readonly List<(ShopCard Card, DiamondItemData Data, bool Open)> cards = [];

    protected override void OnCreate()
    {
        instance = this;
        window?.SetActive(false);
        shopButton?.SetActive(true);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OpenWindow()
    {
        if (isOpen || window == null) return;
        RegisterOpen(window);
        currentWindow = this;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        Currency_Hud.instance?.Hide_HUD();
        UpdateWindow();
    }

    public override void UpdateWindow() => StartRoutine(LoadGuildDataCheck());

    public override void CloseWindow()
    {
        window?.SetActive(false);
        CloseWindowObjects();
        if (CameraFollow.instance is { } camera && PlayerStatus.instance?.combat?.Owner is { } hero) camera.focus_target = hero;
        Currency_Hud.instance?.Show_HUD();
    }

    IEnumerator LoadGuildDataCheck()
    {
        if (parts == null) yield break;
        var guildId = PlayerStatus.instance?.guildID ?? "";
        if (Online_LoadData.isLoadData)
        {
            if (guildId.Length == 0) guildLevel = 0;
            else
            {
                parts.Loading.SetActive(true);
                var read = DataPath.IsValidKey(guildId)
                    ? GuildRecordReader.Read(Online_LoadData.Database, GuildMembership.Realm(Online_Login.ServerIndex), guildId, members: false)
                    : Task.FromException<GuildRead>(new ArgumentException("The guild id is no key."));
                yield return Wait.For(read);
                if (!read.IsCompletedSuccessfully)
                {
                    // The cards of the last opening stay; the sign says the level is still unknown.
                    Log.Warning("Load Data Fail: " + (read.Exception?.GetBaseException().Message ?? "DATABASE ERROR!!!"));
                    yield break;
                }
                myGuildData = read.Result.Guild;
                guildLevel = myGuildData.level;
                parts.Loading.SetActive(false);
            }
        }
        ShowCoin();
        DrawCards();
    }

    void ShowCoin()
    {
        if (parts != null) parts.Coin.Content = (PlayerStatus.instance?.GUILD_COIN ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The open tiers' cards by price (and their order index), then the locked tiers' cards in tier order.</summary>
    void DrawCards()
    {
        if (parts == null) return;
        foreach (var child in parts.Content.Children.ToList()) SceneObject.DestroyNow(child);
        cards.Clear();
        var open = new List<DiamondItemData>();
        var locked = new List<(DiamondItemData Card, int Tier)>();
        for (var tier = 0; tier < itemShopList.Count; tier++)
            foreach (var card in itemShopList[tier].itemList)
            {
                card.SetupWorkingValues();
                if (tier < guildLevel) open.Add(card);
                else locked.Add((card, tier));
            }
        foreach (var data in open.OrderBy(c => c.GetSortIndex()))
        {
            var card = Card(data);
            card.Price.Content = data.DIAMOND_COST.ToString(CultureInfo.InvariantCulture);
            card.Stock.Content = "";
            var bought = data;
            card.Buy.OnClick.AddListener(() => BIT(bought));
            cards.Add((card, data, true));
        }
        foreach (var (data, tier) in locked)
        {
            var card = Card(data);
            card.Buy.Owner.SetActive(false);
            card.Stock.Content = L.T("Guild Level ") + (tier + 1).ToString(CultureInfo.InvariantCulture);
            card.Stock.Color = UiTheme.Red;
            cards.Add((card, data, false));
        }
    }

    ShopCard Card(DiamondItemData data)
    {
        var card = ShopCardLayout.Build(parts!.Content, "Card " + cards.Count, ShellArt.Coin);
        ShopCardLayout.ShowGoods(card, data);
        card.SoldOut.SetActive(false);
        return card;
    }

    /// <summary>Buys one of a card: its first item, for its price in personal guild coin.</summary>
    public void BIT(DiamondItemData item) => StartRoutine(Buy(item));

    IEnumerator Buy(DiamondItemData card)
    {
        if (GameCounter.instance is not { } counter || PlayerStatus.instance is not { } player) yield break;
        Loading_Window.OpenWindow(L.T(LoadingText));
        yield return counter.CheckCanBuy();
        Loading_Window.CloseWindow();
        if (!counter.canBuy) yield break;
        var price = card.DIAMOND_COST;
        if (player.GUILD_COIN < price)
        {
            Warning_Window.ShowWarning(L.T(NotEnoughGuildCoin), WarningAction.None, null, L.T("Close"));
            ShowCoin();
            yield break;
        }
        var change = new RecordChange("a guild shop purchase");
        if (card.FirstItem is not { } good || !change.AddToBag(ShopSpend.Unrolled(good), 1))
        {
            Warning_Window.ShowWarning(L.T(NoBagRoom), WarningAction.None, null, L.T("Close"));
            ShowCoin();
            yield break;
        }
        var coinLeft = player.GUILD_COIN - price;
        var spent = counter.guild_coin_spend + price;
        change.Status(StatusKeys.GuildCoin, coinLeft).Counter(CounterKeys.GuildCoinSpend, spent).Then(() =>
        {
            player.guildCoin = player.guildCoin_p = coinLeft;
            counter.guild_coin_spend = spent;
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Coin, 1);
            Log.Info($"Guild shop: {good.itemCode} bought for {price} guild coin.");
            ShowCoin();
        });
        var done = false;
        var landed = false;
        change.Commit(ok => (done, landed) = (true, ok));
        yield return Wait.Until(() => done);
        if (!landed) Warning_Window.ShowWarning(L.T("Save Data Fail"), WarningAction.None, null, L.T("Close"));
        ShowCoin();
    }
}
