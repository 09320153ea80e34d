using System.Drawing;

namespace Platform.Text;

/// <summary>
/// The text of one UI element. It lays out and builds its glyph quads only when its text or settings changed since
/// the last request, so asking every frame costs nothing. <see cref="OnGlyphsRebuilt"/> sees (and may move) the
/// quads at each rebuild, for effects on the text's mesh such as inline emoji.
/// </summary>
public sealed class TextBlock
{
    readonly TextSystem system;
    string text = "";
    TextSettings settings = new();
    TextLayout? layout;
    List<GlyphQuad> quads = [];
    bool dirty = true;

    public TextBlock(TextSystem? system = null)
    {
        this.system = system ?? TextSystem.Shared;
    }

    /// <summary>Called after each rebuild with the new quads, in text order; handlers may replace entries to move them.</summary>
    public event Action<IList<GlyphQuad>>? OnGlyphsRebuilt;

    /// <summary>The text as written: markup, or literal text when the settings turn rich text off.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            dirty = true;
        }
    }

    public TextSettings Settings
    {
        get => settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == settings) return;
            settings = value;
            dirty = true;
        }
    }

    public TextLayout Layout
    {
        get
        {
            Refresh();
            return layout!;
        }
    }

    public IReadOnlyList<GlyphQuad> Quads
    {
        get
        {
            Refresh();
            return quads;
        }
    }

    public IReadOnlyList<PlacedSprite> Sprites => Layout.Sprites;
    public SizeF Size => Layout.Size;

    /// <summary>Goes up at every rebuild, so a drawer can tell when its batch is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Rebuilds if something changed; true when it did.</summary>
    public bool Refresh()
    {
        if (!dirty) return false;
        dirty = false;
        layout = system.Layout(text, settings);
        quads = system.Atlas.BuildQuads(layout);
        Version++;
        OnGlyphsRebuilt?.Invoke(quads);
        return true;
    }

    /// <summary>Forces a rebuild at the next request (a mesh effect that changed its mind, a font change).</summary>
    public void Invalidate() => dirty = true;
}
