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
        using var x = XvfbServer.Start();
        var shot = Path.Combine(Folder, "inventory.png");
        // The first press goes to empty ground.
        using var started = GameWindow.Start(Folder, x, "Dev_Inventory", new Vector2(1262, 705), null, "--frames", "600", "--screenshot", shot);
        var (game, window) = (started.Game, started.Window);
        // The rare sword in the first bag cell, dragged in steps (each held past a frame) onto the weapon slot.
        started.Run("mousemove", "--window", window, "695", "148", "sleep", "0.3", "mousedown", "1", "sleep", "0.3",
            "mousemove", "--window", window, "600", "250", "sleep", "0.2",
            "mousemove", "--window", window, "300", "450", "sleep", "0.2",
            "mousemove", "--window", window, "113", "500", "sleep", "0.3", "mouseup", "1");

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
