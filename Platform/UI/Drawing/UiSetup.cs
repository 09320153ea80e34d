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

    /// <summary>Loads the fonts and shapes a line of each script once, so that the first screen does not wait
    /// for them. Safe on another thread while no text is laid out yet (the game starts it while the window opens).</summary>
    public static void WarmUpText()
    {
        foreach (var sample in new[] { "Realm Online 0123456789 %/:()", "ภาษาไทย", "Tiếng Việt Русский", "中文 日本語 한국어" })
            TextSystem.Shared.Layout(sample, new TextSettings());
    }

    public static void ConnectWorld() => EventSystem.WorldTarget = new WorldPointerTarget();
}
