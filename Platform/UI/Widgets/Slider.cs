using Platform.Engine;
using Platform.UI.Events;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (rounded to whole numbers when
/// <see cref="WholeNumbers"/> is set), shown by <see cref="FillRect"/> (anchored over the filled part of its
/// parent) and <see cref="HandleRect"/> (anchored at the value). Pressing or dragging on the track sets the
/// value under the pointer; the track is the handle's parent, else the fill's parent, else the slider itself.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    float min;
    float max = 1;
    float value;
    bool wholeNumbers;

    public float MinValue { get => min; set { min = value; Set(this.value, true); } }

    public float MaxValue { get => max; set { max = value; Set(this.value, true); } }

    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => max == min ? 0 : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0, 1);
    }

    public BarDirection Direction { get; set; } = BarDirection.LeftToRight;

    public RectTransform? FillRect { get; set; }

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
        var track = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;
        if (Direction.FractionAt(track, pointer.Position) is { } t) NormalizedValue = t;
    }

    void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MathF.Min(min, max), MathF.Max(min, max));
        if (wholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        ShowValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    void ShowValue()
    {
        var n = NormalizedValue;
        if (FillRect != null) Direction.SetSpan(FillRect, 0, n);
        if (HandleRect != null) Direction.SetSpan(HandleRect, n, n);
    }

    protected override void OnEnabled() => ShowValue();

    protected override void OnCloned(Behaviour original)
    {
        base.OnCloned(original);
        OnValueChanged = new UiValueEvent<float>();
    }
}
