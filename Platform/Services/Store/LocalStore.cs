using Platform.Core;

namespace Platform.Services.Store;

/// <summary>
/// The store stand-in: a purchase shows a <see cref="PurchaseDialog"/> (drawn by the window layer, answered
/// by script when headless) and a confirmed one is answered with a signed receipt.
/// </summary>
public sealed class LocalStore : IStore
{
    readonly object gate = new();
    List<StoreProduct> catalogue = [];

    public QuestionBoard<PurchaseDialog> Dialogs { get; } = new();

    public IReadOnlyList<StoreProduct> Catalogue
    {
        get { lock (gate) return catalogue; }
    }

    public void SetCatalogue(IEnumerable<StoreProduct> products)
    {
        var list = products.ToList();
        lock (gate) catalogue = list;
    }

    public StoreProduct? Find(string productId) => Catalogue.FirstOrDefault(p => p.Id == productId);

    public string PriceText(string productId) => Find(productId)?.LocalizedPrice ?? "";

    public void Purchase(string productId, Action<PurchaseAnswer> answered)
    {
        var product = Find(productId);
        if (product == null)
        {
            Log.Warning("Purchase of " + productId + " refused: the catalogue has no such product.");
            MainThread.Post(() => answered(new PurchaseAnswer(PurchaseStatus.Failed, "The product is not available.")));
            return;
        }
        var dialog = new PurchaseDialog(product);
        dialog.WhenAnswered(status => answered(status switch
        {
            PurchaseStatus.Success => new PurchaseAnswer(PurchaseStatus.Success, "", product, ReceiptVerifier.Issue(product)),
            PurchaseStatus.Cancelled => new PurchaseAnswer(PurchaseStatus.Cancelled, "The purchase was cancelled.", product),
            _ => new PurchaseAnswer(PurchaseStatus.Failed, "The payment was declined.", product),
        }));
        Dialogs.Ask(dialog);
    }
}
