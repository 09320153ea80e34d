/*
 * Tests the shops run by NPCs on the game's own shop data, with the hero, wallet and bag prepared
 * by the fixture. In the weapon, suit and accessory shops, BuyItem checks balance and room and
 * opens the quantity step, and ConfirmBuyItem then makes the purchase; the hair shop buys one
 * piece directly. Tests change the shop's item objects or the hero before opening the window,
 * because the window draws from them. Results are checked in the window and in the stored record.
 */
using System.Numerics;
using Game.items;
using Game.lobby;
using Game.progression.tutorial;
using Game.shell.data;
using Game.shell.ui;
using Game.shops;
using Game.shops.hair;
using Game.shops.npc;
using Platform.Engine;
using Platform.Input;
using Platform.UI.Events;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Tests.shops.npc;

/// <summary>The weapon, suit and accessory shops and the hair shop, on the game's shop data: the tap, the quantity step, the purchase, the tiers.</summary>
public class NpcShopTests : ShopFixture
{
    readonly ShopsLobby.Parts shops;

    /// <summary>
    /// The HUD has to exist before the shops are built onto it, and one frame is run so the new
    /// objects have started before a test uses them.
    /// </summary>
    public NpcShopTests()
    {
        var hud = LobbyHud.Build();
        shops = ShopsLobby.Build(Layer, hud);
        Runtime.Step();
    }

    ShopWindow Weapon => shops.Weapon;

    /// <summary>
    /// The shop's own item object, not a copy: a price changed on it is the price the window then
    /// charges.
    /// </summary>
    ItemData FirstWeapon => Weapon.targetNPC!.shopData!.listTier[0].listItemData[0];

    /// <summary>
    /// Follows the player's steps in order: BuyItem opens the quantity window, the slider is set,
    /// and only then is the purchase confirmed. Use it only where BuyItem is not refused, as a
    /// refusal never opens the quantity step.
    /// </summary>
    void Purchase(ShopWindow shop, int index, int quantity)
    {
        shop.BuyItem(index);
        shop.customSlider!.Value = quantity;
        shop.ConfirmBuyItem();
        RunUntil(() => !shop.isBuying);
        Settle();
    }

    /// <summary>The slider runs from 1 to the fewer of the free slots and the units the item's own currency pays for.</summary>
    [Theory]
    [InlineData(3, 10, false, 3)]
    [InlineData(10, 4, false, 4)]
    [InlineData(10, 4, true, 4)]
    [InlineData(1, 1, true, 1)]
    public void The_quantity_slider_stops_at_the_bags_room_or_the_balance(int free, int affordable, bool diamonds, int max)
    {
        var item = FirstWeapon;
        item.isCoin = !diamonds;
        // Both prices are equal, so isCoin alone decides which balance counts.
        item.COIN_COST = item.DIAMOND_COST = 25;
        // The other currency gets a million or nothing, so a maximum worked out from the wrong
        // balance would not match. With 4 affordable, 100 / 25 = 4 stops the slider although 10
        // slots are free; with 3 free slots, 250 / 25 = 10 is cut to 3.
        Wallet(diamonds ? 1_000_000 : 25 * affordable, diamonds ? 25 * affordable : 0);
        LeaveFreeSlots(free);
        Weapon.OpenWindow();
        Weapon.BuyItem(0);
        Assert.True(Weapon.selectedWindow!.ActiveSelf);
        Assert.Equal(1, Weapon.customSlider!.MinValue);
        Assert.Equal(max, Weapon.customSlider.MaxValue);
        Assert.Equal(max.ToString(System.Globalization.CultureInfo.InvariantCulture), Weapon.parts!.Quantity!.Max.Content);
    }

    /// <summary>
    /// A quantity of q brings q times the item's own count for q times its price, counted in 64 bits: one
    /// rule for every quantity, and no total that overflows into a refund.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 30L, 10)]
    [InlineData(2, 10, 30L, 20)]
    [InlineData(3, 1, 30L, 3)]
    [InlineData(2, 1, 1_500_000_000L, 2)]
    public void A_quantity_brings_that_many_times_the_items_own_count_for_that_many_prices(int quantity, int ownCount, long price, int pieces)
    {
        // A stacking item of the shop with its own count, to see the count multiplied.
        var item = Weapon.targetNPC!.shopData!.listTier[0].listItemData[0] = New("IRON|1|");
        item.count = ownCount;
        // Called before the price is set, so that the test's own price is the one left standing.
        item.SetupWorkingPrices();
        item.COIN_COST = (int)Math.Min(price, int.MaxValue);
        // Held as a long so that the expected totals do not overflow either: 2 x 1,500,000,000 is
        // 3,000,000,000, more than an int can hold.
        var unit = (long)item.COIN_COST;
        Wallet(4_000_000_000L, 0);
        Weapon.OpenWindow();
        Purchase(Weapon, 0, quantity);

        Assert.Equal(pieces, InBag("IRON"));
        // In the large row 4,000,000,000 - 3,000,000,000 leaves 1,000,000,000; a total wrapped to
        // a negative int would have raised the balance instead.
        Assert.Equal(4_000_000_000L - quantity * unit, Hero.COIN);
        Assert.Equal(4_000_000_000L - quantity * unit, Stored("status/coin").AsLong());
        // The spend counter is an int and stops at its maximum, so the large row stores
        // 2,147,483,647 and not 3,000,000,000.
        Assert.Equal((int)Math.Min(quantity * unit, int.MaxValue), Stored("counter/" + CounterKeys.CoinSpend + "/0").AsInt());
        // Counts units bought, not pieces received: a quantity of 2 with 10 pieces each adds 2
        // here and 20 to the bag.
        Assert.Equal(quantity, Stored("counter/" + CounterKeys.Buy + "/0").AsInt());
    }

    [Theory]
    [InlineData("coins", "Not enough coins")]
    [InlineData("diamonds", "Not enough diamonds")]
    [InlineData("bag", "Not enough inventory slot.")]
    public void A_purchase_the_balance_or_the_bag_cannot_take_changes_nothing(string shortOf, string message)
    {
        var item = FirstWeapon;
        item.isCoin = shortOf != "diamonds";
        item.COIN_COST = item.DIAMOND_COST = 100;
        // Only the currency under test is short, by a single unit: 99 against a price of 100. The
        // other stays at 1000, so the message can have just one cause.
        Wallet(shortOf == "coins" ? 99 : 1000, shortOf == "diamonds" ? 99 : 1000);
        if (shortOf == "bag") LeaveFreeSlots(0);
        Weapon.OpenWindow();
        Weapon.BuyItem(0);
        Assert.Equal(message, MessageShown);
        // The refusal comes from BuyItem itself, so the quantity window is never shown.
        Assert.False(Weapon.selectedWindow!.ActiveSelf);
        // Short of diamonds, the window closes for the message that leads to the diamond shop.
        Assert.Equal(shortOf != "diamonds", Weapon.window!.ActiveSelf);
        Assert.Equal(shortOf == "coins" ? 99 : 1000, Stored("status/coin").AsLong());
    }

    /// <summary>The tier button: its caption, whether it takes a press, its price; the upgrade's price and the next tier's list.</summary>
    [Theory]
    [InlineData(0, 1, 500, "Request Level 5", false, false)]
    [InlineData(0, 5, 500, "Upgrade Shop Level", true, true)]
    [InlineData(1, 20, 50, "Upgrade Shop Level", true, true)]
    [InlineData(2, 20, 500, "Upgrade Shop Level", false, true)]
    public void The_tier_button_follows_the_tier_the_level_and_the_last_tier(int tier, int level, int diamonds, string caption, bool pressable, bool priceShown)
    {
        // Tiers count from zero, and index 0 is the weapon shop's entry.
        Hero.tiersLevel[0] = tier;
        Hero.level_p = level;
        Wallet(0, diamonds);
        Weapon.OpenWindow();
        var parts = Weapon.parts!;
        Assert.Equal(caption, parts.UpgradeCaption!.Content);
        Assert.Equal(pressable, parts.Upgrade!.Interactable);
        Assert.Equal(priceShown, parts.UpgradePrice!.Owner.ActiveSelf);
        var tiers = Weapon.targetNPC!.shopData!.listTier;
        Assert.StartsWith(tiers[tier].paymentTiers + " ", parts.UpgradePrice.Content);

        // Called directly, so the last-tier row reaches the method although its button takes no
        // press.
        Weapon.UpgradeTier();
        Settle();
        // At the last tier there is nothing to move up to: the call ends with no message and no
        // change.
        if (tier == tiers.Count - 1)
        {
            Assert.Equal(tier, Hero.tiersLevel[0]);
            Assert.Equal("", MessageShown);
            return;
        }
        // The shop data's own price picks the branch, so changing that price can move a row from
        // one outcome to the other.
        if (diamonds < tiers[tier].paymentTiers)
        {
            Assert.Equal("Not enough diamonds", MessageShown);
            Assert.Equal(tier, Hero.tiersLevel[0]);
            return;
        }
        Assert.Equal(tier + 1, Hero.tiersLevel[0]);
        Assert.Equal(tier + 1, Stored("status/tiersLevel/0").AsInt());
        // The price paid is that of the tier being left, not of the one reached.
        Assert.Equal(diamonds - tiers[tier].paymentTiers, Stored("status/diamond").AsInt());
        Assert.Equal(tiers[tier + 1].listItemData.Count, Weapon.cards.Count);
        Assert.Equal(tiers[tier + 1].listItemData[0].GetItemName(), Weapon.cards[0].Name.Content);
    }

    [Fact]
    public void The_first_visit_of_each_shop_after_the_tutorial_writes_its_flag_once()
    {
        // The visit flags are only written once the tutorial is complete, so that is set up first.
        T_Static.tutorialList[T_Static.TUTORIAL_COMPLETE] = true;
        foreach (var (shop, step) in new[] { (Weapon, 22), (shops.Suit, 23), (shops.Accessory, 24) })
        {
            shop.OpenWindow();
            Settle();
            Assert.True(Stored("toturial/tutorialList/" + step).AsBool());
            shop.CloseWindow();
        }
        // The flag is turned back to false behind the client's back. A second write would make it
        // true again, so a value that stays false proves the later visit wrote nothing.
        Wait(Operator!.Reference(UserPath + "/toturial/tutorialList/22").SetValue(false));
        Weapon.OpenWindow();
        Settle();
        Assert.False(Stored("toturial/tutorialList/22").AsBool());
    }

    /// <summary>A tap is a press and a release on the NPC within a second, with no window open and nothing of the interface in the way.</summary>
    [Theory]
    [InlineData(0.3, false, true)]
    [InlineData(1.0, false, false)]
    [InlineData(0.3, true, false)]
    public void A_tap_on_the_shop_npc_opens_its_window(double held, bool windowOpen, bool opens)
    {
        // The tap needs a main camera to turn the NPC's place in the world into a point on the
        // screen.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddBehaviour<Camera>(c => c.OrthographicSize = 4f);
        Runtime.Step();
        var npc = SceneObject.FindByPath(ShopsLobby.WeaponNpc)!.GetBehaviour<NPCShop>()!;
        if (windowOpen) WindowsBase.isOpen = true;
        var box = npc.GetBehaviour<BoxCollider2D>()!;
        // Aims at the centre of the collider, which lies at the NPC's position plus the box's
        // offset.
        var pointer = new PointerEventData { Position = camera.WorldToScreen(npc.Transform.Position + new Vector3(box.Offset, 0)) };
        // The input state and the event must name the same point, since the tap also checks for
        // interface in the way.
        InputState.SetPointer(pointer.Position);
        npc.OnPointerDown(pointer);
        // Each step lasts a tenth of a second. 0.3 gives three steps, but ten additions of 0.1
        // come to just under 1.0, so the 1.0 row runs an eleventh and holds for about 1.1 seconds,
        // clearly past the limit.
        for (var t = 0.0; t < held; t += 0.1) Runtime.Step(0.1f);
        npc.OnPointerClick(pointer);
        Assert.Equal(opens, Weapon.window!.ActiveSelf);
    }

    [Fact]
    public void The_hair_shop_sells_its_two_lists_first_tiers_one_piece_a_tap_without_the_device_check()
    {
        // A raised tier is set to show that the hair shop still offers the first tier of both
        // lists, as the card counts below confirm.
        Hero.tiersLevel[2] = 2;
        Wallet(10_000, 100);
        shops.Menu.OpenWindow();
        shops.Menu.OpenHairShop();
        Assert.False(shops.Menu.window!.ActiveSelf);
        Assert.True(shops.Hair.window!.ActiveSelf);
        Assert.True(WindowsBase.isOpen);
        var first = shops.Hair.targetNPC!.shopData!.listTier[0].listItemData;
        var second = shops.Hair.targetNPC2!.shopData!.listTier[0].listItemData;
        Assert.Equal(first.Count, shops.Hair.cards.Count);
        Assert.Equal(second.Count, shops.Hair.cards2.Count);
        Assert.Equal(first[0].itemName[0], shops.Hair.cards[0].Name.Content);

        // Another device signed in: the hair shop's purchase goes through all the same.
        Wait(Operator!.Reference(UserPath + "/counter/last_random_code").SetValue("otherdevic"));
        // One call is a whole purchase here, with no quantity step to confirm; the second call
        // shows that each tap brings one more piece.
        shops.Hair.BuyItem1(0);
        Settle();
        shops.Hair.BuyItem1(0);
        Settle();
        Assert.Equal(2, InBag(first[0].itemCode));
        Assert.Equal(10_000 - 2 * first[0].COIN_COST, Stored("status/coin").AsLong());
        Assert.Equal(2, Stored("counter/" + CounterKeys.Buy + "/0").AsInt());

        // The second list is searched for an item priced in diamonds, so the other currency is
        // covered too; First throws if the data holds none.
        var dye = second.First(i => !i.isCoin);
        // BuyItem2 takes a position in the second list, so the item found is turned back into its
        // index.
        shops.Hair.BuyItem2(second.IndexOf(dye));
        Settle();
        Assert.Equal(1, InBag(dye.itemCode));
        Assert.Equal(100 - dye.DIAMOND_COST, Stored("status/diamond").AsInt());

        shops.Hair.CloseWindow();
        Assert.False(WindowsBase.isOpen);
        // The menu was closed on the way in, and leaving the hair shop does not bring it back.
        Assert.False(shops.Menu.window.ActiveSelf);
    }
}
