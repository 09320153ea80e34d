using System.Security.Cryptography;
using System.Text.Json;
using Platform.Core;

namespace Platform.Services.Store;

/// <summary>
/// Checks a receipt before the game grants its product: the store's signature, the product the game is about
/// to grant, and that the order was not granted before. A valid receipt is consumed in the same step, so
/// it grants once only; consumed order ids are kept in "store/consumed.json" in the data folder.
/// </summary>
public sealed class ReceiptVerifier
{
    const string Purpose = "store-receipt";

    readonly object gate = new();
    readonly string path = DataPaths.Combine("store", "consumed.json");

    /// <summary>A receipt for one new order of the product, signed as the store stand-in.</summary>
    public static string Issue(StoreProduct product) => SignedPayload.Seal(Purpose,
        new ReceiptClaims(RandomNumberGenerator.GetHexString(24, lowercase: true), product.Id, DateTimeOffset.UtcNow.ToUnixTimeSeconds()));

    public ReceiptCheck Consume(string? receipt, string productId)
    {
        var claims = SignedPayload.Open<ReceiptClaims>(Purpose, receipt);
        var verdict = claims == null ? ReceiptCheck.Forged
            : claims.ProductId != productId ? ReceiptCheck.WrongProduct
            : ReceiptCheck.Valid;
        if (verdict == ReceiptCheck.Valid)
        {
            lock (gate)
            {
                var consumed = Load();
                if (!consumed.Add(claims!.OrderId)) verdict = ReceiptCheck.AlreadyConsumed;
                else PrivateFile.Write(path, JsonSerializer.Serialize(consumed));
            }
        }
        if (verdict == ReceiptCheck.Valid) Log.Info("Receipt of order " + claims!.OrderId + " for " + productId + " accepted.");
        else Log.Warning("A receipt for " + productId + " was refused: " + verdict + ".");
        return verdict;
    }

    HashSet<string> Load()
    {
        var text = PrivateFile.Read(path);
        return text == null ? [] : JsonSerializer.Deserialize<HashSet<string>>(text) ?? [];
    }
}
