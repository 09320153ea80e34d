using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>A scroll view's bar: <see cref="TrackControl.Value"/> 0..1 is the position (0 at the start of
/// <see cref="TrackControl.Direction"/>), <see cref="Size"/> the visible fraction; the handle is anchored over its part
/// of the parent. Pressing the track moves the handle's middle under the pointer; dragging moves it along.</summary>
public sealed class Scrollbar : TrackControl
{
    float size = 0.2f;

    public Scrollbar() : base(BarDirection.BottomToTop) { }

    public float Size { get => size; set { size = Math.Clamp(value, 0, 1); ShowValue(); } }

    protected override RectTransform Track => HandleRect?.ParentRect ?? RectTransform;

    protected override void SetFromTrack(float fraction) => Value = size >= 1 ? 0 : (fraction - size / 2) / (1 - size);

    protected override float Constrain(float v) => Math.Clamp(v, 0, 1);

    protected override void ShowValue()
    {
        if (HandleRect == null) return;
        var start = Value * (1 - size);
        Direction.SetSpan(HandleRect, start, start + size);
    }
}
