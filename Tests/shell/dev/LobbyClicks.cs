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
    /// waiting <paramref name="pause"/> milliseconds after each click for what it opened to finish opening.
    /// The targets <paramref name="arriving"/> names are the first of a scene just loaded: the transition's
    /// panel takes every tap until it has faded out, so a click there that reaches nothing is made again.
    /// </summary>
    public static void Play(GameWindow started, IEnumerable<(string Target, string Reached)> script, IReadOnlyDictionary<string, Vector2> points,
        Func<string, int>? pause = null, Func<string, bool>? arriving = null)
    {
        var game = started.Game;
        var seen = Of(game.Output).Count;
        foreach (var (target, reached) in script)
        {
            var at = points[target];
            var patient = arriving?.Invoke(target) ?? false;
            var giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(patient ? 40 : 10);
            do
            {
                started.Click(at);
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(patient ? 2 : 10);
                while (Of(game.Output).Count <= seen && DateTime.UtcNow < until) Thread.Sleep(50);
            }
            while (patient && Of(game.Output).Count <= seen && DateTime.UtcNow < giveUp);
            var clicks = Of(game.Output);
            Assert.True(clicks.Count > seen, $"The click on {target} at {at} reached nothing. Output:\n{game.Output}");
            Assert.True(clicks[seen] == reached, $"The click on {target} at {at} reached \"{clicks[seen]}\", not \"{reached}\".");
            seen = clicks.Count;
            Thread.Sleep(pause?.Invoke(target) ?? 700);
        }
    }
}
