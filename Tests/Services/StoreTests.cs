using Platform.Core;
using Platform.Services.Store;

namespace Tests.Services;

public class StoreTests
{
    static readonly StoreProduct Diamonds = new("diamond_35", ProductKind.Consumable, "฿35.00");
    static readonly StoreProduct Pass = new("battle_pass", ProductKind.NonConsumable, "฿99.00");

    static (LocalStore Store, List<PurchaseAnswer> Answers) Buy(string productId, Action<PurchaseDialog>? script)
    {
        var store = new LocalStore();
        store.SetCatalogue([Diamonds, Pass]);
        store.Dialogs.Script = script;
        var answers = new List<PurchaseAnswer>();
        store.Purchase(productId, answers.Add);
        return (store, answers);
    }

    [Fact]
    public void ConfirmedPurchaseGrantsOnceAndForgedReceiptsNever()
    {
        using var scope = new ServiceTestScope();
        var (store, answers) = Buy(Diamonds.Id, d => d.Confirm());
        ServiceTestScope.PumpUntil(() => answers.Count == 1);
        var receipt = answers[0].Receipt!;
        Assert.Equal((PurchaseStatus.Success, Diamonds), (answers[0].Status, answers[0].Product));
        Assert.Equal("฿99.00", store.PriceText(Pass.Id));

        var verifier = new ReceiptVerifier();
        var dot = receipt.IndexOf('.');
        var otherBody = Secrets.Base64Url(System.Text.Encoding.UTF8.GetBytes("{\"orderId\":\"x\",\"productId\":\"diamond_35\",\"purchasedAt\":0}"));
        Assert.Equal(ReceiptCheck.Forged, verifier.Consume(otherBody + receipt[dot..], Diamonds.Id));
        Assert.Equal(ReceiptCheck.Forged, verifier.Consume("not a receipt", Diamonds.Id));
        Assert.Equal(ReceiptCheck.Forged, verifier.Consume(null, Diamonds.Id));
        Assert.Equal(ReceiptCheck.WrongProduct, verifier.Consume(receipt, Pass.Id));
        Assert.Equal(ReceiptCheck.Valid, verifier.Consume(receipt, Diamonds.Id));
        Assert.Equal(ReceiptCheck.AlreadyConsumed, verifier.Consume(receipt, Diamonds.Id));
        Assert.Equal(ReceiptCheck.AlreadyConsumed, new ReceiptVerifier().Consume(receipt, Diamonds.Id));
    }

    [Fact]
    public void ReceiptSignedWithAnotherSecretIsForged()
    {
        using var scope = new ServiceTestScope();
        Settings.Set("auth.secret", "someone else's secret");
        var foreign = ReceiptVerifier.Issue(Diamonds);
        Settings.Set("auth.secret", "");
        Assert.Equal(ReceiptCheck.Forged, new ReceiptVerifier().Consume(foreign, Diamonds.Id));
    }

    [Theory]
    [InlineData("diamond_35", "decline", PurchaseStatus.Cancelled)]
    [InlineData("diamond_35", "fail", PurchaseStatus.Failed)]
    [InlineData("unknown", "confirm", PurchaseStatus.Failed)]
    public void UnpaidPurchasesCarryNoReceipt(string productId, string answer, PurchaseStatus expected)
    {
        using var scope = new ServiceTestScope();
        var (_, answers) = Buy(productId, d => { if (answer == "decline") d.Decline(); else if (answer == "fail") d.FailPayment(); else d.Confirm(); });
        ServiceTestScope.PumpUntil(() => answers.Count == 1);
        Assert.Equal(expected, answers[0].Status);
        Assert.Null(answers[0].Receipt);
    }

    [Fact]
    public void UnansweredDialogNeverAnswers()
    {
        using var scope = new ServiceTestScope();
        var (store, answers) = Buy(Diamonds.Id, null);
        ServiceTestScope.PumpUntil(() => store.Dialogs.Current != null);
        Thread.Sleep(50);
        MainThread.RunPending();
        Assert.Empty(answers);
        Assert.True(store.Dialogs.Current!.IsOpen);
    }
}
