using System.Numerics;
using SkiaSharp;
using Tests.Desktop;

namespace Tests.combat.battle;

/// <summary>
/// Walks the character left until the lobby's adventure gate stands in the middle part of the game's window,
/// and gives the point in its arch: how far a drag carries the character hangs on the frame rate, so the gate
/// is found where the screen shows it, by its glow under the height the lobby laid out headless puts its
/// middle at.
/// </summary>
internal static class AdventureGateInView
{
    /// <summary>The gate's arch glows sky blue, as no other stand's does.</summary>
    static bool Glow(SKColor c) => c.Blue > 215 && c.Green > 135 && c.Red < 200 && c.Blue - c.Red > 40;

    /// <param name="game">The game's window.</param>
    /// <param name="y">The height of the gate's middle.</param>
    public static Vector2 Find(GameWindow game, float y)
    {
        var seen = "";
        // The lobby's camera eases to the character when the lobby comes in.
        game.UntilViewStill();
        for (var walk = 0; walk < 12; walk++)
        {
            using (var bitmap = game.Shot())
            {
                var (count, sum) = (0, 0L);
                // The arch's lower half, below the hills' line: above it the sky shows the same blues.
                for (var py = (int)y + 90; py < (int)y + 170; py += 2)
                    for (var px = 0; px < 1080; px += 2)
                        if (Glow(bitmap.GetPixel(px, py))) (count, sum) = (count + 1, sum + px);
                seen += $" {count}" + (count > 0 ? $"@{sum / count}" : "");
                if (count > 400 && sum / count is > 240 and < 900) return new Vector2(sum / count, y);
            }
            // Dragging right pushes the character left; the next look is once the view has come to rest.
            game.UntilAtRest(() => game.Drag(400, 60, 4, 150));
        }
        Assert.Fail($"The adventure gate did not come into view (glow pixels after each walk:{seen}). Output:\n{game.Game.Output}");
        return default;
    }
}
