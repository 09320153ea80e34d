using Game.shell.audio;
using Game.shops.purchases;
using Platform.Engine;
using Platform.UI.Widgets;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.shops.diamondshop;

/// <summary>
/// The diamond shop's diamond tab: seven diamond packs bought through the store. The server credits the
/// pack of the verified receipt (which also counts in "diamond_purchase") and the purchase total; the game
/// takes the new balance over, which the currency bar shows rising. The tab writes no "fail/" log line.
/// Each time it shows, the price labels take the store's price texts.
/// </summary>
public class Frame_Diamond : Behaviour
{
    /// <summary>The packs by button, in the tab's order: the product and its price label.</summary>
    public static readonly IReadOnlyList<StoreProduct> Packs =
    [
        StoreProduct.Diamonds140, StoreProduct.Diamonds280, StoreProduct.Diamonds720, StoreProduct.Diamonds1200,
        StoreProduct.Diamonds3000, StoreProduct.Diamonds7200, StoreProduct.Diamonds14000,
    ];

    /// <summary>The product asked of the store last, set before it is asked.</summary>
    public StoreProduct lastBuyClick;

    public string lastLogKey = "";
    public StoreProduct lastProduct;

    public Text? text_60;
    public Text? text_240;
    public Text? text_480;
    public Text? text_900;
    public Text? text_1800;
    public Text? text_3600;
    public Text? text_6000;

    StorePurchase? purchase;

    /// <summary>A purchase is between its press and its end.</summary>
    public bool IsBuying => purchase is { IsRunning: true };

    protected override void OnEnabled()
    {
        var labels = Labels();
        for (var i = 0; i < Packs.Count; i++)
            if (labels[i] != null) labels[i]!.Content = StoreProductGrants.PriceText(Packs[i].ToString());
    }

    Text?[] Labels() => [text_60, text_240, text_480, text_900, text_1800, text_3600, text_6000];

    public void Buy60() => Buy(StoreProduct.Diamonds140);

    public void Buy240() => Buy(StoreProduct.Diamonds280);

    public void Buy480() => Buy(StoreProduct.Diamonds720);

    public void Buy900() => Buy(StoreProduct.Diamonds1200);

    public void Buy1800() => Buy(StoreProduct.Diamonds3000);

    public void Buy3600() => Buy(StoreProduct.Diamonds7200);

    public void Buy6000() => Buy(StoreProduct.Diamonds14000);

    void Buy(StoreProduct product)
    {
        if (IsBuying) return;
        lastProduct = product;
        purchase = new StorePurchase(product)
        {
            LogsFailure = false,
            Granted = grant =>
            {
                AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Diamond, 1);
                AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.VIPComplete, 1);
                Platform.Core.Log.Info($"Diamond shop: {grant.ProductId} bought, {grant.Diamond} diamonds now.");
            },
        };
        StartRoutine(purchase.Run());
        lastLogKey = purchase.LogKey;
        if (purchase.LastBuyClick is { } asked) lastBuyClick = asked;
    }
}
