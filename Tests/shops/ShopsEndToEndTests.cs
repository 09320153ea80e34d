using System.Numerics;
using Game.items;
using Game.shell.dev;
using Game.shops;
using Game.shops.coinshop;
using Game.shops.diamondshop;
using Game.shops.npc;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using SkiaSharp;
using Tests.Database;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;
using static Tests.Desktop.ScreenCheck;
using static Tests.shops.ShopShots;

namespace Tests.shops;

/// <summary>
/// The shops in the game's own window under Xvfb, from the lobby in the developer scene by the weapon shop,
/// driven by real clicks: the weapon shop's purchase through its quantity slider and its tier upgrade; a
/// hairstyle from the jeweller's hair shop; the
/// diamond shop opened from the currency bar, each of its tabs, a day pack bought to "Stock 0/1", a costume
/// picked and previewed on each class and bought; the daily coin shop's three trades, opened from the coins. Every click reaches its
/// control, not the HUD or the village behind; the screenshots show the windows and the preview changing with
/// the class. Where each control lies is worked out from the same lobby laid out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class ShopsEndToEndTests : ProbeFixture
{
    const string Weapon = "Lobby Windows/Weapon Shop/Window/";
    const string Diamond = "Lobby Windows/" + DiamondShopLayout.ObjectName + "/Window/";
    const string Tabs = Diamond + DiamondShopLayout.TabsPath;
    const string Panels = Diamond + "Panel padding/right/";
    const string Costumes = Panels + "Panel Costume/";
    const string Coins = "Lobby Windows/" + DialyCoinShopLayout.ObjectName + "/Window/";
    const string Plus = "Currency HUD/Bar/Diamond/Shop";
    const string CoinPlus = "Currency HUD/Bar/Coin/Shop";
    const string Slider = Weapon + "Selected Window/Panel/Slider";
    const string Menu = "Lobby Windows/Accessory Menu/Window/";
    const string Hair = "Lobby Windows/Hair Shop/Window/";
    const string Hairstyle = Hair + "Content/Hairstyles/Cards/Viewport/Content/Card 0/Button Buy";

    static readonly string[] tabNames = ["btn tab weekly pack", "btn tab montly pack", "btn tab spacial", "btn tab other", "btn tab diamond", "btn tab fenlo pack"];

    [Fact]
    public void A_player_buys_in_each_shop_by_real_clicks_from_the_lobby()
    {
        var points = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, ShopsDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        var game = started.Game;
        // The shop house's keepers stand in the world: a click on one waits for the view to rest.
        void Clicks(params string[] targets) =>
            LobbyClicks.Play(started, targets.Select(t => (t, t)), points, inWorld: t => t.StartsWith(ShopsLobby.ShopHouse + "/", StringComparison.Ordinal));
        void Saw(string line, int count = 1) => Assert.True(started.Logged(line, count, TimeSpan.FromSeconds(20)), $"The game did not say \"{line}\". Output:\n{game.Output}");

        // The shop house with its three keepers.
        Shoot(started, "the shop house", window: false).Dispose();

        // The weapon shop: a quantity chosen on the slider (a quarter along, more than one), then the tier.
        Clicks(ShopsLobby.WeaponNpc, Weapon + "Content/Cards/Viewport/Content/Card 0/Button Buy");
        started.Click(points[Slider]);
        Shoot(started, "weapon shop quantity");
        Clicks(Weapon + "Selected Window/Panel/Confirm");
        Saw("Shop: bought ");
        Assert.DoesNotContain("Shop: bought 1 x", game.Output);
        Clicks(Weapon + "Content/Button upgrade");
        Saw("Shop: Weapon Shop rose to tier 2.");
        Shoot(started, "weapon shop tier 2");
        Clicks(Weapon + "Close");

        // The jeweller's menu leads to the hair shop, where a tap buys a hairstyle at once.
        Clicks(ShopsLobby.AccessoryNpc, Menu + "Content/Hair Shop", Hairstyle);
        Saw("Shop: bought 1 x HAIRSTYLE01");
        Shoot(started, "hair shop").Dispose();
        Clicks(Hair + "Close");

        // The diamond shop from the currency bar: every tab, a day pack to the end of its stock.
        Clicks(Plus);
        foreach (var tab in tabNames)
        {
            Clicks(Tabs + tab);
            if (tab is "btn tab spacial" or "btn tab other") Shoot(started, "diamond shop " + tab[8..]).Dispose();
        }
        Clicks(Panels + "Panel Fenlo Pack/Packs/Viewport/Content/Card 1/Buy");
        Saw("Shop: Pack_Day card 1 bought, Stock 0/1 left.");
        Shoot(started, "day packs, one sold out");

        // A costume on each class's preview, then bought.
        Clicks(Tabs + "btn tab costume", Costumes + "Costumes/Viewport/Content/Costume 0");
        var preview = Rect(points, Costumes + "Preview");
        using var archer = Shoot(started, "costume on the archer");
        var classes = new List<SKBitmap>();
        foreach (var name in new[] { "Knight", "Mage", "Sword" })
        {
            Clicks(Costumes + "Preview/Next Class");
            Saw("Costume preview: " + name);
            classes.Add(Shoot(started, "costume on the " + name.ToLowerInvariant()));
        }
        foreach (var shot in classes)
        {
            Assert.True(Changed(archer, shot, (int)preview.X, (int)preview.Y, (int)preview.XMax, (int)preview.YMax) > 50, "The preview did not change with the class.");
            shot.Dispose();
        }
        Clicks(Costumes + "Costumes/Viewport/Content/Costume 0/Buy");
        Saw("Shop: bought the costume ");
        Clicks(Diamond + "Close");

        // The daily coin shop from the HUD: three trades, then no more.
        Clicks(CoinPlus, Coins + "Content/Buy");
        Saw("Coin shop: traded for ");
        Clicks(Coins + "Content/Buy");
        Saw("Coin shop: traded for ", 2);
        Clicks(Coins + "Content/Buy");
        Saw("0 / 3 left.");
        Shoot(started, "coin shop after three trades");
        Clicks(Coins + "Close");
        Assert.DoesNotContain(" failed: ", game.Output);
    }

    /// <summary>Where each control lies on a 1280x720 screen: the lobby built headless with the catalogue and the developer by the weapon shop, each window opened as the script opens it.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby(prepare: () =>
            ItemPoolManager.instance!.itemPoolData = ItemPoolLoader.Load(File.ReadAllText(TestDatabase.FindInRepository("Content/item/ItemPool.json"))));
        var stand = SceneObject.FindByPath(ShopsLobby.ShopHouse)!.Transform.Position;
        var character = SceneObject.FindByPath("Character")!.Transform.Position;
        lobby.NoteStandFrom(ShopsLobby.WeaponNpc, ShopsLobby.WeaponNpc, new Vector3(stand.X + 3f, character.Y, 0));
        lobby.Note(Plus, Game.shell.ui.Currency_Hud.instance!.diamondShopButton!.Owner);
        lobby.Note(CoinPlus, Game.shell.ui.Currency_Hud.instance!.coinShopButton!.Owner);

        var weapon = SceneObject.FindByPath("Lobby Windows/Weapon Shop")!.GetBehaviour<ShopWindow>()!;
        lobby.Measure(weapon.OpenWindow, () => { }, [Weapon + "Content/Cards/Viewport/Content/Card 0/Button Buy", Weapon + "Content/Button upgrade", Weapon + "Close"]);
        weapon.selectedWindow!.SetActive(true);
        lobby.Frames(3);
        lobby.Note(Weapon + "Selected Window/Panel/Confirm");
        var track = ((RectTransform)weapon.customSlider!.Transform).ScreenRect;
        lobby.Points[Slider] = new Vector2(track.X + track.Width / 4, track.Y + track.Height / 2);
        weapon.selectedWindow.SetActive(false);
        weapon.CloseWindow();

        lobby.NoteStand(ShopsLobby.AccessoryNpc);
        var menu = SceneObject.FindByPath("Lobby Windows/Accessory Menu")!.GetBehaviour<Game.shops.hair.AccessorryMenu>()!;
        lobby.Measure(menu.OpenWindow, menu.CloseWindow, [Menu + "Content/Hair Shop"]);
        var hair = menu.hairShop!;
        lobby.Measure(hair.OpenWindow, hair.CloseWindow, [Hairstyle, Hair + "Close"]);

        var shop = DiamondShop_window.instance!;
        lobby.Measure(shop.OpenWindow_tab_dialy, () => { }, [.. tabNames.Select(t => Tabs + t), Tabs + "btn tab costume", Diamond + "Close",
            Panels + "Panel Fenlo Pack/Packs/Viewport/Content/Card 1/Buy"]);
        lobby.Measure(shop.OpenWindow_tab_costume, () =>
        {
            ShopShots.NoteRect(lobby, Costumes + "Preview");
            shop.CloseWindow();
        }, [Costumes + "Costumes/Viewport/Content/Costume 0", Costumes + "Costumes/Viewport/Content/Costume 0/Buy", Costumes + "Preview/Next Class"]);

        var coins = SceneObject.FindByPath("Lobby Windows/" + DialyCoinShopLayout.ObjectName)!.GetBehaviour<DialyCoinShop>()!;
        lobby.Measure(coins.OpenWindow, coins.CloseWindow, [Coins + "Content/Buy", Coins + "Close"]);
        return lobby.Points;
    }
}
