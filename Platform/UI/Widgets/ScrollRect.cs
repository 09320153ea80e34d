using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>, which is the scroll view itself
/// when not set) moves under the pointer while dragged, coasts after release (<see cref="Inertia"/>, slowing
/// by <see cref="DecelerationRate"/> per second), and at the ends springs back (<see cref="ScrollMovement.Elastic"/>)
/// or stops (<see cref="ScrollMovement.Clamped"/>). The viewport clips when it carries a <see cref="RectMask"/>.
/// The normalized position is 0..1 per axis: 0 at the left and at the bottom. Controls inside pass their drags
/// here by not handling drags themselves; code that handles a drag may call the drag handlers to pass it on.
/// Motion uses unscaled time, so the UI scrolls while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 pointerStart;
    Vector2 contentStart;
    Vector2 previousPosition;
    RectF previousContent;
    Scrollbar? horizontalBar;
    Scrollbar? verticalBar;
    Action<float>? horizontalListener;
    Action<float>? verticalListener;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the spring takes to bring overscrolled content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The part of its speed the content keeps after coasting for one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per step of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    public UiValueEvent<Vector2> OnValueChanged { get; private set; } = new();

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalBar;
        set { Unhook(); horizontalBar = value; Hook(); }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalBar;
        set { Unhook(); verticalBar = value; Hook(); }
    }

    internal RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    bool Live => IsActiveAndEnabled && Content != null;

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    // ---- dragging ----

    public void OnInitializePotentialDrag(PointerEventData pointer)
    {
        if (Live) Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData pointer)
    {
        // Measured from where the press began, so that the content keeps under the finger through the drag threshold.
        if (!Live || pointer.Button != PointerButton.Left || !ViewRect.ScreenToLocal(pointer.PressPosition, out pointerStart)) return;
        contentStart = Content!.AnchoredPosition;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (!IsDragging || !Live || !ViewRect.ScreenToLocal(pointer.Position, out var local)) return;
        var position = contentStart + (local - pointerStart);
        var offset = Overshoot(position - Content!.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = ViewRect.LocalRect.Size;
            for (var axis = 0; axis < 2; axis++)
                if (offset[axis] != 0) position[axis] -= Rubber(offset[axis], view[axis]);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData pointer) => IsDragging = false;

    public void OnScroll(PointerEventData pointer)
    {
        if (!Live) return;
        var position = Content!.AnchoredPosition;
        var step = pointer.ScrollDelta * ScrollSensitivity;
        if (Vertical) position.Y -= step;
        else if (Horizontal) position.X -= step;
        // The wheel never pulls past the ends, whatever the movement type.
        if (MovementType != ScrollMovement.Unrestricted) position += Overshoot(position - Content.AnchoredPosition);
        SetContentPosition(position);
        StopMovement();
    }

    // How far an overstretched rubber band gives: less and less the further it is pulled.
    static float Rubber(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- motion ----

    protected override void OnLateUpdate()
    {
        if (Content == null) return;
        var dt = Clock.UnscaledDeltaTime;
        var offset = Overshoot(Vector2.Zero);
        if (!IsDragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                if (!(axis == 0 ? Horizontal : Vertical)) { velocity[axis] = 0; continue; }
                if (MovementType == ScrollMovement.Elastic && offset[axis] != 0)
                {
                    var speed = velocity[axis];
                    position[axis] = UiMath.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, Elasticity, dt);
                    velocity[axis] = MathF.Abs(speed) < 1 ? 0 : speed;
                }
                else if (Inertia)
                {
                    velocity[axis] *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(velocity[axis]) < 1) velocity[axis] = 0;
                    position[axis] += velocity[axis] * dt;
                }
                else velocity[axis] = 0;
            }
            if (MovementType == ScrollMovement.Clamped) position += Overshoot(position - Content.AnchoredPosition);
            Velocity = velocity;
            SetContentPosition(position);
        }
        if (IsDragging && Inertia && dt > 0)
            Velocity = Vector2.Lerp(Velocity, (Content.AnchoredPosition - previousPosition) / dt, MathF.Min(1, dt * 10));
        var (_, content) = Bounds();
        if (Content.AnchoredPosition != previousPosition || content != previousContent)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
        }
        previousPosition = Content.AnchoredPosition;
        previousContent = content;
    }

    void SetContentPosition(Vector2 position)
    {
        var current = Content!.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) Content.AnchoredPosition = position;
    }

    /// <summary>The viewport's rectangle and the content's bounds in the viewport's local space; content
    /// smaller than the viewport counts as the viewport's size around its pivot, so that it rests at its pivot's side.</summary>
    (RectF View, RectF Content) Bounds()
    {
        var view = ViewRect.LocalRect;
        if (Content == null) return (view, view);
        var toView = Matrix3x2.Invert(ViewRect.WorldMatrix(), out var inv) ? Content.WorldMatrix() * inv : Matrix3x2.Identity;
        var b = UiMath.Bounds(Content.LocalRect, toView);
        var min = b.Min;
        var max = b.Max;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = view.Size[axis] - b.Size[axis];
            if (excess <= 0) continue;
            min[axis] -= excess * Content.Pivot[axis];
            max[axis] += excess * (1 - Content.Pivot[axis]);
        }
        return (view, RectF.FromMinMax(min, max));
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to stay
    /// within the ends (zero when it is within them).</summary>
    Vector2 Overshoot(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var (view, content) = Bounds();
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    float GetNormalized(int axis)
    {
        var (view, content) = Bounds();
        var hidden = content.Size[axis] - view.Size[axis];
        if (hidden <= 0.001f) return view.Min[axis] > content.Min[axis] ? 1 : 0;
        return (view.Min[axis] - content.Min[axis]) / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        var (view, content) = Bounds();
        var hidden = content.Size[axis] - view.Size[axis];
        var wantedMin = view.Min[axis] - value * hidden;
        var delta = wantedMin - content.Min[axis];
        if (MathF.Abs(delta) <= 0.01f) return;
        var position = Content.AnchoredPosition;
        position[axis] += delta;
        Content.AnchoredPosition = position;
        var v = Velocity;
        v[axis] = 0;
        Velocity = v;
        UpdateScrollbars();
    }

    void UpdateScrollbars()
    {
        var (view, content) = Bounds();
        if (horizontalBar != null)
        {
            horizontalBar.Size = content.Width > 0 ? Math.Clamp(view.Width / content.Width, 0, 1) : 1;
            horizontalBar.SetValueWithoutNotify(GetNormalized(0));
        }
        if (verticalBar != null)
        {
            verticalBar.Size = content.Height > 0 ? Math.Clamp(view.Height / content.Height, 0, 1) : 1;
            verticalBar.SetValueWithoutNotify(GetNormalized(1));
        }
    }

    // The bars' listeners are made when the view comes alive, so that a copied scroll view drives its own bars.
    void Hook()
    {
        if (!IsActiveAndEnabled) return;
        horizontalListener = v => SetNormalized(v, 0);
        verticalListener = v => SetNormalized(v, 1);
        horizontalBar?.OnValueChanged.AddListener(horizontalListener);
        verticalBar?.OnValueChanged.AddListener(verticalListener);
    }

    void Unhook()
    {
        if (horizontalListener != null) horizontalBar?.OnValueChanged.RemoveListener(horizontalListener);
        if (verticalListener != null) verticalBar?.OnValueChanged.RemoveListener(verticalListener);
        horizontalListener = verticalListener = null;
    }

    protected override void OnEnabled() => Hook();

    protected override void OnDisabled()
    {
        Unhook();
        IsDragging = false;
        StopMovement();
    }

    protected override void OnCloned(Behaviour original)
    {
        horizontalListener = verticalListener = null;
        OnValueChanged = new UiValueEvent<Vector2>();
    }
}
