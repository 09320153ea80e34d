using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// Everything one frame draws, in painter's order: the world (by sorting layer and order), then the UI. The
/// engine fills it headless; the window backend only walks it, batching neighbouring quads that share a
/// texture and a clip rectangle. Tests read it to see what would be on screen.
/// </summary>
public sealed class DrawList
{
    readonly List<DrawQuad> quads = [];
    readonly List<RectF> clips = [];
    readonly Stack<int> clipStack = new();
    // The pixels each quad can touch, worked out once for each quad added (a quad and the clip it names never
    // change once added).
    RectF[] bounds = new RectF[256];
    int boundsKnown;

    public IReadOnlyList<DrawQuad> Quads => quads;

    /// <summary>The quads as they lie in the list, for the walks over every quad of every frame (no copy of
    /// each quad on the way); valid until the list changes.</summary>
    internal ReadOnlySpan<DrawQuad> QuadSpan => CollectionsMarshal.AsSpan(quads);

    /// <summary>What <see cref="PresentedFrame.Bounds"/> gives for each quad, in order: the walks over every quad
    /// of every frame (finding what changed, what each area shows, what a kept backdrop holds) ask it of each
    /// quad several times a frame. Valid until the list changes.</summary>
    internal ReadOnlySpan<RectF> BoundsSpan
    {
        get
        {
            if (boundsKnown < quads.Count)
            {
                if (bounds.Length < quads.Count) Array.Resize(ref bounds, Math.Max(quads.Count, bounds.Length * 2));
                var span = CollectionsMarshal.AsSpan(quads);
                for (var i = boundsKnown; i < span.Length; i++) bounds[i] = PresentedFrame.Bounds(span[i], clips);
                boundsKnown = quads.Count;
            }
            return bounds.AsSpan(0, quads.Count);
        }
    }

    /// <summary>Clip rectangles in screen pixels.</summary>
    public IReadOnlyList<RectF> Clips => clips;

    /// <summary>The colour the frame is cleared to.</summary>
    public Color Background { get; set; } = Color.Hex("#1E1B3A");

    public int CurrentClip => clipStack.Count == 0 ? -1 : clipStack.Peek();

    public void Clear()
    {
        quads.Clear();
        clips.Clear();
        clipStack.Clear();
        boundsKnown = 0;
    }

    /// <summary>Starts clipping to a rectangle (inside the current clip, if any).</summary>
    public void PushClip(RectF rect)
    {
        if (clipStack.Count > 0) rect = rect.Intersect(clips[clipStack.Peek()]);
        clips.Add(rect);
        clipStack.Push(clips.Count - 1);
    }

    public void PopClip()
    {
        if (clipStack.Count > 0) clipStack.Pop();
    }

    public void Add(DrawQuad quad) => quads.Add(quad with { Clip = CurrentClip });

    /// <summary>Adds quads as <see cref="Add"/> adds each, under the current clip.</summary>
    public void AddRange(ReadOnlySpan<DrawQuad> added)
    {
        var start = quads.Count;
        var clip = CurrentClip;
        quads.AddRange(added);
        var span = CollectionsMarshal.AsSpan(quads);
        for (var i = start; i < span.Length; i++)
            if (span[i].Clip != clip) span[i] = span[i] with { Clip = clip };
    }

    /// <summary>The quads from <paramref name="start"/> on, as they lie in the list.</summary>
    public ReadOnlySpan<DrawQuad> QuadsFrom(int start) => CollectionsMarshal.AsSpan(quads)[start..];

    /// <summary>An axis-aligned rectangle of a texture region (uv0 top-left, uv1 bottom-right).</summary>
    public void AddRect(Texture texture, RectF screen, Vector2 uv0, Vector2 uv1, Color color)
    {
        quads.Add(new DrawQuad(texture,
            new DrawVertex(new Vector2(screen.X, screen.Y), uv0, color),
            new DrawVertex(new Vector2(screen.XMax, screen.Y), new Vector2(uv1.X, uv0.Y), color),
            new DrawVertex(new Vector2(screen.XMax, screen.YMax), uv1, color),
            new DrawVertex(new Vector2(screen.X, screen.YMax), new Vector2(uv0.X, uv1.Y), color),
            CurrentClip));
    }

    /// <summary>A plain coloured rectangle.</summary>
    public void AddFill(RectF screen, Color color) => AddRect(Texture.WhitePixel, screen, Vector2.Zero, Vector2.One, color);
}
