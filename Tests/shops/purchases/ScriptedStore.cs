using Game.shops.purchases;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Services;
using Platform.Services.Store;
using StoreItem = Platform.Services.Store.StoreProduct;

namespace Tests.shops.purchases;

/// <summary>
/// A store that answers each purchase at once (or when released), by default with a genuine receipt of a new
/// order for the player, the purchase's payload sealed in, as the store's side on the database server signs
/// it; it keeps the orders unfinished there until the game finishes them, as the stand-in does.
/// </summary>
internal sealed class ScriptedStore : IStore
{
    readonly LocalStore catalogue = new();
    public readonly StoreReceipts Receipts;
    readonly string uid;

    public ScriptedStore(StoreReceipts receipts, string uid)
    {
        (Receipts, this.uid) = (receipts, uid);
        Answer = (p, payload) => new PurchaseAnswer(PurchaseStatus.Success, "", p, receipts.Issue(uid, p.Id, payload), payload);
    }

    /// <summary>Puts a new one in the registry, told the game's products.</summary>
    public static ScriptedStore Install(DatabaseHost host, string uid)
    {
        var store = new ScriptedStore(host.Receipts, uid);
        ServiceRegistry.Store = store;
        StoreProductGrants.Ensure(store);
        return store;
    }

    /// <summary>The answer to a purchase of a product with its payload.</summary>
    public Func<StoreItem, string, PurchaseAnswer> Answer;

    public int Purchases;
    public string? LastPayload;
    public readonly List<string> Finished = [];

    /// <summary>While set, answers wait for <see cref="Release"/>; a purchase that is never released is never answered.</summary>
    public bool Hold;
    Action? held;

    public IReadOnlyList<StoreItem> Catalogue => catalogue.Catalogue;
    public void SetCatalogue(IEnumerable<StoreItem> products) => catalogue.SetCatalogue(products);
    public StoreItem? Find(string productId) => catalogue.Find(productId);
    public string PriceText(string productId) => catalogue.PriceText(productId);

    public void Purchase(string productId, string payload, Action<PurchaseAnswer> answered)
    {
        Purchases++;
        LastPayload = payload;
        var answer = Answer(Find(productId)!, payload);
        if (Hold) held = () => answered(answer);
        else MainThread.Post(() => answered(answer));
    }

    public void Release() => MainThread.Post(held!);

    public void Unfinished(Action<PurchaseAnswer> answered)
    {
        foreach (var (product, receipt, payload) in Receipts.Unfinished(uid))
        {
            var answer = new PurchaseAnswer(PurchaseStatus.Success, "", Find(product), receipt, payload);
            MainThread.Post(() => answered(answer));
        }
    }

    public void Finish(string receipt)
    {
        Finished.Add(receipt);
        Receipts.Finish(uid, receipt);
    }
}
