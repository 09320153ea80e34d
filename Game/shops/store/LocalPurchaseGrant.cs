using System.Security.Cryptography;
using System.Text;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Platform.Data;
using Platform.Services;
using Platform.Services.Store;

namespace Game.shops.store;

/// <summary>
/// The grant as this game decides it on its own, until the database server's purchase operation takes the
/// decision over: the store stand-in's receipt must pass the receipt check (the store's signature, the
/// product, not granted before on this machine); then the product's values, its VIP points and the purchase
/// log land as one change, and the server's purchase total grows. The logs name the order by a digest of
/// its receipt, never by the receipt itself.
/// </summary>
public sealed class LocalPurchaseGrant : IPurchaseGrant
{
    public Task<PurchaseGrant> Grant(PurchaseRequest request)
    {
        if (StoreCatalogue.Find(request.Product) is not { } entry || StoreCatalogue.StoreId(request.Product) != request.StoreId)
            return Task.FromResult(PurchaseGrant.Refused(nameof(ReceiptCheck.WrongProduct)));
        if (GameCounter.instance is not { isPlayer: true } counter || !Online_LoadData.isLoadData)
            return Task.FromResult(PurchaseGrant.Refused("NotSignedIn"));
        var verdict = ServiceRegistry.Receipts.Consume(request.Receipt, request.StoreId);
        if (verdict != ReceiptCheck.Valid) return Task.FromResult(PurchaseGrant.Refused(verdict.ToString()));

        var reference = OrderReference(request.Receipt);
        using (WriteBatch.Begin("the purchase of " + request.Product))
        {
            if (request.Product == StoreProduct.BattlePass)
            {
                counter.battlePass_paid = true;
                counter.SaveValueToDatabase("battlePass_paid", true, true);
            }
            if (entry.VipPoints > 0) counter.AddValueToCounter("diamond_purchase", entry.VipPoints);
            counter.SaveUserLog2(request.LogKey, request.StoreId, reference);
        }
        counter.AddDiamondTotalBuy(entry.PurchaseTotal);
        var name = PlayerStatus.instance?.characterName ?? "";
        counter.CreateServerLog(request.StoreId + " " + DeviceInfo.Platform + " : " + reference + " " + name, "complete/");
        return Task.FromResult(new PurchaseGrant
        {
            Granted = true,
            OrderReference = reference,
            battlePass_paid = counter.battlePass_paid,
            diamond_purchase = (int[])counter.diamond_purchase.Clone(),
        });
    }

    /// <summary>A short digest that tells one order from another in the logs and cannot be spent.</summary>
    public static string OrderReference(string receipt) =>
        "order " + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(receipt)))[..16];
}
