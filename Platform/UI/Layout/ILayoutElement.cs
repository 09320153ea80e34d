namespace Platform.UI.Layout;

/// <summary>
/// What an element would like to be sized to inside a layout group or a content size fitter. A negative
/// value means "no opinion". Text, images, layout groups and <see cref="LayoutElement"/> give these; a
/// behaviour of the game may too.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
}
