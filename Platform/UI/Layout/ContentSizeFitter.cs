using Platform.Engine;

namespace Platform.UI.Layout;

/// <summary>Sizes its own element to its content's min or preferred size (a text, or a layout group's
/// children), keeping the anchors; the pivot stays where it is, so the element grows away from it.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    FitMode horizontalFit;
    FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => UiLayout.SetProperty(this, ref horizontalFit, value); }

    public FitMode VerticalFit { get => verticalFit; set => UiLayout.SetProperty(this, ref verticalFit, value); }

    internal void Fit(int axis)
    {
        if (Transform is not RectTransform rt) return;
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        rt.SetSizeAlong(axis, UiLayout.Get(rt, mode == FitMode.MinSize ? UiLayout.Min : UiLayout.Preferred, axis));
    }
}
