using Platform.Engine;
using Platform.UI.Drawing;

namespace Platform.UI.Events;

/// <summary>A graphic under a screen point: its object, the graphic, and the root canvas that draws it.</summary>
public readonly record struct UiRaycastHit(SceneObject Object, Graphic Graphic, Canvas Canvas);
