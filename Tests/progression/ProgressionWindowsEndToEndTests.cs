using System.Numerics;
using Game.progression.battlepass;
using Game.progression.loginbonus;
using Game.progression.vip;
using Game.shell.dev;
using Platform.Engine;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;

namespace Tests.progression;

/// <summary>
/// The VIP window, the battle pass and the seven-day login bonus in the game's own window under Xvfb, each
/// opened from its HUD button and driven by real clicks on its tabs, a day not yet reached and its close: a
/// click on each control reaches that control, not the HUD or the village behind the window. Where each
/// control lies is worked out from the same lobby laid out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class ProgressionWindowsEndToEndTests : ProbeFixture
{
    const string Vip = "Lobby Windows/" + VIP_windowLayout.ObjectName + "/Window/";
    const string Pass = "Lobby Windows/" + BattlePassLayout.ObjectName + "/Window/";
    const string Login = "Lobby Windows/" + BonusLoginLayout.ObjectName + "/Window/";
    const string LoginButton = "Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/btn_7_Day";

    /// <summary>The clicks in order, each by its path, which the game must report.</summary>
    static readonly string[] script =
    [
        VIP_window.ButtonPath, Vip + "Tiers/Tier 2", Vip + "Tiers/Tier 10", Vip + "Tiers/Tier 1", Vip + "Close",
        BattlePassWindow.HudButtonPath, Pass + "Tab Missions", Pass + "Mission Page/Weeks/Week 4", Pass + "Mission Page/Weeks/Week 1",
        Pass + "Tab Rewards", Pass + "Close",
        LoginButton, Login + "Content/Days/Day 7", Login + "Close",
    ];

    [Fact]
    public void A_click_on_each_control_of_the_progression_windows_reaches_it()
    {
        var points = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        LobbyClicks.Play(started, script.Select(s => (s, s)), points);
    }

    /// <summary>Where each control of the script lies on a 1280x720 screen: the lobby built headless, each
    /// window opened as the script opens it.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby();
        IEnumerable<string> Targets(string prefix) => script.Where(s => s.StartsWith(prefix, StringComparison.Ordinal)).Distinct();
        foreach (var path in Targets("Canvas GUI Lobby")) lobby.Note(path);
        var vip = SceneObject.FindBehaviour<VIP_window>()!;
        lobby.Measure(vip.OpenWindow, vip.CloseWindow, Targets(Vip));
        var pass = SceneObject.FindBehaviour<BattlePassWindow>()!;
        lobby.Measure(pass.OpenWindow, () => { }, Targets(Pass + "Tab"));
        lobby.Measure(() => pass.SwitchTab(1), pass.CloseWindow, Targets(Pass).Where(p => !p.Contains("/Tab ", StringComparison.Ordinal)));
        var login = SceneObject.FindBehaviour<BonusLoginWindow>()!;
        lobby.Measure(login.OpenWindow, login.CloseWindow, Targets(Login));
        return lobby.Points;
    }
}
