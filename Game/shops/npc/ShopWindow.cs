using System.Collections;
using System.Globalization;
using Game.items;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.shops.npc;

/// <summary>
/// An NPC shop's window: the items of the player's tier of the shop with their price, stats and requirements;
/// a buy through the quantity slider (from 1 to the fewer of the free bag slots and the affordable units)
/// that waits for the single-device check and then puts the items into the bag and takes the price in one
/// change; and the upgrade of the shop to its next tier for diamonds. The hair shop and the accessory menu
/// are kinds of it with their own drawing.
/// </summary>
public class ShopWindow : WindowsBase
{
    public SceneObject? content;

    public Sprite? iconChampion_sword;
    public Sprite? iconChampion_archer;
    public Sprite? iconChampion_knight;
    public Sprite? iconChampion_mage;

    public SceneObject? window;
    public NPCShop? targetNPC;
    public int npc_index;
    public bool enableSliderSelectedSystem = true;
    public bool isBuying;

    /// <summary>The quantity panel and its slider.</summary>
    public SceneObject? selectedWindow;
    public Slider? customSlider;

    /// <summary>The unit price of the item chosen in the quantity panel.</summary>
    public long saveC;

    public Text? costText;
    public int saveIndex;

    /// <summary>The lobby's HUD panel, hidden while the window is open.</summary>
    public SceneObject? panel_Lobby_ui;

    /// <summary>The window's parts as its layout made them.</summary>
    public ShopWindowParts? parts;

    /// <summary>The cards drawn now, card i for entry i of the tier's list.</summary>
    public readonly List<ShopItemCard> cards = [];

    protected override void OnEnabled()
    {
        if (targetNPC?.shopData != null) PreparePrices();
    }

    // ---- opening and closing ----

    public void OpenWindow()
    {
        if (isOpen || window == null) return;
        var stand = targetNPC?.NPC_STAND;
        stand?.Parent?.SetActive(true);
        stand?.SetActive(true);
        RegisterOpen(window, panel_Lobby_ui is { } hud ? [hud] : []);
        if (stand != null)
        {
            openWindowObjectList[stand] = true;
            if (stand.Parent is { } holder) openWindowObjectList[holder] = true;
        }
        UpdateWindow();
    }

    public override void CloseWindow()
    {
        var stand = targetNPC?.NPC_STAND;
        stand?.SetActive(false);
        stand?.Parent?.SetActive(false);
        panel_Lobby_ui?.SetActive(true);
        window?.SetActive(false);
        isOpen = false;
        openWindowObjectList.Clear();
        if (ReferenceEquals(currentWindow, this)) currentWindow = null;
        ShopCamera.BackToPlayer();
    }

    // ---- drawing ----

    /// <summary>The working prices of every item of every tier, set once per item.</summary>
    protected virtual void PreparePrices()
    {
        foreach (var tier in targetNPC?.shopData?.listTier ?? [])
            foreach (var item in tier.listItemData) item.SetupWorkingPrices();
    }

    /// <summary>The player's tier of this shop, within the shop's tiers.</summary>
    protected int Tier()
    {
        var tiers = PlayerStatus.instance?.tiersLevel ?? [];
        var t = npc_index >= 0 && npc_index < tiers.Length ? tiers[npc_index] : 0;
        return Math.Clamp(t, 0, Math.Max(0, (targetNPC?.shopData?.listTier.Count ?? 1) - 1));
    }

    protected List<ItemData> TierItems() => targetNPC?.shopData?.listTier is { Count: > 0 } tiers ? tiers[Tier()].listItemData : [];

    /// <summary>Sets <see cref="npc_index"/> from the NPC's kind; a kind outside the three shops leaves it.</summary>
    protected bool TakeShopIndex()
    {
        if (targetNPC == null || (int)targetNPC.shopItems is < 0 or > 2) return false;
        npc_index = (int)targetNPC.shopItems;
        return true;
    }

    public override void UpdateWindow()
    {
        PreparePrices();
        var kindKnown = TakeShopIndex();
        if (kindKnown) NoteFirstVisit();
        var shop = targetNPC?.shopData;
        var tiers = shop?.listTier ?? [];
        var t = Tier();
        if (parts?.UpgradeCaption is { } caption && tiers.Count > 0)
        {
            caption.Content = L.T("Upgrade Shop Level");
            var level = PlayerStatus.instance?.GetLevel() ?? 1;
            if (t < tiers.Count - 1)
            {
                var belowLevel = level < tiers[t].level_request;
                if (belowLevel) caption.Content = L.T("Request Level ") + tiers[t].level_request.ToString(CultureInfo.InvariantCulture);
                if (parts.Upgrade != null) parts.Upgrade.Interactable = !belowLevel;
                parts.UpgradePrice?.Owner.SetActive(!belowLevel);
            }
            else if (parts.Upgrade != null) parts.Upgrade.Interactable = false;
            if (parts.UpgradePrice != null)
                parts.UpgradePrice.Content = string.Format(CultureInfo.InvariantCulture, "{0} <sprite name=\"diamond\">", tiers[t].paymentTiers);
        }
        if (parts != null) parts.Title.Content = L.T(targetNPC?.shopName ?? "");
        ClearCards(cards);
        if (parts == null) return;
        var items = TierItems();
        for (var i = 0; i < items.Count; i++)
        {
            var card = DrawCard(parts.Content, items[i], i, localizedName: true, showClassIcon: targetNPC?.shopName == NPCShop.WeaponShopName);
            card.Buy.OnClick.AddListener(card.Cart.OnShop);
            cards.Add(card);
        }
    }

    protected static void ClearCards(List<ShopItemCard> list)
    {
        foreach (var card in list) SceneObject.DestroyNow(card.Root);
        list.Clear();
    }

    /// <summary>One card: the icon, the price beside its currency, the name, the stat lines, the requirement labels and the class icon.</summary>
    protected ShopItemCard DrawCard(SceneObject parent, ItemData item, int index, bool localizedName, bool showClassIcon, bool requirements = true, bool editorPrice = false)
    {
        var card = ShopWindowLayout.Card(parent, "Card " + index);
        card.Icon.Sprite = item.itemIcon;
        var price = editorPrice ? (item.isCoin ? item.cost_coin : item.cost_diamond) : (item.isCoin ? item.COIN_COST : item.DIAMOND_COST);
        card.Price.Content = price.ToString(CultureInfo.InvariantCulture) + (item.isCoin ? " <sprite name=coin>" : " <sprite name=diamond>");
        card.Name.Content = localizedName ? item.GetItemName() : item.itemName.Count > 0 ? item.itemName[0] : "";
        card.Labels.Content = string.Concat(item.statusList.Select(s => s.id + "\n"));
        card.Values.Content = string.Concat(item.statusList.Select(s => s.value.ToString(CultureInfo.InvariantCulture) + "\n"));
        foreach (var label in (Text[])[card.RequireLv, card.RequireStr, card.RequireAgi, card.RequireInt]) label.Owner.SetActive(false);
        if (requirements)
            foreach (var row in item.requirementList)
            {
                (Text? label, string text) = row.id switch
                {
                    "Level" => (card.RequireLv, "Lv " + row.value.ToString(CultureInfo.InvariantCulture)),
                    "STR" => (card.RequireStr, "STR " + row.value.ToString(CultureInfo.InvariantCulture)),
                    "AGI" => (card.RequireAgi, "AGI " + row.value.ToString(CultureInfo.InvariantCulture)),
                    "INT" => (card.RequireInt, "INT " + row.value.ToString(CultureInfo.InvariantCulture)),
                    _ => (null, ""),
                };
                if (label == null) continue;
                label.Owner.SetActive(true);
                label.Content = text;
            }
        card.ClassIcon.Owner.SetActive(showClassIcon);
        if (showClassIcon)
            card.ClassIcon.Sprite = item.weaponClass switch
            {
                WeaponClass.Knight => iconChampion_knight,
                WeaponClass.Archer => iconChampion_archer,
                WeaponClass.Mage => iconChampion_mage,
                _ => iconChampion_sword,
            };
        card.Cart.shopWindow = this;
        card.Cart.index = index;
        return card;
    }

    /// <summary>The first visit of each shop kind after the tutorial is complete sets its tutorial flag, once.</summary>
    void NoteFirstVisit()
    {
        var step = npc_index switch
        {
            0 => T_Static.TUTORIAL_OPENSHOP_WEAPON,
            1 => T_Static.TUTORIAL_OPENSHOP_SUIT,
            _ => T_Static.TUTORIAL_OPENSHOP_ASSET,
        };
        if (!T_Static.IsDone(T_Static.TUTORIAL_COMPLETE) || T_Static.IsDone(step)) return;
        T_Static.MarkDone(step);
        if (Online_LoadData.userRef is { } user)
        {
            var flag = user.Child(DatabasePaths.Tutorial + "/tutorialList/" + step.ToString(CultureInfo.InvariantCulture));
            Online_LoadData.Observe(flag.SetValue(true), flag.Path);
        }
    }

    // ---- the tier ----

    /// <summary>Raises the shop to its next tier for that tier's diamonds; the level the tier asks for is the button's to enforce.</summary>
    public void UpgradeTier()
    {
        var tiers = targetNPC?.shopData?.listTier ?? [];
        var t = Tier();
        if (t >= tiers.Count - 1 || PlayerStatus.instance is not { } player || RecordChange.IsPending) return;
        var pay = tiers[t].paymentTiers;
        if (player.DIAMOND < pay)
        {
            Warning_Window.ShowWarning(L.T("Not enough diamonds"), WarningAction.None, null, L.T("Close"));
            UpdateWindow();
            return;
        }
        var shop = npc_index;
        new RecordChange("the upgrade of shop " + shop)
            .AddDiamonds(-pay)
            .Status(StatusKeys.TiersLevel + "/" + shop.ToString(CultureInfo.InvariantCulture), t + 1)
            .Then(() =>
            {
                if (player.tiersLevel.Length <= shop) Array.Resize(ref player.tiersLevel, Math.Max(4, shop + 1));
                player.tiersLevel[shop] = t + 1;
                AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.VIPComplete, 1);
                Log.Info($"Shop: {targetNPC?.shopName} rose to tier {t + 2}.");
            })
            .Commit(_ => UpdateWindow());
    }

    // ---- buying ----

    /// <summary>A card's buy: the quantity step (or, without it, a purchase of one).</summary>
    public virtual void BuyItem(int index)
    {
        if (!enableSliderSelectedSystem)
        {
            if (!isBuying) StartRoutine(Purchase(index, () => 1));
            return;
        }
        var items = TierItems();
        if (index < 0 || index >= items.Count || PlayerStatus.instance is not { } player) return;
        var item = items[index];
        long p = item.isCoin ? item.COIN_COST : item.DIAMOND_COST;
        (saveC, saveIndex) = (p, index);
        long balance = item.isCoin ? player.COIN : player.DIAMOND;
        if (balance < p)
        {
            RefuseShort(item);
            return;
        }
        var k = CharacterInventory.CheckFreeSlot();
        if (k < 1)
        {
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.NotGoldEnough, 1);
            Warning_Window.ShowWarning(L.T("Not enough inventory slot."), WarningAction.None, null, L.T("Close"));
            return;
        }
        selectedWindow?.SetActive(true);
        if (parts?.Quantity is { } panel) panel.Icon.Sprite = item.itemIcon;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        if (p > 0 && balance < p * k) k = (int)Math.Max(1, balance / p);
        if (customSlider != null)
        {
            customSlider.WholeNumbers = true;
            customSlider.MinValue = 1;
            customSlider.MaxValue = k;
            customSlider.Value = 1;
        }
        if (parts?.Quantity is { } quantity) quantity.Max.Content = k.ToString(CultureInfo.InvariantCulture);
        SliderUpdate();
    }

    /// <summary>The slider moved: the total and the count follow.</summary>
    public void SliderUpdate()
    {
        var c = SliderCount();
        if (costText != null) costText.Content = "x " + (saveC * c).ToString(CultureInfo.InvariantCulture);
        if (parts?.Quantity is { } panel) panel.Count.Content = "x " + c.ToString(CultureInfo.InvariantCulture);
    }

    int SliderCount() => customSlider == null ? 1 : (int)customSlider.Value;

    public void ConfirmBuyItem()
    {
        if (isBuying) return;
        selectedWindow?.SetActive(false);
        StartRoutine(Purchase(saveIndex, SliderCount));
    }

    public void CancelBuyItem() => selectedWindow?.SetActive(false);

    /// <summary>
    /// The purchase of <paramref name="quantity"/> units (read once the single-device check has answered): q
    /// units of an item bring q times its own count, for q times its price, counted in 64 bits.
    /// </summary>
    IEnumerator Purchase(int index, Func<int> quantity)
    {
        isBuying = true;
        if (GameCounter.instance is not { } counter)
        {
            isBuying = false;
            yield break;
        }
        yield return counter.CheckCanBuy();
        var items = TierItems();
        if (!counter.canBuy || index < 0 || index >= items.Count || PlayerStatus.instance is not { } player)
        {
            isBuying = false;
            yield break;
        }
        var item = items[index];
        var q = Math.Max(1, quantity());
        long p = item.isCoin ? item.COIN_COST : item.DIAMOND_COST;
        var total = q * p;
        long balance = item.isCoin ? player.COIN : player.DIAMOND;
        var pieces = (long)q * Math.Max(1, item.COUNT);
        if (balance < total)
        {
            isBuying = false;
            RefuseShort(item);
            yield break;
        }
        if (pieces > int.MaxValue || ShopSpend.Stage("the purchase of " + q + " x " + item.itemCode, [(item, (int)pieces)], item.isCoin, total, q) is not { } change)
        {
            isBuying = false;
            Warning_Window.ShowWarning(L.T("Not enough inventory slot."), WarningAction.None, null, L.T("Close"));
            yield break;
        }
        change.Then(() =>
        {
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Coin, 1);
            Log.Info($"Shop: bought {q} x {item.itemCode} for {total} {(item.isCoin ? "coins" : "diamonds")}.");
        }).Commit(_ => isBuying = false);
    }

    /// <summary>Too little of the item's currency: "Not enough coins" with its sound, or the window closes for "Not enough diamonds", which leads to the diamond shop.</summary>
    protected void RefuseShort(ItemData item)
    {
        if (item.isCoin)
        {
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.NotGoldEnough, 1);
            Warning_Window.ShowWarning(L.T("Not enough coins"), WarningAction.None, null, L.T("Close"));
            return;
        }
        CloseWindow();
        Warning_Window.ShowWarning(L.T("Not enough diamonds"), WarningAction.GotoDiamondShop, null, L.T("Close"));
    }
}
