using System.Numerics;
using Game.progression.battlepass;
using Game.shell.dev;
using Game.shell.ui;
using Game.shops.store;
using Platform.Engine;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;

namespace Tests.progression.battlepass;

/// <summary>
/// The store stand-in's payment sheet in the game's own window under Xvfb, as the battle pass's upgrade button
/// opens it, driven by real clicks: cancelled on its cancel button and on its close, each followed by the
/// failed purchase's notice, then paid on its pay button, after which the pass is bought and its window closes.
/// A click on each control reaches it, not the busy overlay under the sheet, the pass window or the HUD; the
/// pay button alone makes a purchase. Where each control lies is worked out from the same lobby laid out
/// headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class BattlePassPaymentEndToEndTests : ProbeFixture
{
    const string Pass = "Lobby Windows/" + BattlePassLayout.ObjectName + "/Window/";
    const string Upgrade = Pass + BattlePassWindow.UpgradeButton;
    const string Sheet = StoreDialogPanel.CanvasName + "/Sheet/Payment/";
    const string Notice = "Message Box/" + Warning_Window.PlainPanel + "/BG/Close";

    /// <summary>The clicks in order, each by its path, which the game must report.</summary>
    static readonly string[] script =
    [
        BattlePassWindow.HudButtonPath, Upgrade, Sheet + "Content/Cancel", Notice,
        Upgrade, Sheet + "Close", Notice,
        Upgrade, Sheet + "Content/Pay", Pass + "Close",
    ];

    /// <summary>The clicks on what comes only once the store or the server has answered: the sheet after the
    /// store's moment, the notice after the refusal, the pass window's close once the busy overlay over it has
    /// gone with the purchase. Until then a click there reaches nothing, and is made again.</summary>
    static bool Waits(string target, string before) =>
        before == Upgrade || target == Notice || before == Sheet + "Content/Pay";

    [Fact]
    public void A_click_on_each_control_of_the_payment_sheet_reaches_it_and_only_pay_buys_the_pass()
    {
        var points = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        for (var i = 0; i < script.Length; i++)
        {
            var waits = Waits(script[i], i > 0 ? script[i - 1] : "");
            LobbyClicks.Play(started, [(script[i], script[i])], points, arriving: _ => waits);
        }
        // The game's own analytics count one purchase: the paid one.
        var events = Path.Combine(Folder, "analytics", "events.jsonl");
        var purchases = File.Exists(events) ? File.ReadLines(events).Count(l => l.Contains("\"name\":\"purchase\"", StringComparison.Ordinal)) : 0;
        Assert.True(purchases == 1, $"{purchases} purchases were counted, not one. Output:\n{started.Game.Output}");
    }

    /// <summary>Where each control of the script lies on a 1280x720 screen: the lobby built headless, the pass
    /// window opened, the sheet and the notice shown over it.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby();
        lobby.Note(BattlePassWindow.HudButtonPath);
        var pass = SceneObject.FindBehaviour<BattlePassWindow>()!;
        pass.OpenWindow();
        lobby.Frames(30);
        lobby.Note(Upgrade);
        lobby.Note(Pass + "Close");
        var sheet = SceneObject.FindBehaviour<StoreDialogPanel>()!;
        lobby.Measure(() => sheet.window!.SetActive(true), () => sheet.window!.SetActive(false), script.Where(s => s.StartsWith(Sheet, StringComparison.Ordinal)).Distinct());
        lobby.Measure(() => Warning_Window.ShowWarning("A notice", WarningAction.None, null, "Close"), () => Warning_Window.warning!.Close(), [Notice]);
        pass.CloseWindow();
        return lobby.Points;
    }
}
