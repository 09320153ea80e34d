namespace Platform.Text;

/// <summary>
/// A face as drawn for a wanted style: when the family has no bold or italic file, the regular face is
/// emboldened or slanted by the rasteriser instead.
/// </summary>
public readonly record struct StyledFace(FontFace Face, bool FakeBold, bool FakeItalic);
