using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.UI.Widgets;

namespace Platform.UI.Events;

/// <summary>
/// The pointer as the handlers see it (the mouse, standing for the first touch). Positions are screen pixels,
/// y down. One instance follows the pointer through a press, so a handler may keep it; code that forwards a
/// drag to a scroll view passes it on.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public PointerButton Button { get; set; } = PointerButton.Left;

    /// <summary>The object under the pointer (UI first, else the world's), or null.</summary>
    public SceneObject? Hovered { get; set; }

    /// <summary>Whether <see cref="Hovered"/> is UI.</summary>
    public bool IsOverUi { get; set; }

    /// <summary>Everything of the UI under the pointer this frame, topmost first.</summary>
    public IReadOnlyList<UiRaycastHit> Hits { get; set; } = [];

    /// <summary>The object that took the press (its down handler), until the pointer comes up or a drag takes over.</summary>
    public SceneObject? Pressed { get; set; }

    /// <summary>The object that takes the drag of the current press.</summary>
    public SceneObject? Dragged { get; set; }

    public bool IsDragging { get; set; }

    /// <summary>Mouse wheel turn this frame (positive away from the player: scroll up).</summary>
    public float ScrollDelta { get; set; }
}
