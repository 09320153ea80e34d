using System.Numerics;
using Game.items;
using Game.player;
using Game.shell.rewards;
using Game.shops;
using Game.shops.cardflip;
using Game.shops.diamondshop;
using Game.shops.mall;
using Game.shops.store;
using Game.shops.tickets;
using Platform.Engine;
using Platform.UI.Layout;
using SkiaSharp;
using Tests.Database;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;
using static Tests.Desktop.ScreenCheck;
using static Tests.shops.ShopShots;

namespace Tests.shops.purchases;

/// <summary>
/// Store purchases in the game's own window under Xvfb, from the shops' developer lobby, by real clicks on the
/// store stand-in's payment sheet: a diamond pack from the diamond shop's diamond tab, with the currency bar's
/// diamonds rising; a daily mall bundle, which then shows sold out; the card-flip pack's three cards and its
/// claim button; a level ticket. Every click reaches its control, not the busy overlay under the sheet, the
/// window behind or the HUD; the screenshots show each step. Where each control lies is worked out from the
/// same lobby laid out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class StorePurchasesEndToEndTests : ProbeFixture
{
    const string Layer = "Lobby Windows/";
    const string Plus = "Currency HUD/Bar/Diamond/Shop";
    const string Bar = "Currency HUD/Bar/Diamond";
    const string Diamond = Layer + DiamondShopLayout.ObjectName + "/Window/";
    const string Pack = Diamond + "Panel padding/right/Panel Diamond/Packs/Viewport/Content/Pack 0/Buy";
    const string Mall = Layer + MallWindowLayout.ObjectName + "/Window/";
    const string DailyTab = Mall + "Content/Tabs/tab_daily_shop";
    const string DailyCard = Mall + "Content/content_daily_shop/Scroll View/Viewport/Content/Card 0";
    const string Cards = Layer + CardFlipLayout.ObjectName + "/Window/";
    const string Tickets = Layer + TicketWindowLayout.ObjectName + "/Window/";
    const string Ticket = Tickets + "Content/Tickets/Viewport/Content/Ticket 0/Buy";
    const string Pay = StoreDialogPanel.CanvasName + "/Sheet/Payment/Content/Pay";
    const string Popup = "Reward Popup/Reward Window 2";
    const string PopupPoint = "popup";

    [Fact]
    public void A_player_buys_a_diamond_pack_a_mall_bundle_the_card_flip_and_a_ticket_by_real_clicks()
    {
        var points = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, ShopsDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        var game = started.Game;
        void Clicks(params string[] targets) => LobbyClicks.Play(started, targets.Select(t => (t, t)), points);
        // The sheet shows once the store has its moment (after the server's check of a bundle): a click there is made again until it is.
        void PayOnSheet() => LobbyClicks.Play(started, [(Pay, Pay)], points, arriving: _ => true);
        void Saw(string line, int count = 1) => Assert.True(started.Logged(line, count, TimeSpan.FromSeconds(30)), $"The game did not say \"{line}\". Output:\n{game.Output}");

        using var before = Shoot(started, "lobby with the store buttons", window: false);

        // A diamond pack: the currency bar's diamonds rise.
        Clicks(Plus, Diamond + DiamondShopLayout.TabsPath + "btn tab diamond");
        Shoot(started, "diamond packs").Dispose();
        Clicks(Pack);
        PayOnSheet();
        Saw("Diamond shop: vyr_70_diamond bought, 20140 diamonds now.");
        Clicks(Diamond + "Close");
        started.UntilIdle(view: false);
        using var after = Shoot(started, "lobby after the diamond pack", window: false);
        var bar = Rect(points, Bar);
        Assert.True(Changed(before, after, (int)bar.X, (int)bar.Y, (int)bar.XMax, (int)bar.YMax) > 20, "The currency bar's diamonds did not change.");

        // A daily bundle of the mall, then sold out.
        Clicks(MallWindow.ButtonPath);
        Shoot(started, "mall resale page").Dispose();
        Clicks(DailyTab);
        using var buyable = Shoot(started, "mall daily page");
        Clicks(DailyCard + "/Buy");
        PayOnSheet();
        Saw("Mall: Daily Gold Sack bought.");
        LobbyClicks.Play(started, [(PopupPoint, Popup)], points);
        started.UntilIdle(view: false);
        using var soldOut = Shoot(started, "mall daily bundle sold out");
        var card = Rect(points, DailyCard);
        Assert.True(Changed(buyable, soldOut, (int)card.X, (int)card.Y, (int)card.XMax, (int)card.YMax) > 50, "The bought card did not change to sold out.");
        Clicks(Mall + "Close");

        // The card flip: three cards turn over, then the claim button puts them away.
        Clicks(RedCardPromotion.ButtonPath);
        Shoot(started, "card flip pack").Dispose();
        Clicks(Cards + "Content/Buy");
        PayOnSheet();
        Saw("Card flip: ");
        Saw(CardFlipMotion.TurnedLine);
        Shoot(started, "three cards turned over").Dispose();
        LobbyClicks.Play(started, [(Cards + "Claim", Cards + "Claim")], points, arriving: _ => true);
        Clicks(Cards + "Close");

        // A level ticket.
        Clicks(PromotionByLevel_Window.ButtonPath);
        Shoot(started, "level tickets").Dispose();
        Clicks(Ticket);
        PayOnSheet();
        Saw("Ticket offer 0 bought.");
        Shoot(started, "ticket bought", window: false).Dispose();
        LobbyClicks.Play(started, [(PopupPoint, Popup)], points);
        Clicks(Tickets + "Close");
        Assert.DoesNotContain(" failed: ", game.Output);
        Assert.DoesNotContain("Message box: ", game.Output);
    }

    /// <summary>Where each control lies on a 1280x720 screen: the lobby built headless for a level-200 player with the catalogue, each window opened as the script opens it.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby(prepare: () =>
        {
            ItemPoolManager.instance!.itemPoolData = ItemPoolLoader.Load(File.ReadAllText(TestDatabase.FindInRepository("Content/item/ItemPool.json")));
            PlayerStatus.instance!.level_p = 200;
            PlayerStatus.instance.characterName = "Developer";
        });
        lobby.Note(Plus, Game.shell.ui.Currency_Hud.instance!.diamondShopButton!.Owner);
        NoteRect(lobby, Bar);
        foreach (var button in new[] { MallWindow.ButtonPath, RedCardPromotion.ButtonPath, PromotionByLevel_Window.ButtonPath }) lobby.Note(button);

        var shop = DiamondShop_window.instance!;
        lobby.Measure(shop.OpenWindow_tab_diamond, shop.CloseWindow, [Diamond + DiamondShopLayout.TabsPath + "btn tab diamond", Pack, Diamond + "Close"]);

        var mall = MallWindow.instance!;
        lobby.Measure(() =>
        {
            mall.OpenWindow();
            mall.UpdateWindow(MallBundles.DailyPage);
        }, () =>
        {
            NoteRect(lobby, DailyCard);
            mall.CloseWindow();
        }, [DailyTab, DailyCard + "/Buy", Mall + "Close"]);

        var cards = SceneObject.FindBehaviour<RedCardPromotion>()!;
        lobby.Measure(cards.OpenWindow, () =>
        {
            cards.claimBTN!.SetActive(true);
            lobby.Frames(3);
            lobby.Note(Cards + "Claim");
            cards.CloseWindow();
        }, [Cards + "Content/Buy", Cards + "Close"]);

        var tickets = PromotionByLevel_Window.instance!;
        // Without a server clock the window has no time to start its offers at: one is given.
        tickets.UpdateWindow(1_700_000_000);
        lobby.Measure(tickets.OpenWindow, tickets.CloseWindow, [Ticket, Tickets + "Close"]);

        var sheet = SceneObject.FindBehaviour<StoreDialogPanel>()!;
        lobby.Measure(() => sheet.window!.SetActive(true), () => sheet.window!.SetActive(false), [Pay]);
        var popup = RewardManager.instance!;
        popup.ShowPaid(RewardType.Diamond, null, 100);
        popup.Fetch(2);
        lobby.Frames(30);
        lobby.Points[PopupPoint] = new Vector2(640, 360);
        Assert.Equal(Popup, PathOf(lobby.Click(lobby.Points[PopupPoint])));
        return lobby.Points;
    }

    static string? PathOf(SceneObject? o) => o == null ? null : o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;
}
