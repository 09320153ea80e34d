using System.Collections;
using System.Globalization;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.ui;
using Game.shops.cards;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.costumes;

/// <summary>
/// The diamond shop's costume tab: six pages of costumes, one per costume slot, one piece each for diamonds.
/// The player picks at most one costume a page and sees the picks worn together by a preview figure of any
/// class (weapon and off-hand skins differ by class); a costume the player holds or wears shows as owned.
/// </summary>
public class Frame_CostumeShop : Behaviour
{
    public const string LoadingText = "Loading";

    /// <summary>The pages' assets, in page order, with the costume slot each dresses.</summary>
    public static readonly string[] PageAssets =
        ["Costume_Weapon", "Costume_Sub Weapon", "Costume_Suit", "Costume_Head", "Costume_Mask", "Costume_Back"];

    /// <summary>The preview's class labels by <see cref="itemClass"/>, in the order of a weapon costume's looks.</summary>
    public static readonly string[] ClassNames = ["Archer", "Knight", "Mage", "Sword"];

    public DiamondShopData?[] shopData = [];
    public int page;
    public int[] select = [-1, -1, -1, -1, -1, -1];
    public int[] lastSelect = [-1, -1, -1, -1, -1, -1];

    /// <summary>The parent of the cards.</summary>
    public SceneObject? content;

    /// <summary>The six page buttons, each with its "selected" marker.</summary>
    public List<PageButton> menuButton = [];

    /// <summary>The preview figure's dresser, and the status it takes the hair and face from (on an object above it).</summary>
    public CostumeManater? costume;
    public PlayerStatus? targetStatus;

    public Text? className;
    public int itemClass;

    /// <summary>The cards of the page shown, card i for the page's entry i.</summary>
    public readonly List<CostumeCard> cards = [];

    protected override void OnStart() => UpdateWindow();

    /// <summary>The preview figure stands while the tab shows; it is dressed afresh each time.</summary>
    protected override void OnEnabled()
    {
        targetStatus?.Owner.SetActive(true);
        UpdateWindow();
    }

    protected override void OnDisabled() => targetStatus?.Owner.SetActive(false);

    public void ChangePage(int p)
    {
        page = Math.Clamp(p, 0, PageAssets.Length - 1);
        UpdateWindow();
    }

    public void UpdateWindow()
    {
        if (shopData.Length == 0)
        {
            shopData = new DiamondShopData?[PageAssets.Length];
            for (var p = 0; p < PageAssets.Length; p++)
            {
                shopData[p] = DiamondShopTables.Load(PageAssets[p]);
                if (shopData[p] is { } data) data.itemList = [.. data.itemList.OrderByDescending(c => c.diamond_cost).Reverse()];
            }
        }
        foreach (var data in shopData)
            foreach (var card in data?.itemList ?? []) card.SetupWorkingValues();
        for (var b = 0; b < menuButton.Count; b++) menuButton[b].Selected.SetActive(b == page);
        foreach (var card in cards) SceneObject.DestroyNow(card.Root);
        cards.Clear();
        if (content != null && Page() is { } shown)
        {
            for (var i = 0; i < shown.itemList.Count; i++)
            {
                var data = shown.itemList[i];
                var card = CostumeTabLayout.Card(content, "Costume " + i);
                var item = data.FirstItem;
                card.Icon.Sprite = item?.itemIcon;
                card.Name.Content = item?.GetItemName() ?? "";
                card.Price.Content = data.DIAMOND_COST.ToString(CultureInfo.InvariantCulture);
                card.Details.item = item;
                var index = i;
                card.Select.OnClick.AddListener(() => SelectItem(index));
                card.Buy.OnClick.AddListener(() => BuyItem(index));
                cards.Add(card);
                ShowMarks(card, data, i);
            }
        }
        UpdateSuitData();
    }

    DiamondShopData? Page() => page >= 0 && page < shopData.Length ? shopData[page] : null;

    /// <summary>The selection mark of the current page's pick, and the owned mark in place of the buy button.</summary>
    void ShowMarks(CostumeCard card, DiamondItemData data, int i)
    {
        card.Selected.SetActive(i == select[page]);
        var owned = CharacterInventory.GetAllItemCount(data.FirstItem, isUsed: true, inStorage: false) >= 1;
        card.Owned.SetActive(owned);
        card.Buy.Owner.SetActive(!owned);
    }

    /// <summary>Picks the card (a second tap on the pick withdraws it).</summary>
    public void SelectItem(int index)
    {
        if (index == lastSelect[page]) index = -1;
        select[page] = lastSelect[page] = index;
        UpdateSelected();
    }

    public void UpdateSelected()
    {
        if (Page() is { } shown)
            for (var i = 0; i < shown.itemList.Count && i < cards.Count; i++) ShowMarks(cards[i], shown.itemList[i], i);
        UpdateSuitData();
    }

    public void NextClass()
    {
        itemClass = itemClass >= ClassNames.Length - 1 ? 0 : itemClass + 1;
        UpdateSuitData();
        Log.Info("Costume preview: " + ClassNames[itemClass]);
    }

    public void BackClass()
    {
        itemClass = itemClass <= 0 ? ClassNames.Length - 1 : itemClass - 1;
        UpdateSuitData();
        Log.Info("Costume preview: " + ClassNames[itemClass]);
    }

    /// <summary>Dresses the preview in every page's pick (a weapon or off-hand skin in the look of the class shown) with the player's own hair and face.</summary>
    public void UpdateSuitData()
    {
        if (costume == null) return;
        costume.suitDataList.Clear();
        for (var p = 0; p < shopData.Length && p < select.Length; p++)
        {
            if (shopData[p] is not { } data || select[p] < 0 || select[p] >= data.itemList.Count || data.itemList[select[p]].FirstItem is not { } item) continue;
            var look = p <= 1 ? itemClass : 0;
            if (look < item.suitDataList.Count) costume.suitDataList.Add(item.suitDataList[look]);
        }
        if (targetStatus != null && PlayerStatus.instance is { } player)
            (targetStatus.hair_index, targetStatus.hair_color, targetStatus.face_index) = (player.hair_index, player.hair_color, player.face_index);
        costume.playerStatus = targetStatus;
        costume.UpdateAll();
        if (className != null) className.Content = L.T(ClassNames[itemClass]);
    }

    /// <summary>Buys the card tapped, as it is now: a page change while the purchase waits buys nothing else.</summary>
    public void BuyItem(int index)
    {
        if (Page() is { } shown && index >= 0 && index < shown.itemList.Count) StartRoutine(Buy(shown.itemList[index]));
    }

    IEnumerator Buy(DiamondItemData card)
    {
        if (GameCounter.instance is not { } counter || PlayerStatus.instance is not { } player || card.FirstItem is not { } item) yield break;
        Loading_Window.OpenWindow(LoadingText);
        yield return counter.CheckCanBuy();
        Loading_Window.CloseWindow();
        if (!counter.canBuy) yield break;
        var price = card.DIAMOND_COST;
        if (player.DIAMOND < price)
        {
            Warning_Window.ShowWarning(L.T("Not enough diamonds"), WarningAction.GotoDiamondShop, null, L.T("Close"));
            yield break;
        }
        if (ShopSpend.Stage("the purchase of the costume " + item.itemCode, [(item, 1)], coins: false, price) is not { } change)
        {
            Warning_Window.ShowWarning(L.T("Not enough inventory slot."), WarningAction.None, null, L.T("Close"));
            yield break;
        }
        change.Then(() =>
        {
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Diamond, 1);
            Log.Info($"Shop: bought the costume {item.itemCode} for {price} diamonds.");
            UpdateSelected();
        }).Commit();
    }
}
