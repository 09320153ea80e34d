/*
 * Checks the weighted draw and the reading of the pack table by direct calls, then buys through
 * the panel in a lobby world. There ScriptedStore takes the purchase to the same database engine
 * that the test reads back, and StorePurchaseOperation.Roll, a static, supplies the server's
 * random numbers. A test that replaces Roll has to put it back, or later draws would use its
 * leftover queue.
 */
using Game.items;
using Game.player;
using Game.shops.cardflip;
using Game.shops.purchases;
using Platform.Cloud.Server;
using Tests.progression;
using Tests.shops.purchases;

namespace Tests.shops.cardflip;

/// <summary>The card-flip pack: the server's weighted draw, and the panel's purchase headless in the lobby.</summary>
public class CardFlipTests
{
    /// <summary>
    /// Looked up in the scene at each use, so it belongs to the running test's lobby; a LobbyWorld
    /// must exist first.
    /// </summary>
    static RedCardPromotion Panel => Platform.Engine.SceneObject.FindBehaviour<RedCardPromotion>()!;

    /// <summary>
    /// The position gives the name and the count: Entries(1, 0, 3) makes ITEM0 x1, ITEM1 x2 and
    /// ITEM2 x3, with those weights.
    /// </summary>
    static List<CardFlipEntryRecord> Entries(params int[] weights) =>
        [.. weights.Select((w, i) => new CardFlipEntryRecord { item = "ITEM" + i, count = i + 1, randomValue = w })];

    /// <summary>Weights 1, 0 and 3 (total 4): the first entry below 1, the third from 1 up to 4, the second never; a roll never draws nothing.</summary>
    [Theory]
    [InlineData(0.0, "ITEM0")]
    [InlineData(0.2499, "ITEM0")]
    [InlineData(0.25, "ITEM2")]
    [InlineData(0.9999, "ITEM2")]
    [InlineData(1.0, "ITEM2")]
    public void The_draw_picks_by_weight_and_never_an_entry_of_weight_0(double roll, string drawn)
    {
        // With a total of 4, roll 0.2499 lands at 0.9996, still below 1, and 0.25 lands exactly on
        // 1, past the first entry. Roll 1.0 lands on 4, beyond the last range, and must still give
        // the last entry that has a weight.
        Assert.Equal(drawn, CardFlipBundles.Draw(Entries(1, 0, 3), roll).item);
    }

    [Fact]
    public void A_pack_that_could_draw_no_card_is_refused_when_its_table_is_read()
    {
        var packs = CardFlipBundles.Load("""
            { "packs": [
              { "price": 2, "randomItem": [] },
              { "price": 2, "randomItem": [ { "item": "IRON", "count": 1, "randomValue": 0 } ] },
              { "price": 9, "randomItem": [ { "item": "IRON", "count": 1, "randomValue": 1 } ] },
              { "price": 6, "VIP": 50, "randomItem": [ { "item": "IRON", "count": 2, "randomValue": 1 } ] }
            ] }
            """, "test");
        // Only the pack at price 6 is kept. The first has no entries and the second only one of
        // weight 0; the pack at price 9 is left out too, although its entry has weight 1.
        var pack = Assert.Single(packs);
        Assert.Equal("Promotion6", CardFlipBundles.Product(pack.price).ToString());
        Assert.Equal(1800, StoreProductGrants.Of("Promotion6")!.total);
        // A single entry is every card.
        Assert.Equal("IRON*2,IRON*2,IRON*2", new CardFlipBundle(0, pack).Goods(() => 0.7));
    }

    /// <summary>The shipped pack ("_179", 179 VIP points): the server's three items go into the bag and show on the cards; no analytics event.</summary>
    [Fact]
    public void A_purchase_shows_the_three_items_the_server_drew_and_they_are_in_the_bag()
    {
        using var q = new LobbyWorld();
        var store = ScriptedStore.Install(DatabaseHost.For(q.W.Engine), LobbyWorld.Uid);
        var analytics = RecordingAnalytics.Install();
        // One roll for each card, in order: 0.0 draws IRON, 0.99 AURA_FLAME, 0.0 IRON again. A
        // fourth roll would throw on the empty queue.
        var rolls = new Queue<double>([0.0, 0.99, 0.0]);
        StorePurchaseOperation.Roll = () => rolls.Dequeue();
        try
        {
            Panel.OpenWindow();
            Panel.parts!.Buy.OnClick.Invoke();
            // The cards, the bag and the record are compared next, so both the purchase and its
            // record changes must have ended.
            q.W.StepUntil(() => !Panel.IsBuying && !RecordChange.IsPending, "the end of the purchase");
        }
        finally { StorePurchaseOperation.Roll = Random.Shared.NextDouble; }

        Assert.Equal(1, store.Purchases);
        Assert.Equal(["IRON", "AURA_FLAME", "IRON"], Panel.shown.Select(s => s.Item.itemCode));
        Assert.Equal(["x10", "x1", "x10"], Panel.parts.Cards.Select(c => c.Value.Content));
        // The cards keep the two IRON draws apart as x10 each, while the bag holds their sum, 20.
        Assert.Equal(20, CharacterInventory.CountIn(CharacterInventory.inventorySlot, "IRON", s => s.itemData));
        Assert.Equal(1, CharacterInventory.CountIn(CharacterInventory.inventorySlot, "AURA_FLAME", s => s.itemData));
        Assert.Equal(179, q.Read("counter/diamond_purchase/3").AsInt());
        Assert.Equal(179, q.W.Read("GameServer/11/Total_Money_Get").AsInt());
        Assert.Empty(analytics.Events);
        Assert.Equal("cardflip/0", Game.shops.purchases.StoreBundles.ReadPayload(store.LastPayload).Bundle);
        Assert.True(Panel.card!.ActiveSelf);
        Assert.False(Panel.claimBTN!.ActiveSelf);

        // The cards turn over, then the claim button shows; it only puts the cards away.
        q.Play(CardFlipMotion.Length + 0.5, frame: 0.1f);
        Assert.True(Panel.parts.Cards.All(c => c.Face.ActiveSelf));
        Assert.True(Panel.claimBTN.ActiveSelf);
        Panel.ClaimAll();
        Assert.False(Panel.card.ActiveSelf || Panel.alpha!.ActiveSelf || Panel.claimBTN.ActiveSelf);
        // Still 20: the goods arrived with the purchase, and claiming must not add them a second
        // time.
        Assert.Equal(20, CharacterInventory.CountIn(CharacterInventory.inventorySlot, "IRON", s => s.itemData));
    }

    [Fact]
    public void With_two_free_slots_the_pack_is_refused_before_anything_is_logged()
    {
        using var q = new LobbyWorld();
        var store = ScriptedStore.Install(DatabaseHost.For(q.W.Engine), LobbyWorld.Uid);
        // Fills the free slots except two, one fewer than the three cards of a pack.
        foreach (var slot in CharacterInventory.inventorySlot.Where(s => CharacterInventory.IsFree(s, x => x.itemData)).Skip(2))
            slot.itemData = ItemPoolManager.instance!.GetItemByString("RG0001|1|");
        Panel.OpenWindow();
        Panel.OnClickBuy();
        Assert.Equal(RedCardPromotion.NotEnoughSlots, q.W.MessageText);
        Assert.Equal(0, store.Purchases);
        // The refusal comes before the store is asked and before a log entry is written, so a
        // refused pack leaves no trace in the record's log.
        Assert.False(q.Read("logsNew").Exists);
    }
}
