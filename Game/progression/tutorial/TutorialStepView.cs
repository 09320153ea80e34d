using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.progression.tutorial;

/// <summary>
/// A step object on screen: a dim over everything but the hole around the step's targets (taking the taps
/// that miss the hole, when the step blocks; a drag on it still walks the lobby character, see
/// <see cref="IsDim"/>), an arrow at the first target and the step's text beside the hole. It follows its
/// targets every frame, interface elements and lobby objects alike, so it stays over the real window or button
/// the step asks for, and over a lobby object as the camera moves. A target that cannot be found blocks nothing.
/// </summary>
// After the follow camera: the hole is placed where the frame shows its targets.
[RunOrder(1100)]
public class TutorialStepView : Behaviour
{
    public const float HolePadding = 14f;
    const float BubbleGap = 28f;

    public int step;
    public List<string> targets = [];
    public string arrowKind = "down";
    public bool block = true;

    /// <summary>A lobby object the camera turns to when the step shows.</summary>
    public string focus = "";

    /// <summary>Objects the text must not cover, as paths like the targets'.</summary>
    public List<string> keepClear = [];

    /// <summary>The dim's four sides around the hole: above, below, left and right of it.</summary>
    public RectTransform?[] masks = [];
    public RectTransform? arrow;
    public RectTransform? bubble;

    Canvas? canvas;

    /// <summary>The hole in canvas units (y up), or null when no target shows.</summary>
    public RectF? Hole { get; private set; }

    /// <summary>What the log says in the first frame a step shows, before the step's number.</summary>
    public const string ShowsLine = "Tutorial step shows: ";

    bool said;

    protected override void OnEnabled()
    {
        said = false;
        Place();
    }

    // The camera turns to the step's object in the first frame the step shows: a lobby builds its steps and puts
    // away those it does not show within one frame, and those turn nothing.
    protected override void OnLateUpdate()
    {
        Place();
        if (said) return;
        said = true;
        if (focus.Length > 0) FocusTutorial.instance?.OnChangeFocusTarget(SceneObject.FindByPath(focus));
        Log.Info(ShowsLine + step.ToString(CultureInfo.InvariantCulture) + ".");
    }

    /// <summary>Whether an interface object is one of the four sides of a step's dim.</summary>
    public static bool IsDim(SceneObject o) =>
        o.Parent?.GetBehaviour<TutorialStepView>() is { } view && view.masks.Any(m => m != null && m.Owner == o);

    /// <summary>Finds a target by its path ("#n" picks child n of the object before it).</summary>
    public static SceneObject? FindTarget(string path)
    {
        var at = path.LastIndexOf('#');
        if (at < 0) return SceneObject.FindByPath(path);
        var parent = SceneObject.FindByPath(path[..at]);
        return parent != null && int.TryParse(path[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < parent.ChildCount
            ? parent.GetChild(i) : null;
    }

    /// <summary>What a target covers on the screen, in pixels (y down); null when it is not shown.</summary>
    static RectF? ScreenRect(SceneObject? target)
    {
        if (target is not { ActiveInHierarchy: true }) return null;
        if (target.Transform is RectTransform rt) return rt.ScreenRect;
        if (Camera.Main is not { } camera) return null;
        var bounds = target.GetBehaviour<Collider2D>()?.Bounds
            ?? RectF.FromMinMax(new Vector2(target.Transform.Position.X - 0.75f, target.Transform.Position.Y), new Vector2(target.Transform.Position.X + 0.75f, target.Transform.Position.Y + 1.5f));
        var a = camera.WorldToScreen(new Vector2(bounds.X, bounds.YMax));
        var b = camera.WorldToScreen(new Vector2(bounds.XMax, bounds.Y));
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    void Place()
    {
        canvas ??= GetBehaviourInParent<Canvas>();
        if (canvas == null) return;
        var size = canvas.Size;
        RectF? first = null;
        RectF? hole = null;
        foreach (var path in targets)
        {
            if (ScreenRect(FindTarget(path)) is not { } screen) continue;
            var c = ToCanvas(canvas, screen);
            var r = RectF.FromMinMax(c.Min - new Vector2(HolePadding), c.Max + new Vector2(HolePadding));
            first ??= r;
            hole = hole is { } h ? RectF.FromMinMax(Vector2.Min(h.Min, r.Min), Vector2.Max(h.Max, r.Max)) : r;
        }
        Hole = hole;
        PlaceMasks(hole, size);
        PlaceArrow(first, size);
        PlaceBubble(hole, size, keepClear.Select(p => ScreenRect(FindTarget(p))).OfType<RectF>().Select(r => ToCanvas(canvas, r)).ToList());
    }

    static RectF ToCanvas(Canvas canvas, RectF screen) =>
        RectF.FromMinMax(canvas.ScreenToCanvas(new Vector2(screen.X, screen.YMax)), canvas.ScreenToCanvas(new Vector2(screen.XMax, screen.Y)));

    void PlaceMasks(RectF? hole, Vector2 size)
    {
        if (masks.Length < 4) return;
        // Without a target there is nothing to lead to: the dim then takes no taps, so nothing is locked.
        var blocks = block && hole != null;
        var h = hole ?? new RectF(size.X / 2, size.Y / 2, 0, 0);
        var lo = Vector2.Clamp(h.Min, Vector2.Zero, size);
        var hi = Vector2.Clamp(h.Max, Vector2.Zero, size);
        Side(masks[0], new Vector2(0, hi.Y), new Vector2(size.X, size.Y), blocks);
        Side(masks[1], Vector2.Zero, new Vector2(size.X, lo.Y), blocks);
        Side(masks[2], new Vector2(0, lo.Y), new Vector2(lo.X, hi.Y), blocks);
        Side(masks[3], new Vector2(hi.X, lo.Y), new Vector2(size.X, hi.Y), blocks);
    }

    static void Side(RectTransform? side, Vector2 min, Vector2 max, bool blocks)
    {
        if (side == null) return;
        side.AnchoredPosition = min;
        side.SizeDelta = Vector2.Max(max - min, Vector2.Zero);
        if (side.Owner.GetBehaviour<Image>() is { } dim) dim.RaycastTarget = blocks;
    }

    void PlaceArrow(RectF? target, Vector2 size)
    {
        if (arrow == null) return;
        arrow.Owner.SetActive(target != null && arrowKind != "none");
        if (target is not { } t) return;
        var bob = MathF.Sin((float)Clock.UnscaledTime * 6f);
        // A target at the top edge leaves no room above it: the arrow points up at it from below.
        var kind = arrowKind == "down" && t.YMax + 80 > size.Y ? "up" : arrowKind;
        switch (kind)
        {
            case "up":
                arrow.LocalRotation = 180;
                arrow.AnchoredPosition = new Vector2(t.Center.X, t.Y - 36 + 8 * bob);
                break;
            case "swipe":
                arrow.LocalRotation = 90;
                arrow.AnchoredPosition = new Vector2(t.Center.X + 60 * bob, t.YMax + 30);
                break;
            default:
                arrow.LocalRotation = 0;
                arrow.AnchoredPosition = new Vector2(t.Center.X, t.YMax + 36 + 8 * bob);
                break;
        }
    }

    /// <summary>The text goes where it covers nothing the step points at: below the hole, above it (clear of
    /// the arrow), right or left of it, the first side with room; it stays on screen. Where a side would cover
    /// what the step keeps clear, the text slides along that side past it, if the screen has room.</summary>
    void PlaceBubble(RectF? hole, Vector2 size, List<RectF> clear)
    {
        if (bubble == null) return;
        var s = bubble.SizeDelta;
        if (hole is not { } h)
        {
            bubble.AnchoredPosition = (size - s) / 2;
            return;
        }
        Vector2[] sides =
        [
            new(h.Center.X - s.X / 2, h.Y - BubbleGap - s.Y),
            new(h.Center.X - s.X / 2, h.YMax + BubbleGap + 72),
            new(h.XMax + BubbleGap, h.Center.Y - s.Y / 2),
            new(h.X - BubbleGap - s.X, h.Center.Y - s.Y / 2),
        ];
        var margin = new Vector2(UiTheme.SafeMargin);
        var room = Vector2.Max(margin, size - s - margin);
        bool Fits(Vector2 p, int side) => side < 2
            ? p.Y >= margin.Y && p.Y <= room.Y
            : p.X >= margin.X && p.X <= room.X;
        bool Covers(Vector2 p) => clear.Any(c => new RectF(p.X, p.Y, s.X, s.Y).Overlaps(c));
        Vector2? Clear(Vector2 p, int side)
        {
            p = Vector2.Clamp(p, margin, room);
            if (!Covers(p)) return p;
            // Along a side above or below the hole the text moves sideways; beside it, up or down.
            foreach (var c in clear)
                foreach (var slid in side < 2
                    ? new[] { p with { X = c.X - BubbleGap - s.X }, p with { X = c.XMax + BubbleGap } }
                    : [p with { Y = c.YMax + BubbleGap }, p with { Y = c.Y - BubbleGap - s.Y }])
                {
                    if (slid != Vector2.Clamp(slid, margin, room) || Covers(slid) || new RectF(slid.X, slid.Y, s.X, s.Y).Overlaps(h)) continue;
                    return slid;
                }
            return null;
        }
        Vector2? at = null;
        for (var side = 0; side < sides.Length && at == null; side++)
            if (Fits(sides[side], side)) at = Clear(sides[side], side);
        bubble.AnchoredPosition = at ?? Vector2.Clamp(sides.Where((p, side) => Fits(p, side)).DefaultIfEmpty(sides[0]).First(), margin, room);
    }
}
