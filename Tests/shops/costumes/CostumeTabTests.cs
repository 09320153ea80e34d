using Game.items;
using Game.lobby;
using Game.shell.data;
using Game.shops.costumes;
using Game.shops.diamondshop;

namespace Tests.shops.costumes;

/// <summary>The costume tab: owned marks, picks across pages, the preview of every class, and a purchase of the card tapped.</summary>
public class CostumeTabTests : ShopFixture
{
    readonly DiamondShopLayout.Parts parts;
    readonly Frame_CostumeShop tab;

    public CostumeTabTests()
    {
        parts = DiamondShopLayout.Build(Layer);
        parts.Shop.OpenWindow_tab_costume();
        tab = parts.Costumes;
        Settle();
    }

    ItemData Costume(int page, int index) => tab.shopData[page]!.itemList[index].FirstItem!;

    /// <summary>Where a costume lies decides whether its card shows it owned: the bag and the worn slots count, the storage bank does not.</summary>
    [Theory]
    [InlineData(SlotType.InventorySlot, true)]
    [InlineData(SlotType.FashionSlot, true)]
    [InlineData(SlotType.Storage, false)]
    [InlineData(null, false)]
    public void A_costume_in_the_bag_or_worn_shows_owned_and_one_in_storage_can_be_bought(string? kept, bool owned)
    {
        var code = Costume(0, 1).itemCode;
        if (kept != null) Put(2, code + "|1|", kept);
        tab.UpdateWindow();
        Assert.Equal(owned, tab.cards[1].Owned.ActiveSelf);
        Assert.Equal(!owned, tab.cards[1].Buy.Owner.ActiveSelf);
        Assert.False(tab.cards[0].Owned.ActiveSelf);
    }

    [Fact]
    public void A_purchase_turns_the_card_owned_and_takes_the_price()
    {
        Wallet(0, 1000);
        var card = tab.shopData[0]!.itemList[2];
        tab.BuyItem(2);
        RunUntil(() => !OverlayShown);
        Settle();
        Assert.True(tab.cards[2].Owned.ActiveSelf);
        Assert.Equal(1, InBag(card.FirstItem!.itemCode));
        Assert.Equal(1000 - card.DIAMOND_COST, Hero.DIAMOND);
        Assert.Equal(1000 - card.DIAMOND_COST, Stored("status/diamond").AsInt());
        Assert.Equal(card.DIAMOND_COST, Stored("counter/" + CounterKeys.DiamondSpend + "/0").AsInt());
        Assert.False(Stored("counter/" + CounterKeys.Buy).Exists);
    }

    /// <summary>The card bought is the one tapped: turning the page while the device check answers buys nothing else.</summary>
    [Fact]
    public void Turning_the_page_while_the_purchase_waits_buys_the_card_tapped()
    {
        Wallet(0, 1000);
        var weapon = Costume(0, 0);
        tab.BuyItem(0);
        tab.ChangePage(3);
        RunUntil(() => !OverlayShown);
        Settle();
        Assert.Equal(1, InBag(weapon.itemCode));
        Assert.Equal(0, InBag(Costume(3, 0).itemCode));
    }

    [Fact]
    public void Too_few_diamonds_lead_to_the_top_up_tab_and_add_nothing()
    {
        Wallet(0, 10);
        tab.BuyItem(0);
        RunUntil(() => !OverlayShown);
        Settle();
        Assert.Equal("Not enough diamonds", MessageShown);
        Assert.Equal(0, InBag(Costume(0, 0).itemCode));
        Game.shell.ui.Warning_Window.warning!.Close();
        Assert.True(parts.Shop.tab_diamond!.IsOn);
    }

    /// <summary>
    /// The preview wears one pick a page, with the player's own hair and face; a weapon skin in the look of
    /// the class shown, which cycles Archer, Knight, Mage, Sword and round; a second tap on a pick withdraws it.
    /// </summary>
    [Fact]
    public void The_preview_wears_every_pages_pick_in_the_look_of_the_class_shown()
    {
        var weapon = Costume(0, 0);
        var hat = Costume(3, 1);
        weapon.suitDataList = [.. Frame_CostumeShop.ClassNames.Select(n => new SuitData { name = "weapon " + n })];
        hat.suitDataList = [new SuitData { name = "hat" }];
        (Hero.hair_index, Hero.hair_color, Hero.face_index) = (3, "#AA3300", 2);

        tab.SelectItem(0);
        tab.ChangePage(3);
        tab.SelectItem(1);
        Assert.True(tab.cards[1].Selected.ActiveSelf);
        Assert.Equal(["weapon Archer", "hat"], Worn());
        Assert.Equal((3, "#AA3300", 2), (tab.targetStatus!.hair_index, tab.targetStatus.hair_color, tab.targetStatus.face_index));

        tab.BackClass();
        Assert.Equal("Sword", tab.className!.Content);
        Assert.Equal(["weapon Sword", "hat"], Worn());
        tab.NextClass();
        tab.NextClass();
        Assert.Equal("Knight", tab.className.Content);
        Assert.Equal(["weapon Knight", "hat"], Worn());

        // The weapon picked on the first page stays while another page shows; a second tap withdraws the hat.
        tab.SelectItem(1);
        Assert.False(tab.cards[1].Selected.ActiveSelf);
        Assert.Equal(["weapon Knight"], Worn());
        Assert.Equal(0, tab.select[0]);
    }

    string[] Worn() => [.. tab.costume!.suitDataList.Select(l => l.name)];
}
