using System.Numerics;
using Game.lobby;
using Game.progression;
using Game.progression.quests;
using Game.shell.dev;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using SkiaSharp;
using Tests.Database;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;

namespace Tests.progression.quests;

/// <summary>
/// The quest window in the game's own window under Xvfb: the developer lobby's player has finished the
/// daily hunt; the HUD's quest button opens the window, the hunt's card (first, as the furthest along) takes
/// the claim, and a screenshot shows its claim button gone grey, the next level's goal being far off. Then
/// each page's tab and combo step and the window's close take a real click each, not the HUD or the village
/// behind the window. Where the buttons lie is worked out from the same lobby laid out headless at the
/// window's size.
/// </summary>
[Trait("Category", "EndToEnd")]
public class QuestWindowEndToEndTests : ProbeFixture
{
    const string Window = "Lobby Windows/" + QuestWindowLayout.ObjectName + "/Window/";
    const string Pages = Window + "Pages/";
    const string Card = Pages + "Daily Page/Cards/Viewport/Content/Quest Card(Clone)";

    /// <summary>The clicks after the claim, each by its path, which the game must report: the other pages, a
    /// combo step of each period (below its goal, so it pays nothing), the daily page again and the close.</summary>
    static readonly string[] pages =
    [
        Pages + "Tabs/Weekly", Pages + "Weekly Page/Combo/Steps/Step 0", Pages + "Tabs/Adventure",
        Pages + "Tabs/Daily", Pages + "Daily Page/Combo/Steps/Step 0", Window + "Close",
    ];

    /// <summary>Where to press the HUD's quest button and the first card's claim button, a point of that
    /// button's face beside its label, and where the clicks on the pages lie.</summary>
    static (Vector2 Button, Vector2 Claim, Vector2 Face, Dictionary<string, Vector2> Pages) ClickPoints()
    {
        QuestManagerInLobby.DefinitionSource = () => File.ReadAllText(TestDatabase.FindInRepository("Content/item/QuestData.json"));
        try
        {
            using var lobby = new HeadlessLobby(frames: 60);
            var button = HeadlessLobby.Centre(LobbyHud.Find(ProgressionWindows.QuestButton)!);
            QuestWindow.instance!.OpenWindow();
            lobby.Frames(30);
            var claim = QuestWindow.instance.content_Fenlo!.GetChild(0).GetChild(3);
            var r = ((RectTransform)claim.Transform).ScreenRect;
            var (claimAt, face) = (HeadlessLobby.Centre(claim), new Vector2(r.X + 12, r.Y + r.Height / 2));
            // The pages are measured after the claim's card: a page drawn anew makes new cards.
            var window = QuestWindow.instance!;
            foreach (var (page, prefix) in new[] { (0, Pages + "Daily Page"), (1, Pages + "Weekly Page"), (2, Pages + "Tabs") })
            {
                window.SwitchTap(page);
                lobby.Frames(3);
                foreach (var path in pages.Where(p => p.StartsWith(prefix, StringComparison.Ordinal) || p == Window + "Close")) lobby.Note(path);
            }
            window.CloseWindow();
            return (button, claimAt, face, lobby.Points);
        }
        finally
        {
            QuestManagerInLobby.DefinitionSource = null;
        }
    }

    [Fact]
    public void The_quest_button_opens_the_window_a_finished_daily_quest_is_claimed_and_each_page_and_the_close_take_a_click()
    {
        var (button, claim, face, points) = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        var game = started.Game;

        started.Click(button);
        started.WaitFor(LobbyDevScene.ClickLine + "Canvas GUI Lobby/Panel/pn right/btn Quest", $"The click on the quest button at {button}");
        // The screenshot is drawn after the click that opened the window.
        using (var open = started.Shot())
        {
            var c = open.GetPixel((int)face.X, (int)face.Y);
            Assert.True(c.Green > 150 && c.Red < 150, $"The finished quest's claim button is not green ({c}). Output:\n{game.Output}");
        }

        started.Click(claim);
        started.WaitFor(LobbyDevScene.ClickLine + Card + "/Claim", $"The click on the claim button at {claim}");
        using var claimed = started.Shot();
        var after = claimed.GetPixel((int)face.X, (int)face.Y);
        Assert.True(Math.Abs(after.Red - after.Green) < 20 && Math.Abs(after.Green - after.Blue) < 30,
            $"After the claim the button is not grey ({after}). Output:\n{game.Output}");
        Assert.DoesNotContain("Message box: ", game.Output);

        LobbyClicks.Play(started, pages.Select(p => (p, p)), points);
        Assert.DoesNotContain("Message box: ", game.Output);
    }
}
