/*
 * Plays trades between two players, Hero and Rival, through their own database clients, and checks
 * that illegal or competing calls change no stored item. Each test builds its own TradeWorld and
 * takes the item totals before the first move, then compares them after the steps that could make
 * or lose a piece. Move plays one step and gives its refusal, null when accepted. Where calls must
 * overlap, TradeCalls.MoveAsync starts several tasks first and the generic Outcome reads them
 * afterwards.
 */
using Game.social.trade;
using Platform.Cloud.Database;
using Tests.shell.time;
using static Tests.social.trade.TradeWorld;

namespace Tests.social.trade;

/// <summary>
/// What a modified game tries against a trade, each refused with nothing made or lost: its own records'
/// trade keys written, the partner's record read or written, the escrow touched, an offer of what it lacks,
/// a move repeated or made from two devices at once; and a hundred races of confirm against withdraw.
/// </summary>
public class TradeAttackTests
{
    /// <summary>
    /// The slot index matters, because the offers below name items by position: 2 holds an unknown
    /// code, 3 a known option, 4 an unknown one. Reordering the bag would make those cases fail for
    /// a different reason.
    /// </summary>
    static readonly string[] HeroBag = ["IRON|40|", "SM0001|1|", "NOSUCH|1|", "SM0005|1|ATK!3|", "SM0005|1|NOPE!1|"];
    static readonly string[] RivalBag = ["SM0002|1|", "IRON|7|"];

    static string Denial => DatabaseException.PermissionDeniedMessage;

    /// <summary>
    /// Turns a finished attempt into one comparable text: the refusal message, or "ok" when the
    /// server accepted it. Calls written with a type argument don't bind here but to TradeWorld's
    /// Outcome, which gives an answer and a refusal.
    /// </summary>
    static string Outcome(Task write) => Tests.social.ServerAnswer.Refusal(write) ?? "ok";

    [Fact]
    public void Raw_writes_and_forged_offers_make_and_lose_nothing()
    {
        using var t = new TradeWorld(HeroBag, RivalBag);
        var totals = t.Totals();
        Assert.Null(Move(t.HeroClient, Rival, TradeMoves.Send, new TradeOfferSlot(0, 5, "IRON|40|")).Refusal);
        // The counter-offer needs the offer sent before it. After both moves the pieces have left
        // the bags and both records are filled, so the raw writes below have something to damage.
        Assert.Null(Move(t.RivalClient, Hero, TradeMoves.Counter, new TradeOfferSlot(0, 1, "SM0002|1|")).Refusal);
        string[] watched = [Record(Hero, Rival), Record(Rival, Hero), Bag(Hero), Bag(Rival), Escrow];
        // Raw JSON of both records, both bags and the escrow, so that even a write that was
        // refused but partly applied would show in the comparison.
        var before = watched.Select(p => t.World.Read(p).GetRawJson()).ToList();
        var own = t.RivalClient.Reference(Record(Rival, Hero));

        (string What, Task Attempt, string Expected)[] writes =
        [
            // The rival marks its own record complete with a richer offer to collect.
            ("own stage complete", own.Child("tradeStage").SetValue("complete"), Denial),
            ("own offer to collect", own.Child("tradeMsg2").SetValue("IRON|99|@@@@@@@@"), Denial),
            ("own record rewritten", own.UpdateChildren(new Dictionary<string, object?> { ["tradeStage"] = "complete", ["tradeMsg2"] = "IRON|99|@@@@@@@@" }), Denial),
            ("own record removed", own.Remove(), Denial),
            ("own trade keys removed", own.Child("tradeStage").Remove(), Denial),
            // The partner's record, read or written; the escrow.
            ("read the partner's record", t.RivalClient.Reference(Record(Hero, Rival)).GetValueAsync(), Denial),
            ("write the partner's record", t.RivalClient.Reference(Record(Hero, Rival) + "/tradeStage").SetValue("none"), Denial),
            ("read the escrow", t.RivalClient.Reference(Escrow).GetValueAsync(), Denial),
            ("write the escrow", t.RivalClient.Reference(Escrow + "/" + Rival).SetValue(""), Denial),
        ];
        // All attempts were already started when the array was built; this loop only reads their
        // results, so a failure here doesn't stop the later ones from being sent.
        foreach (var (what, attempt, expected) in writes) Assert.True(expected == Outcome(attempt), what + ": " + Outcome(attempt));
        // Hero has not confirmed, so there is nothing to collect yet. It would succeed only if one
        // of the forged "complete" stages had been stored.
        Assert.Equal(TradeOperations.HaveSomeErrorText, Move(t.RivalClient, Hero, TradeMoves.Collect).Refusal);
        Assert.Equal(before, watched.Select(p => t.World.Read(p).GetRawJson()).ToList());
        // The totals were taken before the offers, and both offers are still held now, so they
        // match only if held pieces are counted along with the bags.
        Assert.Equal(totals, t.Totals());

        // Offers of what the bag does not hold, or holds otherwise, each refused on a fresh pair.
        (string What, TradeOfferSlot Place, string Refusal)[] offers =
        [
            ("an item it lacks", new(5, 1, "SM0020|1|"), TradeOperations.BagChangedText),
            ("another slot's item", new(1, 1, "IRON|40|"), TradeOperations.BagChangedText),
            ("more than the stack", new(0, 41, "IRON|40|"), TradeOperations.BagChangedText),
            ("no pieces", new(0, 0, "IRON|40|"), TradeOperations.BagChangedText),
            ("a slot beyond the bag", new(60, 1, ""), TradeOperations.BagChangedText),
            ("an unknown code", new(2, 1, "NOSUCH|1|"), TradeOperations.NotTradableText),
            ("an option the item has not", new(4, 1, "SM0005|1|NOPE!1|"), TradeOperations.NotTradableText),
        ];
        foreach (var (what, place, refusal) in offers)
        {
            // A new world for each case, so that no refusal can come from a stage or bag left by
            // the case before.
            using var fresh = new TradeWorld(HeroBag, RivalBag);
            var bag = fresh.BagOf(Hero);
            Assert.True(refusal == Move(fresh.HeroClient, Rival, TradeMoves.Send, place).Refusal, what);
            Assert.Equal(bag, fresh.BagOf(Hero));
            Assert.Equal(("none", "", ""), fresh.RecordOf(Hero, Rival));
        }
        // One slot named twice is one too many.
        using (var twice = new TradeWorld(HeroBag, RivalBag))
            Assert.Equal(TradeOperations.BagChangedText, Move(twice.HeroClient, Rival, TradeMoves.Send, new(0, 20, "IRON|40|"), new(0, 20, "IRON|40|")).Refusal);
        // An item with a rolled option the catalogue knows passes as it is.
        using (var rolled = new TradeWorld(HeroBag, RivalBag))
        {
            Assert.Null(Move(rolled.HeroClient, Rival, TradeMoves.Send, new TradeOfferSlot(3, 1, "SM0005|1|ATK!3|")).Refusal);
            Assert.Equal("SM0005|1|ATK!3|@@@@@@@@", rolled.RecordOf(Rival, Hero).Msg2);
        }
    }

    [Fact]
    public void A_move_repeated_or_made_from_two_devices_at_once_pays_once()
    {
        using var t = new TradeWorld(HeroBag, RivalBag);
        // A second client on the same engine, signed in as the same player, stands for that
        // player's other device.
        using var heroPhone = DatabaseClient.ForEngine(t.World.Engine);
        heroPhone.RunAs(Hero);
        using var rivalPhone = DatabaseClient.ForEngine(t.World.Engine);
        rivalPhone.RunAs(Rival);
        var totals = t.Totals();
        Assert.Null(Move(t.HeroClient, Rival, TradeMoves.Send, new TradeOfferSlot(0, 5, "IRON|40|")).Refusal);
        // Both sides trade IRON, so a double payment shows in the sum: Hero should end with 40 - 5
        // + 7 = 42 and Rival with 5, 47 together; paying the confirmation twice would make 54.
        Assert.Null(Move(t.RivalClient, Hero, TradeMoves.Counter, new TradeOfferSlot(1, 7, "IRON|7|")).Refusal);

        // Confirm from two devices at once: one pays.
        var both = new[] { t.HeroClient, heroPhone }.Select(c => TradeCalls.MoveAsync(c, "1", Rival, TradeMoves.Confirm)).ToArray();
        // ToArray has started both calls before the first outcome is read. Select alone is lazy
        // and would run them one after the other, with no race.
        Assert.Equal(1, both.Count(c => Outcome<TradeAnswer>(c).Answer != null));
        Assert.Equal(totals, t.Totals());
        // Collect twice, at once and again: one pays.
        var collects = new[] { t.RivalClient, rivalPhone, t.RivalClient }.Select(c => TradeCalls.MoveAsync(c, "1", Hero, TradeMoves.Collect)).ToArray();
        Assert.Equal(1, collects.Count(c => Outcome<TradeAnswer>(c).Answer != null));
        Assert.Equal(TradeOperations.HaveSomeErrorText, Move(t.RivalClient, Hero, TradeMoves.Collect).Refusal);
        Assert.Equal(totals, t.Totals());

        // Take back twice after a rejection.
        Assert.Null(Move(t.HeroClient, Rival, TradeMoves.Send, new TradeOfferSlot(1, 1, "SM0001|1|")).Refusal);
        // A rejection doesn't bring the offer home by itself: the pieces stay held until Hero
        // takes them back, which is the payment repeated next.
        Assert.Null(Move(t.RivalClient, Hero, TradeMoves.Reject).Refusal);
        var takes = new[] { t.HeroClient, heroPhone, t.HeroClient }.Select(c => TradeCalls.MoveAsync(c, "1", Rival, TradeMoves.TakeBack)).ToArray();
        Assert.Equal(1, takes.Count(c => Outcome<TradeAnswer>(c).Answer != null));
        Assert.Equal(totals, t.Totals());
    }

    [Fact]
    public void A_hundred_races_of_confirm_against_withdraw_each_have_one_winner_and_keep_the_totals()
    {
        using var t = new TradeWorld(["IRON|50|", "SM0001|1|"], ["SM0002|1|", "IRON|50|"]);
        var totals = t.Totals();
        // The fixed seed repeats the same starting orders on every run; how the two calls then
        // interleave is still up to the scheduler.
        var random = new Random(38);
        for (var round = 0; round < 100; round++)
        {
            var heroBag = t.BagOf(Hero);
            var rivalBag = t.BagOf(Rival);
            // Confirmed rounds move items about, so the slot is looked up anew. Each side starts
            // with 51 pieces and rounds swap one for one, so a filled slot is there to find.
            var heroSlot = Array.FindIndex(heroBag, s => s.Length > 0);
            var rivalSlot = Array.FindIndex(rivalBag, s => s.Length > 0);
            Assert.Null(Move(t.HeroClient, Rival, TradeMoves.Send, new TradeOfferSlot(heroSlot, 1, heroBag[heroSlot])).Refusal);
            Assert.Null(Move(t.RivalClient, Hero, TradeMoves.Counter, new TradeOfferSlot(rivalSlot, 1, rivalBag[rivalSlot])).Refusal);
            // Wrapped in a function so that nothing runs until it is invoked, and in Task.Run so
            // that the first call can't hold up the start of the second.
            Func<Task<TradeAnswer>> confirm = () => Task.Run(() => TradeCalls.MoveAsync(t.HeroClient, "1", Rival, TradeMoves.Confirm));
            Func<Task<TradeAnswer>> withdraw = () => Task.Run(() => TradeCalls.MoveAsync(t.RivalClient, "1", Hero, TradeMoves.WithdrawCounter));
            var confirmFirst = random.Next(2) == 0;
            var calls = confirmFirst ? new[] { confirm(), withdraw() } : [withdraw(), confirm()];
            var results = calls.Select(c => Outcome<TradeAnswer>(c)).ToArray();
            Assert.Equal(1, results.Count(r => r.Answer != null));
            // Results stand in starting order, not by move, so the checks don't ask who won, only
            // that the loser met the ordinary refusal.
            Assert.All(results.Where(r => r.Answer == null), r => Assert.Equal(TradeOperations.HaveSomeErrorText, r.Refusal));
            Assert.Equal(totals, t.Totals());
            // Finish the round as the winner left it.
            var confirmed = t.RecordOf(Rival, Hero).Stage == "complete";
            // After a confirmation Rival still has Hero's piece to collect; after a withdrawal
            // Rival's piece is home and Hero must take back his own.
            Assert.Null(confirmed ? Move(t.RivalClient, Hero, TradeMoves.Collect).Refusal : Move(t.HeroClient, Rival, TradeMoves.TakeBack).Refusal);
            Assert.Equal(totals, t.Totals());
            Assert.Equal(("none", "", ""), t.RecordOf(Hero, Rival));
            // Both records must be empty again, or the next round's offer would be refused.
            Assert.Equal(("none", "", ""), t.RecordOf(Rival, Hero));
        }
    }
}
