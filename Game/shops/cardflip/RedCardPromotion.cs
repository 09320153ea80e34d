using System.Globalization;
using Game.items;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.ui;
using Game.shops.cards;
using Game.shops.purchases;
using Platform.Core;
using Platform.Engine;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.shops.cardflip;

/// <summary>
/// The card-flip pack: one price for three face-down cards, each an item drawn by weight from the pack's
/// list. The purchase is the one purchase flow for the tier's product (without an analytics event); the
/// database server draws the three items at the grant from its own table, adds the pack's VIP points and
/// leaves the items for the bag (the mailbox taking what does not fit), so the cards show what the player
/// already has. The claim button, shown at the end of the cards' animation, only puts the cards away. The
/// panel stands in a window of the lobby's window layer, opened from the HUD's card-flip button.
/// </summary>
public class RedCardPromotion : WindowsBase
{
    public const string ButtonPath = Game.lobby.LobbyHud.CanvasName + "/" + Game.lobby.LobbyHud.PanelName + "/" + Game.lobby.LobbyHud.EventGroup + "/btn_CardFlip";
    public const string NotEnoughSlots = "Not enough inventory slot";

    /// <summary>The price tiers, each the store product of the same price.</summary>
    public enum option_price { _35, _69, _179, _349, _549, _729, _1800, _3500 }

    public SceneObject? window;
    public SceneObject? card;
    public SceneObject? alpha;
    public SceneObject? claimBTN;
    public option_price price = option_price._35;
    public int VIP;
    public List<NamedImage> randomItem = [];
    public string lastLogKey = "";
    public StoreProduct lastProduct;

    /// <summary>The pack of the shipped table this panel sells.</summary>
    public int pack;

    /// <summary>What the panel draws into, from its layout.</summary>
    public CardFlipParts? parts;

    /// <summary>The items the three cards show, from the last grant.</summary>
    public readonly List<(ItemData Item, int Count)> shown = [];

    StorePurchase? purchase;

    /// <summary>A purchase is between its press and its end.</summary>
    public bool IsBuying => purchase is { IsRunning: true };

    protected override void OnStart()
    {
        if (Game.lobby.LobbyHud.Find(ButtonPath) is { } button)
        {
            button.SetActive(true);
            button.GetBehaviour<Platform.UI.Widgets.Button>()?.OnClick.AddListener(OpenWindow);
        }
    }

    /// <summary>The pack of the shipped table, its items from the catalogue.</summary>
    public void TakePack(int index, ItemPoolManager? catalogue)
    {
        pack = index;
        if (CardFlipBundles.Shipped.ElementAtOrDefault(index) is not { } record) return;
        price = (option_price)record.price;
        VIP = record.VIP;
        randomItem = [.. record.randomItem.Select(e => new NamedImage { item = catalogue?.GetItemByString(e.item + "|1|"), count = e.count, randomValue = e.randomValue })];
    }

    public void OpenWindow()
    {
        if (T_Static.isShowing || isOpen || window == null) return;
        RegisterOpen(window);
        currentWindow = this;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        if (parts != null) parts.Price.Content = StoreProductGrants.PriceText(CardFlipBundles.Product((int)price).ToString());
    }

    public override void CloseWindow()
    {
        if (window == null) return;
        PutCardsAway();
        window.SetActive(false);
        CloseWindowObjects();
        ShopCamera.BackToPlayer();
    }

    /// <summary>The buy button: three free bag slots first, whatever the cards will be; then the purchase.</summary>
    public void OnClickBuy()
    {
        if (IsBuying || card is { ActiveSelf: true }) return;
        if (CharacterInventory.CheckFreeSlot() < CardFlipBundles.Cards)
        {
            Warning_Window.ShowWarning(L.T(NotEnoughSlots), WarningAction.None, null, L.T("Close"));
            return;
        }
        lastProduct = CardFlipBundles.Product((int)price);
        purchase = new StorePurchase(lastProduct, CardFlipBundles.Name(pack))
        {
            SendsAnalytics = false,
            Granted = grant =>
            {
                if (!IsAlive) return;
                AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestComplete, 1);
                Loading_Window.CloseWindow();
                OpenCard(grant.Goods);
            },
        };
        StartRoutine(purchase.Run());
        lastLogKey = purchase.LogKey;
    }

    /// <summary>Shows the three cards with the items the server drew (already on their way to the bag); the animation turns them.</summary>
    public void OpenCard(string goods)
    {
        shown.Clear();
        shown.AddRange(ShopGoods.Read(goods, ItemPoolManager.instance));
        Loading_Window.CloseWindow();
        claimBTN?.SetActive(false);
        alpha?.SetActive(true);
        if (parts != null)
            for (var i = 0; i < parts.Cards.Count; i++)
            {
                var face = parts.Cards[i];
                var drawn = i < shown.Count ? shown[i] : default;
                face.Icon.Sprite = drawn.Item?.itemIcon;
                face.Value.Content = drawn.Item == null ? "" : "x" + drawn.Count.ToString(CultureInfo.InvariantCulture);
            }
        // Shown last, so the animation starts over with the cards filled.
        card?.SetActive(false);
        card?.SetActive(true);
        Log.Info("Card flip: " + string.Join(", ", shown.Select(s => s.Item.itemCode + " x" + s.Count.ToString(CultureInfo.InvariantCulture))) + ".");
    }

    /// <summary>The animation's last event.</summary>
    public void ShowClaimBTN() => claimBTN?.SetActive(true);

    /// <summary>The claim button: puts the cards away; the items are in the bag already.</summary>
    public void ClaimAll()
    {
        PutCardsAway();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }

    void PutCardsAway()
    {
        card?.SetActive(false);
        alpha?.SetActive(false);
        claimBTN?.SetActive(false);
    }
}
