using Game.chat.privatechat;
using Game.items;
using Game.social.trade;
using static Tests.social.trade.TradeWorld;

namespace Tests.social.trade;

/// <summary>
/// The trade window in the lobby, against the server: each stage's layout and controls, a drag that lets the
/// send go, closing unsent with the bag as it was, a sent offer taken out of the bag the game shows, the
/// partner's moves arriving as notices and redraws, and a confirmation that brings the counter-offer home.
/// </summary>
public class TradeWindowTests
{
    static readonly string[] HeroBag = ["IRON|40|", "SM0001|1|"];
    static readonly string[] RivalBag = ["SM0002|1|"];

    static Platform.UI.Layout.UiBox Place(Platform.UI.Layout.RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.OffsetMin, r.OffsetMax);

    static void Drag(Trade_Window w, int bagSlot, int place, int count)
    {
        var copy = w.slotInventory[bagSlot].itemData!;
        var piece = CharacterInventory.PlacedCopy(copy, count);
        CharacterInventory.UpdateItemSlotWhenDrag(place, piece, SlotType.TradeC1);
        CharacterInventory.UpdateItemSlotWhenDrag(bagSlot, copy.count > count ? CharacterInventory.PlacedCopy(copy, copy.count - count) : null, SlotType.TradeInventory);
        w.UpdateItemSlot();
    }

    /// <summary>The hero's game's bag, as the game holds it after its load: the stored bag's items.</summary>
    static TradeWorld World()
    {
        var t = new TradeWorld(HeroBag, RivalBag);
        if (CharacterInventory.instance == null) new Platform.Engine.SceneObject("Inventory").AddBehaviour<CharacterInventory>().ResetAll();
        if (ItemPoolManager.instance == null)
            new Platform.Engine.SceneObject("ItemPoolManager").AddBehaviour<ItemPoolManager>().itemPoolData = Game.items.server.ServerCatalogue.Shipped;
        var stored = t.BagOf(Hero);
        for (var i = 0; i < CharacterInventory.inventorySlot.Count; i++)
            CharacterInventory.inventorySlot[i].itemData = ItemPoolManager.instance!.GetItemByString(stored[i]);
        return t;
    }

    [Fact]
    public void The_window_follows_each_stage_and_moves_the_pieces_only_through_the_server()
    {
        using var t = World();
        var w = Trade_Window.instance!;
        var parts = w.parts!;
        PrivateTrade.Open(Rival);
        t.Pm.Until(() => parts.Panels[Trade_Window.PanelMain].ActiveSelf && w.pmChatData != null);

        // No trade yet: the own row and the bag, the send button waiting for an item.
        Assert.Equal((TradeStageLayout.BoxAlone, false, true), (Place(parts.OfferBox), w.C2_Object!.ActiveSelf, w.Inventory_Object!.ActiveSelf));
        Assert.Equal([true, false, false, false, false, false, false], parts.Groups.Select(g => g.ActiveSelf));
        Assert.False(parts.Send.Interactable);
        Drag(w, 1, 0, 1);
        Assert.True(parts.Send.Interactable);
        // Closing without sending leaves the bag as it was; the next redraw shows it whole again.
        w.CloseWindow();
        Assert.Equal(["IRON|40|", "SM0001|1|"], CharacterInventory.inventorySlot.Take(2).Select(s => s.StoredText()));
        Assert.Equal(["IRON|40|", "SM0001|1|"], t.BagOf(Hero)[..2]);
        PrivateTrade.Open(Rival);
        t.Pm.Until(() => parts.Panels[Trade_Window.PanelMain].ActiveSelf && w.pmChatData != null);
        Assert.Null(w.slotObjectC1[0].slot!.itemData);
        Assert.Equal("SM0001", w.slotInventory[1].itemData?.itemCode);

        // Five of the forty iron into place 0 and the armour into place 2: the rest of the stack stays.
        Drag(w, 0, 0, 5);
        Drag(w, 1, 2, 1);
        parts.Send.OnClick.Invoke();
        t.Pm.Until(() => w.pmChatData?.tradeStage == PrivateChatData.waitForAccept && !parts.Panels[Trade_Window.PanelBusy].ActiveSelf);
        Assert.Equal(("waitAccept", "IRON|5|@@SM0001|1|@@@@@@", ""), t.RecordOf(Hero, Rival));
        Assert.Equal(["IRON|35|", ""], CharacterInventory.inventorySlot.Take(2).Select(s => s.StoredText()));
        Assert.Equal(["IRON|35|", ""], t.BagOf(Hero)[..2]);
        Assert.Equal([false, true, false, false, false, false, false], parts.Groups.Select(g => g.ActiveSelf));
        Assert.True(parts.OwnWaiting.ActiveSelf && parts.BagCover.ActiveSelf);
        Assert.Equal(Trade_Window.WaitingText, parts.OwnWaitingText.Content);
        Assert.All(w.slotObjectC1, v => Assert.False(v.canDrag));

        // The rival counters: the hero's window redraws at "accept", without the bag, the offer box centred.
        Assert.Null(Move(t.RivalClient, Hero, TradeMoves.Counter, new TradeOfferSlot(0, 1, "SM0002|1|")).Refusal);
        t.Pm.Until(() => w.pmChatData?.tradeStage == PrivateChatData.isAccept);
        Assert.Equal((TradeStageLayout.BoxCentred, true, false), (Place(parts.OfferBox), w.C2_Object.ActiveSelf, w.Inventory_Object.ActiveSelf));
        Assert.Equal([false, false, false, false, true, false, false], parts.Groups.Select(g => g.ActiveSelf));
        Assert.Equal("SM0002", w.slotObjectC2[0].slot!.itemData?.itemCode);
        Assert.Equal("Rival", parts.PartnerName.Content);

        // Confirm through its pop-up: the counter-offer lands in the bag and the window closes.
        w.Stage5AcceptlWindowOpen();
        Assert.True(parts.Panels[9].ActiveSelf);
        w.Stage5Accept();
        t.Pm.Until(() => !w.window!.ActiveSelf);
        Assert.Contains("SM0002|1|", CharacterInventory.inventorySlot.Select(s => s.StoredText()));
        Assert.Equal(("complete", "", "IRON|5|@@SM0001|1|@@@@@@"), t.RecordOf(Rival, Hero));
    }

    [Fact]
    public void The_partners_moves_come_as_notices_and_a_stale_move_says_so_after_its_wait()
    {
        using var t = World();
        var w = Trade_Window.instance!;
        var parts = w.parts!;
        PrivateTrade.Open(Rival);
        t.Pm.Until(() => parts.Panels[Trade_Window.PanelMain].ActiveSelf && w.pmChatData != null);

        // The rival offers: a notice, and the redraw waits for its dismissal.
        Assert.Null(Move(t.RivalClient, Hero, TradeMoves.Send, new TradeOfferSlot(0, 1, "SM0002|1|")).Refusal);
        t.Pm.Until(() => parts.Panels[Trade_Window.PanelMessage].ActiveSelf);
        Assert.Equal("Rival offer to exchange", parts.MessageText.Content);
        Assert.True(parts.Groups[0].ActiveSelf);
        w.isCancleLoad();
        Assert.True(parts.Groups[2].ActiveSelf);
        Assert.False(parts.Counter.Interactable);
        Assert.Equal((TradeStageLayout.BoxWithOffer, true), (Place(parts.OfferBox), w.C2_Object!.ActiveSelf));

        // The rival withdraws while the hero's window still shows the offer: the hero's counter-offer is refused
        // by the server after the wait, and nothing leaves the bag.
        Drag(w, 1, 0, 1);
        Assert.True(parts.Counter.Interactable);
        Assert.Null(Move(t.RivalClient, Hero, TradeMoves.Withdraw).Refusal);
        w.pmChatData!.tradeStage = PrivateChatData.haveOffer;
        parts.Panels[Trade_Window.PanelMessage].SetActive(false);
        parts.Counter.OnClick.Invoke();
        var started = t.World.Now;
        t.Pm.Until(() => parts.Panels[Trade_Window.PanelMessage].ActiveSelf && parts.MessageText.Content == Trade_Window.HaveSomeError);
        Assert.True(t.World.Now - started >= TimeSpan.FromSeconds(Trade_Window.ErrorWait));
        Assert.Equal(["IRON|40|", "SM0001|1|"], t.BagOf(Hero)[..2]);
        Assert.Equal(["IRON|40|", "SM0001|1|"], CharacterInventory.inventorySlot.Take(2).Select(s => s.StoredText()));
    }

    [Fact]
    public void Each_stage_draws_its_layout_and_a_stage_outside_the_table_only_the_name_and_rows()
    {
        using var t = World();
        var w = Trade_Window.instance!;
        var parts = w.parts!;
        PrivateTrade.Open(Rival);
        t.Pm.Until(() => parts.Panels[Trade_Window.PanelMain].ActiveSelf && w.pmChatData != null);
        var places = new HashSet<(Platform.UI.Layout.UiBox, Platform.UI.Layout.UiBox)>();
        // stage, group, partner's row, bag, cover, own label, partner's label shown, cancelled mark, own row takes drags
        (string Stage, int Group, bool Partner, bool Bag, bool Cover, string Own, bool PartnerLabel, bool Cancelled, bool Drag)[] table =
        [
            ("none", 0, false, true, false, "", false, false, true),
            ("waitAccept", 1, false, true, true, Trade_Window.WaitingText, true, false, false),
            ("offer", 2, true, true, false, "", false, false, true),
            ("waitComfirm", 3, true, false, true, "", true, false, false),
            ("accept", 4, true, false, true, "", false, false, false),
            ("complete", 5, true, false, true, Trade_Window.CompleteText, false, false, false),
            ("cancle", 6, true, false, true, "", false, true, false),
        ];
        foreach (var row in table)
        {
            w.pmChatData = new PrivateChatData { tradeStage = row.Stage, userName = "Rival", tradeMsg1 = "IRON|5|@@SM0001|1|@@@@@@", tradeMsg2 = "@@@SM0002|1|@@@@" };
            w.UpdateWindow();
            Assert.Equal(Enumerable.Range(0, 7).Select(i => i == row.Group), parts.Groups.Select(g => g.ActiveSelf));
            Assert.Equal((row.Partner, row.Bag, row.Cover), (w.C2_Object!.ActiveSelf, w.Inventory_Object!.ActiveSelf, parts.BagCover.ActiveSelf));
            Assert.Equal(row.Own, parts.OwnWaitingText.Owner.ActiveSelf ? parts.OwnWaitingText.Content : "");
            Assert.Equal((row.PartnerLabel, row.Cancelled), (parts.PartnerWaitingLabel.ActiveSelf && parts.PartnerWaiting.ActiveSelf, parts.PartnerCancelled.ActiveSelf));
            Assert.All(w.slotObjectC1, v => Assert.Equal(row.Drag, v.canDrag));
            Assert.All(w.slotObjectC2, v => Assert.False(v.canDrag));
            Assert.Equal(["IRON", null, "SM0001", null], w.slotObjectC1.Take(4).Select(v => v.slot!.itemData?.itemCode));
            Assert.Equal("SM0002", w.slotObjectC2[3].slot!.itemData?.itemCode);
            places.Add((Place(parts.OfferBox), Place(parts.Buttons)));
        }
        Assert.Equal(3, places.Count);

        // A stage outside the table keeps the last layout; the name and both rows are drawn from the record,
        // an empty field empties its place and a text of fewer than eight parts empties the row.
        var before = (Place(parts.OfferBox), parts.Groups.Select(g => g.ActiveSelf).ToList());
        w.pmChatData = new PrivateChatData { tradeStage = "elsewhere", userName = "Someone", tradeMsg1 = "IRON|5|@@@@@@@", tradeMsg2 = "SM0002|1|@@@@@@" };
        w.UpdateWindow();
        Assert.Equal(before.Item1, Place(parts.OfferBox));
        Assert.Equal(before.Item2, parts.Groups.Select(g => g.ActiveSelf));
        Assert.Equal("Someone", parts.PartnerName.Content);
        Assert.Equal(["IRON", null, null], w.slotObjectC1.Take(3).Select(v => v.slot!.itemData?.itemCode));
        Assert.All(w.slotObjectC2, v => Assert.Null(v.slot!.itemData));
    }

    [Fact]
    public void The_windows_texts_show_in_the_players_language_with_the_name_and_count_in_place()
    {
        var holder = new Platform.Engine.SceneObject("Language Manager");
        holder.AddBehaviour<Game.shell.language.LanguageManager>(m =>
        {
            m.language = (int)Game.shell.language.Language.French;
            m.databaseList = [.. Game.shell.language.LanguageDatabase.BuiltIn];
        });
        try
        {
            Assert.Equal("Il faut 3 emplacements libres", Trade_Window.Said(TradeOperations.NeedSlotsText(3)));
            Assert.Equal("Une erreur est survenue !!", Trade_Window.Said(Trade_Window.HaveSomeError));
            Assert.Equal("Rival propose un échange", Trade_Window.Notice(new PrivateChatData { tradeStage = "none", userName = "Rival" }, new PrivateChatData { tradeStage = "offer" }));
            // A name is the player's own text, never read as a pattern.
            Assert.Equal("{0} a annulé l'offre", Trade_Window.Notice(new PrivateChatData { tradeStage = "accept", userName = "{0}" }, new PrivateChatData { tradeStage = "cancle" }));
        }
        finally
        {
            Game.shell.language.LanguageManager.instance = null;
            Platform.Engine.SceneObject.DestroyNow(holder);
        }
    }

    [Theory]
    [InlineData("offer", "none", "The offer was canceled")]
    [InlineData("none", "offer", "Rival offer to exchange")]
    [InlineData("waitAccept", "cancle", "Rival was cancel offer")]
    [InlineData("waitComfirm", "cancle", "The offer was rejected")]
    [InlineData("accept", "cancle", "Rival was cancel offer")]
    [InlineData("accept", "none", null)]
    [InlineData("waitComfirm", "none", null)]
    public void Notices_of_the_partners_moves(string from, string to, string? notice) =>
        Assert.Equal(notice, Trade_Window.Notice(new PrivateChatData { tradeStage = from, userName = "Rival" }, new PrivateChatData { tradeStage = to }));
}
