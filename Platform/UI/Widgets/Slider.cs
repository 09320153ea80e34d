using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (rounded to whole numbers when
/// <see cref="WholeNumbers"/> is set), shown by <see cref="FillRect"/> (anchored over the filled part of its
/// parent) and <see cref="TrackControl.HandleRect"/> (anchored at the value). Pressing or dragging on the track sets the
/// value under the pointer; the track is the handle's parent, else the fill's parent, else the slider itself.
/// </summary>
public sealed class Slider : TrackControl
{
    float min;
    float max = 1;
    bool wholeNumbers;

    public Slider() : base(BarDirection.LeftToRight) { }

    public float MinValue { get => min; set { min = value; Set(Value, true); } }

    public float MaxValue { get => max; set { max = value; Set(Value, true); } }

    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(Value, true); } }

    public float NormalizedValue
    {
        get => max == min ? 0 : (Value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0, 1);
    }

    public RectTransform? FillRect { get; set; }

    /// <summary>The track's picture ("Background"), when it was made with one.</summary>
    public RectTransform? BackgroundRect { get; set; }

    protected override RectTransform Track => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;

    protected override void SetFromTrack(float fraction) => NormalizedValue = fraction;

    protected override float Constrain(float v)
    {
        v = Math.Clamp(v, MathF.Min(min, max), MathF.Max(min, max));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    protected override void ShowValue()
    {
        var n = NormalizedValue;
        if (FillRect != null) Direction.SetSpan(FillRect, 0, n);
        if (HandleRect != null) Direction.SetSpan(HandleRect, n, n);
    }
}
