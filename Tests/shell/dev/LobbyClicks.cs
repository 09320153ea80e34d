using System.Numerics;
using Game.shell.dev;
using Tests.Desktop;

namespace Tests.shell.dev;

/// <summary>The clicks a developer scene reports ("Click: " and the path of the object that took it), and a
/// script of clicks played in the game's window with each report checked.</summary>
internal static class LobbyClicks
{
    /// <summary>The paths the game reported, in order.</summary>
    public static List<string> Of(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains(LobbyDevScene.ClickLine))
            .Select(l => l[(l.IndexOf(LobbyDevScene.ClickLine, StringComparison.Ordinal) + LobbyDevScene.ClickLine.Length)..]).ToList();

    /// <summary>
    /// Clicks each target at its point and checks that the game reports the object the script names for it.
    /// Each click waits until the screen takes taps where the headless layout measured them (a scene's
    /// transition gone; for a target in the world, named without a path like a stand or one that
    /// <paramref name="inWorld"/> names, the view at rest as well), and is followed by a frame drawn after it, which shows what it opened. A click that reached
    /// nothing because the busy overlay met it is made again once the overlay has gone. Where
    /// <paramref name="settled"/> names a line for a target, the game must also have said it (a draw's cards all
    /// turned, say) before the next click. A click on a target <paramref name="arriving"/> names (the first of a
    /// scene just loaded, a window that comes with the server's answer) that reaches nothing is made again.
    /// </summary>
    public static void Play(GameWindow started, IEnumerable<(string Target, string Reached)> script, IReadOnlyDictionary<string, Vector2> points,
        Func<string, bool>? arriving = null, Func<string, string?>? settled = null, Func<string, bool>? inWorld = null)
    {
        var game = started.Game;
        var seen = Of(game.Output).Count;
        foreach (var (target, reached) in script)
        {
            var at = points[target];
            var patient = arriving?.Invoke(target) ?? false;
            var world = !target.Contains('/') || (inWorld?.Invoke(target) ?? false);
            var giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(patient ? 40 : 10);
            var line = settled?.Invoke(target);
            var said = line != null ? game.CountLines(line) : 0;
            while (true)
            {
                started.UntilIdle(view: world);
                var (busy, overlays) = (started.Busy, started.BusyCount);
                started.Click(at);
                // The trace logs the click in the frame that takes the release.
                started.NextFrame();
                if (Of(game.Output).Count > seen || (patient && DateTime.UtcNow > giveUp)) break;
                // A click that met the busy overlay (the server's answer to the last click still on its way) is
                // made again once the overlay has gone; one on what is still to come, again at once.
                if (patient) continue;
                if (!busy && started.BusyCount == overlays) break;
                started.UntilNotBusy();
            }
            var clicks = Of(game.Output);
            Assert.True(clicks.Count > seen, $"The click on {target} at {at} reached nothing. Output:\n{game.Output}");
            Assert.True(clicks[seen] == reached, $"The click on {target} at {at} reached \"{clicks[seen]}\", not \"{reached}\".");
            seen = clicks.Count;
            if (line != null) started.WaitFor(line, said + 1, $"After the click on {target}, \"{line}\"");
        }
    }
}
