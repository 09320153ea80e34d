using Platform.Engine;
using Platform.UI.Events;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// A control whose <see cref="Value"/> the pointer sets along a track: pressing the track or dragging on it
/// hands the control the fraction of the track under the pointer, along <see cref="Direction"/>. Each kind
/// keeps its value in its own range, shows it on its parts and names its track.
/// </summary>
public abstract class TrackControl : Selectable, IDragHandler
{
    float value;

    protected TrackControl(BarDirection direction) => Direction = direction;

    public float Value { get => value; set => Set(value, true); }

    public BarDirection Direction { get; set; }

    public RectTransform? HandleRect { get; set; }

    public UiValueEvent<float> OnValueChanged { get; private set; } = new();

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        SetFromPointer(pointer);
    }

    public void OnDrag(PointerEventData pointer) => SetFromPointer(pointer);

    void SetFromPointer(PointerEventData pointer)
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        if (Direction.FractionAt(Track, pointer.Position) is { } t) SetFromTrack(t);
    }

    /// <summary>The rectangle the pointer moves along.</summary>
    protected abstract RectTransform Track { get; }

    /// <summary>Takes the fraction of the track under the pointer (0 at the start of <see cref="Direction"/>).</summary>
    protected abstract void SetFromTrack(float fraction);

    /// <summary>A value brought into the control's range.</summary>
    protected abstract float Constrain(float v);

    /// <summary>Puts the parts where the value shows.</summary>
    protected abstract void ShowValue();

    /// <summary>Takes a value (constrained), shows it and, when it changed and <paramref name="notify"/> is set, tells the listeners.</summary>
    protected void Set(float v, bool notify)
    {
        v = Constrain(v);
        var changed = v != value;
        value = v;
        ShowValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnabled() => ShowValue();

    protected override void OnCloned(Behaviour original)
    {
        base.OnCloned(original);
        OnValueChanged = new UiValueEvent<float>();
    }
}
