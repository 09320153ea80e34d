namespace Platform.Text;

/// <summary>
/// What the rich-text tags say about a stretch of text. Null colour or size means "the text's own setting";
/// bold and italic add to the text's own setting.
/// </summary>
public readonly record struct SpanStyle(Rgba? Color, bool Bold, bool Italic, float? Size);
