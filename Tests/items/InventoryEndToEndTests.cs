using System.Numerics;
using SkiaSharp;
using Tests.Desktop;
using static Tests.Desktop.ScreenCheck;

namespace Tests.items;

/// <summary>The inventory in the game's window under Xvfb: a weapon dragged from the bag onto the weapon
/// slot is worn, and the character view shows the dressed figure.</summary>
[Trait("Category", "EndToEnd")]
public class InventoryEndToEndTests : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(40);

    static bool Bluish(SKColor c) => c.Blue > c.Red + 40;

    [Fact]
    public void A_weapon_dragged_onto_the_weapon_slot_is_worn()
    {
        var shot = Path.Combine(Folder, "inventory.png");
        // The first press goes to empty ground.
        using var started = GameWindow.StartOnOwnDisplay(Folder, "Dev_Inventory", new Vector2(1262, 705), null, "--frames", "600", "--screenshot", shot);
        var game = started.Game;
        started.WaitFor(Game.shell.dev.DeveloperScenes.ReadyLine, "The bag open");
        // The rare sword in the first bag cell, dragged in steps (each seen by the game) onto the weapon slot.
        started.Drag(new Vector2(695, 148), new Vector2(600, 250), new Vector2(300, 450), new Vector2(113, 500));

        Assert.True(game.WaitForExit(wait) == 0, "The game did not end cleanly. Output:\n" + game.Output);
        using var bitmap = ReadScreenshot(shot, game);
        var weaponCell = bitmap.GetPixel(95, 480);
        var bagCell = bitmap.GetPixel(680, 130);
        Assert.True(Bluish(weaponCell), $"The weapon slot does not show the rare sword (frame {weaponCell}). Output:\n{game.Output}");
        Assert.False(Bluish(bagCell), $"The bag cell still shows the rare sword (frame {bagCell}).");
        // The character view draws the dressed figure: plenty of its pixels stand out from the dark panel.
        var panel = SKColor.Parse("#2B2F5C");
        var drawn = 0;
        for (var y = 380; y < 540; y += 2)
            for (var px = 270; px < 420; px += 2)
            {
                var c = bitmap.GetPixel(px, y);
                if (Math.Abs(c.Red - panel.Red) + Math.Abs(c.Green - panel.Green) + Math.Abs(c.Blue - panel.Blue) > 90) drawn++;
            }
        Assert.True(drawn > 400, $"No figure in the character view ({drawn} figure pixels).");
    }
}
