using System.Numerics;
using System.Text.Json;
using Game.gm;
using Game.gm.logs;
using Game.gm.server;
using Game.shell.data;
using Game.social.mail;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Layout;
using Tests.Database;
using Tests.Desktop;
using Tests.shell.signin;
using static Tests.Desktop.ScreenCheck;

namespace Tests.gm;

/// <summary>
/// The GM tool in the game's window under Xvfb, started with --gm on a data folder whose database holds a game
/// master's account, a player's account, a day of purchase logs and the buyers' records: the player's account
/// stays on the sign-in box with its message; the game master signs in, opens the day's purchase, its buyer in
/// the character viewer, and sends the compensation mail to the two players of the list file at the tool's own
/// path; the mails and their audit lines are in the database afterwards. Where each control lies is worked out
/// from the same scene laid out headless at the window's size.
/// </summary>
[Trait("Category", "EndToEnd")]
public class GmEndToEndTests : ProbeFixture
{
    const string Day = "2024-10-1";
    const string Campaign = "e2e-campaign";

    [Fact]
    public void A_game_master_finds_a_purchase_sees_its_buyer_and_mails_a_list_and_a_player_is_refused()
    {
        var points = ClickPoints();
        Seed();
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(Folder, "Assets", "Resources")).FullName, "test.txt"), "hero, bee\n");

        using var x = XvfbServer.Start();
        using (var game = GameWindow.Launch(Folder, x, GmScene.SceneName, new Vector2(80, 680), new Dictionary<string, string?> { ["RPG_DEV_CLICK_TRACE"] = "true" }, "--gm", "--frames", "100000"))
        {
            using (var box = game.Shot()) Assert.True(Changed(box, Blank(), 420, 200, 860, 520) > 500, "The sign-in box does not show.");

            SignIn(game, points, GmWorld.PlayerEmail, GmWorld.PlayerPassword);
            game.WaitFor("The signed-in account is not a game master: " + ServerOperations.NotGameMasterText);
            using (var refused = game.Shot()) Assert.True(Changed(refused, Blank(), 420, 200, 860, 520) > 500, "The sign-in box went away for a player's account.");
            Assert.DoesNotContain("GM tools open", game.Game.Output);

            SignIn(game, points, GmWorld.GmEmail, GmWorld.GmPassword);
            game.WaitFor("GM tools open for ");
            game.WaitFor("Purchase logs: 1 days.");
            game.Click(points["Card"]);
            game.WaitFor($"Purchase logs of {Day}: 1 servers.");
            game.Click(points["Card"]);
            Thread.Sleep(400);
            game.Click(points["Card"]);
            Thread.Sleep(400);
            game.Click(points["Card"]);
            Thread.Sleep(400);
            using (game.Shot()) { }
            game.Click(points["Character"]);
            game.WaitFor("Character viewer: Hero (hero) on server 0.");
            using (game.Shot()) { }

            game.Click(points["Tab Mail & Copy"]);
            Thread.Sleep(400);
            game.Click(points["Campaign"]);
            game.Run("sleep", "0.3", "type", "--delay", "60", Campaign);
            game.Click(points["Send"]);
            game.WaitFor("2 sent, 0 not sent, of 2.");
            using (game.Shot()) { }
            Assert.DoesNotContain(GmWorld.GmPassword, game.Game.Output);
            Assert.DoesNotContain(GmWorld.PlayerPassword, game.Game.Output);
        }

        using var host = DatabaseHost.Open(Folder, TestDatabase.GameRules());
        foreach (var uid in new[] { "hero", "bee" })
            Assert.Equal(MailData.GIFT, SignInWorld.Wait(host.OperatorClient.Reference(DatabasePaths.UserMail("0", uid, GmOperations.MailKey(Campaign)) + "/mailType").GetValueAsync()).AsInt());
        var audit = SignInWorld.Wait(host.OperatorClient.Reference(DatabasePaths.GmAudit).GetValueAsync());
        Assert.Equal(2, audit.Children.Sum(d => d.ChildrenCount));
    }

    static void SignIn(GameWindow game, Dictionary<string, Vector2> points, string email, string password)
    {
        game.Click(points["Email"]);
        game.Run("sleep", "0.3", "keydown", "ctrl", "keydown", "a", "sleep", "0.2", "keyup", "a", "keyup", "ctrl", "sleep", "0.2", "type", "--delay", "60", email);
        game.Click(points["Password"]);
        game.Run("sleep", "0.3", "type", "--delay", "60", password);
        game.Click(points["Sign In"]);
    }

    static SkiaSharp.SKBitmap Blank()
    {
        var blank = new SkiaSharp.SKBitmap(1280, 720);
        blank.Erase(SkiaSharp.SKColor.Parse("#1E1B3A"));
        return blank;
    }

    /// <summary>The game's own database in the data folder: the two accounts, the game master's role, a day of logs and the buyers.</summary>
    void Seed()
    {
        var sessions = Path.Combine(Folder, "seeding");
        Directory.CreateDirectory(sessions);
        DataPaths.UseFolder(sessions);
        try
        {
            using var host = DatabaseHost.Open(Folder, TestDatabase.GameRules());
            using var client = DatabaseClient.ForHost(host);
            var signIn = new ServerSignInService(() => client);
            client.TokenSource = () => signIn.DatabaseToken;
            foreach (var (email, password) in new[] { (GmWorld.GmEmail, GmWorld.GmPassword), (GmWorld.PlayerEmail, GmWorld.PlayerPassword) })
            {
                SignInWorld.Wait(signIn.CreateUserWithEmailAsync(email, password));
                signIn.SignOut();
            }
            var op = host.OperatorClient;
            SignInWorld.Wait(op.CallAsync<JsonElement>(SignInCalls.SetRole, new { account = GmWorld.GmEmail, role = DatabaseHost.GameMasterRole }));
            SignInWorld.Wait(op.Root.UpdateChildren(new Dictionary<string, object?>
            {
                [DatabasePaths.ServerCount] = 12,
                [DatabasePaths.LogDayNode(Day) + "/0/complete/14:05:09 : hero"] = "vyr_600_diamond Android : order-7 Hero",
                [DatabasePaths.User("0", "hero")] = Record("Hero", "SM0012|1|ATK!2|", "IRON|12|"),
                [DatabasePaths.User("0", "bee")] = Record("Bee", "KM0004|1|", "IRON|1|"),
            }));
        }
        finally { DataPaths.UseFolder(null); }
    }

    static Dictionary<string, object?> Record(string name, string weapon, string bag) => new()
    {
        ["status"] = new Dictionary<string, object?> { ["characterName"] = name, ["level"] = 30, ["face_index"] = 3, ["hair_index"] = 4 },
        ["item"] = new Dictionary<string, object?>
        {
            ["itemSlot"] = new List<object> { "", "", "", weapon, "AD0006|1|", "", "", "", "" },
            ["fashionSlot"] = new List<object> { "HAT_PIRATE|1|" },
            ["inventorySlot"] = new List<object> { bag },
        },
    };

    /// <summary>Where the controls lie in a 1280x720 window: the scene laid out headless, the tools opened as the test opens them.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var gm = new GmWorld();
        gm.Set(DatabasePaths.LogDayNode(Day) + "/0/complete/14:05:09 : hero", "vyr_600_diamond Android : order-7 Hero");
        gm.Open();
        gm.Frames(30);
        var points = new Dictionary<string, Vector2>();
        var login = gm.Login.parts!;
        Note(points, "Email", login.Email.RectTransform);
        Note(points, "Password", login.Password.RectTransform);
        Note(points, "Sign In", login.SignIn.RectTransform);
        gm.SignInAsGm();
        var logs = gm.Logs;
        gm.World.StepUntil(() => !logs.Loading, "the days");
        gm.Frames(30);
        Note(points, "Card", (RectTransform)logs.parts!.List.ActiveCells[0].Transform);
        logs.Click(0);
        gm.World.StepUntil(() => !logs.Loading, "the day");
        logs.Click(0);
        logs.Click(0);
        logs.Click(0);
        gm.Frames(10);
        Note(points, "Character", logs.parts.ViewBox.Character.RectTransform);
        Note(points, "Tab Mail & Copy", gm.Tabs.buttons[2].RectTransform);
        gm.Tabs.Select(2);
        gm.Frames(10);
        Note(points, "Campaign", gm.Mail.parts!.Campaign.RectTransform);
        Note(points, "Send", gm.Mail.parts.Send.RectTransform);
        return points;
    }

    static void Note(Dictionary<string, Vector2> points, string name, RectTransform rect)
    {
        var r = rect.ScreenRect;
        points[name] = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
