using Game.items;
using Game.lobby;
using Game.shell.audio;
using Game.shell.ui;
using Game.shops.ads;
using Game.shops.cardflip;
using Game.shops.coinshop;
using Game.shops.diamondshop;
using Game.shops.hair;
using Game.shops.idle;
using Game.shops.mall;
using Game.shops.npc;
using Game.shops.promotions;
using Game.shops.tickets;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops;

/// <summary>
/// The shops in the lobby, all on the lobby's window layer over the HUD: three shopkeepers before the
/// village's shop house, the weapon and suit sellers opening their shops, the jeweller opening the menu that
/// leads to the accessory shop and the hair shop; the diamond
/// shop behind the "+" beside the currency bar's diamonds (and the message box's ways to it), and the daily
/// coin shop behind the "+" beside its coins; the item mall behind the HUD's mall button and the level tickets
/// behind its ticket button, which counts down the first ticket on sale; the card-flip pack behind the HUD's
/// card-flip button; the promotion window behind the HUD's promotion button; the idle bonus's window; the video
/// service's start.
/// </summary>
public static class ShopsLobby
{
    /// <summary>The village's shop house; its shopkeepers stand before it.</summary>
    public const string ShopHouse = "NPC_Shop";

    /// <summary>The lobby's idle-bonus object with its window, which the tutorial's manager starts once the tutorial is settled.</summary>
    public const string AfkObject = "AFK_Bonus_Window";

    public const string WeaponNpc = ShopHouse + "/NPC_Shop_Weapon";
    public const string SuitNpc = ShopHouse + "/NPC_Shop_Suit";
    public const string AccessoryNpc = ShopHouse + "/NPC_Shop_Accessory";

    /// <summary>What was built, for the scene and its tests.</summary>
    public sealed record Parts(DiamondShopLayout.Parts Diamond, DialyCoinShop CoinShop, ShopWindow Weapon, ShopWindow Suit, AccessorryMenu Menu, ShopWindow Accessory, HairShopWindow Hair,
        MallWindow Mall, PromotionByLevel_Window Tickets, RedCardPromotion CardFlip, PromotionWindow Promotions);

    public static Parts Build(WindowShade layer, LobbyHud.Parts hud)
    {
        var diamond = DiamondShopLayout.Build(layer);
        var coinShop = DialyCoinShopLayout.Build(layer);
        Show(Currency_Hud.instance?.diamondShopButton, diamond.Shop.OpenWindow_tab_diamond);
        Show(Currency_Hud.instance?.coinShopButton, coinShop.OpenWindow);

        var house = SceneObject.FindByPath(ShopHouse) ?? new SceneObject(ShopHouse);
        var tags = ShopkeeperLayout.Tags(house);
        var weaponNpc = Keeper(ShopkeeperLayout.Build(house, tags, WeaponNpc, -1.8f, "Weapons", ["Look/AD0005", "Look/SM0006"]),
            "Shop_Weapon", NPCShop.WeaponShopName, NPCShop.shopItem.Weapon);
        var suitNpc = Keeper(ShopkeeperLayout.Build(house, tags, SuitNpc, 0f, "Suits", ["Look/AH0006"]), "Shop_Suit", "Suit Shop", NPCShop.shopItem.Suit);
        var accessoryNpc = Keeper(ShopkeeperLayout.Build(house, tags, AccessoryNpc, 1.8f, "Accessories", ["Look/AR0006", "Look/HAT_ANGEL"]),
            "Shop_Accessories", "Accessory Shop", NPCShop.shopItem.Accessories);
        var weapon = ShopWindowLayout.Build<ShopWindow>(layer, "Weapon Shop", weaponNpc, hud.Panel, withUpgrade: true);
        var suit = ShopWindowLayout.Build<ShopWindow>(layer, "Suit Shop", suitNpc, hud.Panel, withUpgrade: true);
        var accessory = ShopWindowLayout.Build<ShopWindow>(layer, "Accessory Shop", accessoryNpc, hud.Panel, withUpgrade: true);

        // The hair shop's two lists are two shops' first tiers; the accessory stand is their stand.
        var hairNpc = DataNpc("Hair Shop Data", "Shop_Hair", "Hair Shop", accessoryNpc);
        var dyeNpc = DataNpc("Hair Dye Data", "Shop_HairColor", "Hair Shop", accessoryNpc);
        var hair = ShopWindowLayout.Build<HairShopWindow>(layer, "Hair Shop", hairNpc, hud.Panel, withUpgrade: false, twoLists: true);
        hair.content2 = hair.parts!.Content2;
        hair.targetNPC2 = dyeNpc;
        var menu = ShopWindowLayout.Menu(layer, accessoryNpc, hud.Panel, accessory, hair);
        var mall = MallWindowLayout.Build(layer);
        var tickets = TicketWindowLayout.Build(layer);
        var cardFlip = CardFlipLayout.Build(layer);
        var promotions = PromotionWindowLayout.Build(layer);
        AfkBonusLayout.Build(layer, new SceneObject(AfkObject).AddBehaviour<AFK_Bonus_Window>());
        // The video service starts with the first lobby and stays started; later lobbies' managers start nothing.
        new SceneObject("ADS_Manager").AddBehaviour<ADS_Manager>();
        return new Parts(diamond, coinShop, weapon, suit, menu, accessory, hair, mall, tickets, cardFlip, promotions);
    }

    /// <summary>Shows a button of the currency bar and lets it open a shop while no window is open.</summary>
    static void Show(Button? button, Action open)
    {
        if (button == null) return;
        button.Owner.SetActive(true);
        button.OnClick.AddListener(() =>
        {
            if (!WindowsBase.isOpen) open();
        });
    }

    /// <summary>A shopkeeper's shop: its data, title and kind, its light and its sound.</summary>
    static NPCShop Keeper(ShopkeeperParts keeper, string fileName, string shopName, NPCShop.shopItem kind) =>
        keeper.Keeper.AddBehaviour<NPCShop>(n =>
        {
            (n.fileName, n.shopName, n.shopItems) = (fileName, shopName, kind);
            n.NPC_STAND = keeper.Light;
            n.audioclip = AudioManager.instance?.auditoClipUI.PopUpWindow;
            n.shopData = ShopDataLoader.Load(fileName, ItemPoolManager.instance);
        });

    /// <summary>An NPC that is only a shop's data (no stand of its own): it shows <paramref name="standOf"/>'s light.</summary>
    static NPCShop DataNpc(string name, string fileName, string shopName, NPCShop standOf) =>
        new SceneObject(name).AddBehaviour<NPCShop>(n =>
        {
            (n.fileName, n.shopName, n.shopItems) = (fileName, shopName, (NPCShop.shopItem)(-1));
            n.NPC_STAND = standOf.NPC_STAND;
            n.shopData = ShopDataLoader.Load(fileName, ItemPoolManager.instance);
        });
}
