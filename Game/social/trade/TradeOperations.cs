using System.Globalization;
using System.Text.Json.Serialization;
using Game.chat.privatechat;
using Game.items;
using Game.items.server;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.social.trade;

/// <summary>
/// The server's side of a trade between two players of one game server. Each move is one trusted change over
/// both players' records of the trade (their bare-uid conversation entries), the pair's escrow and the acting
/// player's stored bag: it checks both records against the move's stages, moves the pieces between that bag
/// and the escrow, and writes both records, or refuses and changes nothing. Offered pieces are taken out of
/// the sender's stored bag after the catalogue has checked them, and held in the escrow (a node no game reads
/// or writes) until a move puts them into a bag; the records' offer texts are only the shown copy. Only the
/// acting player's bag is ever written, so every piece is always in exactly one bag or in the escrow. Trusted
/// changes run one at a time, so of two moves at once the second finds the stages the first left and is refused.
/// </summary>
public static class TradeOperations
{
    public const string CantTradeText = "Can't trade with this player at this time";
    public const string HaveSomeErrorText = "Have Some Error!!";
    public const string NoPartnerText = "This player is not on your server, so you cannot trade with them.";
    public const string EmptyOfferText = "Put an item into your offer first.";
    public const string BagChangedText = "Your bag has changed since the offer was made. Please try again.";
    public const string NotTradableText = "This offer holds something that is not an item of the game.";
    public const string BrokenEscrowText = "The items of this trade cannot be read; nothing was moved.";

    /// <summary>The message of a bag short of free slots for a row's pieces.</summary>
    public static string NeedSlotsText(int n) => "Need " + n.ToString(CultureInfo.InvariantCulture) + " Free Slots";

    public static void Register(DatabaseHost host)
    {
        host.Operations.Register<OpenArgs, TradeAnswer>(TradeCalls.Open, OperationAccess.SignedIn, Open);
        host.Operations.Register<MoveArgs, TradeAnswer>(TradeCalls.Move, OperationAccess.SignedIn, Move);
    }

    /// <summary>The open check: the partner must not still have pieces to take back or collect from this pair.</summary>
    static async Task<TradeAnswer> Open(OperationCall call, OpenArgs args)
    {
        var pair = await Pair(call, args.Server, args.Partner).ConfigureAwait(false);
        var read = call.Host.OperatorClient;
        var own = await read.Reference(pair.OwnEntry).GetValueAsync().ConfigureAwait(false);
        var theirs = await read.Reference(pair.PartnerEntry).GetValueAsync().ConfigureAwait(false);
        var stage = Stage(theirs);
        if (stage == PrivateChatData.isCancle || stage == PrivateChatData.isComplete) throw new OperationRefusal(CantTradeText);
        return Answer(own, pair, new Dictionary<int, string>());
    }

    static async Task<TradeAnswer> Move(OperationCall call, MoveArgs args)
    {
        if (args.Move is not { } move || !TradeMoves.All.Contains(move)) throw new OperationRefusal(HaveSomeErrorText);
        var pair = await Pair(call, args.Server, args.Partner).ConfigureAwait(false);
        var catalogue = ServerCatalogue.Shipped;
        var now = TrustedOperations.NowSeconds(call.Host);
        var escrow = DatabasePaths.TradeEscrow(pair.Player.Server, pair.Player.Uid, pair.PartnerUid);
        string Own(string record) => DatabasePaths.UserRecord(pair.Player.Server, pair.Player.Uid, record);
        TradeAnswer? answer = null;
        await call.Host.RunTransaction(
        [
            pair.OwnEntry,
            pair.PartnerEntry,
            escrow,
            Own(DatabasePaths.Item + "/" + ItemKeys.InventorySlot),
            Own(DatabasePaths.Counter + "/" + ServerRaisedFields.VipLevel),
        ], node =>
        {
            var (own, theirs, held, bag, vip) = (node[0], node[1], node[2], node[3], node[4]);
            var (ownStage, theirStage) = (Stage(own), Stage(theirs));
            var (ownNeeds, partnerNeeds) = needs[move];
            if (ownStage != ownNeeds || theirStage != partnerNeeds) throw new OperationRefusal(HaveSomeErrorText);
            var ownHeld = held.Child(pair.Player.Uid);
            var theirHeld = held.Child(pair.PartnerUid);
            var slots = new Dictionary<int, string>();

            switch (move)
            {
                case TradeMoves.Send:
                case TradeMoves.Counter:
                    if (ownHeld.Exists) throw new OperationRefusal(HaveSomeErrorText);
                    var offer = TakeOut(bag, args.Offer, catalogue, slots);
                    ownHeld.Value = offer;
                    if (move == TradeMoves.Send)
                    {
                        Write(own, pair, pair.PartnerName, pair.PartnerNumber, now, (PrivateChatKeys.TradeMsg1, offer), (PrivateChatKeys.TradeStage, PrivateChatData.waitForAccept), (PrivateChatKeys.Show, true));
                        Write(theirs, pair, pair.Player.CharacterName, pair.Player.ServerNumber, now, (PrivateChatKeys.TradeMsg2, offer), (PrivateChatKeys.TradeStage, PrivateChatData.haveOffer), (PrivateChatKeys.Show, true));
                    }
                    else
                    {
                        Write(own, pair, pair.PartnerName, pair.PartnerNumber, now, (PrivateChatKeys.TradeMsg1, offer), (PrivateChatKeys.TradeStage, PrivateChatData.waitForComfirm));
                        Write(theirs, pair, pair.Player.CharacterName, pair.Player.ServerNumber, now, (PrivateChatKeys.TradeMsg2, offer), (PrivateChatKeys.TradeStage, PrivateChatData.isAccept), (PrivateChatKeys.Show, true));
                    }
                    break;
                case TradeMoves.Withdraw:
                    PayOut(ownHeld, bag, vip, catalogue, slots);
                    Write(own, pair, null, 0, now, (PrivateChatKeys.TradeMsg1, ""), (PrivateChatKeys.TradeStage, PrivateChatData.none));
                    Write(theirs, pair, null, 0, now, (PrivateChatKeys.TradeMsg2, ""), (PrivateChatKeys.TradeStage, PrivateChatData.none));
                    break;
                case TradeMoves.Reject:
                    Cleared(own, now);
                    Write(theirs, pair, null, 0, now, (PrivateChatKeys.TradeMsg2, ""), (PrivateChatKeys.TradeStage, PrivateChatData.isCancle));
                    break;
                case TradeMoves.WithdrawCounter:
                case TradeMoves.Decline:
                    PayOut(ownHeld, bag, vip, catalogue, slots);
                    Cleared(own, now);
                    Write(theirs, pair, null, 0, now, (PrivateChatKeys.TradeMsg2, ""), (PrivateChatKeys.TradeStage, PrivateChatData.isCancle));
                    break;
                case TradeMoves.Confirm:
                    PayOut(theirHeld, bag, vip, catalogue, slots);
                    Cleared(own, now);
                    Write(theirs, pair, null, 0, now, (PrivateChatKeys.TradeMsg1, ""), (PrivateChatKeys.TradeStage, PrivateChatData.isComplete));
                    break;
                case TradeMoves.Collect:
                    PayOut(theirHeld, bag, vip, catalogue, slots);
                    Cleared(own, null);
                    break;
                case TradeMoves.TakeBack:
                    PayOut(ownHeld, bag, vip, catalogue, slots);
                    Cleared(own, null);
                    break;
            }
            answer = Answer(own, pair, slots);
            return true;
        }).ConfigureAwait(false);
        return answer!;
    }

    /// <summary>What the acting player's record and the partner's must be at for each move.</summary>
    static readonly Dictionary<string, (string Own, string Partner)> needs = new()
    {
        [TradeMoves.Send] = (PrivateChatData.none, PrivateChatData.none),
        [TradeMoves.Withdraw] = (PrivateChatData.waitForAccept, PrivateChatData.haveOffer),
        [TradeMoves.Reject] = (PrivateChatData.haveOffer, PrivateChatData.waitForAccept),
        [TradeMoves.Counter] = (PrivateChatData.haveOffer, PrivateChatData.waitForAccept),
        [TradeMoves.WithdrawCounter] = (PrivateChatData.waitForComfirm, PrivateChatData.isAccept),
        [TradeMoves.Decline] = (PrivateChatData.isAccept, PrivateChatData.waitForComfirm),
        [TradeMoves.Confirm] = (PrivateChatData.isAccept, PrivateChatData.waitForComfirm),
        [TradeMoves.Collect] = (PrivateChatData.isComplete, PrivateChatData.none),
        [TradeMoves.TakeBack] = (PrivateChatData.isCancle, PrivateChatData.none),
    };

    /// <summary>
    /// Takes an offer's pieces out of the stored bag: each place names a slot once, whose stored item string is
    /// the one the game saw, an item the catalogue reads back to the same string, and at most its count; the
    /// rest of a stack stays in its slot. Returns the offer text of the pieces taken.
    /// </summary>
    internal static string TakeOut(MutableData bag, IReadOnlyList<TradeOfferSlot?>? offer, ItemPool? catalogue, Dictionary<int, string> slots)
    {
        if (offer == null || offer.Count > TradeOffer.Places || offer.All(p => p == null)) throw new OperationRefusal(EmptyOfferText);
        if (catalogue == null) throw new OperationRefusal(NotTradableText);
        var places = new string?[TradeOffer.Places];
        for (var i = 0; i < offer.Count; i++)
        {
            if (offer[i] is not { } place) continue;
            if (place.Slot < 0 || place.Slot >= CharacterInventory.BagSize || slots.ContainsKey(place.Slot)) throw new OperationRefusal(BagChangedText);
            var entry = bag.Child(place.Slot.ToString(CultureInfo.InvariantCulture));
            if (entry.Value is not string stored || stored.Length == 0 || stored != place.Item) throw new OperationRefusal(BagChangedText);
            if (catalogue.ReadItemString(stored, out var item) != ItemStringStatus.Ok || item!.ItemToString() != stored
                || item.count > CharacterInventory.MaxStack) throw new OperationRefusal(NotTradableText);
            if (place.Count < 1 || place.Count > item.count) throw new OperationRefusal(BagChangedText);
            places[i] = CharacterInventory.PlacedCopy(item, place.Count).ItemToString();
            var rest = item.count - place.Count;
            var left = rest > 0 ? CharacterInventory.PlacedCopy(item, rest).ItemToString() : "";
            entry.Value = left;
            slots[place.Slot] = left;
        }
        return TradeOffer.Text(places);
    }

    /// <summary>Puts the pieces held for one side into the stored bag, when it has a free slot for each filled
    /// place; otherwise refuses with the slots it needs and nothing moves. The escrow entry goes.</summary>
    internal static void PayOut(MutableData held, MutableData bag, MutableData vip, ItemPool? catalogue, Dictionary<int, string> slots)
    {
        var pieces = TradeOffer.Read(held.AsString()).Where(p => p.Length > 0).ToList();
        if (held.Exists && held.Value is not string) throw new OperationRefusal(BrokenEscrowText);
        var free = StoredBag.FreeSlots(bag, vip.AsInt(), catalogue);
        if (pieces.Count > free) throw new OperationRefusal(NeedSlotsText(pieces.Count));
        if (pieces.Count > 0)
        {
            var placement = StoredBag.Place(bag, vip.AsInt(), pieces, catalogue);
            if (!placement.Placed) throw new OperationRefusal(placement.Refusal == StoredBag.NoRoomText ? NeedSlotsText(pieces.Count) : BrokenEscrowText);
            foreach (var (slot, text) in placement.Slots) slots[slot] = text;
        }
        held.Value = null;
    }

    /// <summary>A record back at no trade, its offers empty.</summary>
    static void Cleared(MutableData record, long? now)
    {
        record.Child(PrivateChatKeys.TradeMsg1).Value = "";
        record.Child(PrivateChatKeys.TradeMsg2).Value = "";
        record.Child(PrivateChatKeys.TradeStage).Value = PrivateChatData.none;
        if (now is { } t) record.Child(PrivateChatKeys.LastTime).Value = t;
    }

    /// <summary>
    /// Writes keys of a record; a record that is not there yet (the pair never talked) is first made whole, as
    /// the direct messages make it, naming <paramref name="partnerName"/> of <paramref name="partnerServer"/>,
    /// hidden until the first message shows it.
    /// </summary>
    static void Write(MutableData record, PrivateChatPair pair, string? partnerName, int partnerServer, long now, params (string Key, object Value)[] keys)
    {
        if (!record.Exists && partnerName != null)
            record.SetRawJson(new PrivateChatData { userName = partnerName, readed = true, show = false, lastTime = now, server = partnerServer }.StoredJson());
        foreach (var (key, value) in keys) record.Child(key).Value = value;
        record.Child(PrivateChatKeys.LastTime).Value = now;
    }

    /// <summary>A record's stage: a record not there, or without a stage, is at no trade.</summary>
    static string Stage(DataReader record) => Text(record, PrivateChatKeys.TradeStage) is { Length: > 0 } s ? s : PrivateChatData.none;

    static string? Text(DataReader record, string key) => record switch
    {
        DataSnapshot snapshot => snapshot.Child(key).AsString(),
        MutableData data => data.Child(key).AsString(),
        _ => null,
    };

    static TradeAnswer Answer(DataReader own, PrivateChatPair pair, IReadOnlyDictionary<int, string> slots) =>
        new(Stage(own), Text(own, PrivateChatKeys.TradeMsg1) ?? "", Text(own, PrivateChatKeys.TradeMsg2) ?? "",
            Text(own, PrivateChatKeys.UserName) is { Length: > 0 } name ? name : pair.PartnerName, slots);

    /// <summary>The caller and the partner, by uid on the caller's own server; a partner there is none is refused with why.</summary>
    static async Task<PrivateChatPair> Pair(OperationCall call, string? server, string? partner)
    {
        var player = await TrustedPlayer.Require(call, server).ConfigureAwait(false);
        try
        {
            return await PrivateChatPair.Of(call, player, Game.chat.sending.ChatSend.Direct, partner).ConfigureAwait(false);
        }
        catch (OperationRefusal refusal) when (refusal.Message is PrivateChatPair.NoPlayerText or PrivateChatPair.OtherServerText)
        {
            throw new OperationRefusal(NoPartnerText);
        }
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed record OpenArgs(string? Server, string? Partner);

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed record MoveArgs(string? Server, string? Partner, string? Move, TradeOfferSlot?[]? Offer);
}
