namespace Platform.UI.Widgets;

/// <summary>How an image fills its rectangle: stretched whole, nine-sliced (corners kept, edges and centre
/// stretched), or filled up to a fraction.</summary>
public enum ImageType { Simple, Sliced, Filled }
