using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using SkiaSharp;
using Tests.Desktop;
using Tests.lobby;

namespace Tests.shops;

/// <summary>The shops' end-to-end tests' screenshots and the places on the screen they compare.</summary>
internal static class ShopShots
{
    /// <summary>A screenshot, also kept beside the test's output for a look (RPG_SHOTS names a folder); with
    /// <paramref name="window"/>, something of the shops' parchment must show.</summary>
    public static SKBitmap Shoot(GameWindow started, string what, bool window = true)
    {
        // What the last click opened has finished its opening motion.
        started.UntilWindowsInPlace();
        var shot = started.Shot();
        if (Environment.GetEnvironmentVariable("RPG_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            using var file = File.Create(Path.Combine(folder, what.Replace(' ', '_') + ".png"));
            shot.Encode(file, SKEncodedImageFormat.Png, 100);
        }
        if (!window) return shot;
        var parchment = SKColor.Parse("#F4E9D0");
        var seen = 0;
        for (var y = 0; y < shot.Height; y += 8)
            for (var px = 0; px < shot.Width; px += 8)
                if (Math.Abs(shot.GetPixel(px, y).Red - parchment.Red) + Math.Abs(shot.GetPixel(px, y).Green - parchment.Green) + Math.Abs(shot.GetPixel(px, y).Blue - parchment.Blue) < 30) seen++;
        Assert.True(seen > 200, $"No window on the screen for {what} ({seen} parchment points).");
        return shot;
    }

    /// <summary>The screen rectangle noted under <paramref name="key"/> by <see cref="NoteRect"/>.</summary>
    public static RectF Rect(Dictionary<string, Vector2> points, string key) =>
        new(points[key + "#min"].X, points[key + "#min"].Y, points[key + "#max"].X - points[key + "#min"].X, points[key + "#max"].Y - points[key + "#min"].Y);

    /// <summary>Notes the screen rectangle of an interface object, found by its path, as "#min" and "#max" of its path.</summary>
    public static void NoteRect(HeadlessLobby lobby, string path)
    {
        var rect = ((Platform.UI.Layout.RectTransform)SceneObject.FindByPath(path)!.Transform).ScreenRect;
        lobby.Points[path + "#min"] = new Vector2(rect.X, rect.Y);
        lobby.Points[path + "#max"] = new Vector2(rect.XMax, rect.YMax);
    }
}
