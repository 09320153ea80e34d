using Game.items.server;
using Game.shell.data;
using Game.shell.server;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.shops.promotions.combo;

/// <summary>
/// The server's side of the diamond combo events. Joining keeps, once per event name, the all-time value of
/// the player's purchase counter (which only purchases raise) as the event's baseline; a later join answers
/// what is kept. A claim is one change: the player has joined, the diamonds bought since reach the goal, the
/// goal was not claimed, and the goal's reward from the server's table fits the stored bag; then the claim is
/// marked and the reward placed in the bag and added to the coins and diamonds (not counted as bought).
/// Anything else pays nothing and changes nothing.
/// </summary>
public static class ComboOperations
{
    public const string NoEventText = "This event is not running.";
    public const string NotJoinedText = "You have not joined this event yet.";
    public const string NoGoalText = "This event has no such goal.";
    public const string NotReachedText = "This goal has not been reached yet.";
    public const string ClaimedText = "This goal has been claimed already.";

    public static void Register(DatabaseHost host)
    {
        host.Operations.Register<Args, ComboState>(ComboCalls.Join, OperationAccess.SignedIn, Join);
        host.Operations.Register<Args, ComboState>(ComboCalls.Claim, OperationAccess.SignedIn, Claim);
    }

    static string EventPath(TrustedPlayer p, string name) =>
        DatabasePaths.UserRecord(p.Server, p.Uid, DatabasePaths.Counter + "/" + ServerRaisedFields.ComboEvents + "/" + name);

    static string Record(TrustedPlayer p, string path) => DatabasePaths.UserRecord(p.Server, p.Uid, path);

    static long AllTime(MutableData purchased) => purchased.Child("3").AsLong();

    static async Task<ComboState> Join(OperationCall call, Args args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var combo = ComboEvents.Find(args.PromotionName) ?? throw new OperationRefusal(NoEventText);
        ComboState? state = null;
        await call.Host.RunTransaction([EventPath(player, combo.promotionName), Record(player, DatabasePaths.Counter + "/" + ServerRaisedFields.PurchasedDiamonds)], node =>
        {
            var (entry, purchased) = (node[0], node[1]);
            var start = ComboEvents.Start(entry.Child(ComboEvents.StartKey).AsString());
            if (start is { } kept)
            {
                state = new ComboState(kept, AllTime(purchased), ComboEvents.Claims(entry.Child(ComboEvents.ClaimsKey).AsString()));
                return false;
            }
            var claims = new bool[ComboEvents.MaxGoals];
            entry.Value = new Dictionary<string, object> { [ComboEvents.StartKey] = AllTime(purchased), [ComboEvents.ClaimsKey] = ComboEvents.Claims(claims) };
            state = new ComboState(AllTime(purchased), AllTime(purchased), claims);
            return true;
        }).ConfigureAwait(false);
        return state!;
    }

    static async Task<ComboState> Claim(OperationCall call, Args args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var combo = ComboEvents.Find(args.PromotionName) ?? throw new OperationRefusal(NoEventText);
        if (args.Goal is not { } goal || goal < 0 || goal >= combo.goalList.Count) throw new OperationRefusal(NoGoalText);
        var catalogue = ServerCatalogue.Shipped;
        var reward = MailReward.Read(combo.goalList[goal].reward, catalogue);
        ComboState? state = null;
        await call.Host.RunTransaction(
        [
            EventPath(player, combo.promotionName),
            Record(player, DatabasePaths.Counter + "/" + ServerRaisedFields.PurchasedDiamonds),
            Record(player, DatabasePaths.Item + "/" + ItemKeys.InventorySlot),
            Record(player, DatabasePaths.Counter + "/" + ServerRaisedFields.VipLevel),
            Record(player, DatabasePaths.Status + "/" + StatusKeys.Coin),
            Record(player, DatabasePaths.Status + "/" + StatusKeys.Diamond),
        ], node =>
        {
            var entry = node[0];
            var start = ComboEvents.Start(entry.Child(ComboEvents.StartKey).AsString()) ?? throw new OperationRefusal(NotJoinedText);
            var claims = ComboEvents.Claims(entry.Child(ComboEvents.ClaimsKey).AsString());
            var purchased = AllTime(node[1]);
            if (purchased - start < combo.goalList[goal].goal) throw new OperationRefusal(NotReachedText);
            if (claims[goal]) throw new OperationRefusal(ClaimedText);
            var placement = StoredBag.Place(node[2], node[3].AsInt(), [.. reward.Items.Select(i => i.Entry)], catalogue);
            if (!placement.Placed) throw new OperationRefusal(placement.Refusal!);
            claims[goal] = true;
            entry.Child(ComboEvents.ClaimsKey).Value = ComboEvents.Claims(claims);
            long? coin = null;
            int? diamond = null;
            if (reward.Coins > 0) node[4].Value = coin = node[4].AsLong() > long.MaxValue - reward.Coins ? long.MaxValue : node[4].AsLong() + reward.Coins;
            if (reward.Diamonds > 0) node[5].Value = diamond = (int)Math.Min(int.MaxValue, node[5].AsLong() + reward.Diamonds);
            state = new ComboState(start, purchased, claims, placement.Slots, coin, diamond);
            return true;
        }).ConfigureAwait(false);
        return state!;
    }

    sealed record Args(string? Server, string? PromotionName, int? Goal);
}
