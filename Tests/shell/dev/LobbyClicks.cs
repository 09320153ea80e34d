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
    /// Clicks each target at its point and checks that the game reports the object the script names for it,
    /// then waits for a frame drawn after the click, which shows what it opened, and until the screen takes taps
    /// again (see <see cref="GameWindow.UntilIdle"/>); where
    /// <paramref name="settled"/> names a line for a target, the game must also have said it (a draw's cards all
    /// turned, say) before the next click. The targets <paramref name="arriving"/> names are the first of a scene
    /// just loaded: the click waits for the scene's transition to clear, and a click that still reaches nothing
    /// (a window that comes with the server's answer) is made again.
    /// </summary>
    public static void Play(GameWindow started, IEnumerable<(string Target, string Reached)> script, IReadOnlyDictionary<string, Vector2> points,
        Func<string, bool>? arriving = null, Func<string, string?>? settled = null)
    {
        var game = started.Game;
        var seen = Of(game.Output).Count;
        foreach (var (target, reached) in script)
        {
            var at = points[target];
            var patient = arriving?.Invoke(target) ?? false;
            if (patient) started.UntilTransitionCleared();
            var giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(patient ? 40 : 10);
            var line = settled?.Invoke(target);
            var said = line != null ? game.CountLines(line) : 0;
            var reports = 0;
            do
            {
                started.Click(at);
                // The trace logs the click in the frame that takes the release; what the click opened is drawn in
                // the frame after it, and what it set going (a busy overlay, the view turning) has ended.
                started.NextFrame();
                started.UntilIdle();
                reports = game.CountLines(LobbyDevScene.ClickLine);
            }
            while (patient && reports <= seen && DateTime.UtcNow < giveUp);
            var clicks = Of(game.Output);
            Assert.True(clicks.Count > seen, $"The click on {target} at {at} reached nothing. Output:\n{game.Output}");
            Assert.True(clicks[seen] == reached, $"The click on {target} at {at} reached \"{clicks[seen]}\", not \"{reached}\".");
            seen = clicks.Count;
            if (line != null) started.WaitFor(line, said + 1, $"After the click on {target}, \"{line}\"");
        }
    }
}
