using System.Numerics;
using static Tests.Desktop.ScreenCheck;

namespace Tests.Desktop;

/// <summary>The game's own window under Xvfb: the showcase scene takes a click and typed text.</summary>
[Trait("Category", "EndToEnd")]
public class ShowcaseEndToEndTests : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(40);

    [Fact]
    public void A_click_and_typed_text_take_effect_in_the_window()
    {
        var shot = Path.Combine(Folder, "showcase.png");
        // The first press goes to the empty corner.
        using var started = GameWindow.LaunchOnOwnDisplay(Folder, "Showcase", new Vector2(10, 10), null, "--showcase", "--frames", "600", "--screenshot", shot);
        var game = started.Game;
        // The "Click me" button, then the name field, each press waited for until the game has taken it; the
        // test then checks that exactly one click counted.
        started.Click(new Vector2(304, 246));
        Assert.True(game.WaitForLines("showcase: button clicked 1", 1, wait), "The button did not take the click. Output:\n" + game.Output);
        started.Click(new Vector2(304, 545));
        started.Type("Hello");
        started.Run("key", "Return");

        Assert.True(game.WaitForExit(wait) == 0, "The game did not end cleanly. Output:\n" + game.Output);
        Assert.DoesNotContain("showcase: button clicked 2", game.Output);
        foreach (var line in new[] { "showcase: button clicked 1", "showcase: typed Hello", "showcase: wave" })
            Assert.True(game.Output.Contains(line), $"'{line}' is missing. Output:\n{game.Output}");

        var wrong = new List<string>();
        using var bitmap = ReadScreenshot(shot, game);
        Expect(bitmap, wrong, 100, 172, "#4CC38A", "the indicator turned green by the click");
        Expect(bitmap, wrong, 10, 10, "#1E1B3A", "background");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
