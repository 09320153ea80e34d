/*
 * Plays purchases through LocalStore and checks the receipts that the database host issues and
 * verifies. Buy sets up a store for a given buyer with a scripted dialog answer, and the outcome
 * arrives later in a list, so tests pump main-thread work until it is there. A receipt is checked
 * against its issuing host, product and buyer, and its order can then be used once, inside a
 * transaction. The remaining tests cover orders marked as consumed in the accounts file, purchases
 * that fail, and a dialog left open.
 */
using System.Buffers.Text;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Services.Store;
using Tests.Database;

namespace Tests.Services;

public class StoreTests
{
    static readonly StoreProduct Diamonds = new("diamond_35", ProductKind.Consumable, "฿35.00");
    static readonly StoreProduct Pass = new("battle_pass", ProductKind.NonConsumable, "฿99.00");

    /// <summary>
    /// The list is returned at once and filled by the purchase callback, so callers pump before
    /// reading it. A null script leaves the dialog unanswered; a null buyer runs the database as
    /// nobody.
    /// </summary>
    static (LocalStore Store, List<PurchaseAnswer> Answers) Buy(ServiceTestScope scope, string productId, Action<PurchaseDialog>? script, string? buyer = "buyer")
    {
        scope.Database.RunAs(buyer);
        var store = new LocalStore(() => scope.Database);
        store.SetCatalogue([Diamonds, Pass]);
        // Set before Purchase so that the answer is ready when the dialog opens.
        store.Dialogs.Script = script;
        var answers = new List<PurchaseAnswer>();
        store.Purchase(productId, answers.Add);
        return (store, answers);
    }

    [Fact]
    public void A_confirmed_purchase_grants_once_to_its_buyer_and_forged_receipts_never()
    {
        using var scope = new ServiceTestScope();
        var (store, answers) = Buy(scope, Diamonds.Id, d => d.Confirm());
        ServiceTestScope.PumpUntil(() => answers.Count == 1);
        var receipt = answers[0].Receipt!;
        Assert.Equal((PurchaseStatus.Success, Diamonds), (answers[0].Status, answers[0].Product));
        Assert.Equal("฿99.00", store.PriceText(Pass.Id));

        var verifier = scope.Host.Receipts;
        var dot = receipt.IndexOf('.');
        // Well-formed, with the right product and buyer. Joined to the genuine receipt's part from
        // the dot onwards, it can be refused just because the two halves do not belong together.
        var otherBody = Base64Url.EncodeToString("{\"orderId\":\"x\",\"productId\":\"diamond_35\",\"uid\":\"buyer\",\"purchasedAt\":0}"u8);
        using var elsewhere = DatabaseHost.InMemory(TestDatabase.GameRules());
        Assert.Equal(ReceiptCheck.Forged, verifier.Check(otherBody + receipt[dot..], Diamonds.Id, "buyer", out _));
        Assert.Equal(ReceiptCheck.Forged, verifier.Check("not a receipt", Diamonds.Id, "buyer", out _));
        // A missing receipt is answered as Forged with a null order, not with an exception.
        Assert.Equal(ReceiptCheck.Forged, verifier.Check(null, Diamonds.Id, "buyer", out var none));
        Assert.Null(none);
        // Another server's store (any key a game could hold) makes receipts this one does not take.
        Assert.Equal(ReceiptCheck.Forged, verifier.Check(elsewhere.Receipts.Issue("buyer", Diamonds.Id), Diamonds.Id, "buyer", out _));
        // This check and the next change one argument each on the genuine receipt. Checking does
        // not use it up, since the last check still finds it Valid.
        Assert.Equal(ReceiptCheck.WrongProduct, verifier.Check(receipt, Pass.Id, "buyer", out _));
        Assert.Equal(ReceiptCheck.WrongBuyer, verifier.Check(receipt, Diamonds.Id, "someone else", out _));
        Assert.Equal(ReceiptCheck.Valid, verifier.Check(receipt, Diamonds.Id, "buyer", out var order));
        // Its order is used in the transaction that writes its grant, and only once.
        bool Use() => scope.Host.RunTransaction(["ServerData/StoreOrders/buyer/" + order], n => StoreReceipts.Use(n[0], Diamonds.Id, 1)).GetAwaiter().GetResult();
        // The first transaction marks the order under the buyer's StoreOrders path and reports
        // true; the second finds the mark and reports false.
        Assert.True(Use());
        Assert.False(Use());
    }

    [Fact]
    public void An_order_used_in_the_accounts_file_by_an_earlier_server_stays_used()
    {
        using var scope = new ServiceTestScope();
        string receipt;
        // The host is disposed before its file is edited below, and opened again afterwards to
        // read the change.
        using (var host = DatabaseHost.Open(scope.Folder, TestDatabase.GameRules())) receipt = host.Receipts.Issue("buyer", Diamonds.Id);
        // With pooling off, disposing the connection really closes the file, so no handle outlives
        // this block.
        using (var file = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(scope.Folder, ServerKeys.FolderName, AccountStore.FileName)};Pooling=False"))
        {
            file.Open();
            using var consume = file.CreateCommand();
            // Needs no WHERE clause: the folder is new and one receipt has been issued, so there
            // is one order to mark.
            consume.CommandText = "UPDATE store_orders SET consumed = 1";
            consume.ExecuteNonQuery();
        }
        using var reopened = DatabaseHost.Open(scope.Folder, TestDatabase.GameRules());
        Assert.Equal(ReceiptCheck.AlreadyConsumed, reopened.Receipts.Check(receipt, Diamonds.Id, "buyer", out _));
    }

    /// <summary>
    /// Declining is the player's choice and gives Cancelled; a failed payment, an unknown product
    /// and a missing buyer give Failed. The last two rows confirm the dialog, showing that
    /// confirmation alone does not earn a receipt.
    /// </summary>
    [Theory]
    [InlineData("diamond_35", "decline", "buyer", PurchaseStatus.Cancelled)]
    [InlineData("diamond_35", "fail", "buyer", PurchaseStatus.Failed)]
    [InlineData("unknown", "confirm", "buyer", PurchaseStatus.Failed)]
    [InlineData("diamond_35", "confirm", null, PurchaseStatus.Failed)]
    public void Unpaid_purchases_carry_no_receipt(string productId, string answer, string? buyer, PurchaseStatus expected)
    {
        using var scope = new ServiceTestScope();
        // Any answer text other than "decline" or "fail" confirms.
        var (_, answers) = Buy(scope, productId, d => { if (answer == "decline") d.Decline(); else if (answer == "fail") d.FailPayment(); else d.Confirm(); }, buyer);
        ServiceTestScope.PumpUntil(() => answers.Count == 1);
        Assert.Equal(expected, answers[0].Status);
        Assert.Null(answers[0].Receipt);
    }

    [Fact]
    public void An_unanswered_dialog_never_answers()
    {
        using var scope = new ServiceTestScope();
        var (store, answers) = Buy(scope, Diamonds.Id, null);
        ServiceTestScope.PumpUntil(() => store.Dialogs.Current != null);
        // Silence cannot be waited for, so a stray answer gets 50 ms and one run of the queue to
        // show itself.
        Thread.Sleep(50);
        MainThread.RunPending();
        Assert.Empty(answers);
        Assert.True(store.Dialogs.Current!.IsOpen);
    }
}
