using Platform.Engine;

namespace Platform.UI;

/// <summary>Sizes given by hand for an element in a layout; each value overrides what the element's own
/// content says, and a negative value leaves it to the content. <see cref="IgnoreLayout"/> takes the element
/// out of its parent's layout group altogether.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}
