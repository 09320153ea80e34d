using Game.social.trade;
using Platform.Cloud.Database;
using static Tests.social.trade.TradeWorld;

namespace Tests.social.trade;

/// <summary>
/// The server's settlement of a trade: every move of the table between two players of a server, both records
/// at the stages and texts the move gives, the pieces held in escrow, and across both bags and the escrow the
/// same count of every item after every move; the open check, the room check and a missing pair.
/// </summary>
public class TradeServerTests
{
    static readonly string[] HeroBag = ["IRON|40|", "SM0001|1|", "BM0006|1|"];
    static readonly string[] RivalBag = ["SM0002|1|", "IRON|7|"];

    /// <summary>The hero's offer: 5 of the 40 iron into place 0, the armour into place 2.</summary>
    static readonly TradeOfferSlot?[] HeroOffer = [new(0, 5, "IRON|40|"), null, new(1, 1, "SM0001|1|")];

    static readonly TradeOfferSlot?[] RivalOffer = [new(0, 1, "SM0002|1|")];

    const string HeroOfferText = "IRON|5|@@SM0001|1|@@@@@@";
    const string RivalOfferText = "SM0002|1|@@@@@@@@";

    static void Moved(TradeWorld t, SortedDictionary<string, int> totals, DatabaseClient who, string partner, string move, params TradeOfferSlot?[] offer)
    {
        var (_, refusal) = Move(who, partner, move, offer);
        Assert.True(refusal == null, move + ": " + refusal);
        Assert.Equal(totals, t.Totals());
    }

    [Fact]
    public void A_whole_trade_swaps_the_offers_and_every_back_out_sends_the_pieces_home()
    {
        // Offer, counter-offer, confirm, collect.
        using (var t = new TradeWorld(HeroBag, RivalBag))
        {
            var totals = t.Totals();
            // The pair never talked: both records are made by the first offer.
            Assert.Equal(("none", "", ""), Open(t.HeroClient, Rival).Answer is { } a ? (a.Stage, a.TradeMsg1, a.TradeMsg2) : default);
            var (sent, _) = Move(t.HeroClient, Rival, TradeMoves.Send, HeroOffer);
            Assert.Equal(totals, t.Totals());
            Assert.Equal(new Dictionary<int, string> { [0] = "IRON|35|", [1] = "" }, sent!.Slots);
            Assert.Equal(("waitAccept", HeroOfferText, ""), t.RecordOf(Hero, Rival));
            Assert.Equal(("offer", "", HeroOfferText), t.RecordOf(Rival, Hero));
            Assert.Equal("Hero", t.World.Read(Record(Rival, Hero) + "/userName").AsString());
            Assert.Equal(["IRON|35|", "", "BM0006|1|"], t.BagOf(Hero)[..3]);

            Moved(t, totals, t.RivalClient, Hero, TradeMoves.Counter, RivalOffer);
            Assert.Equal(("accept", HeroOfferText, RivalOfferText), t.RecordOf(Hero, Rival));
            Assert.Equal(("waitComfirm", RivalOfferText, HeroOfferText), t.RecordOf(Rival, Hero));
            Moved(t, totals, t.HeroClient, Rival, TradeMoves.Confirm);
            Assert.Equal(("none", "", ""), t.RecordOf(Hero, Rival));
            Assert.Equal(("complete", "", HeroOfferText), t.RecordOf(Rival, Hero));
            // The partner still has to collect: the hero cannot open a new trade until then.
            Assert.Equal(TradeOperations.CantTradeText, Open(t.HeroClient, Rival).Refusal);
            Moved(t, totals, t.RivalClient, Hero, TradeMoves.Collect);
            Assert.Equal(("none", "", ""), t.RecordOf(Rival, Hero));
            Assert.False(t.World.Read(Escrow).Exists);
            Assert.Equal(["IRON|35|", "SM0002|1|", "BM0006|1|"], t.BagOf(Hero)[..3]);
            Assert.Equal(["SM0001|1|", "IRON|12|", ""], t.BagOf(Rival)[..3]);
        }

        // Each back-out, from each turn: the pieces end where they started, the records at "none".
        (string Who, string Move)[][] backOuts =
        [
            [("hero", TradeMoves.Withdraw)],
            [("rival", TradeMoves.Reject), ("hero", TradeMoves.TakeBack)],
            [("rival", TradeMoves.Counter), ("rival", TradeMoves.WithdrawCounter), ("hero", TradeMoves.TakeBack)],
            [("rival", TradeMoves.Counter), ("hero", TradeMoves.Decline), ("rival", TradeMoves.TakeBack)],
        ];
        foreach (var steps in backOuts)
        {
            using var t = new TradeWorld(HeroBag, RivalBag);
            var totals = t.Totals();
            var (heroBefore, rivalBefore) = (t.BagOf(Hero), t.BagOf(Rival));
            Moved(t, totals, t.HeroClient, Rival, TradeMoves.Send, HeroOffer);
            foreach (var (who, move) in steps)
                Moved(t, totals, who == "hero" ? t.HeroClient : t.RivalClient, who == "hero" ? Rival : Hero, move, move == TradeMoves.Counter ? RivalOffer : []);
            var path = string.Join(", ", steps.Select(s => s.Move));
            Assert.True(("none", "", "") == t.RecordOf(Hero, Rival), path);
            Assert.True(("none", "", "") == t.RecordOf(Rival, Hero), path);
            // Pieces come home into the first free slots, the iron onto its stack.
            Assert.Equal(heroBefore.Where(s => s != "").Order(), t.BagOf(Hero).Where(s => s != "").Order());
            Assert.Equal(rivalBefore.Where(s => s != "").Order(), t.BagOf(Rival).Where(s => s != "").Order());
            Assert.False(t.World.Read(Escrow).Exists, path);
        }
    }

    [Fact]
    public void A_bag_short_of_a_slot_per_filled_place_receives_nothing_and_the_stage_stays()
    {
        // The rival's counter-offer fills three places; the hero has two free slots after sending.
        string[] full = [.. Enumerable.Range(0, 27).Select(_ => "BM0006|1|"), "IRON|40|", "SM0001|1|"];
        using var t = new TradeWorld(full, ["SM0002|1|", "SM0003|1|", "IRON|3|"]);
        var totals = t.Totals();
        Moved(t, totals, t.HeroClient, Rival, TradeMoves.Send, new TradeOfferSlot(27, 40, "IRON|40|"));
        Moved(t, totals, t.RivalClient, Hero, TradeMoves.Counter, new(0, 1, "SM0002|1|"), new(1, 1, "SM0003|1|"), new(2, 3, "IRON|3|"));
        var heroBag = t.BagOf(Hero);
        Assert.Equal(TradeOperations.NeedSlotsText(3), Move(t.HeroClient, Rival, TradeMoves.Confirm).Refusal);
        Assert.Equal("Need 3 Free Slots", TradeOperations.NeedSlotsText(3));
        Assert.Equal("accept", t.RecordOf(Hero, Rival).Stage);
        Assert.Equal(heroBag, t.BagOf(Hero));
        Assert.Equal(totals, t.Totals());
        // Freeing a slot lets it through.
        Tests.shell.time.ClockWorld.Wait(t.World.Operator.Reference(Bag(Hero) + "/0").SetValue(""));
        totals = t.Totals();
        Moved(t, totals, t.HeroClient, Rival, TradeMoves.Confirm);
    }

    [Fact]
    public void A_partner_on_another_server_or_none_is_refused_with_why()
    {
        using var t = new TradeWorld(HeroBag, RivalBag);
        Assert.Equal(TradeOperations.NoPartnerText, Open(t.HeroClient, Tests.chat.privatechat.PrivateChatWorld.Five).Refusal);
        Assert.Equal(TradeOperations.NoPartnerText, Open(t.HeroClient, "5," + Tests.chat.privatechat.PrivateChatWorld.Five).Refusal);
        Assert.Equal(TradeOperations.NoPartnerText, Move(t.HeroClient, "nobody", TradeMoves.Send, HeroOffer).Refusal);
        Assert.Equal(TradeOperations.HaveSomeErrorText, Move(t.HeroClient, Rival, "steal").Refusal);
    }
}
