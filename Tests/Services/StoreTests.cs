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

    static (LocalStore Store, List<PurchaseAnswer> Answers) Buy(ServiceTestScope scope, string productId, Action<PurchaseDialog>? script, string? buyer = "buyer")
    {
        scope.Database.RunAs(buyer);
        var store = new LocalStore(() => scope.Database);
        store.SetCatalogue([Diamonds, Pass]);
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
        var otherBody = Base64Url.EncodeToString("{\"orderId\":\"x\",\"productId\":\"diamond_35\",\"uid\":\"buyer\",\"purchasedAt\":0}"u8);
        using var elsewhere = DatabaseHost.InMemory(TestDatabase.GameRules());
        Assert.Equal(ReceiptCheck.Forged, verifier.Consume(otherBody + receipt[dot..], Diamonds.Id, "buyer"));
        Assert.Equal(ReceiptCheck.Forged, verifier.Consume("not a receipt", Diamonds.Id, "buyer"));
        Assert.Equal(ReceiptCheck.Forged, verifier.Consume(null, Diamonds.Id, "buyer"));
        // Another server's store (any key a game could hold) makes receipts this one does not take.
        Assert.Equal(ReceiptCheck.Forged, verifier.Consume(elsewhere.Receipts.Issue("buyer", Diamonds.Id), Diamonds.Id, "buyer"));
        Assert.Equal(ReceiptCheck.WrongProduct, verifier.Consume(receipt, Pass.Id, "buyer"));
        Assert.Equal(ReceiptCheck.WrongBuyer, verifier.Consume(receipt, Diamonds.Id, "someone else"));
        Assert.Equal(ReceiptCheck.Valid, verifier.Consume(receipt, Diamonds.Id, "buyer"));
        Assert.Equal(ReceiptCheck.AlreadyConsumed, verifier.Consume(receipt, Diamonds.Id, "buyer"));
    }

    [Fact]
    public void An_order_whose_grant_was_not_written_can_be_granted_again_and_then_only_once()
    {
        using var scope = new ServiceTestScope();
        var receipts = scope.Host.Receipts;
        var receipt = receipts.Issue("buyer", Diamonds.Id);
        Assert.Equal(ReceiptCheck.Valid, receipts.Consume(receipt, Diamonds.Id, "buyer", out var order));
        receipts.Restore(order!);
        Assert.Equal(ReceiptCheck.Valid, receipts.Consume(receipt, Diamonds.Id, "buyer"));
        Assert.Equal(ReceiptCheck.AlreadyConsumed, receipts.Consume(receipt, Diamonds.Id, "buyer"));
        Assert.Equal(ReceiptCheck.Forged, receipts.Consume("forged", Diamonds.Id, "buyer", out var none));
        Assert.Null(none);
    }

    [Theory]
    [InlineData("diamond_35", "decline", "buyer", PurchaseStatus.Cancelled)]
    [InlineData("diamond_35", "fail", "buyer", PurchaseStatus.Failed)]
    [InlineData("unknown", "confirm", "buyer", PurchaseStatus.Failed)]
    [InlineData("diamond_35", "confirm", null, PurchaseStatus.Failed)]
    public void Unpaid_purchases_carry_no_receipt(string productId, string answer, string? buyer, PurchaseStatus expected)
    {
        using var scope = new ServiceTestScope();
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
        Thread.Sleep(50);
        MainThread.RunPending();
        Assert.Empty(answers);
        Assert.True(store.Dialogs.Current!.IsOpen);
    }
}
