using Platform.Cloud.Database;
using Platform.Core;

namespace Platform.Services.Store;

/// <summary>
/// The store stand-in: a purchase shows a <see cref="PurchaseDialog"/> (drawn by the window layer, answered
/// by script when headless) and a confirmed one is answered with a receipt that the store's side on the
/// database server issues and signs (as a platform's store servers would), so no game can make one itself.
/// The store's side also keeps each paid purchase unfinished until the game finishes it, and hands the
/// unfinished ones over again when asked.
/// </summary>
public sealed class LocalStore(Func<DatabaseClient>? database = null) : IStore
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

    DatabaseClient Database => (database ?? (() => DatabaseClient.Default))();

    public void Purchase(string productId, Action<PurchaseAnswer> answered) => Purchase(productId, "", answered);

    public void Purchase(string productId, string payload, Action<PurchaseAnswer> answered)
    {
        var product = Find(productId);
        if (product == null)
        {
            Log.Warning("Purchase of " + productId + " refused: the catalogue has no such product.");
            MainThread.Post(() => answered(new PurchaseAnswer(PurchaseStatus.Failed, "The product is not available.")));
            return;
        }
        var dialog = new PurchaseDialog(product);
        dialog.WhenAnswered(status =>
        {
            if (status == PurchaseStatus.Success) Pay(product, payload, answered);
            else answered(status == PurchaseStatus.Cancelled
                ? new PurchaseAnswer(PurchaseStatus.Cancelled, "The purchase was cancelled.", product)
                : new PurchaseAnswer(PurchaseStatus.Failed, "The payment was declined.", product));
        });
        Dialogs.Ask(dialog);
    }

    /// <summary>The store's side records the order and signs its receipt; the answer comes on the main thread.</summary>
    void Pay(StoreProduct product, string payload, Action<PurchaseAnswer> answered) =>
        Database.CallAsync<ReceiptAnswer>(StoreCalls.Receipt, new { productId = product.Id, payload }).ContinueWith(t =>
        {
            var answer = t.IsCompletedSuccessfully
                ? new PurchaseAnswer(PurchaseStatus.Success, "", product, t.Result.Receipt, payload)
                : new PurchaseAnswer(PurchaseStatus.Failed, t.Exception?.GetBaseException() is DatabaseException { IsServerAnswer: true } refused
                    ? refused.Message : "The store cannot be reached. Nothing was charged.", product);
            if (!t.IsCompletedSuccessfully) Log.Warning("The store refused the purchase of " + product.Id + ": " + t.Exception?.GetBaseException().Message);
            MainThread.Post(() => answered(answer));
        }, TaskScheduler.Default);

    public void Unfinished(Action<PurchaseAnswer> answered) =>
        Database.CallAsync<UnfinishedAnswer>(StoreCalls.Unfinished, new { }).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Log.Warning("The store's unfinished purchases could not be read: " + t.Exception?.GetBaseException().Message);
                return;
            }
            foreach (var p in t.Result.Purchases ?? [])
            {
                var product = Find(p.ProductId ?? "") ?? new StoreProduct(p.ProductId ?? "", ProductKind.Consumable, "");
                var answer = new PurchaseAnswer(PurchaseStatus.Success, "", product, p.Receipt, p.Payload ?? "");
                MainThread.Post(() => answered(answer));
            }
        }, TaskScheduler.Default);

    public void Finish(string receipt) =>
        Database.CallAsync<Finished>(StoreCalls.Finish, new { receipt }).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) Log.Warning("A purchase could not be finished with the store: " + t.Exception?.GetBaseException().Message);
        }, TaskScheduler.Default);

    sealed record ReceiptAnswer(string Receipt);

    sealed record UnfinishedPurchase(string? ProductId, string? Receipt, string? Payload);

    sealed record UnfinishedAnswer(List<UnfinishedPurchase>? Purchases);

    sealed record Finished(bool Done);
}
