using Platform.Engine;

namespace Platform.UI.Layout;

/// <summary>Sizes given by hand for an element in a layout; each value overrides what the element's own
/// content says, and a negative value leaves it to the content. <see cref="IgnoreLayout"/> takes the element
/// out of its parent's layout group altogether.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    bool ignoreLayout;
    float minWidth = -1;
    float preferredWidth = -1;
    float flexibleWidth = -1;
    float minHeight = -1;
    float preferredHeight = -1;
    float flexibleHeight = -1;

    public bool IgnoreLayout { get => ignoreLayout; set => UiLayout.SetProperty(this, ref ignoreLayout, value); }
    public float MinWidth { get => minWidth; set => UiLayout.SetProperty(this, ref minWidth, value); }
    public float PreferredWidth { get => preferredWidth; set => UiLayout.SetProperty(this, ref preferredWidth, value); }
    public float FlexibleWidth { get => flexibleWidth; set => UiLayout.SetProperty(this, ref flexibleWidth, value); }
    public float MinHeight { get => minHeight; set => UiLayout.SetProperty(this, ref minHeight, value); }
    public float PreferredHeight { get => preferredHeight; set => UiLayout.SetProperty(this, ref preferredHeight, value); }
    public float FlexibleHeight { get => flexibleHeight; set => UiLayout.SetProperty(this, ref flexibleHeight, value); }
}
