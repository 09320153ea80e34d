namespace Platform.Text;

/// <summary>
/// The fonts and the glyph atlas every text of the game shares. <see cref="Shared"/> finds the system fonts on
/// first use; tests and tools can make their own.
/// </summary>
public sealed class TextSystem : IDisposable
{
    static readonly Lazy<TextSystem> shared = new(() => new TextSystem(new FontLibrary(), new GlyphAtlas()));

    public TextSystem(FontLibrary fonts, GlyphAtlas atlas)
    {
        Fonts = fonts;
        Atlas = atlas;
    }

    public static TextSystem Shared => shared.Value;

    public FontLibrary Fonts { get; }
    public GlyphAtlas Atlas { get; }

    /// <summary>Lays out a text without drawing anything (measuring for layout groups and fitters).</summary>
    public TextLayout Layout(string text, TextSettings settings) => TextLayout.Create(Fonts, text, settings);

    public void Dispose()
    {
        Atlas.Dispose();
        Fonts.Dispose();
    }
}
