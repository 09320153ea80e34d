using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>
/// An orthographic view of the world centred on its object's position (its rotation is not used):
/// <see cref="OrthographicSize"/> world units from the centre to the top edge of the screen, whatever the
/// window's size. The live camera on an object tagged "MainCamera" is <see cref="Main"/>; the world pass
/// draws through it.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    static readonly PerRuntime<List<Camera>> cameras = new(() => []);

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The colour the frame is cleared to while this camera draws the world.</summary>
    public Color BackgroundColor { get; set; } = Color.Hex("#1E1B3A");

    /// <summary>Bit n set: objects on layer n are drawn (and can be pointed at).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The first live camera whose object is tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in cameras.Value)
                if (c.Owner.Tag == MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);

    /// <summary>The part of the world on screen (X, Y its lower-left corner, in world units).</summary>
    public RectF ViewBounds
    {
        get
        {
            var half = new Vector2(OrthographicSize * Screen.Width / Screen.Height, OrthographicSize);
            var p = Transform.Position;
            return RectF.FromMinMax(new Vector2(p.X, p.Y) - half, new Vector2(p.X, p.Y) + half);
        }
    }

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>A world point in screen pixels (top-left origin, y down).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var p = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector2(Screen.Width / 2f + (world.X - p.X) * ppu, Screen.Height / 2f - (world.Y - p.Y) * ppu);
    }

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>The world point under a screen pixel (z = 0).</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var p = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(p.X + (screen.X - Screen.Width / 2f) / ppu, p.Y - (screen.Y - Screen.Height / 2f) / ppu, 0);
    }

    protected override void OnEnabled()
    {
        cameras.Value.Add(this);
        WorldPass.Install();
    }

    protected override void OnDisabled() => cameras.Value.Remove(this);
}
