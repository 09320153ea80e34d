using Platform.Engine;

namespace Platform.UI.Drawing;

/// <summary>Clips the drawing and the hit-testing of everything below this element to its rectangle (the
/// axis-aligned screen bounds when it is rotated). Scroll viewports carry one.</summary>
public sealed class RectMask : Behaviour
{
}
