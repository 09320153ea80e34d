using Platform.Engine;
using Platform.Input;
using Platform.Rendering;

namespace DesktopProbe;

/// <summary>A rectangle that counts as clicked when the left button goes down and up again inside it; it
/// then repaints its texture, so the window has to upload the texture again.</summary>
public sealed class ClickTarget : Behaviour
{
    public static readonly RectF Area = new(600, 300, 200, 120);
    public static readonly Color Idle = Color.Hex("#8C8C99");
    public static readonly Color Clicked = Color.Hex("#4CC38A");

    bool pressedInside;

    public Texture Face { get; } = Fill(new Texture(2, 2, name: "button"), Idle);

    /// <summary>The frame in which the click landed, or -1.</summary>
    public long ClickedFrame { get; private set; } = -1;

    protected override void OnUpdate()
    {
        var inside = Area.Contains(InputState.PointerPosition);
        if (InputState.WentDown()) pressedInside = inside;
        if (!InputState.WentUp() || !pressedInside || !inside || ClickedFrame >= 0) return;
        Fill(Face, Clicked);
        ClickedFrame = Clock.FrameCount;
    }

    static Texture Fill(Texture t, Color c)
    {
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
                t.SetPixel(x, y, c);
        t.MarkChanged();
        return t;
    }
}
