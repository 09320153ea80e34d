using System.Numerics;
using Platform.Core;
using Platform.Engine;
using Platform.Input;
using Platform.UI.TextInput;

namespace Platform.UI.Events;

/// <summary>
/// Turns the pointer and the keyboard of <see cref="InputState"/> into UI events, early in every frame. The
/// pointer (the mouse, standing for the first touch) hits the UI first (<see cref="UiRaycaster"/>), and only
/// where no UI is hit the 2D world (<see cref="WorldTarget"/>). Handlers are interfaces on behaviours of the
/// hit object or, failing that, of its nearest ancestor that has one:
/// <list type="bullet">
/// <item>down goes to the first down handler up the chain; up goes to that same object when the pointer comes up;</item>
/// <item>click needs the down and the up over the same click handler, with the pointer never
/// <see cref="DragThreshold"/> pixels or more from where it went down (a swipe that ends where it began is no tap);</item>
/// <item>the first drag handler up the chain takes the drag once the pointer has moved <see cref="DragThreshold"/>
/// pixels; a pressed control that is not that object is released then (so a button in a scroll view scrolls the view
/// instead of clicking);</item>
/// <item>enter and exit follow the hovered object and its ancestors; the wheel goes to the first scroll handler;</item>
/// <item>pressing an object with a keyboard focus handler gives it the keyboard; pressing anything else takes it away.</item>
/// </list>
/// One event system runs per runtime (a second one removes its own object).
/// </summary>
[RunOrder(-1000)]
public sealed class EventSystem : Behaviour
{
    static EventSystem? current;

    readonly PointerEventData pointer = new();
    readonly List<UiRaycastHit> frameHits = [];
    // What the hits in frameHits were found for: while nothing a hit test reads changes, they stand.
    UiRaycaster.HitInputs? hitsFor;
    List<SceneObject> hovered = [];
    // The chain under the pointer this frame; the two lists trade places every frame.
    List<SceneObject> nextHovered = [];
    SceneObject? clickTarget;
    Vector2? lastPosition;

    /// <summary>The pointer has been <see cref="DragThreshold"/> or more from where it went down since the press.</summary>
    bool movedOff;

    public static EventSystem? Current => current is { IsAlive: true } c && c.Owner.Runtime == GameRuntime.Current ? c : null;

    /// <summary>The 2D world's hit test, asked where no UI is under the pointer (set by the world).</summary>
    public static IPointerWorldTarget? WorldTarget { get; set; }

    /// <summary>Raised after a click was delivered, with the object that took it (developer tools trace it).</summary>
    public static event Action<SceneObject>? Clicked;

    /// <summary>Pixels the pointer must move while down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer as of this frame.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The object that has the keyboard, or null.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Whether UI is under the pointer. The mouse (-1) and the first touch (0) are the one pointer;
    /// other fingers are never down.</summary>
    public bool IsPointerOverUi(int pointerId = -1) => pointerId <= 0 && UiRaycaster.IsOverUi(InputState.PointerPosition);

    protected override void OnCreate()
    {
        if (Current is { } other && other != this)
        {
            Log.Warning($"A second event system on '{Name}' was removed; '{other.Name}' keeps the input.");
            SceneObject.Destroy(Owner);
            return;
        }
        current = this;
    }

    protected override void OnDestroyed()
    {
        if (current == this) current = null;
    }

    protected override void OnUpdate()
    {
        var pos = InputState.PointerPosition;
        pointer.Delta = lastPosition is { } last ? pos - last : Vector2.Zero;
        lastPosition = pos;
        pointer.Position = pos;
        // A list of its own, which handlers read during the frame's events; found again whenever the pointer or
        // anything a hit test reads changed.
        var inputs = UiRaycaster.InputsAt(pos);
        if (hitsFor != inputs)
        {
            UiRaycaster.RaycastAll(pos, frameHits);
            hitsFor = inputs;
        }
        var hits = frameHits;
        pointer.Hits = hits;
        pointer.IsOverUi = hits.Count > 0;
        var over = hits.Count > 0 ? hits[0].Object : WorldTarget?.ObjectAt(pos);
        pointer.Hovered = over;
        UpdateHover(over);

        if (InputState.WentDown()) Press(over);
        else if (InputState.IsHeld() || InputState.WentUp())
            movedOff |= Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThreshold;
        if (pointer.Dragged != null && (InputState.IsHeld() || InputState.WentUp())) Drag();
        if (InputState.WentUp()) Release(over);

        pointer.ScrollDelta = InputState.ScrollDelta;
        if (pointer.ScrollDelta != 0) Bubble<IScrollHandler>(over, h => h.OnScroll(pointer));

        if (Focused == null) return;
        if (!Focused.IsAlive || !Focused.ActiveInHierarchy) SetFocus(null);
        else Send<IKeyboardFocusHandler>(Focused, h => h.OnFocusedUpdate());
    }

    /// <summary>Gives the keyboard to an object (null: to nobody); the old and the new holder are told.</summary>
    public void SetFocus(SceneObject? target)
    {
        if (target == Focused) return;
        var old = Focused;
        Focused = target;
        if (old is { IsAlive: true }) Send<IKeyboardFocusHandler>(old, h => h.OnFocusLost());
        if (target != null) Send<IKeyboardFocusHandler>(target, h => h.OnFocusGained());
    }

    void UpdateHover(SceneObject? over)
    {
        var chain = nextHovered;
        chain.Clear();
        for (var o = over; o != null; o = o.Parent) chain.Add(o);
        foreach (var o in hovered)
            if (!chain.Contains(o) && o.IsAlive) Send<IPointerExitHandler>(o, h => h.OnPointerExit(pointer));
        for (var i = chain.Count - 1; i >= 0; i--)
            if (!hovered.Contains(chain[i])) Send<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(pointer));
        (hovered, nextHovered) = (chain, hovered);
    }

    void Press(SceneObject? over)
    {
        pointer.PressPosition = pointer.Position;
        pointer.IsDragging = false;
        movedOff = false;
        clickTarget = Find<IPointerClickHandler>(over);
        pointer.Pressed = Bubble<IPointerDownHandler>(over, h => h.OnPointerDown(pointer)) ?? clickTarget;
        pointer.Dragged = Find<IDragHandler>(over);
        if (pointer.Dragged != null) Send<IInitializePotentialDragHandler>(pointer.Dragged, h => h.OnInitializePotentialDrag(pointer));
        SetFocus(Find<IKeyboardFocusHandler>(over));
    }

    void Drag()
    {
        var target = pointer.Dragged!;
        if (!target.IsAlive || !target.ActiveInHierarchy)
        {
            pointer.Dragged = null;
            return;
        }
        if (!pointer.IsDragging)
        {
            if (Vector2.Distance(pointer.Position, pointer.PressPosition) < DragThreshold) return;
            pointer.IsDragging = true;
            clickTarget = null;
            Send<IBeginDragHandler>(target, h => h.OnBeginDrag(pointer));
            if (pointer.Pressed != null && pointer.Pressed != target)
            {
                Send<IPointerUpHandler>(pointer.Pressed, h => h.OnPointerUp(pointer));
                pointer.Pressed = null;
            }
        }
        if (pointer.Delta != Vector2.Zero) Send<IDragHandler>(target, h => h.OnDrag(pointer));
    }

    void Release(SceneObject? over)
    {
        if (pointer.Pressed is { IsAlive: true } pressed) Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(pointer));
        if (clickTarget is { IsAlive: true } && !movedOff && Find<IPointerClickHandler>(over) == clickTarget)
        {
            Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(pointer));
            Clicked?.Invoke(clickTarget);
        }
        if (pointer.IsDragging && pointer.Dragged is { IsAlive: true } dragged)
            Send<IEndDragHandler>(dragged, h => h.OnEndDrag(pointer));
        pointer.Pressed = null;
        pointer.Dragged = null;
        pointer.IsDragging = false;
        clickTarget = null;
    }

    /// <summary>The object, from <paramref name="start"/> upwards, that has a live behaviour of type T.</summary>
    static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            foreach (var b in o.Behaviours)
                if (b is T && b.IsActiveAndEnabled) return o;
        return null;
    }

    /// <summary>Calls the handlers of the first object up the chain that has any; returns that object.</summary>
    static SceneObject? Bubble<T>(SceneObject? start, Action<T> call) where T : class
    {
        var target = Find<T>(start);
        if (target != null) Send(target, call);
        return target;
    }

    /// <summary>Calls every live handler of type T on one object.</summary>
    static void Send<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var b in target.Behaviours.ToArray())
        {
            if (b is not T handler || !b.IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception e) { Log.Error($"{b} failed on {typeof(T).Name}: {e}"); }
        }
    }
}
