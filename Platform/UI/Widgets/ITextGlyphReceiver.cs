namespace Platform.UI.Widgets;

/// <summary>A behaviour beside a <see cref="Text"/> that is handed the text's glyphs each time they are laid
/// out again (for effects that follow the characters). It reads them and does not change them.</summary>
public interface ITextGlyphReceiver
{
    void OnGlyphsRebuilt(Text text, TextLayout layout);
}
