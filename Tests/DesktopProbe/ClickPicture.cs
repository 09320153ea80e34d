using System.Numerics;
using Platform.Rendering;

namespace DesktopProbe;

/// <summary>
/// The picture of the click run, each part at a place the test checks: a red rectangle with a half-white one
/// over its right half (unpremultiplied alpha blending), the click target, a blue bar cut by a clip
/// rectangle, and a black-and-white strip sampled by point and, below it, smoothly.
/// </summary>
public static class ClickPicture
{
    public static readonly RectF Red = new(100, 100, 200, 150);
    public static readonly RectF HalfWhite = new(200, 100, 100, 150);
    public static readonly RectF Clip = new(900, 100, 100, 100);
    public static readonly RectF ClippedBar = new(950, 100, 200, 100);
    public static readonly RectF PointStrip = new(900, 400, 200, 50);
    public static readonly RectF SmoothStrip = new(900, 460, 200, 50);

    static readonly Texture pointPixels = BlackWhite(smooth: false);
    static readonly Texture smoothPixels = BlackWhite(smooth: true);

    public static void Draw(DrawList list, ClickTarget target)
    {
        list.AddFill(Red, Color.Red);
        list.AddFill(HalfWhite, Color.White.WithAlpha(0.5f));
        list.AddRect(target.Face, ClickTarget.Area, Vector2.Zero, Vector2.One, Color.White);
        list.PushClip(Clip);
        list.AddFill(ClippedBar, Color.Blue);
        list.PopClip();
        list.AddRect(pointPixels, PointStrip, Vector2.Zero, Vector2.One, Color.White);
        list.AddRect(smoothPixels, SmoothStrip, Vector2.Zero, Vector2.One, Color.White);
    }

    static Texture BlackWhite(bool smooth) =>
        new(2, 1, [0, 0, 0, 255, 255, 255, 255, 255], smooth ? "smooth" : "point") { Smooth = smooth };
}
