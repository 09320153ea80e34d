using System.Collections;
using Game.items;
using Game.player;
using Game.shell.data;
using Game.shell.rewards;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;

namespace Game.shops.purchases;

/// <summary>
/// The game's side of a store purchase once the store has answered with a receipt: the receipt goes to the
/// database server, which checks it and writes the grant with its logs, and the game then takes over the
/// values the server wrote before anything saves them again. The game keeps the player's values in memory
/// and saves them whole (the diamonds, the purchase counter), so a grant it did not take over would be
/// written back over by its next save. Items bought go into the bag, or the mailbox when the bag is full.
/// </summary>
public sealed class PurchaseClaim(string productId, string receipt, string logKey)
{
    public const string Operation = "store.purchase";
    public const string NoAnswerText = "The server cannot be reached. Your purchase is kept: try again later.";

    /// <summary>What the server granted (already taken over); null until it has, or when it refused.</summary>
    public PurchaseGrant? Grant { get; private set; }

    /// <summary>Why nothing was granted: the server's answer as it stands, or that it could not be reached.</summary>
    public string? Refusal { get; private set; }

    /// <summary>Asks the server to grant a purchase of the signed-in player on <paramref name="server"/>;
    /// <paramref name="logKey"/> is the key of the purchase's "logsNew" line, which the grant rewrites.</summary>
    public static Task<PurchaseGrant> Call(DatabaseClient database, string server, string productId, string receipt, string logKey) =>
        database.CallAsync<PurchaseGrant>(Operation, new { productId, receipt, server, logKey });

    /// <summary>The routine a purchase window waits for; afterwards <see cref="Grant"/> or <see cref="Refusal"/> says how it went.</summary>
    public IEnumerator Run()
    {
        var call = Call(Online_LoadData.Database, Online_Login.server, productId, receipt, logKey);
        yield return Wait.For(call);
        if (call.IsCompletedSuccessfully)
        {
            Grant = call.Result;
            Adopt(Grant);
            yield break;
        }
        var error = call.Exception?.GetBaseException();
        Refusal = error is DatabaseException { IsServerAnswer: true } ? error.Message : NoAnswerText;
        Log.Warning("The purchase of " + productId + " was not granted: " + (error?.Message ?? "cancelled"));
    }

    /// <summary>
    /// Takes over what the server wrote: the diamonds (the setter shows the change on the currency bar and
    /// saves the same count), the purchase counter, the VIP level and the flags; then puts the items into the bag.
    /// </summary>
    public static void Adopt(PurchaseGrant grant)
    {
        if (grant.Diamond is { } diamonds && PlayerStatus.instance is { } player) player.DIAMOND = diamonds;
        if (GameCounter.instance is { } counter)
        {
            if (grant.DiamondPurchase.Length == counter.diamond_purchase.Length) counter.diamond_purchase = [.. grant.DiamondPurchase];
            counter.currentVIP_level = Math.Max(counter.currentVIP_level, grant.CurrentVipLevel);
            if (grant.Flags.Contains(ServerRaisedFields.BattlePassPaid)) counter.battlePass_paid = true;
        }
        foreach (var item in RewardList.Read(grant.Items, ItemPoolManager.instance).Items) RewardDelivery.AddToBag(item, item.COUNT);
    }
}
