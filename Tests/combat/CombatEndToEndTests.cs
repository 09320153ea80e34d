using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Tests.Desktop;
using Xunit.Abstractions;
using static Tests.Desktop.ScreenCheck;

namespace Tests.combat;

/// <summary>The developer battle in the game's window under Xvfb: a hero fights the first waves, a click on
/// the class buttons swaps it for an archer, and the frame shows the fight with its HP bars.</summary>
[Trait("Category", "EndToEnd")]
public class CombatEndToEndTests : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(60);

    static string App => typeof(App.Program).Assembly.Location;

    [Fact]
    public void The_developer_battle_fights_waves_and_its_buttons_change_the_hero()
    {
        var shot = Path.Combine(Folder, "battle.png");
        // The first press goes to the sky.
        using var started = GameWindow.StartBattleOnOwnDisplay(Folder, "Dev_Combat", new Vector2(640, 250), null, "--frames", "1800", "--screenshot", shot);
        var game = started.Game;
        Assert.True(WaitFor(game, "Dev battle: wave 1 in the meadow.", wait), "The battle did not start. Output:\n" + game.Output);
        started.Click(new Vector2(434, 630));
        Assert.True(WaitFor(game, "Dev battle: the hero is now the Archer Hero.", wait), "The class button did not answer. Output:\n" + game.Output);

        // The run ends by itself after its frames, however slowly they come.
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(3)) == 0, "The game did not end cleanly. Output:\n" + game.Output);
        // No behaviour threw and the content read whole (the patch server of a test run may complain; it is not asked here).
        Assert.DoesNotContain(" failed: ", game.Output);
        Assert.DoesNotContain("Combat content", game.Output);
        using var bitmap = ReadScreenshot(shot, game);
        // The hero's green HP bar floats over the fight, and the ground holds figures, not only backdrop.
        var green = SKColor.Parse("#4CC38A");
        var barPixels = 0;
        for (var y = 250; y < 480; y++)
            for (var px = 200; px < 900; px++)
                if (Close(bitmap.GetPixel(px, y), green)) barPixels++;
        Assert.True(barPixels > 60, $"No HP bar of the player's side ({barPixels} bar pixels).");
    }

    /// <summary>Waits for a log line of the game (its lines carry a time stamp before the text).</summary>
    internal static bool WaitFor(ProbeProcess game, string text, TimeSpan timeout) => game.WaitForLines(text, 1, timeout);

    static bool Close(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 60;
}

/// <summary>Not a timed test: run with --filter "Category=Benchmark" (in Release) to print the figure. The
/// benchmark fight in the window under Xvfb, with its numbers, effects, HP bars and buff rows.</summary>
[Trait("Category", "Benchmark")]
public class CombatWindowBenchmark(ITestOutputHelper output) : ProbeFixture
{
    [Fact]
    public void Frames_per_second_of_one_hero_against_fifty_monsters_in_the_window()
    {
        using var x = XvfbServer.Start();
        using var game = ProbeProcess.StartProgram(typeof(App.Program).Assembly.Location, Folder, Display(x), "--scene", "Dev_CombatBench", "--frames", "100000");
        Assert.True(CombatEndToEndTests.WaitFor(game, "Combat benchmark:", TimeSpan.FromMinutes(2)), "The benchmark did not report. Output:\n" + game.Output);
        var line = game.Output.Split('\n').First(l => l.Contains("Combat benchmark:"));
        output.WriteLine(line[line.IndexOf("Combat benchmark:", StringComparison.Ordinal)..]);
        var fps = double.Parse(line.Split("Combat benchmark: ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
        Assert.True(fps > 0);
    }
}
