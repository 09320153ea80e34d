using Platform.Engine;
using Platform.UI.Events;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>A scroll view's bar: <see cref="Value"/> 0..1 is the position (0 at the start of
/// <see cref="Direction"/>), <see cref="Size"/> the visible fraction; the handle is anchored over its part
/// of the parent. Pressing the track moves the handle's middle under the pointer; dragging moves it along.</summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    float value;
    float size = 0.2f;

    public float Value { get => value; set => Set(value, true); }

    public float Size { get => size; set { size = Math.Clamp(value, 0, 1); ShowValue(); } }

    public BarDirection Direction { get; set; } = BarDirection.BottomToTop;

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
        var track = HandleRect?.ParentRect ?? RectTransform;
        if (Direction.FractionAt(track, pointer.Position) is not { } t) return;
        Value = size >= 1 ? 0 : (t - size / 2) / (1 - size);
    }

    void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0, 1);
        var changed = v != value;
        value = v;
        ShowValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    void ShowValue()
    {
        if (HandleRect == null) return;
        var start = value * (1 - size);
        Direction.SetSpan(HandleRect, start, start + size);
    }

    protected override void OnEnabled() => ShowValue();

    protected override void OnCloned(Behaviour original)
    {
        base.OnCloned(original);
        OnValueChanged = new UiValueEvent<float>();
    }
}
