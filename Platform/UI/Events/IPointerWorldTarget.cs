using System.Numerics;
using Platform.Engine;

namespace Platform.UI.Events;

/// <summary>
/// The 2D world's answer to "what is under this screen point" (its colliders, through the main camera). The
/// event system asks it only when no UI is hit there, and sends the pointer events to the object it names
/// (and its ancestors) exactly as to UI objects. Set it with <see cref="EventSystem.WorldTarget"/>.
/// </summary>
public interface IPointerWorldTarget
{
    /// <summary>The topmost world object under a screen point (pixels, y down), or null.</summary>
    SceneObject? ObjectAt(Vector2 screenPoint);
}
