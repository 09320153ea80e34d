using System.Globalization;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Game.shops.purchases;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.shops.promotions.packs;

/// <summary>
/// A pack sale on a panel of the promotion window: one pack bought for real money a limited number of times
/// per player, counted by the pack's name in the player's bought list. A purchase is the one purchase flow for
/// the tier's product, naming the pack; the database server refuses a pack bought up to its limit (before the
/// store is asked and at the grant), credits its diamond lines as bought and adds the name to the list, and
/// the game puts its gold and items into the bag (the mailbox taking what does not fit). The panel shows the
/// lines, the store's price, the purchases left and the countdown to the promotion's end.
/// </summary>
public class SellPromotion : PromotionBase
{
    public const string NotEnoughSlots = "Not enough inventory slot";

    public enum CoinType { Item, Diamond, Gold }

    public enum option_price { _69, _179, _349, _549, _729, _1800, _3500, _35, _Simple, _Legend }

    /// <summary>One line of the pack and where the panel shows it.</summary>
    public sealed class NamedImage
    {
        public ItemData? item;
        public CoinType coinType;
        public int count;
        public SceneObject? slot;
    }

    public string promotionName = "";
    public Text? price_text;
    public Sprite? coin_sprite;
    public Sprite? diamond_sprite;
    public option_price price = option_price._179;
    public int canBuy = 1;
    public Text? text_canBuy;
    public Text? timeout_text;
    public Button? button;
    public List<NamedImage> sellItem = [];
    public List<SceneObject> completeSlit = [];
    public string lastLogKey = "";
    public StoreProduct lastProduct;

    /// <summary>The pack's place in the shipped table, which names it to the server.</summary>
    public int pack = -1;

    StorePurchase? purchase;

    public bool IsBuying => purchase is { IsRunning: true };

    /// <summary>The pack's settings from the shipped table, its items from the catalogue.</summary>
    public void Configure(int index, PackSaleRecord record, ItemPoolManager? catalogue)
    {
        (pack, promotionName, canBuy, price) = (index, record.promotionName, record.canBuy, (option_price)record.price);
        for (var i = 0; i < record.sellItem.Count && i < sellItem.Count; i++)
        {
            var line = record.sellItem[i];
            sellItem[i].item = line.IsItem ? catalogue?.GetItemByString(line.item + "|1|") : null;
            sellItem[i].coinType = line.IsItem ? CoinType.Item : (CoinType)line.coinType;
            sellItem[i].count = line.count;
        }
    }

    protected override void OnEnabled() => UpdateWindow();

    public int Bought => PackSaleBundles.Bought(GameCounter.instance?.promotionList, promotionName);

    public void UpdateWindow()
    {
        foreach (var line in sellItem)
        {
            if (line.slot == null) continue;
            if (line.slot.GetChild(1)?.GetBehaviour<Image>() is { } icon)
                icon.Sprite = line.item?.itemIcon ?? (line.coinType == CoinType.Diamond ? diamond_sprite : coin_sprite);
            if (line.slot.GetChild(2)?.GetBehaviour<Text>() is { } count) count.Content = line.count.ToString(CultureInfo.InvariantCulture);
        }
        if (price_text != null) price_text.Content = StoreProductGrants.PriceText(PackSaleBundles.Product((int)price).ToString());
        var bought = Bought;
        var open = bought < canBuy;
        if (button != null)
        {
            button.Interactable = open;
            button.Owner.SetActive(open);
        }
        if (!open)
            foreach (var o in completeSlit) o.SetActive(true);
        if (text_canBuy != null)
        {
            text_canBuy.Content = (canBuy - bought).ToString(CultureInfo.InvariantCulture) + " / " + canBuy.ToString(CultureInfo.InvariantCulture);
            text_canBuy.Owner.SetActive(open);
        }
    }

    /// <summary>The buy button: the bag's room for the items first ("Not enough inventory slot", nothing logged), then the purchase.</summary>
    public void Buy()
    {
        if (IsBuying || pack < 0) return;
        var goods = sellItem.Where(l => l.item != null).Select(l => (l.item!, l.count)).ToList();
        if (CharacterInventory.CheckFreeSlot() < CharacterInventory.FreeSlotsNeeded(goods))
        {
            Warning_Window.ShowWarning(L.T(NotEnoughSlots), WarningAction.None, null, L.T("Close"));
            return;
        }
        lastProduct = PackSaleBundles.Product((int)price);
        purchase = new StorePurchase(lastProduct, PackSaleBundles.Name(pack))
        {
            Granted = _ => StartRoutine(Granted()),
            Failed = () => { if (IsAlive) UpdateWindow(); },
        };
        StartRoutine(purchase.Run());
        lastLogKey = purchase.LogKey;
    }

    /// <summary>The grant is taken over; the bought list is read back as the server wrote it, then the panel redraws.</summary>
    System.Collections.IEnumerator Granted()
    {
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestComplete, 1);
        if (Online_LoadData.userRef is { } user && GameCounter.instance is { } counter)
        {
            var read = user.Child(shell.data.DatabasePaths.Counter).Child(shell.data.ServerRaisedFields.BoughtPacks).GetValueAsync();
            yield return Wait.For(read);
            if (read.IsCompletedSuccessfully) counter.promotionList = read.Result.AsString() ?? "";
        }
        if (IsAlive) UpdateWindow();
    }

    // ---- every frame: the countdown to the promotion's end ----

    protected override void OnUpdate()
    {
        if (timeout_text == null || timeout_limit == -1 || Online_Time.instance == null) return;
        timeout_text.Content = PromotionCountdown.Until(timeout_limit);
    }
}
