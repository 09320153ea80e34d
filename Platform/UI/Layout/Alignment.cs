namespace Platform.UI.Layout;

/// <summary>Where content sits in a box: text in its rectangle, children in a layout group.</summary>
public enum Alignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
