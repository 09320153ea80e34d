using Platform.Text;
using Platform.UI.Events;
using Platform.UI.Widgets;

namespace Platform.UI.Drawing;

// Platform.Text is a namespace too; here Text is the label widget.
using Text = Platform.UI.Widgets.Text;

/// <summary>What the running game uses in place of the headless defaults: shaped text and taps on the world.</summary>
public static class UiSetup
{
    public static void UseShapedText() => Text.Renderer = new ShapedTextRenderer(TextSystem.Shared);

    /// <summary>The Latin letters, digits and marks, put into the glyph atlas ahead of the first screens.</summary>
    const string Latin = "ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz 0123456789 %/:().,!?'-+";

    /// <summary>Loads the fonts and shapes a line of each script once, and puts the Latin glyphs into the atlas
    /// at each of <paramref name="firstScreens"/>' sizes and weights, so that the first screen waits for neither.
    /// Safe on another thread while no text is laid out yet (the game starts it while the window opens).</summary>
    public static void WarmUpText(params (float Size, bool Bold)[] firstScreens)
    {
        foreach (var sample in new[] { "Realm Online 0123456789 %/:()", "ภาษาไทย", "Tiếng Việt Русский", "中文 日本語 한국어" })
            TextSystem.Shared.Layout(sample, new TextSettings());
        foreach (var (size, bold) in firstScreens)
            TextSystem.Shared.Atlas.BuildQuads(TextSystem.Shared.Layout(Latin, new TextSettings { FontSize = size, Bold = bold, WordWrap = false }));
    }

    public static void ConnectWorld() => EventSystem.WorldTarget = new WorldPointerTarget();
}
