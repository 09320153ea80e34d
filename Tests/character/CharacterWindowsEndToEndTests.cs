using System.Numerics;
using Game.character;
using Game.shell.dev;
using Tests.Desktop;

namespace Tests.character;

/// <summary>
/// The forge in the game's window under Xvfb, open over the lobby's HUD in the developer scene that logs the
/// path of every object a click reaches: the forge's upgrade button takes its click (the upgrade is made);
/// once the forge is closed by its own close button, the same spot no longer reaches the forge.
/// </summary>
[Trait("Category", "EndToEnd")]
public class CharacterWindowsEndToEndTests : ProbeFixture
{
    const string Forge = "Lobby Windows/Craft Window/Window/";
    const string UpgradeButton = Forge + "Panel Upgrade/Panel/Panel/Item Details/Buttons/Upgrade Button";
    const string Upgraded = "Forge: the upgrade of SM0005 from +0 succeeded.";
    static readonly Vector2 upgradeAt = new(377, 646);
    static readonly Vector2 closeAt = new(1245, 108);

    [Fact]
    public void The_forge_takes_its_own_clicks_over_the_lobby_hud()
    {
        using var x = XvfbServer.Start();
        using var started = GameWindow.Start(Folder, x, CharacterDevScene.SceneName, new Vector2(640, 715), null, "--frames", "100000");
        var game = started.Game;

        started.Click(upgradeAt);
        WaitFor(game, () => Clicks(game.Output).Count >= 1);
        Assert.Equal(LobbyDevScene.ClickLine + UpgradeButton, Clicks(game.Output)[0]);
        WaitFor(game, () => game.Output.Contains(Upgraded));

        started.Click(closeAt);
        WaitFor(game, () => Clicks(game.Output).Count >= 2);
        Assert.Equal(LobbyDevScene.ClickLine + Forge + "Frame/Close", Clicks(game.Output)[1]);
        Thread.Sleep(700);
        started.Click(upgradeAt);
        WaitFor(game, () => Clicks(game.Output).Count >= 3 || game.Output.Contains("coming soon", StringComparison.OrdinalIgnoreCase), allowTimeout: true);
        Assert.DoesNotContain(Clicks(game.Output).Skip(2), c => c.StartsWith(LobbyDevScene.ClickLine + Forge, StringComparison.Ordinal));
    }

    static void WaitFor(ProbeProcess game, Func<bool> done, bool allowTimeout = false)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!done() && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.True(allowTimeout || done(), "The game did not answer the click. Output:\n" + game.Output);
    }

    static List<string> Clicks(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains(LobbyDevScene.ClickLine))
            .Select(l => l[l.IndexOf(LobbyDevScene.ClickLine, StringComparison.Ordinal)..]).ToList();
}
