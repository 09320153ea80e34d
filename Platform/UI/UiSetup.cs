using Platform.Text;

namespace Platform.UI;

/// <summary>What the running game uses in place of the headless defaults: shaped text and taps on the world.</summary>
public static class UiSetup
{
    public static void UseShapedText() => Text.Renderer = new ShapedTextRenderer(TextSystem.Shared);

    public static void ConnectWorld() => EventSystem.WorldTarget = new WorldPointerTarget();
}
