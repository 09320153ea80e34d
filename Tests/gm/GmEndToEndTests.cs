using System.Numerics;
using System.Text.Json;
using Game.gm;
using Game.gm.server;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.ui;
using Game.social.mail;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Tests.Database;
using Tests.Desktop;
using Tests.shell.signin;
using static Tests.Desktop.ScreenCheck;

namespace Tests.gm;

/// <summary>
/// The GM tool in the game's window under Xvfb, started with --gm on a data folder whose database holds a game
/// master's account, a player's account, a day of purchase logs and the buyers' records: the player's account
/// stays on the sign-in box with its message; the game master signs in, walks down to the day's purchase and
/// back up a level, opens the purchase's buyer in the character viewer, turns its pages, searches another
/// character by name, goes through every tab, sends the compensation mail to the two players of the list file at
/// the tool's own path, checks a record and copies it over another after saying yes. Every button is pressed
/// with the pointer, and the click trace shows that the press reached it; the mails, the copy and their audit
/// lines are in the database afterwards. Where each control lies is worked out from the same scene laid out
/// headless at the window's size.
/// </summary>
[Trait("Category", "EndToEnd")]
public class GmEndToEndTests : ProbeFixture
{
    const string Day = "2024-10-1";
    const string Campaign = "e2e-campaign";

    /// <summary>Where a control lies on the screen and, for one that takes clicks, the path the click trace names it by.</summary>
    sealed record Control(Vector2 At, string Path);

    [Fact]
    public void A_game_master_finds_a_purchase_sees_its_buyer_mails_a_list_and_copies_a_record_and_a_player_is_refused()
    {
        var controls = Controls();
        Seed();
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(Folder, "Assets", "Resources")).FullName, "test.txt"), "hero, bee\n");

        using (var game = GameWindow.LaunchOnOwnDisplay(Folder, GmScene.SceneName, new Vector2(80, 680), null, "--gm", "--frames", "100000"))
        {
            var presses = new Dictionary<string, int>();
            // A press of a button, a toggle or a dropdown, and the trace's word that the click reached it.
            void Press(string name)
            {
                var path = LobbyDevScene.ClickLine + controls[name].Path;
                var before = GameWindow.Count(game.Game.Output, path);
                game.Click(controls[name].At);
                Assert.True(game.Logged(path, before + 1, TimeSpan.FromSeconds(20)), $"The press of {name} did not reach it. Output:\n{game.Game.Output}");
            }
            void Type(string field, string text)
            {
                game.Click(controls[field].At);
                // Select all, the chord held past a frame, then the text, each character waited for.
                game.Run("keydown", "ctrl", "keydown", "a", "sleep", "0.2", "keyup", "a", "keyup", "ctrl");
                game.Type(text);
            }
            void SignIn(string email, string password)
            {
                Type("Email", email);
                Type("Password", password);
                Press("Sign In");
            }

            using (var box = game.Shot()) Assert.True(Changed(box, Blank(), 420, 200, 860, 520) > 500, "The sign-in box does not show.");
            SignIn(GmWorld.PlayerEmail, GmWorld.PlayerPassword);
            game.WaitFor("The signed-in account is not a game master: " + ServerOperations.NotGameMasterText);
            using (var refused = game.Shot()) Assert.True(Changed(refused, Blank(), 420, 200, 860, 520) > 500, "The sign-in box went away for a player's account.");
            Assert.DoesNotContain("GM tools open", game.Game.Output);

            SignIn(GmWorld.GmEmail, GmWorld.GmPassword);
            game.WaitFor("GM tools open for ");
            game.WaitFor("Purchase logs: 1 days.");
            using (game.Shot()) { }
            Press("Card");
            game.WaitFor($"Purchase logs of {Day}: 1 servers.");
            Press("Card");
            Press("Back");
            Press("Card");
            Press("Card");
            Press("Purchase");
            using (game.Shot()) { }
            Press("Character");
            game.WaitFor("Character viewer: Hero (hero) on server 0.");
            using (game.Shot()) { }
            Press("Tab Storage 1");
            Press("Tab Bag");

            Press("Mode");
            Press("Mode Name");
            Type("UID", "Bee");
            Press("Search");
            game.WaitFor("Character viewer: Bee (bee) on server 0.");
            using (game.Shot()) { }

            Press("Tab Purchase Logs");
            Assert.True(game.Logged("Purchase logs: 1 days.", 2, TimeSpan.FromSeconds(20)), "The purchase logs did not load again.");
            Press("Tab Characters");
            Press("Tab Mail & Copy");
            Type("Campaign", Campaign);
            Press("Send");
            game.WaitFor("2 sent, 0 not sent, of 2.");

            Type("Source Server", "0");
            Type("Source", "Bee");
            Press("By Name");
            Type("Target Server", "1");
            Type("Target", "alt");
            Press("Check");
            game.WaitFor("Found Bee (bee)");
            Press("Copy");
            game.WaitFor("Replace the record of Alt (alt) on server 2 with the record of bee?");
            using (game.Shot()) { }
            Press("Yes");
            game.WaitFor("Complete, backup ");
            using (game.Shot()) { }
            Assert.DoesNotContain(GmWorld.GmPassword, game.Game.Output);
            Assert.DoesNotContain(GmWorld.PlayerPassword, game.Game.Output);
        }

        using var host = DatabaseHost.Open(Folder, TestDatabase.GameRules());
        var op = host.OperatorClient;
        foreach (var uid in new[] { "hero", "bee" })
            Assert.Equal(MailData.GIFT, SignInWorld.Wait(op.Reference(DatabasePaths.UserMail("0", uid, GmOperations.MailKey(Campaign)) + "/mailType").GetValueAsync()).AsInt());
        Assert.Equal("Bee", SignInWorld.Wait(op.Reference(DatabasePaths.User("1", "alt") + "/" + DatabasePaths.CharacterName).GetValueAsync()).AsString());
        var audit = SignInWorld.Wait(op.Reference(DatabasePaths.GmAudit).GetValueAsync());
        Assert.Equal([GmOperations.CopyAction, GmOperations.MailAction, GmOperations.MailAction],
            audit.Children.SelectMany(d => d.Children).Select(l => l.Child("action").AsString()).Order());
    }

    static SkiaSharp.SKBitmap Blank()
    {
        var blank = new SkiaSharp.SKBitmap(1280, 720);
        blank.Erase(SkiaSharp.SKColor.Parse("#1E1B3A"));
        return blank;
    }

    /// <summary>The game's own database in the data folder: the two accounts, the game master's role, a day of logs and the players.</summary>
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
                [DatabasePaths.User("1", "alt")] = Record("Alt", "KM0004|1|", "IRON|2|"),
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

    /// <summary>Where the controls lie in a 1280x720 window: the scene laid out headless, each tool opened as the test opens it.</summary>
    static Dictionary<string, Control> Controls()
    {
        using var gm = new GmWorld();
        gm.Set(DatabasePaths.LogDayNode(Day) + "/0/complete/14:05:09 : hero", "vyr_600_diamond Android : order-7 Hero");
        gm.Character("0", "hero", "Hero");
        gm.Open();
        gm.Frames(30);
        var controls = new Dictionary<string, Control>();
        void Note(string name, SceneObject o) => controls[name] = new Control(Centre((RectTransform)o.Transform), PathOf(o));

        var login = gm.Login.parts!;
        Note("Email", login.Email.Owner);
        Note("Password", login.Password.Owner);
        Note("Sign In", login.SignIn.Owner);
        gm.SignInAsGm();
        for (var i = 0; i < gm.Tabs.buttons.Count; i++) Note("Tab " + GmScene.TabNames[i], gm.Tabs.buttons[i].Owner);

        var logs = gm.Logs;
        gm.World.StepUntil(() => !logs.Loading, "the days");
        gm.Frames(5);
        Note("Card", logs.parts!.List.ActiveCells[0].Owner);
        logs.Click(0);
        gm.World.StepUntil(() => !logs.Loading, "the day");
        gm.Frames(5);
        Note("Back", logs.parts.Back.Owner);
        logs.Click(0);
        logs.Click(0);
        gm.Frames(5);
        Note("Purchase", logs.parts.List.ActiveCells[0].Owner);
        logs.Click(0);
        gm.Frames(5);
        Note("Character", logs.parts.ViewBox.Character.Owner);

        logs.OpenCharacterView();
        var viewer = gm.Viewer;
        gm.World.StepUntil(() => viewer.ShownUid == "hero", "the buyer");
        gm.Frames(5);
        foreach (var tab in viewer.parts!.PageTabs) Note(tab.Owner.Name, tab.Owner);
        Note("Mode", viewer.dropdown!.Owner);
        Note("UID", viewer.UID_text!.Owner);
        Note("Search", SceneObject.FindBehaviour<GM_TapManager>()!.panels[1].Find("Search")!);
        viewer.dropdown.Show();
        gm.Frames(2);
        Note("Mode Name", viewer.dropdown.RectTransform.Canvas!.Owner.Find("Dropdown List")!.GetBehavioursInChildren<Button>().Single(b => b.Owner.Name.EndsWith(": Name", StringComparison.Ordinal)).Owner);
        viewer.dropdown.Hide();

        gm.Tabs.Select(2);
        gm.Frames(5);
        var mail = gm.Mail.parts!;
        Note("Campaign", mail.Campaign.Owner);
        Note("Send", mail.Send.Owner);
        var copy = gm.Copy;
        Note("Source Server", copy.server!.Owner);
        Note("Source", copy.id1!.Owner);
        Note("By Name", copy.userName!.Owner);
        Note("Target Server", copy.target_server!.Owner);
        Note("Target", copy.id2!.Owner);
        Note("Copy", copy.parts!.Copy.Owner);
        Note("Check", copy.parts.Check.Owner);
        Warning_Window.ShowWarning("?", WarningAction.YesNoRed, null, "Copy");
        gm.Frames(5);
        Note("Yes", Warning_Window.warning!.parts!.RedQuestion.Button.Owner.Parent!);
        return controls;
    }

    static Vector2 Centre(RectTransform rect)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;
}
