using System.Numerics;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Platform.UI.Drawing;

// Platform.Text is a namespace too; here Text is the label widget.
using Text = Platform.UI.Widgets.Text;

/// <summary>
/// The root of a screen of UI: its rectangle covers the window, in canvas units scaled from a reference
/// resolution (1280×720 landscape) so that a screen looks the same at every window size. The scale blends
/// between matching the width and matching the height (<see cref="MatchWidthOrHeight"/> 0 = width, 1 =
/// height). Canvases draw by <see cref="SortingOrder"/> (higher on top; equal orders by creation). After all
/// late updates of a frame in which something of it changed (<see cref="RectTransform.MarkLayoutDirty"/>, or
/// the window's size) the canvas lays out its elements, so drawing and the next frame's hit-tests see the
/// final layout; a frame in which nothing changed lays out nothing. A canvas below another canvas is an
/// ordinary element of the outer one.
/// </summary>
[RunOrder(10000)]
public sealed class Canvas : Behaviour
{
    static readonly List<Canvas> registered = [];
    static long nextSerial;
    long serial;
    bool layoutDirty = true;
    (int Width, int Height) laidOutScreen;
    Vector2 referenceResolution = new(1280, 720);
    float matchWidthOrHeight = 0.5f;

    /// <summary>Layout passes run by canvases since start, for tests and benchmarks.</summary>
    internal static long LayoutPasses { get; private set; }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            UiRaycaster.Changed();
        }
    }

    int sortingOrder;

    public Vector2 ReferenceResolution { get => referenceResolution; set => SetScaling(ref referenceResolution, value); }

    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => SetScaling(ref matchWidthOrHeight, value); }

    void SetScaling<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        layoutDirty = true;
        UiRaycaster.Changed();
    }

    /// <summary>Whether the canvas lays out after this frame's late updates.</summary>
    internal bool LayoutDirty => layoutDirty;

    internal void MarkLayoutDirty() => layoutDirty = true;

    /// <summary>Moves on whenever anything this canvas draws may look different: an element below it placed,
    /// sized, turned, scaled or shifted, a graphic's look or a group's alpha set, a layout pass run (the UI
    /// pass keeps what the canvas drew while this, the hierarchy and the screen stay as they were).</summary>
    internal long LookChanges { get; private set; }

    /// <summary>Moves on when every canvas may look different (a new text shaper).</summary>
    internal static long AllLookChanges { get; private set; }

    /// <summary>What the UI pass drew of this canvas last, kept for a frame in which it looks the same.</summary>
    internal KeptCanvas? Kept { get; set; }

    /// <summary>Something of the element on <paramref name="o"/> that shows changed: the outermost canvas above it,
    /// which draws it, draws afresh.</summary>
    internal static void LookChanged(SceneObject? o)
    {
        Canvas? root = null;
        for (var p = o; p != null; p = p.Parent)
            if (p.Transform is RectTransform { CanvasRoot: { } c }) root = c;
        if (root != null) root.LookChanges++;
    }

    internal static void MarkAllForLayout()
    {
        foreach (var c in registered) c.layoutDirty = true;
        AllLookChanges++;
    }

    /// <summary>While a canvas lays itself out, the rectangles it sets are its own results, not new changes.</summary>
    internal static bool LayingOut { get; private set; }

    /// <summary>
    /// When on, the scale is the smaller of the width and height ratios instead of the blend, so that the whole
    /// reference rectangle is always on screen and the canvas only grows beyond it: a screen laid out for
    /// 1280×720 fits at every window shape (a 4:3 window gets a taller canvas, an ultra-wide one a wider one).
    /// </summary>
    public bool ShowWholeReference
    {
        get => showWholeReference;
        set
        {
            if (showWholeReference == value) return;
            showWholeReference = value;
            UiRaycaster.Changed();
        }
    }

    bool showWholeReference;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas on '{Name}' needs a RectTransform.");

    /// <summary>Screen pixels per canvas unit at the current window size.</summary>
    public float Scale => ShowWholeReference
        ? MathF.Min(Screen.Width / ReferenceResolution.X, Screen.Height / ReferenceResolution.Y)
        : ScaleFor(ReferenceResolution, MatchWidthOrHeight, Screen.Width, Screen.Height);

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / Scale;

    /// <summary>Whether this canvas draws on its own (no canvas above it).</summary>
    public bool IsRoot => Owner.Parent?.GetBehaviourInParent<Canvas>() == null;

    internal Matrix3x2 RootMatrix
    {
        get
        {
            var p = RectTransform.Pivot;
            return Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Screen.Width * p.X, Screen.Height * p.Y);
        }
    }

    internal static float ScaleFor(Vector2 reference, float match, int width, int height)
    {
        var logW = MathF.Log2(width / reference.X);
        var logH = MathF.Log2(height / reference.Y);
        return MathF.Pow(2, logW + (logH - logW) * Math.Clamp(match, 0, 1));
    }

    /// <summary>Canvas units (y up, from the lower-left corner) of a screen point (pixels, y down).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = Scale;
        return new Vector2(screen.X / s, (Screen.Height - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = Scale;
        return new Vector2(canvas.X * s, Screen.Height - canvas.Y * s);
    }

    /// <summary>Lays out every canvas now (after changing elements that the same frame reads back).</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var c in RootsInDrawOrder()) c.UpdateLayout();
    }

    protected override void OnCreate()
    {
        serial = ++nextSerial;
        if (Transform is not RectTransform r)
        {
            Log.Error($"The canvas on '{Name}' needs a RectTransform; it stays off.");
            Enabled = false;
            return;
        }
        if (IsRoot)
        {
            r.CanvasRoot = this;
            PlaceRoot();
        }
        UiRenderer.EnsureRegistered();
    }

    protected override void OnEnabled()
    {
        if (!registered.Contains(this)) registered.Add(this);
        layoutDirty = true;
    }

    protected override void OnDisabled() => registered.Remove(this);

    protected override void OnLateUpdate()
    {
        if (!IsRoot) return;
        if (laidOutScreen != (Screen.Width, Screen.Height)) layoutDirty = true;
        if (layoutDirty) UpdateLayout();
    }

    internal void UpdateLayout()
    {
        LayoutPasses++;
        LookChanges++;
        laidOutScreen = (Screen.Width, Screen.Height);
        LayingOut = true;
        try
        {
            PlaceRoot();
            UiLayout.ForceRebuild(RectTransform);
        }
        finally { LayingOut = false; }
        layoutDirty = false;
        // What the layout set, and what the texts shaped below, show from here on.
        LookChanges++;
        // Texts shape here rather than while drawing, so that whatever listens to their glyphs hears before
        // the frame is drawn; a glyph listener that changes the layout marks the canvas for the next frame.
        ShapeTexts(Owner);
    }

    static void ShapeTexts(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Text { IsActiveAndEnabled: true } text) text.EnsureLayout();
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) ShapeTexts(children[i]);
    }

    // The canvas object's own transform maps canvas units to screen pixels (y up), so that world points of
    // UI elements are screen points.
    void PlaceRoot()
    {
        var r = RectTransform;
        r.SetRootPlacement(new Vector3(Screen.Width * r.Pivot.X, Screen.Height * r.Pivot.Y, r.Position.Z), Scale);
    }

    /// <summary>The live root canvases of the current runtime, bottom first.</summary>
    internal static List<Canvas> RootsInDrawOrder() => RootsInDrawOrder([]);

    /// <summary>The same, into <paramref name="into"/> (emptied first), for the callers that ask every frame.</summary>
    internal static List<Canvas> RootsInDrawOrder(List<Canvas> into)
    {
        var runtime = GameRuntime.Current;
        for (var i = registered.Count - 1; i >= 0; i--)
            if (!registered[i].IsAlive || registered[i].Owner.Runtime != runtime) registered.RemoveAt(i);
        into.Clear();
        foreach (var c in registered)
            if (c.IsActiveAndEnabled && c.IsRoot) into.Add(c);
        into.Sort(drawOrder);
        return into;
    }

    static readonly Comparison<Canvas> drawOrder = (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.serial.CompareTo(b.serial);
}
