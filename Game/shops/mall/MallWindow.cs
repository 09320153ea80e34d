using System.Globalization;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.time;
using Game.shell.ui;
using Game.shops.packs;
using Game.shops.purchases;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.shops.mall;

/// <summary>
/// The item mall: bundles for real money on five pages (resale, daily, weekly, soul, remove ads). The store
/// product is chosen by a bundle's price tier alone; the page and the bundle's place name the bundle, which
/// the server grants from its own table: its VIP points and diamonds, its bought flag for the period (resale
/// and weekly bundles once a week, daily ones once a day, soul bundles without a limit), its gold and items
/// for the bag, the logs and the purchase total. The window opens from the lobby's mall button, shown from
/// level 20, always on the resale page; the pages' cards show sold out while bought.
/// </summary>
public class MallWindow : WindowsBase
{
    public const string ButtonPath = LobbyHud.CanvasName + "/" + LobbyHud.PanelName + "/" + LobbyHud.EventGroup + "/btn_MallShop";
    public const int UnlockLevel = 20;
    public const string NotEnoughSlots = "Not enough inventory slot.";
    public const string RemoveAdsText = "This game shows a video only when you choose to watch one for a reward.";

    public SceneObject? mallButtonIcon;
    public SceneObject? window;
    public static MallWindow? instance;

    public Button? tab_resale;
    public Button? tab_daily_shop;
    public Button? tab_weekly_shop;
    public Button? tab_soul_shop;
    public Button? tab_remove_ads;

    public SceneObject? content_resale;
    public SceneObject? content_daily_shop;
    public SceneObject? content_weekly_shop;
    public SceneObject? content_soul_shop;
    public SceneObject? content_remove_ads;

    public Text? resale_timeout_text;
    public Text? daily_timeout_text;
    public Text? weekly_timeout_text;

    public Sprite? diamond_icon;
    public Sprite? coin_icon;

    /// <summary>The card template of the daily, weekly and soul pages.</summary>
    public SceneObject? ItemCard;

    public int currentPage;

    public List<MallData> resaleNow = [];
    public List<MallData> dailyList = [];
    public List<MallData> weeklyList = [];
    public List<MallData> soulList = [];

    /// <summary>The chosen tab's frame colour, and the others'.</summary>
    public Color w = new(1, 1, 1, 1);
    public Color g = new(0.4f, 0.4f, 0.4f, 1);

    public int saveData_index;
    public int saveData_page;
    public Mall_Option_Price saveData_price;
    public string lastLogKey = "";
    public StoreProduct lastProduct;
    public string lastPackageName = "";

    /// <summary>What the window draws into, from its layout.</summary>
    public MallWindowParts? parts;

    StorePurchase? purchase;

    /// <summary>A purchase is between its press and its end.</summary>
    public bool IsBuying => purchase is { IsRunning: true };

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The lobby's mall button shows from level 20 (looked at once per lobby) and opens the mall.</summary>
    protected override void OnStart()
    {
        mallButtonIcon = LobbyHud.Find(ButtonPath);
        if (mallButtonIcon == null) return;
        mallButtonIcon.SetActive((PlayerStatus.instance?.GetLevel() ?? 0) >= UnlockLevel);
        mallButtonIcon.GetBehaviour<Button>()?.OnClick.AddListener(OpenWindow);
    }

    List<MallData> Page(int page) => page switch
    {
        MallBundles.ResalePage => resaleNow,
        MallBundles.DailyPage => dailyList,
        MallBundles.WeeklyPage => weeklyList,
        _ => soulList,
    };

    // ---- opening and closing ----

    /// <summary>Opens on the resale page; nothing while a tutorial step shows.</summary>
    public void OpenWindow()
    {
        if (T_Static.isShowing || window == null) return;
        RegisterOpen(window);
        currentWindow = this;
        UpdateWindow(MallBundles.ResalePage);
    }

    public override void CloseWindow()
    {
        if (window == null) return;
        CloseWindowObjects();
        window.SetActive(false);
        ShopCamera.BackToPlayer();
    }

    // ---- drawing ----

    /// <summary>Shows a page (0 to 4) and fills it; any other number changes no page. The tabs mark the one shown.</summary>
    public void UpdateWindow(int page)
    {
        currentPage = page;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        SceneObject?[] contents = [content_resale, content_daily_shop, content_weekly_shop, content_soul_shop, content_remove_ads];
        if (page is >= 0 and <= 4)
        {
            for (var p = 0; p < contents.Length; p++) contents[p]?.SetActive(p == page);
            if (page == MallBundles.ResalePage) DrawResale();
            else if (page != MallBundles.RemoveAdsPage) DrawBuilt(page);
        }
        if (parts == null) return;
        for (var p = 0; p < parts.Tabs.Count; p++)
        {
            var shown = contents[p] is { ActiveSelf: true };
            parts.Tabs[p].Selected.SetActive(shown);
            parts.Tabs[p].Frame.Color = shown ? w : g.WithAlpha(0.5f);
        }
    }

    void DrawResale()
    {
        var counter = DiamondShopCounter.instance;
        for (var i = 0; i < resaleNow.Count; i++)
        {
            var bundle = resaleNow[i];
            if (bundle.nameText != null) bundle.nameText.Content = L.T(bundle.name);
            if (bundle.VIPText != null) bundle.VIPText.Content = VipLabel(bundle.VIP);
            if (bundle.priceText != null) bundle.priceText.Content = StoreProductGrants.PriceText(MallBundles.Product(bundle.price).ToString());
            var bought = counter?.MallBought(MallBundles.ResalePage, i) == true;
            if (bundle.buyButton != null)
            {
                bundle.buyButton.Owner.SetActive(!bought);
                bundle.buyButton.OnClick.RemoveAllListeners();
                var (price, index) = (bundle.price, i);
                if (!bought) bundle.buyButton.OnClick.AddListener(() => BuyPackage(price, MallBundles.ResalePage, index));
            }
            bundle.soldOut?.SetActive(bought);
            foreach (var line in bundle.itemList) DrawLine(line);
        }
    }

    void DrawLine(MallItemData line)
    {
        var details = line.showImage?.Owner.GetBehaviour<ItemDetailsButton>();
        if (details != null) details.item = null;
        if (line.showImage != null)
        {
            line.showImage.Sprite = line.option switch
            {
                Mall_Option_Sell.Item => line.itemData?.itemIcon,
                Mall_Option_Sell.Diamond => diamond_icon,
                _ => coin_icon,
            };
            if (line.option == Mall_Option_Sell.Item && details != null) details.item = line.itemData;
        }
        if (line.showCount != null) line.showCount.Content = line.amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"+100VIP".</summary>
    static string VipLabel(int vip) => "+" + vip.ToString(CultureInfo.InvariantCulture) + "VIP";

    void DrawBuilt(int page)
    {
        if (parts == null || ItemCard == null || !parts.CardLists.TryGetValue(page, out var list)) return;
        foreach (var old in list.Children.ToList()) SceneObject.DestroyNow(old);
        var bundles = Page(page);
        var counter = DiamondShopCounter.instance;
        for (var i = 0; i < bundles.Count; i++)
        {
            var bundle = bundles[i];
            var copy = SceneObject.Instantiate(ItemCard, list);
            copy.Name = "Card " + i.ToString(CultureInfo.InvariantCulture);
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            copy.SetActive(true);
            if (copy.GetParts<MallCardParts>() is not { } card) continue;
            card.Name.Content = L.T(bundle.name);
            card.Vip.Content = VipLabel(bundle.VIP);
            if (bundle.packIcon != null) card.Icon.Sprite = bundle.packIcon;
            var bought = counter?.MallBought(page, i) == true;
            card.SoldOut.SetActive(bought);
            card.Buy.Owner.SetActive(!bought);
            card.Buy.OnClick.RemoveAllListeners();
            var (price, index) = (bundle.price, i);
            if (!bought) card.Buy.OnClick.AddListener(() => BuyPackage(price, page, index));
            Tooltip(card.Details, bundle, page);
            // The soul page fills in the price of the first eight tiers only.
            if (page != MallBundles.SoulPage || (int)bundle.price < 8)
                card.Price.Content = StoreProductGrants.PriceText(MallBundles.Product(bundle.price).ToString());
        }
    }

    /// <summary>The card's press-and-hold tooltip: every line (gold and diamonds as display items with their icons).</summary>
    void Tooltip(ItemDetailsButton details, MallData bundle, int page)
    {
        var items = new List<ItemData?>();
        var counts = new List<int>();
        foreach (var line in bundle.itemList)
        {
            items.Add(line.option == Mall_Option_Sell.Item ? line.itemData
                : new ItemData { itemIcon = line.option == Mall_Option_Sell.Diamond ? diamond_icon : coin_icon, count = line.amount });
            counts.Add(line.amount);
        }
        if (page != MallBundles.SoulPage || items.Count > 1)
        {
            (details.item_mul, details.itemNum_mul, details.page, details.mul_name) = (items, counts, 1, L.T(bundle.name));
            return;
        }
        if (items.Count == 1) (details.item, details.item_mul, details.itemNum_mul, details.page, details.mul_name) = (items[0], [], counts, 0, L.T(bundle.name));
    }

    // ---- every frame: the current page's countdown ----

    protected override void OnUpdate()
    {
        if (window is not { ActiveInHierarchy: true } || Online_Time.instance == null) return;
        switch (currentPage)
        {
            case MallBundles.ResalePage when resale_timeout_text != null:
                resale_timeout_text.Content = PackCountdown.Text(ShopResetType.Week, Online_Time.GetDistanceToNextWeek());
                break;
            case MallBundles.DailyPage when daily_timeout_text != null:
                daily_timeout_text.Content = PackCountdown.Text(ShopResetType.Day, Online_Time.GetDistanceToNextDay());
                break;
            case MallBundles.WeeklyPage when weekly_timeout_text != null:
                weekly_timeout_text.Content = PackCountdown.Text(ShopResetType.Week, Online_Time.GetDistanceToNextWeek());
                break;
        }
    }

    // ---- buying ----

    /// <summary>
    /// A card's buy button: every bag slot the bundle's items take is counted first ("Not enough inventory
    /// slot." and nothing logged when they do not fit); then the one purchase flow for the tier's product,
    /// naming the bundle.
    /// </summary>
    public void BuyPackage(Mall_Option_Price price, int page, int index)
    {
        if (IsBuying) return;
        (saveData_price, saveData_page, saveData_index) = (price, page, index);
        var bundles = Page(page);
        if (page is < 0 or > 3 || index < 0 || index >= bundles.Count) return;
        var bundle = bundles[index];
        lastPackageName = bundle.name;
        var goods = bundle.itemList.Where(l => l.option == Mall_Option_Sell.Item && l.itemData != null).Select(l => (l.itemData!, l.amount)).ToList();
        if (CharacterInventory.CheckFreeSlot() < CharacterInventory.FreeSlotsNeeded(goods))
        {
            Warning_Window.ShowWarning(L.T(NotEnoughSlots), WarningAction.None, null, L.T("Close"));
            return;
        }
        lastProduct = MallBundles.Product(price);
        purchase = new StorePurchase(lastProduct, MallBundles.Name(page, index)) { Granted = grant => Granted(bundle) };
        StartRoutine(purchase.Run());
        lastLogKey = purchase.LogKey;
    }

    /// <summary>The grant is taken over (the server's diamonds and VIP points, the bought flag) and its gold and
    /// items are on their way to the bag: the popup shows the bundle's lines and the page redraws sold out.</summary>
    void Granted(MallData bundle)
    {
        if (!IsAlive) return;
        if (RewardManager.instance is { } rewards)
        {
            foreach (var line in bundle.itemList)
                rewards.ShowPaid(line.option switch { Mall_Option_Sell.Gold => RewardType.Coin, Mall_Option_Sell.Diamond => RewardType.Diamond, _ => RewardType.Item },
                    line.itemData, line.amount);
            rewards.Fetch(2);
        }
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.VIPComplete, 1);
        if (window is { ActiveInHierarchy: true }) UpdateWindow(currentPage);
        Platform.Core.Log.Info($"Mall: {bundle.name} bought.");
    }
}
