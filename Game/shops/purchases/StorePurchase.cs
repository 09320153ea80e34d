using System.Collections;
using Game.player;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Analytics;
using Platform.Services.Store;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.shops.purchases;

/// <summary>
/// The one way the game sells for real money, which every seller runs with its product and what it does with
/// the grant. Under the top-up overlay: a bundle is first checked with the server (one bought already, or no
/// longer on sale, is refused before anyone pays); the attempt is logged under a new key of the player's
/// "logsNew" with its waiting text; the store is asked, with the log key and the bundle as the purchase's
/// payload; a failure is logged ("Fail", and a "fail/" line for every seller but the diamond tab) and told as
/// "Transaction Failed"; a receipt goes to the server (<see cref="PurchaseClaim"/>), which grants by the
/// receipt's own product and writes the logs and the purchase total; the game takes the grant over, sends the
/// analytics event with the price (the card-flip pack sends none) and hands the grant to the seller.
/// <para>
/// The overlay waits at most its countdown for the store: then the wait ends with a message, and an answer
/// that comes later is still claimed and taken over. A purchase whose answer never came (the game closed)
/// is handed over again by the store at the next start and settled then (<see cref="SettleUnfinished"/>).
/// Main thread only; one purchase per seller at a time (<see cref="IsRunning"/>).
/// </para>
/// </summary>
public sealed class StorePurchase(StoreProduct product, string bundle = "")
{
    public const string Waiting = "Waiting";
    public const string Fail = "Fail";
    public const string TopupText = "Waiting\ndon't close the game";
    public const string TransactionFailed = "Transaction Failed";
    public const string NoStoreAnswerText = "The store has not answered. If you paid, your purchase is delivered as soon as the store confirms it.";
    public const string UnconfirmedText = "The store has not confirmed this purchase yet. It is delivered as soon as it does.";
    public const string DeliveredLaterText = "Your purchase has been delivered.";
    public const string NotLoadedText = "Load Data Fail!!";

    /// <summary>The game's name of the product, as the waiting and failure logs carry it.</summary>
    public StoreProduct Product { get; } = product;

    /// <summary>The bundle sold ("" for a product of one grant), as the server's tables name it.</summary>
    public string Bundle { get; } = bundle;

    /// <summary>The state the waiting log carries (the level tickets name their offer).</summary>
    public string WaitingText { get; init; } = Waiting;

    /// <summary>False for the diamond tab, which writes no "fail/" line.</summary>
    public bool LogsFailure { get; init; } = true;

    /// <summary>A short wait before the store is asked (the battle pass waits 0.5 s).</summary>
    public float StoreDelay { get; init; }

    /// <summary>False for the card-flip pack, which sends no analytics event.</summary>
    public bool SendsAnalytics { get; init; } = true;

    /// <summary>The seller's part once the grant is taken over (its popup, sounds, redraw); also for an answer that came after the wait ended.</summary>
    public Action<PurchaseGrant>? Granted { get; init; }

    /// <summary>The seller's part after a purchase that granted nothing (the message is shown already).</summary>
    public Action? Failed { get; init; }

    /// <summary>The purchase's key under "logsNew" (empty until it is logged).</summary>
    public string LogKey { get; private set; } = "";

    /// <summary>The product asked of the store, set before it is asked.</summary>
    public StoreProduct? LastBuyClick { get; private set; }

    /// <summary>From the press until the grant, the failure or the end of the overlay's wait.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The grant taken over; null until then.</summary>
    public PurchaseGrant? Grant { get; private set; }

    /// <summary>What the player was told when nothing was granted.</summary>
    public string? Refusal { get; private set; }

    /// <summary>The overlay's wait ran out before the store answered.</summary>
    public bool TimedOut { get; private set; }

    bool answered;

    string StoreId => StoreProductGrants.IdOf(Product.ToString()) ?? Product.ToString();

    static GameCounter? Counter => GameCounter.instance;

    /// <summary>The routine a seller starts on its own behaviour once its own checks (the bag's room) have passed.</summary>
    public IEnumerator Run()
    {
        IsRunning = true;
        if (Online_LoadData.userLogsRef is not { } logs || Counter == null)
        {
            Log.Warning($"The purchase of {Product} did not start: the player's data is not loaded.");
            IsRunning = false;
            yield break;
        }
        StoreProductGrants.Ensure(ServiceRegistry.Store);
        Loading_Window.OpenWindowTopup(TopupText, "");
        if (Bundle.Length > 0)
        {
            var check = StoreOffer.Check(Online_LoadData.Database, Online_Login.server, StoreId, Bundle);
            yield return Wait.For(check);
            if (!check.IsCompletedSuccessfully)
            {
                var refused = check.Exception?.GetBaseException() is DatabaseException { IsServerAnswer: true } e ? e.Message : PurchaseClaim.NoAnswerText;
                Log.Info($"The purchase of {Product} ({Bundle}) was refused before the store was asked: {refused}");
                End(refused);
                yield break;
            }
        }
        LogKey = logs.Push().Key ?? "";
        Counter?.SaveUserLog2(LogKey, Product.ToString(), WaitingText);
        if (StoreDelay > 0) yield return Wait.Seconds(StoreDelay);
        // Set before the store is asked: a store that answers at once finds it set.
        LastBuyClick = Product;
        ServiceRegistry.Store.Purchase(StoreId, StoreBundles.Payload(LogKey, Bundle), Answered);
        var waited = 0f;
        while (!answered && waited < Loading_Window.TopupSeconds)
        {
            yield return null;
            waited += Clock.DeltaTime;
        }
        if (answered) yield break;
        TimedOut = true;
        Log.Warning($"The store did not answer the purchase of {Product} within {Loading_Window.TopupSeconds} s.");
        End(NoStoreAnswerText);
    }

    /// <summary>The store's answer (on the main thread), also after the overlay's wait has ended.</summary>
    void Answered(PurchaseAnswer answer)
    {
        var late = TimedOut;
        answered = true;
        if (answer.Status != PurchaseStatus.Success)
        {
            Failure(answer.Message, TransactionFailed, markLog: true, late);
            return;
        }
        if (answer.Receipt is not { } receipt)
        {
            // Nothing to claim with: the store hands the purchase over again once it has its receipt.
            Log.Warning($"The store confirmed the purchase of {Product} without a receipt; nothing is granted until it gives one.");
            End(late ? null : UnconfirmedText);
            return;
        }
        var owner = (Behaviour?)PlayerStatus.instance;
        if (owner == null)
        {
            End(null);
            return;
        }
        owner.StartRoutine(Claim(answer.Product?.Id ?? StoreId, receipt, late));
    }

    IEnumerator Claim(string productId, string receipt, bool late)
    {
        var claim = new PurchaseClaim(productId, receipt, LogKey, Bundle);
        yield return claim.Run();
        if (claim.Grant is not { } grant)
        {
            if (claim.Refusal == StorePurchaseOperation.RefusalText(ReceiptCheck.AlreadyConsumed)) ServiceRegistry.Store.Finish(receipt);
            // Without an answer the server may still have written the grant on the purchase's log line.
            Failure(claim.Refusal ?? "", claim.Refusal ?? TransactionFailed, markLog: !claim.AnswerLost, late);
            yield break;
        }
        Grant = grant;
        ServiceRegistry.Store.Finish(receipt);
        if (SendsAnalytics) SendPurchaseEvent(grant.ProductId);
        End(late ? DeliveredLaterText : null);
        Granted?.Invoke(grant);
    }

    void Failure(string message, string shown, bool markLog, bool late)
    {
        if (markLog) Counter?.SaveUserLog2(LogKey, Product.ToString(), Fail);
        if (LogsFailure) Counter?.CreateServerLog(message + " " + (PlayerStatus.instance?.characterName ?? ""), "fail/");
        Refusal = shown;
        // After the wait has ended the player was told already; a later failure changes nothing for them.
        if (!late) End(shown);
        Failed?.Invoke();
    }

    /// <summary>Closes the overlay, tells the player (when there is something to tell) and ends the purchase.</summary>
    void End(string? message)
    {
        Loading_Window.CloseWindow();
        if (message != null) Warning_Window.ShowWarning(Translated(message), WarningAction.None, null, L.T("Close"));
        IsRunning = false;
    }

    /// <summary>A message in the player's language; a refusal at the grant is the bundle's reason followed by the receipt's note, each translated.</summary>
    static string Translated(string message)
    {
        var note = " " + StorePurchaseOperation.ReceiptKeptText;
        return message.EndsWith(note, StringComparison.Ordinal) && message.Length > note.Length
            ? L.T(message[..^note.Length]) + " " + L.T(StorePurchaseOperation.ReceiptKeptText)
            : L.T(message);
    }

    /// <summary>The analytics event of a granted purchase, with the product's price as its value.</summary>
    static void SendPurchaseEvent(string productId)
    {
        var price = StoreProductGrants.Find(productId)?.total ?? 0;
        ServiceRegistry.Analytics.LogEvent("purchase", new Dictionary<string, object> { [IAnalytics.Value] = price });
    }

    /// <summary>
    /// Settles the purchases that were paid but never finished (the game closed, or lost its connection,
    /// before the grant): the store hands each over again with the log key and bundle it kept with it, and
    /// each is claimed as it would have been. A grant is taken over and told; a receipt used already (granted
    /// before the game learnt of it) is finished with the store. The data load calls it.
    /// </summary>
    public static void SettleUnfinished()
    {
        if (PlayerStatus.instance is not Behaviour owner) return;
        var store = ServiceRegistry.Store;
        StoreProductGrants.Ensure(store);
        store.Unfinished(answer =>
        {
            if (answer.Receipt is { } receipt && answer.Product is { } product && owner.IsAlive) owner.StartRoutine(Settle(product.Id, receipt, answer.Payload));
        });
    }

    static IEnumerator Settle(string productId, string receipt, string? payload)
    {
        var (logKey, bundle) = StoreBundles.ReadPayload(payload);
        var claim = new PurchaseClaim(productId, receipt, logKey, bundle);
        yield return claim.Run();
        if (claim.Grant is { } grant)
        {
            ServiceRegistry.Store.Finish(receipt);
            if (!CardFlipKind(bundle)) SendPurchaseEvent(grant.ProductId);
            Log.Info($"An unfinished purchase of {productId} was settled: order {grant.OrderId}.");
            Warning_Window.ShowWarning(L.T(DeliveredLaterText), WarningAction.None, null, L.T("Close"));
        }
        else if (claim.Refusal == StorePurchaseOperation.RefusalText(ReceiptCheck.AlreadyConsumed)) ServiceRegistry.Store.Finish(receipt);
        else Log.Info($"An unfinished purchase of {productId} was not granted: {claim.Refusal}");
    }

    static bool CardFlipKind(string bundle) => bundle.StartsWith(cardflip.CardFlipBundles.Kind + "/", StringComparison.Ordinal);
}
