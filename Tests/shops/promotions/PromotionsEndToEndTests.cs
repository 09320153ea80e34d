using System.Globalization;
using System.Numerics;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.rewards;
using Game.shell.ui;
using Game.shops.ads;
using Game.shops.diamondshop;
using Game.shops.idle;
using Game.shops.promotions;
using Game.shops.promotions.combo;
using Game.shops.promotions.draws;
using Game.shops.promotions.packs;
using Game.shops.store;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Engine;
using Tests.Database;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;
using static Tests.chat.window.ChatEndToEndTests;
using static Tests.lobby.village.VillageEndToEndTests;
using static Tests.shops.ShopShots;

namespace Tests.shops.promotions;

/// <summary>
/// The promotions in the game's window under Xvfb against `App --db-server`, by real clicks, for a level-30
/// player who was away for more than six hours and holds a lucky-draw key and a wheel key. The idle bonus opens
/// by itself and its claim pays the six capped hours; the HUD's promotion button opens the promotion
/// window, where every tab is pressed, the starter pack bought twice on the store's payment sheet to its limit,
/// the combo event's first two goals claimed, the lucky draw drawn and the wheel spun (its popup closed), and
/// the window closed; the diamond shop's "Free Diamond" card plays a video watched to its end (its popup
/// closed) and one closed early, and the shop is closed; away for hours again, after a restart, the idle bonus
/// opens again and its close keeps the time away and pays nothing. Each click is checked by the game's click trace to reach its control, not
/// the HUD or what lies behind; each wait is for the server's record or the trace. The server's records say
/// what each press granted, and that nothing was paid twice. Where each control lies is worked out from the
/// same lobby laid out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class PromotionsEndToEndTests : ProbeFixture
{
    const string Name = "Ann";
    const int Level = 30;
    const int Away = 30_000;
    const string Popup = "popup";
    const string PopupPath = "Reward Popup/Reward Window 2";

    /// <summary>What the capped six hours pay at level 30 without VIP: 6 × (30² × 5 + 100) coins and 6 × 2 diamonds.</summary>
    const int IdleCoins = 27_600, IdleDiamonds = 12;

    /// <summary>Where each control lies (by a name of the script's own) and the path the game's trace reports for it.</summary>
    sealed record Layout(Dictionary<string, Vector2> Points, Dictionary<string, string> Paths, List<(string Code, int Amount)> Cells, List<(string Code, int Amount)> Cards)
    {
        public (string, string) Step(string name) => (name, Paths[name]);
    }

    static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;

    [Fact]
    public void Every_promotion_pays_what_its_press_asks_once_and_every_button_is_reached_above_the_hud()
    {
        var layout = Measure();
        var p = layout.Points;
        using var server = DatabaseServerProcess.Start(Folder);
        var address = server.Address;
        var folder = Path.Combine(Folder, Name);
        var uid = Player(address, folder, Name, 3, 4, "KM0004|1|", "AD0006|1|", level: Level,
            bag: [PromotionDraws.LuckyDraw.keyItem + "|1|", PromotionDraws.Wheel.keyItem + "|1|"]);
        // The server's records are written and read through its operator key: a sign-in of the player's own would be a second device.
        using var records = DatabaseClient.ConnectAsOperator(address, ServerKeys.ReadKeyFile(Path.Combine(Folder, "server", ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!, RemoteSecurity.Plain);
        var afk = DatabasePaths.User("11", uid) + "/" + DatabasePaths.Counter + "/time_afk_stack";
        Write(records, afk, Away);
        DataSnapshot Record(string path) => records.Reference(DatabasePaths.User("11", uid) + "/" + path).GetValueAsync().GetAwaiter().GetResult();
        long Number(string path) => Record(path).AsLong();
        string? Text(string path) => Record(path).AsString();
        // Each look at a record is a round trip to the server: the wait asks again as soon as it has the answer.
        void Until(Func<bool> condition, string what, GameWindow game) =>
            Assert.True(Eventually(condition), $"{what} did not come. Output:\n{game.Game.Output}");
        var (coins, diamonds) = (Number("status/coin"), Number("status/diamond"));

        // The idle bonus opens by itself in the screen's middle, over the open ground the village's games spend
        // their first press on: this one goes to the sky above it, where a window that came first shows only its frame.
        GameWindow Launch() => GameWindow.LaunchOnOwnDisplay(folder, LobbyScene.SceneName, new Vector2(640, 110), server.Environment(), "--db", address, "--frames", "100000");
        // A press on what shows only once something has answered (a window opening by itself, the store's sheet,
        // a popup after the server's payment or the wheel's stop) reaches nothing until then, and is made again.
        void Press(GameWindow game, params string[] names) => LobbyClicks.Play(game, names.Select(layout.Step), p);
        void PressWhenShown(GameWindow game, string name) => LobbyClicks.Play(game, [layout.Step(name)], p, arriving: _ => true);

        using (var game = Launch())
        {
            // The idle bonus opened by itself; its claim pays the capped six hours (before any VIP tier) and empties the stack.
            PressWhenShown(game, "idle claim");
            Until(() => Number("counter/time_afk_stack") == 0 && Number("status/coin") == coins + IdleCoins && Number("status/diamond") == diamonds + IdleDiamonds,
                "The idle bonus's pay", game);
            Shoot(game, "lobby after the idle bonus", window: false).Dispose();

            // The promotion window from the HUD: each pack's tab, the starter pack bought to its limit of two.
            Press(game, "promotion", "tab 1", "tab 2", "tab 0");
            Shoot(game, "starter pack").Dispose();
            foreach (var bought in new[] { "Starter Pack,", "Starter Pack,Starter Pack," })
            {
                Press(game, "buy");
                PressWhenShown(game, "pay");
                Until(() => Text("counter/" + ServerRaisedFields.BoughtPacks) == bought, "The purchase " + bought, game);
            }
            Shoot(game, "starter pack sold out").Dispose();

            // The combo event: the packs' 600 diamonds reach its first two goals, each claimed once.
            Press(game, "tab 3");
            Until(() => Number("counter/diamond_purchase/3") == 600, "The packs' diamonds counted as bought", game);
            Press(game, "goal 0");
            Until(() => Text(ComboClaims) == "1,0,0,0,0", "The first goal's claim", game);
            Press(game, "goal 1");
            Until(() => Text(ComboClaims) == "1,1,0,0,0", "The second goal's claim", game);
            Shoot(game, "combo goals claimed").Dispose();
            // The packs' gold is the game's to add, the second goal's the server's.
            Until(() => Number("status/coin") == coins + IdleCoins + 30_000 * 2 + 20_000, "The packs' and the goal's coins", game);

            // The lucky draw spends its key on one cell; the wheel spends its key, and its popup shows at the stop.
            Press(game, "tab 4", "draw");
            Until(() => Number("counter/" + CounterKeys.LuckyDraw + "/FORTUNE/count") == 1, "The lucky draw", game);
            Press(game, "tab 5", "spin");
            Shoot(game, "wheel spinning").Dispose();
            PressWhenShown(game, Popup);
            Press(game, "promotion close");

            // The diamond shop's free video: one watched to its end pays, one closed early pays nothing.
            Press(game, "diamond shop", "diamond tab", "watch");
            PressWhenShown(game, Popup);
            Until(() => Number("store/daily_free_diamond") == 9, "The video's count", game);
            Assert.Equal(diamonds + IdleDiamonds + 300 * 2 + 20 + VideoRewardOperation.Diamonds, Number("status/diamond"));
            Shoot(game, "free diamond 9 of 10").Dispose();
            Press(game, "watch");
            PressWhenShown(game, "video close");
            game.WaitFor("Ad shown to its end: False", "The end of the video closed early");
            Press(game, "diamond close");
            Assert.DoesNotContain("Message box: ", game.Game.Output);
            Assert.DoesNotContain("Permission denied", game.Game.Output);
        }

        // Away again for hours (the stack written while the game is closed): after the restart the idle bonus
        // opens again, and its close keeps the stack for a later claim and pays nothing.
        Write(records, afk, Away);
        using (var game = Launch())
        {
            PressWhenShown(game, "idle close");
            Shoot(game, "lobby after the idle bonus closed", window: false).Dispose();
            Assert.True(Number("counter/time_afk_stack") >= Away);
        }

        // On the server: each press paid once.
        Assert.Equal(diamonds + IdleDiamonds + 300 * 2 + 20 + VideoRewardOperation.Diamonds, Number("status/diamond"));
        Assert.Equal(coins + IdleCoins + 30_000 * 2 + 20_000, Number("status/coin"));
        Assert.Equal(600, Number("counter/diamond_purchase/3"));
        Assert.Equal("Starter Pack,Starter Pack,", Text("counter/" + ServerRaisedFields.BoughtPacks));
        Assert.Equal(9, Number("store/daily_free_diamond"));
        Assert.Equal(1, Number("counter/dailyVideoAdsWatch"));
        var draw = Record("counter/" + CounterKeys.LuckyDraw + "/FORTUNE");
        var won = (draw.Child("won").AsString() ?? "").Split(',').Select((f, k) => (f, k)).Where(c => c.f == "1").Select(c => c.k).ToList();
        Assert.Single(won);
        var bag = Bag(Record("item/inventorySlot"));
        var cell = layout.Cells[won[0]];
        var expected = new Dictionary<string, long> { ["ENERGY002"] = 5 * 2 + 2, ["IRON"] = 10 };
        expected[cell.Code] = expected.GetValueOrDefault(cell.Code) + cell.Amount;
        // What is left beyond those is one card of the wheel, and the keys are spent.
        var rest = bag.ToDictionary(e => e.Key, e => e.Value - expected.GetValueOrDefault(e.Key)).Where(e => e.Value != 0).ToList();
        var card = Assert.Single(rest);
        Assert.Contains((card.Key, (int)card.Value), layout.Cards);
        Assert.True(expected.All(e => bag.GetValueOrDefault(e.Key) >= e.Value), "The bag lacks what the pack, the goals and the draw paid: " + string.Join(", ", bag));
    }

    static void Write(DatabaseClient client, string path, object value) => client.Reference(path).SetValue(value).GetAwaiter().GetResult();

    static readonly string ComboClaims = "counter/combo_event/" + ComboEvents.Shipped[0].promotionName + "/claims";

    /// <summary>The units of each item code in the stored bag (slots "CODE|count|…").</summary>
    static Dictionary<string, long> Bag(DataSnapshot slots) =>
        slots.Children.Select(s => (s.AsString() ?? "").Split('|')).Where(f => f.Length > 1 && f[0].Length > 0)
            .GroupBy(f => f[0]).ToDictionary(g => g.Key, g => g.Sum(f => long.Parse(f[1], CultureInfo.InvariantCulture)));

    /// <summary>
    /// The same lobby headless at the window's size for a level-30 player with the catalogue: the idle bonus's
    /// window shown; the promotion window opened on each entry; the store's sheet, the reward popup and the
    /// video's close shown; the diamond shop on its diamond tab.
    /// </summary>
    static Layout Measure()
    {
        var points = new Dictionary<string, Vector2>();
        var paths = new Dictionary<string, string>();
        using var lobby = new HeadlessLobby(prepare: () =>
        {
            ItemPoolManager.instance!.itemPoolData = ItemPoolLoader.Load(File.ReadAllText(TestDatabase.FindInRepository("Content/item/ItemPool.json")));
            PlayerStatus.instance!.level_p = Level;
        });
        void Note(string name, SceneObject o)
        {
            lobby.Frames(3);
            Assert.True(o.ActiveInHierarchy, name + " does not show.");
            points[name] = HeadlessLobby.Centre(o);
            paths[name] = PathOf(o);
        }
        SceneObject At(string path) => SceneObject.FindByPath(path) ?? throw new InvalidOperationException("No " + path);

        var idle = At("Lobby Windows/" + AfkBonusLayout.ObjectName).Children.Single(c => c.Name == "Window");
        idle.SetActive(true);
        lobby.Frames(30);
        Note("idle claim", At(PathOf(idle) + "/Body/Claim"));
        Note("idle close", At(PathOf(idle) + "/Close"));
        idle.SetActive(false);

        // The headless player's level is its own load's: the button shows where a level-30 player's does.
        var button = LobbyHud.Find(PromotionWindow.ButtonPath)!;
        button.SetActive(true);
        Note("promotion", button);
        var promotion = PromotionWindow.instance!;
        promotion.OpenWindow();
        lobby.Frames(30);
        for (var i = 0; i < promotion.promotionList.Count; i++)
        {
            var entry = promotion.promotionList[i];
            Note("tab " + i.ToString(CultureInfo.InvariantCulture), entry.showObject[0]);
            promotion.Selected(i);
            var panel = entry.showObject[1];
            if (i == 0) Note("buy", panel.GetBehaviour<SellPromotion>()!.button!.Owner);
            if (panel.GetBehaviour<DiamondComboPromotion>() is { } combo)
                for (var k = 0; k < 2; k++) Note("goal " + k.ToString(CultureInfo.InvariantCulture), combo.rows[k].Claim.Owner);
            if (panel.GetBehaviour<RandomItemPromotion>() is { } lucky) Note("draw", lucky.randomBTN!.Owner);
            if (panel.GetBehaviour<Event_SpiningRandomItem>() is { } wheel) Note("spin", wheel.randomBTN!.Owner);
        }
        Assert.Equal(6, promotion.promotionList.Count);
        Note("promotion close", At(PathOf(promotion.window!) + "/Close"));
        promotion.CloseWindow();
        lobby.Frames(3);

        var sheet = SceneObject.FindBehaviour<StoreDialogPanel>()!;
        sheet.window!.SetActive(true);
        Note("pay", At(StoreDialogPanel.CanvasName + "/Sheet/Payment/Content/Pay"));
        sheet.window.SetActive(false);

        Note("diamond shop", Currency_Hud.instance!.diamondShopButton!.Owner);
        var shop = DiamondShop_window.instance!;
        shop.OpenWindow_tab_diamond();
        lobby.Frames(30);
        var diamond = "Lobby Windows/" + DiamondShopLayout.ObjectName + "/Window/";
        Note("diamond tab", At(diamond + DiamondShopLayout.TabsPath + "btn tab diamond"));
        Note("watch", At(PathOf(SceneObject.FindBehaviour<ADS_Reward>(true)!.freeDiamondBTN!) + "/Watch"));
        Note("diamond close", At(diamond + "Close"));
        shop.CloseWindow();
        lobby.Frames(3);

        AdVideoPanel.Ensure();
        AdVideoPanel.instance!.panel!.SetActive(true);
        Note("video close", At(AdVideoPanel.CanvasName + "/Video/Close"));
        AdVideoPanel.instance.panel.SetActive(false);

        var popup = RewardManager.instance!;
        popup.ShowPaid(RewardType.Diamond, null, 5);
        popup.Fetch(2);
        lobby.Frames(30);
        points[Popup] = new Vector2(640, 360);
        Assert.Equal(PopupPath, lobby.Click(points[Popup]) is { } reached ? PathOf(reached) : null);
        paths[Popup] = PopupPath;
        static List<(string, int)> Lines(RandomData table) => [.. table.randomList.Select(r => (r.itemData!.itemCode, r.AMOUNT))];
        return new Layout(points, paths, Lines(PromotionDraws.LuckyDraw.Table(PromotionDraws.CellsTable)), Lines(PromotionDraws.Wheel.Table(PromotionDraws.CardsTable)));
    }
}
